#!/usr/bin/env bash
# Fills a fresh starlift-server from real games and takes a picture of its operator dashboard:
#
#   tools/dashboard-demo.sh [OUT_PNG]      (default docs/screenshots/dashboard-from-game.png)
#
# Starts the server on a free loopback port with a new development certificate and a random operator token, in a
# temporary folder. Then `starlift sim` plays as several devices (a data folder each, trusting the server through
# SSL_CERT_FILE): some finish one, two or three levels on a recorded tap list, some only start the first, and two
# are set at the furthest level of a save with three canyon stages open, the level where the game counts crashes
# and reports every fifth, and crash
# there on a tap list that flies into the walls. Each plays minutes of game time (one to 25), so each reports
# them. Last, chromium signs in and saves the page (tools/dashboard-screenshot.cs). Needs the .NET SDK,
# chromium (or STARLIFT_CHROMIUM), python3 and curl; takes about a minute.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/screenshots/dashboard-from-game.png}

dotnet build src/Kavo.App -v q -nologo >/dev/null
dotnet build src/Kavo.Server -v q -nologo >/dev/null
game=src/Kavo.App/bin/Debug/net10.0/starlift
server=src/Kavo.Server/bin/Debug/net10.0/starlift-server

work=$(mktemp -d "${TMPDIR:-/tmp}/starlift-dashboard-demo.XXXXXX")
server_pid=""
cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null && wait "$server_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

port=5600
while (echo >/dev/tcp/127.0.0.1/$port) 2>/dev/null; do port=$((port + 1)); done
url="https://127.0.0.1:$port/"
"$server" dev-cert --out "$work/cert" >/dev/null
cert="$work/cert/cert.pem"
token=$(head -c 24 /dev/urandom | base64)
hash=$(printf '%s\n' "$token" | "$server" hash-token 2>/dev/null)

STARLIFT_SERVER_Listen="https://127.0.0.1:$port" STARLIFT_SERVER_DataFolder="$work/server" \
STARLIFT_SERVER_Certificate__Path="$cert" STARLIFT_SERVER_Certificate__KeyPath="$work/cert/key.pem" \
STARLIFT_SERVER_Dashboard__TokenHash="$hash" "$server" serve >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 60); do
  curl -s -o /dev/null --cacert "$cert" "$url" && break
  kill -0 "$server_pid" 2>/dev/null || { cat "$work/server.log" >&2; exit 1; }
  sleep 0.5
done

# The recorded flight through the first level, then COUNT taps of left, left, right every 0.4 s from 6 s on:
# 20 of them fly the second level, 42 the third as well (each run checks where it got to, below).
fly() { awk -v count="$1" 'BEGIN {printf "L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85"; for (i = 0; i < count; i++) printf ",%s@%.1f", (i % 3 == 2 ? "R" : "L"), 6 + i * 0.4}'; }
# Three lefts and a right every 0.15 s for 90 s: into the walls, again and again.
walls=$(awk 'BEGIN {for (i = 0; i < 600; i++) printf "%s%s@%.2f", (i ? "," : ""), (i % 4 == 3 ? "R" : "L"), i * 0.15}')

device=0
data=""
play() { # MINUTES TAPS LEVELS [FOLDER]: one run as a new device (or FOLDER's again) that must finish LEVELS; sets $data
  data=${4:-}
  if [ -z "$data" ]; then
    device=$((device + 1))
    data="$work/device-$device"
    mkdir -p "$data"
    printf '{"serverUrl": "%s", "serverUrlReserve": "%s"}\n' "$url" "$url" >"$data/settings.json"
  fi
  local taps=()
  [ -n "$2" ] && taps=(--taps "$2")
  # A frame is 1/60 s of game time; a little over the minutes, so the last one is reported.
  local finished
  finished=$(SSL_CERT_FILE="$cert" "$game" sim --data-dir "$data" --frames $(($1 * 3600 + 300)) "${taps[@]}" |
    python3 -c 'import json, sys; print(json.load(sys.stdin)["levelsCompleted"])')
  # Redrawn levels make old tap lists fly elsewhere; a picture of other play than described here is no use.
  if [ "$finished" != "$3" ]; then
    echo "dashboard-demo: a run meant to finish $3 levels finished $finished; the levels changed, so record new taps in fly()." >&2
    exit 1
  fi
}

# Sets a device's progress at the furthest level of its third canyon stage (pack 2, level 4), where crashes are
# counted, with the game's own save commands.
at_last_level() {
  local data=$1
  "$game" save show --data-dir "$data" | python3 -c '
import json, sys
save = json.load(sys.stdin)
save["LocationAvailableList"] = [{"LocationId": 1, "LastLevelCrashCounter": 0, "LevelPackAvailableList": [
    {"PackId": 0, "StarCount": 5, "CurrentLevelNum": 4}, {"PackId": 1, "StarCount": 5, "CurrentLevelNum": 4},
    {"PackId": 2, "StarCount": 0, "CurrentLevelNum": 4}]}]
print(json.dumps(save))' | "$game" save encode >"$work/save.txt"
  cp "$work/save.txt" "$data/sgd.dat"
  python3 - "$data/prefs.json" "$work/save.txt" <<'EOF'
import json, sys
prefs = json.load(open(sys.argv[1]))
prefs["GAME_DATA_PREFS_KEY"] = open(sys.argv[2]).read().strip()
json.dump(prefs, open(sys.argv[1], "w"))
EOF
}

for minutes in 1 2 3; do play "$minutes" "$(fly 0)" 1; done        # finish the first level
for minutes in 3 5 8; do play "$minutes" "$(fly 20)" 2; done       # finish two
for minutes in 6 10 15 25; do play "$minutes" "$(fly 42)" 3; done  # finish three, then stay on the fourth
for minutes in 1 2; do play "$minutes" "" 0; done                  # start the first and sit
for minutes in 4 12; do
  play 0 "" 0
  at_last_level "$data"
  play "$minutes" "$walls" 0 "$data"
done
echo "$device devices played against $url"

mkdir -p "$(dirname "$out")"
printf '%s\n' "$token" | dotnet run tools/dashboard-screenshot.cs -- "$url" "$cert" "$out"
