#!/usr/bin/env bash
# Has lintian (Debian's lintian package) look at the server's .deb, which may carry no error but the two a
# self-contained vendor package has (dir-or-file-in-opt, embedded-library); installs it (as root), checks what it put
# in place, its licences among them, runs the installed server as its own user on a free loopback port until
# /healthz and /readyz answer, then purges the package and checks it is gone.
# Usage: tools/check-server-package.sh ARTIFACTS_DIR   (the folder tools/package-server.sh wrote to)
set -euo pipefail
dir=${1:?usage: tools/check-server-package.sh ARTIFACTS_DIR}
deb=$(ls "$dir"/starlift-server_*_amd64.deb 2>/dev/null | head -1)
[ -n "$deb" ] || { echo "check-server-package: no starlift-server_*_amd64.deb in $dir" >&2; exit 1; }
fail() { printf 'check-server-package: %b\n' "$*" >&2; exit 1; }
server_pid=
cleanup() {
  [ -z "$server_pid" ] || kill "$server_pid" 2>/dev/null || true
  dpkg --purge starlift-server >/dev/null 2>&1 || true
}
trap cleanup EXIT

command -v lintian >/dev/null 2>&1 || fail "lintian is not installed, so the .deb was not checked; install it (apt-get install lintian)."
tags=$(lintian --tag-display-limit 0 "$deb" 2>/dev/null | grep -E '^[EW]: ' || true)
errors=$(grep -E '^E: ' <<<"$tags" | grep -vE ' (dir-or-file-in-opt|embedded-library) ' || true)
echo "server package: lintian: $(grep -c '^E: ' <<<"$tags" || true) errors (dir-or-file-in-opt and embedded-library expected), $(grep -c '^W: ' <<<"$tags" || true) warnings"
[ -z "$errors" ] || fail "lintian found errors in the .deb:\n$(awk '{print $1, $3}' <<<"$errors" | sort | uniq -c)"

echo "server package: installing $(basename "$deb")"
dpkg -i "$deb" >/dev/null
[ -x /opt/starlift-server/starlift-server ] || fail "/opt/starlift-server/starlift-server is missing"
[ -f /lib/systemd/system/starlift-server.service ] || fail "the systemd unit is missing"
getent passwd starlift-server >/dev/null || fail "the user starlift-server was not made"
# The licences of the server and of everything it bundles (tools/notices.cs writes the last two).
for file in /opt/starlift-server/LICENSE /opt/starlift-server/THIRD-PARTY-NOTICES /usr/share/doc/starlift-server/copyright; do
  [ -s "$file" ] || fail "$file is missing or empty"
done
grep -q '^Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/' /usr/share/doc/starlift-server/copyright \
  || fail "/usr/share/doc/starlift-server/copyright is not in Debian's machine-readable format"
[ "$(stat -c '%U:%G %a' /etc/starlift-server/starlift-server.json)" = "root:starlift-server 640" ] || fail "the settings file is not root:starlift-server 0640"
systemd-analyze verify /lib/systemd/system/starlift-server.service || fail "systemd-analyze does not accept the unit"

# As the service runs it, where no systemd starts it: the state folder systemd would make, the settings folder as
# the working folder, a port the system picks (the start line names it).
install -d -o starlift-server -g starlift-server -m 0700 /var/lib/starlift-server
log=$(mktemp)
chmod 0644 "$log"
(cd /etc/starlift-server && exec runuser -u starlift-server -- env STATE_DIRECTORY=/var/lib/starlift-server \
  /opt/starlift-server/starlift-server serve "Listen=https://127.0.0.1:0") >"$log" 2>&1 &
server_pid=$!
ready=
port=
for _ in $(seq 1 60); do
  port=$(grep -oE 'listening on https://127\.0\.0\.1:[0-9]+' "$log" | head -1 | sed 's/.*://') || true
  if [ -n "$port" ] && curl -fsS --cacert /var/lib/starlift-server/dev-cert/cert.pem "https://127.0.0.1:$port/readyz" 2>/dev/null | grep -qx Healthy; then
    ready=yes
    break
  fi
  sleep 0.5
done
[ -n "$ready" ] || { cat "$log" >&2; fail "the installed server did not answer /readyz"; }
curl -fsS --cacert /var/lib/starlift-server/dev-cert/cert.pem "https://127.0.0.1:$port/healthz" | grep -qx Healthy || fail "/healthz did not answer Healthy"
[ "$(stat -c '%U %a' /var/lib/starlift-server/starlift-server.db)" = "starlift-server 600" ] || fail "the database file is not the service user's, 0600"
kill -TERM "$server_pid"
wait "$server_pid" || true
server_pid=
rm -f "$log"

echo "server package: purging"
dpkg --purge starlift-server >/dev/null
[ ! -e /opt/starlift-server ] || fail "/opt/starlift-server is left after purge"
[ ! -e /lib/systemd/system/starlift-server.service ] || fail "the unit is left after purge"
[ ! -e /etc/starlift-server ] || fail "/etc/starlift-server is left after purge"
[ ! -e /usr/share/doc/starlift-server ] || fail "/usr/share/doc/starlift-server is left after purge"
# The data stays on purge, as the package says; this check's own copy goes.
rm -rf /var/lib/starlift-server
echo "server package: installed, served /healthz and /readyz as its user, and purged"
