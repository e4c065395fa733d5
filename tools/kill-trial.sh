#!/usr/bin/env bash
# Kill-during-play trial: plays `starlift sim` on one data folder again and again, kills it with SIGKILL at a
# random moment, and checks after every kill that both save copies still decode and that the progress a start
# would load is not behind the record that was on disk just before the kill.
#
#   tools/kill-trial.sh [TRIALS]      (default 100; the built starlift, Release if there is one, else Debug)
#
# Prints "trials N, survived N, lost N" and exits 1 when any trial lost progress or left a copy that does not decode.
set -uo pipefail
cd "$(dirname "$0")/.."

trials=${1:-100}
exe=""
for config in Release Debug; do
  [ -x "src/Kavo.App/bin/$config/net10.0/starlift" ] && { exe="src/Kavo.App/bin/$config/net10.0/starlift"; break; }
done
if [ -z "$exe" ]; then
  echo "kill-trial: no built starlift under src/Kavo.App/bin; run 'dotnet build src/Kavo.App' first." >&2
  exit 2
fi

data=$(mktemp -d "${TMPDIR:-/tmp}/starlift-kill-trial.XXXXXX")
trap 'rm -rf "$data"' EXIT

# A recorded flight through the first level, repeated every 6 s so later levels get taps too; 25 s of play
# gives a run time to complete a level or two and save.
recording="L@0,R@0.75,R@1.5833,L@2.4,L@3.2167,R@4.0333,R@4.85"
taps=$(echo "$recording" | tr ',' '\n' | awk -F@ '{for (k = 0; k < 4; k++) printf "%s%s@%.4f", (n++ ? "," : ""), $1, $2 + 6 * k}')
frames=1500

# Levels done in a record: each opened pack counts its current level number plus one, so completing a level or
# opening a pack raises it and nothing in play lowers it.
levels_done() { grep -o '"CurrentLevelNum":[0-9]*' | awk -F: '{s += $2 + 1} END {print s + 0}'; }
prefs_copy() { sed -n 's/.*"GAME_DATA_PREFS_KEY": *"\([^"]*\)".*/\1/p' "$data/prefs.json" 2>/dev/null; }
decodes() { [ -n "$1" ] && printf '%s' "$1" | "$exe" save decode 2>/dev/null | grep -q '^{'; }

# One whole run first, on a scratch folder, to know how long a run takes: kills land anywhere in it.
scratch=$(mktemp -d "${TMPDIR:-/tmp}/starlift-kill-calibrate.XXXXXX")
started=$(date +%s%N)
"$exe" sim --data-dir "$scratch" --frames "$frames" --taps "$taps" >/dev/null 2>&1
run_ms=$(( ($(date +%s%N) - started) / 1000000 ))
rm -rf "$scratch"
window_ms=$(( run_ms * 12 / 10 + 1 ))

survived=0
lost=0
best=0        # the most levels done in any record seen on disk before a kill
saved_once=0  # whether a save has been seen (before it, no copy is expected)
for ((trial = 1; trial <= trials; trial++)); do
  "$exe" sim --data-dir "$data" --frames "$frames" --taps "$taps" >/dev/null 2>>"$data/sim-stderr.txt" &
  pid=$!
  delay_ms=$(( (RANDOM * 32768 + RANDOM) % window_ms ))
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  before=$(cat "$data/sgd.dat" 2>/dev/null)
  kill -KILL "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null

  if [ -n "$before" ]; then
    saved_once=1
    seen=$(printf '%s' "$before" | "$exe" save decode 2>/dev/null | levels_done)
    [ "$seen" -gt "$best" ] && best=$seen
  fi

  problem=""
  shown=$("$exe" save show --data-dir "$data" 2>/dev/null) || problem="save show failed"
  now=$(printf '%s' "$shown" | levels_done)
  if [ "$saved_once" = 1 ]; then
    decodes "$(cat "$data/sgd.dat" 2>/dev/null)" || problem="$problem; sgd.dat does not decode"
    decodes "$(prefs_copy)" || problem="$problem; the preferences copy does not decode"
  fi
  [ "$now" -lt "$best" ] && problem="$problem; progress went back from $best to $now levels done"
  if [ -z "$problem" ]; then
    survived=$((survived + 1))
  else
    lost=$((lost + 1))
    echo "kill-trial: trial $trial (killed after ${delay_ms} ms): ${problem#; }" >&2
  fi
done

echo "trials $trials, survived $survived, lost $lost (a run takes ${run_ms} ms; furthest record seen: $best levels done)"
[ "$lost" -eq 0 ]
