#!/usr/bin/env bash
# The software centres' entry (com.kavo.starlift.metainfo.xml) with its releases taken from packaging/linux/changelog,
# so the version, its date and its notes are written once. The top entry must be VERSION.
# Usage: packaging/linux/metainfo.sh VERSION > com.kavo.starlift.metainfo.xml
#        packaging/linux/metainfo.sh --date VERSION      prints VERSION's release date (YYYY-MM-DD)
# STARLIFT_SCREENSHOTS_URL is where docs/screenshots/ is published (default: the address the package metadata names for the maker).
set -euo pipefail
cd "$(dirname "$0")/../.."
only_date=false
[ "${1:-}" != "--date" ] || { only_date=true; shift; }
version=${1:?usage: packaging/linux/metainfo.sh [--date] VERSION}
changelog=packaging/linux/changelog
screenshots=${STARLIFT_SCREENSHOTS_URL:-https://kavo.invalid/starlift/screenshots}

top=$(sed -n '1s/^starlift (\([^)]*\)).*/\1/p' "$changelog")
if [ "$top" != "$version" ]; then
  echo "metainfo: the top entry of $changelog is '${top:-none}', not $version: add an entry for $version there." >&2
  exit 1
fi

# Each entry: "starlift (V) ...", its "  * " notes, then " -- NAME <MAIL>  DATE".
releases=$(awk '
  function xml(s) { gsub(/&/, "\\&amp;", s); gsub(/</, "\\&lt;", s); gsub(/>/, "\\&gt;", s); return s }
  /^starlift \(/ { v = $2; gsub(/[()]/, "", v); n = 0; next }
  /^  \* / { n++; note[n] = substr($0, 5); next }
  /^    / && n > 0 { line = $0; sub(/^ +/, "", line); note[n] = note[n] " " line; next }
  /^ -- / {
    d = $0; sub(/^.*>  /, "", d)
    cmd = "date -u -d \"" d "\" +%F"; cmd | getline day; close(cmd)
    printf "    <release version=\"%s\" date=\"%s\">\n      <description>\n", v, day
    if (n == 1) { printf "        <p>%s</p>\n", xml(note[1]) }
    else { print "        <ul>"; for (i = 1; i <= n; i++) printf "          <li>%s</li>\n", xml(note[i]); print "        </ul>" }
    print "      </description>\n    </release>"
  }
' "$changelog")

if $only_date; then
  sed -n '0,/<release /s/.*date="\([^"]*\)".*/\1/p' <<<"$releases"
  exit 0
fi

awk -v releases="$releases" -v shots="$screenshots" '
  /^@RELEASES@$/ { print releases; next }
  { gsub(/@SCREENSHOTS_URL@/, shots); print }
' packaging/linux/com.kavo.starlift.metainfo.xml
