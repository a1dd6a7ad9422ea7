#!/bin/sh
# Frame times while scenes load, in a window under Xvfb: the game's start-up from the loading screen to the home
# screen, then home to a map and back, through the game's own transition (SPAWNFIELD_LOAD_TOUR in the
# development build). For every load: the longest frame and the frames over 100 ms, as min / median / max over
# the rounds, with the load average before each round. Build first (dotnet build -c Release for the default).
# usage: bench/loading.sh [rounds] [maps] [WxH] [Release|Debug]
# (SPAWNFIELD_DEV_DLL names another build of the development executable, e.g. a copy kept for comparison;
# SPAWNFIELD_SLOW_FRAMES=MS prints every frame longer than MS split into its stretches: scenes, starts, updates, draw...)
rounds=${1:-3}
maps=${2:-SandBox1,SandBox2,SandBox3,SandBox4,Defense1}
size=${3:-1280x720}
config=${4:-Release}
dll=${SPAWNFIELD_DEV_DLL:-"$(dirname "$0")/../src/app.dev/bin/$config/net10.0/Spawnfield.Dev.dll"}
# The shipped game's runtime settings (its tiering), not the development host's defaults.
config_json=$(dirname "$dll")/Spawnfield.runtimeconfig.json
[ -f "$config_json" ] || config_json="$(dirname "$0")/../src/app/bin/$config/net10.0/Spawnfield.runtimeconfig.json"
out=$(mktemp -d)
# Each map gets a run of its own, so every map is measured as the first one a player opens (code not yet run).
i=1
while [ "$i" -le "$rounds" ]; do
  for map in $(echo "$maps" | tr ',' ' '); do
    echo "round $i $map load [$(cut -d' ' -f1-3 /proc/loadavg)]"
    SPAWNFIELD_LOAD_TOUR="$map" xvfb-run -a -s "-screen 0 ${size%x*}x${size#*x}x24" dotnet exec --runtimeconfig "$config_json" "$dll" --size "$size" \
      --data-dir "$out/d$i$map" 2>"$out/r$i$map.err" >/dev/null
    grep -E "^(loading:|slow frame)" "$out/r$i$map.err" | sed "s/^/  /"
  done
  i=$((i + 1))
done
# One row per load: longest frame and slow frames, min / median / max over the rounds.
cat "$out"/r*.err | grep -E '^loading: (.* longest|first frame)' | sed 's/^loading: //' | awk '
  /^first frame/ {
    # The frame that builds the loading screen, before it first shows: a row of its own.
    ms = $0; sub(/^first frame /, "", ms); sub(/ ms.*/, "", ms)
    label = "(first frame)"
    if (!(label in n)) order[++labels] = label
    n[label]++; l[label, n[label]] = ms + 0; s[label, n[label]] = (ms + 0 > 100) ? 1 : 0
    next
  }
  {
    label = $0; sub(/ longest.*/, "", label)
    ms = $0; sub(/.* longest /, "", ms); sub(/ ms.*/, "", ms)
    slow = $0; sub(/.*over 100 ms /, "", slow); sub(/,.*/, "", slow)
    if (!(label in n)) order[++labels] = label
    n[label]++; l[label, n[label]] = ms + 0; s[label, n[label]] = slow + 0
  }
  function stats(a, k, m,    i, j, t, v) {
    for (i = 1; i <= m; i++) v[i] = a[k, i]
    for (i = 1; i <= m; i++) for (j = i + 1; j <= m; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return sprintf("%g / %g / %g", v[1], (m % 2) ? v[(m + 1) / 2] : (v[m / 2] + v[m / 2 + 1]) / 2, v[m])
  }
  END {
    printf "%-20s %-28s %s\n", "load", "longest ms min/med/max", "frames >100 ms min/med/max"
    for (i = 1; i <= labels; i++) { k = order[i]; printf "%-20s %-28s %s\n", k, stats(l, k, n[k]), stats(s, k, n[k]) }
  }'
rm -rf "$out"
