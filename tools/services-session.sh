#!/usr/bin/env bash
# One window session that goes through every outside path of the game at once: the game server on loopback
# (time, level and play-time events over HTTPS), remote settings from a file, the connectivity check's pings,
# interstitial adverts, the rate question, reminders scheduled when the window loses focus, and the analytics
# journal. The autopilot flies the window under a virtual display while pictures are taken with F12.
#
#   tools/services-session.sh [OUT] [FRAMES]
#
# OUT (default: a new folder under /tmp) keeps everything: the game's data folder, the server's folder, the
# pictures, the exported events and the logs. FRAMES (default 11400, 190 s of play: the first stage of eleven
# levels, its results and the interstitial after them) is how long the
# autopilot flies; the frames keep the game's pace, so the session takes about FRAMES/60 seconds.
# Needs: the .NET SDK, Xvfb and xdotool (apt-get install -y xvfb xdotool x11-utils), curl, jq and python3 (a free port).
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out=${1:-$(mktemp -d /tmp/starlift-services-XXXXXX)}
frames=${2:-11400}
mkdir -p "$out"
out=$(cd "$out" && pwd)
data="$out/game"
serverData="$out/server"
pictures="$out/pictures"
mkdir -p "$data" "$serverData" "$pictures"

step() { printf '\n== %s\n' "$*"; }
fail() { printf 'services-session: %s\n' "$*" >&2; exit 1; }

for tool in Xvfb xdotool xmessage curl jq python3; do
    command -v "$tool" > /dev/null || fail "$tool is missing; install it (apt-get install -y xvfb xdotool x11-utils curl jq python3)."
done

pids=()
cleanup() {
    for pid in "${pids[@]}"; do
        kill "$pid" 2> /dev/null || true
    done
}
trap cleanup EXIT

step "building the game and the server (Debug, so the game's log names every event)"
dotnet build "$root/src/Kavo.App" -c Debug --nologo -v q > "$out/build.log" 2>&1 || fail "the game did not build; see $out/build.log"
dotnet build "$root/src/Kavo.Server" -c Debug --nologo -v q >> "$out/build.log" 2>&1 || fail "the server did not build; see $out/build.log"
game="$root/src/Kavo.App/bin/Debug/net10.0/starlift"
server="$root/src/Kavo.Server/bin/Debug/net10.0/starlift-server"

step "starting the game server on loopback"
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
export STARLIFT_SERVER_Listen="https://127.0.0.1:$port"
export STARLIFT_SERVER_DataFolder="$serverData"
"$server" serve > "$out/server.log" 2>&1 &
serverPid=$!
pids+=("$serverPid")
cert="$serverData/dev-cert/cert.pem"
for _ in $(seq 1 120); do
    if [[ -f "$cert" ]] && curl -sf --cacert "$cert" -d 'DeviceDateTime=2026-01-01 00:00:00' "https://127.0.0.1:$port/datetime.php" > /dev/null; then
        break
    fi
    kill -0 "$serverPid" 2> /dev/null || fail "the server stopped; see $out/server.log"
    sleep 0.5
done
answer=$(curl -sf --cacert "$cert" -d 'DeviceDateTime=2026-01-01 00:00:00' "https://127.0.0.1:$port/datetime.php") || fail "the server did not answer on port $port; see $out/server.log"
echo "server https://127.0.0.1:$port/ answers the time: $answer (certificate $cert)"

step "writing the game's settings: this server, remote settings from a file"
cat > "$out/remote-settings.json" << EOF
{"AdvertType": 4, "LevelsWithNoAds": 0, "LevelRateApp": 20, "LevelNotificationsRequest": 1,
 "AdmobAndroidRestrict": "27", "PingIp": "127.0.0.1", "PingIPReserve": "127.0.0.1",
 "LevelCrashToSkip": 5, "KavoAnalytics": true, "GetSaveDebug": ""}
EOF
cat > "$data/settings.json" << EOF
{"serverUrl": "https://127.0.0.1:$port/", "serverUrlReserve": "https://127.0.0.1:$port/",
 "remoteSettingsSource": "file://$out/remote-settings.json"}
EOF
cat "$data/settings.json"

step "starting a virtual display"
exec 3> "$out/display"
Xvfb -displayfd 3 -screen 0 1024x1000x24 -nolisten tcp > "$out/xvfb.log" 2>&1 &
pids+=("$!")
exec 3>&-
for _ in $(seq 1 50); do
    [[ -s "$out/display" ]] && break
    sleep 0.1
done
[[ -s "$out/display" ]] || fail "Xvfb did not start; see $out/xvfb.log"
export DISPLAY=":$(head -n1 "$out/display")"
echo "display $DISPLAY"

step "flying $frames frames with the autopilot and the live services"
SSL_CERT_FILE="$cert" "$game" --data-dir "$data" --autopilot --live-services --frames "$frames" \
    > "$out/game-stdout.txt" 2> "$out/game-stderr.txt" &
