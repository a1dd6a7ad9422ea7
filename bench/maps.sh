#!/bin/sh
# Frame times of every map and the home screen in a window under Xvfb: mean frame ms from the run report, the
# frame rate that makes, the host's phase times (SPAWNFIELD_PROFILE) and the load average before each run, with
# the frame rate uncapped so the figures show what a frame costs. Build first (dotnet build -c Release for the
# default). Without the first-play popups, so each frame is the scene's own.
# usage: bench/maps.sh [frames] [WxH] [Release|Debug]
frames=${1:-600}
size=${2:-1920x1080}
config=${3:-Release}
dll="$(dirname "$0")/../src/app/bin/$config/net10.0/Spawnfield.dll"
out=$(mktemp -d)
for scene in Scenes/Game_SandBox1 Scenes/Game_SandBox2 Scenes/Game_SandBox3 Scenes/Game_SandBox4 Scenes/Game_Defense1 Home; do
  name=$(basename "$scene")
  rm -rf "$out/d"
  mkdir -p "$out/d/config"
  echo '{"firstPlayOffers": false}' >"$out/d/config/settings.json"
  load=$(cut -d' ' -f1-3 /proc/loadavg)
  SPAWNFIELD_PROFILE=1 SPAWNFIELD_UNCAPPED=1 xvfb-run -a -s "-screen 0 ${size%x*}x${size#*x}x24" dotnet "$dll" --scene "$scene" \
    --frames "$frames" --size "$size" --data-dir "$out/d" --report "$out/$name.json" 2>"$out/$name.err" >/dev/null
  mean=$(grep -o '"meanFrameMs": *[0-9.]*' "$out/$name.json" | grep -o '[0-9.]*$')
  fps=$(awk -v m="$mean" 'BEGIN { if (m > 0) printf "%.0f", 1000 / m }')
  echo "$name $size load [$load] meanFrameMs $mean ($fps fps) | $(grep '^profile:' "$out/$name.err")"
done
rm -rf "$out"
