#!/bin/sh
# Frame times of every sandbox map in a window under Xvfb: mean frame ms from the run report, the host's
# phase times (SPAWNFIELD_PROFILE) and the load average before each run, with the frame rate uncapped so the
# figures show what a frame costs. Build first (dotnet build -c Release for the default).
# usage: bench/maps.sh [frames] [WxH] [Release|Debug]
frames=${1:-600}
size=${2:-1280x720}
config=${3:-Release}
dll="$(dirname "$0")/../src/app/bin/$config/net10.0/Spawnfield.dll"
out=$(mktemp -d)
for map in SandBox1 SandBox2 SandBox3 SandBox4; do
  load=$(cut -d' ' -f1-3 /proc/loadavg)
  SPAWNFIELD_PROFILE=1 SPAWNFIELD_UNCAPPED=1 xvfb-run -a -s "-screen 0 ${size%x*}x${size#*x}x24" dotnet "$dll" --scene "Scenes/Game_$map" \
    --frames "$frames" --size "$size" --data-dir "$out/d" --report "$out/$map.json" 2>"$out/$map.err" >/dev/null
  mean=$(grep -o '"meanFrameMs": *[0-9.]*' "$out/$map.json" | grep -o '[0-9.]*$')
  echo "$map load [$load] meanFrameMs $mean | $(grep '^profile:' "$out/$map.err")"
done
rm -rf "$out"