gamePid=$!
pids+=("$gamePid")
started=$(date +%s)
window=""
for _ in $(seq 1 100); do
    window=$(xdotool search --name '^Starlift$' 2> /dev/null | head -n1 || true)
    [[ -n "$window" ]] && break
    sleep 0.2
done
[[ -n "$window" ]] || fail "the game window did not appear; see $out/game-stderr.txt and $data/starlift.log"
xdotool windowfocus "$window" 2> /dev/null || true
echo "game window $window"

shots=0
picture() {
    # F12 writes screenshot-FRAME.png into the data folder; the window takes keys with the pointer over it.
    xdotool mousemove --window "$window" 270 480 keydown F12 2> /dev/null || return 0
    sleep 0.03
    xdotool keyup F12 2> /dev/null || true
    shots=$((shots + 1))
    echo "  picture $shots: $1"
}

# Pictures every few seconds, and more when the log shows an advert or the rate question: during the advert,
# and after it, when play has gone on.
log="$data/starlift.log"
adverts=0
rated=0
# Well before the last frame: the frames keep pace at most, so the game is still running then.
focusAt=$((started + frames * 85 / 6000))
focusLost=""
tick=0
while kill -0 "$gamePid" 2> /dev/null; do
    sleep 1
    tick=$((tick + 1))
    now=$(date +%s)
    if [[ -z "$focusLost" && $now -ge $focusAt ]]; then
        # Reminders are scheduled when the game loses focus (as an app sent to the background), not on quit.
        picture "last picture before the window loses focus"
        xmessage -geometry +600+20 "another window" 2> /dev/null &
        pids+=("$!")
        sleep 0.5
        other=$(xdotool search --name '^xmessage$' 2> /dev/null | head -n1 || true)
        [[ -n "$other" ]] && xdotool windowfocus "$other" 2> /dev/null || true
        focusLost=$now
        echo "  focus moved to another window ($other) at $((now - started)) s"
        continue
    fi

    [[ -n "$focusLost" ]] && continue
    seen=$(grep -c 'Analytics event --> ShowInterstitialAdvert' "$log" 2> /dev/null || true)
    if [[ ${seen:-0} -gt $adverts ]]; then
        adverts=$seen
        sleep 1
        picture "interstitial advert $adverts on the screen"
        sleep 6
        picture "play going on after advert $adverts"
        continue
    fi

    asked=$(grep -c 'UIRateAppController' "$log" 2> /dev/null || true)
    if [[ ${asked:-0} -gt $rated ]]; then
        rated=$asked
        picture "the rate question"
        continue
    fi

    if ((tick % 5 == 0)); then
        picture "play at $((now - started)) s"
    fi
done
set +e
wait "$gamePid"
gameStatus=$?
set -e
echo "the game quit with status $gameStatus after $(($(date +%s) - started)) s"
[[ -z "$focusLost" ]] && echo "  (the game quit before the window lost focus: no reminders can have been scheduled)"

step "stopping the server"
kill -TERM "$serverPid" 2> /dev/null || true
wait "$serverPid" 2> /dev/null || true
"$server" export --since "$(date -u +%F)" --out "$out/server-events.csv" >> "$out/server.log" 2>&1 || fail "the export failed; see $out/server.log"

mv "$data"/screenshot-*.png "$pictures"/ 2> /dev/null || true

step "summary ($out)"
echo "flight: $(grep '^{' "$out/game-stdout.txt" | tail -n1)"
events=$(tail -n +2 "$out/server-events.csv" | wc -l)
echo "server: $events events stored"
tail -n +2 "$out/server-events.csv" | awk -F, '{ kind[$1 (($1 == "level") ? " type " $11 : "")]++ } END { for (k in kind) printf "  %-16s %d\n", k, kind[k] }' | sort
echo "analytics.jsonl: $(wc -l < "$data/analytics.jsonl" 2> /dev/null || echo 0) lines"
jq -r '.name' "$data/analytics.jsonl" 2> /dev/null | sort | uniq -c | sort -rn | sed 's/^/  /'
if [[ -f "$data/reminders.json" ]]; then
    echo "reminders.json: $(jq 'length' "$data/reminders.json") reminders"
else
    echo "reminders.json: none"
fi
echo "connectivity: $(grep -c 'was answered; the connection is up' "$log" || true) answered check(s), $(grep -c 'no-connection notice covers' "$log" || true) no-connection notice(s)"
echo "log: $(grep -c '\[Error\]' "$log" || true) error(s), $(grep -c '\[Warning\]' "$log" || true) warning(s) in $log"
grep '\[Error\]' "$log" | head -n 5 | sed 's/^/  /' || true
echo "pictures: $(find "$pictures" -name '*.png' | wc -l) in $pictures"
