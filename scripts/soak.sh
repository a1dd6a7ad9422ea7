#!/usr/bin/env bash
# Soak: the game in a real window under Xvfb, fed random clicks and keys, first from the start scene (home screen
# and whatever the clicks open from there), then started straight into the first sandbox map. The game prints its
# live objects and memory every 30 s (SPAWNFIELD_STATS_EVERY); this prints them with the inputs sent.
#
#   bash scripts/soak.sh [minutes per phase, default 15] [inputs per second, default 20]
#
# Not part of the test suite: it takes as long as it is told to.
set -euo pipefail
minutes=${1:-15}
rate=${2:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
app="$root/src/app/bin/Release/net10.0/Spawnfield.dll"
[ -f "$app" ] || dotnet build "$root/Spawnfield.sln" -c Release -nologo -v quiet
work=$(mktemp -d /tmp/spawnfield-soak-XXXXXX)
# A copy, so that a build during the soak does not change the game under it.
cp -r "$(dirname "$app")" "$work/app"
app="$work/app/Spawnfield.dll"
w=1280 h=720
display=:$((90 + RANDOM % 100))
Xvfb "$display" -screen 0 ${w}x${h}x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
export DISPLAY=$display
sleep 1

# Keys a player uses; F11 (full screen) and F12 (screenshots on disk) are left out.
keys=(w a s d w w space Escape Return 1 2 3 4 5 e f q r Tab shift)
# The pause menu's QUIT button (1280x720): clicks there would end the run, so they are moved off it.
quit_x0=490 quit_x1=790 quit_y0=480 quit_y1=560

sleep_for=$(awk -v r="$rate" 'BEGIN { printf "%.3f", 1 / r }')

phase() {
    local name=$1; shift
    local log="$work/$name.log" report="$work/$name-report.json"
    SPAWNFIELD_STATS_EVERY=30 dotnet "$app" --data-dir "$work/data-$name" --seed 7 --report "$report" "$@" 2>"$log" &
    local game=$!
    local window=""
    for _ in $(seq 1 200); do
        window=$(xdotool search --name Spawnfield 2>/dev/null | head -n1 || true)
        [ -n "$window" ] && break
        sleep 0.1
    done
    local end=$(( $(date +%s) + minutes * 60 )) sent=0 restarts=0
    while [ "$(date +%s)" -lt "$end" ]; do
        if ! kill -0 $game 2>/dev/null; then
            # A random click found some other way out; start again and count it.
            restarts=$((restarts + 1))
            SPAWNFIELD_STATS_EVERY=30 dotnet "$app" --data-dir "$work/data-$name" --seed 7 "$@" 2>>"$log" &
            game=$!
            sleep 3
        fi
        # Five inputs to one xdotool call: starting a process per input would cap the rate.
        batch=()
        for _ in 1 2 3 4 5; do
            if (( RANDOM % 3 )); then
                x=$((RANDOM % w)) y=$((RANDOM % h))
                if (( x >= quit_x0 && x <= quit_x1 && y >= quit_y0 && y <= quit_y1 )); then y=$((quit_y1 + 40)); fi
                batch+=(mousemove "$x" "$y" click 1)
            else
                k=${keys[$((RANDOM % ${#keys[@]}))]}
                if (( RANDOM % 4 == 0 )); then
                    batch+=(keydown "$k" sleep 0.2 keyup "$k")
                else
                    batch+=(key "$k")
                fi
            fi
            batch+=(sleep "$sleep_for")
            sent=$((sent + 1))
        done
        xdotool "${batch[@]}" 2>/dev/null || true
        sleep "$sleep_for"
    done
    kill -TERM $game 2>/dev/null || true
    local status=0
    wait $game 2>/dev/null || status=$?
    echo "== $name: $sent inputs, $restarts restarts, exit status $status after SIGTERM"
    grep '^stats:' "$log" || true
    echo "-- warnings and errors logged:"
    grep -E '^(warning|error): ' "$log" | sort | uniq -c | sort -rn | head -20 || true
    [ -f "$report" ] && cat "$report"
}

phase home
phase sandbox --scene Scenes/Game_SandBox1
echo "logs in $work"
