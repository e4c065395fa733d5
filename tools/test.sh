#!/usr/bin/env bash
# The test command: installs the system packages the tests need when they are missing (as root, with apt-get; else it
# names them and stops), then runs every test of the solution and prints "N passed, N failed, N skipped".
# Usage: tools/test.sh [--with-checks] [dotnet test options...]
#   --with-checks  also installs what CI's later checks use (PostgreSQL, zip, lintian, appstream, ...); .ci/run passes it.
set -euo pipefail
cd "$(dirname "$0")/.."

with_checks=false
if [ "${1:-}" = "--with-checks" ]; then
  with_checks=true
  shift
fi

if ! command -v dotnet >/dev/null 2>&1; then
  echo "test.sh: the .NET 10 SDK (dotnet) is not on PATH; install it, then run this again." >&2
  exit 1
fi

# ldconfig lives in sbin, which an ordinary user's PATH may lack. Its list is read once: piped straight into
# `grep -q`, ldconfig could die of SIGPIPE when grep stops at the first match, and with pipefail a library that is
# there would be reported missing.
libraries=$("$(command -v ldconfig || echo /sbin/ldconfig)" -p 2>/dev/null || true)
has_library() { grep -qF "$1 " <<<"$libraries"; }

# Debian's names for what is missing.
missing=()
# The drawing library links fontconfig's library (the game draws only with its own fonts).
has_library libfontconfig.so.1 || missing+=(libfontconfig1)
# Drawing without a display goes through Mesa's EGL (SDL's offscreen driver); xvfb-run gives a virtual display.
has_library libEGL_mesa.so.0 || missing+=(libegl-mesa0 libegl1 libgl1-mesa-dri)
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
# The window input and resize tests press keys and buttons on a virtual display with xdotool.
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
# The operator dashboard's browser tests drive the system's chromium through Playwright.
command -v chromium >/dev/null 2>&1 || missing+=(chromium)
# A save test checks that python's zlib and ours read each other's output; without python3 it would only skip.
command -v python3 >/dev/null 2>&1 || missing+=(python3-minimal)
if $with_checks; then
  # The game server's PostgreSQL tests start a throwaway cluster; the packages are zipped, their archives listed, the
  # Windows program's kind read, the native libraries stripped, and the .deb checked by lintian and appstreamcli.
  ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)
  # The server package's check: systemd-analyze verifies its unit, curl asks the installed server for its health.
  for tool in zip unzip file strip:binutils lintian appstreamcli:appstream systemd-analyze:systemd curl; do
    command -v "${tool%%:*}" >/dev/null 2>&1 || missing+=("${tool#*:}")
  done
fi

if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "test.sh: installing ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "test.sh: the tests need these system packages (Debian's names), which are missing:" >&2
    echo "  sudo apt-get install --no-install-recommends ${missing[*]}" >&2
    echo "Install them (or their equivalents on another system), then run tools/test.sh again." >&2
    exit 1
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
# With no display the window tests draw through SDL's offscreen driver; the screenshot test also runs the game under
# xvfb-run.
dotnet test Starlift.slnx "$@" 2>&1 | tee "$log" || status=$?

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -oE 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
exit $status
