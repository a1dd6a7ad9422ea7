#!/usr/bin/env bash
# Builds everything and runs every test project. Window tests need a display: when none is set, they run
# under Xvfb, which is installed first on Debian-like machines when missing (as root, through apt).
set -euo pipefail
cd "$(dirname "$0")/.."

need_pkgs=()
command -v xvfb-run >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v fc-match >/dev/null 2>&1 || need_pkgs+=(fontconfig fonts-dejavu-core)
if [ ${#need_pkgs[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1 && [ "$(id -u)" = 0 ]; then
  echo "installing ${need_pkgs[*]}"
  apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
fi

dotnet build Spawnfield.sln -c Release -nologo -v quiet

log=$(mktemp)
trap 'rm -f "$log"' EXIT
run() {
  if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x720x24" "$@"
  else
    "$@"
  fi
}
status=0
# The headless projects first; the window tests drive a real window against the wall clock, so they get the
# machine to themselves.
dotnet test tests/platform.tests/Spawnfield.Platform.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=$?
dotnet test tests/game.tests/Spawnfield.Game.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=$?
dotnet test tests/playtests/Spawnfield.PlayTests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=$?
run dotnet test tests/window.tests/Spawnfield.Window.Tests.csproj -c Release --no-build -nologo 2>&1 | tee -a "$log" || status=$?

passed=$(grep -E '^(Passed|Failed)!' "$log" | grep -oE 'Passed: +[0-9]+' | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
failed=$(grep -E '^(Passed|Failed)!' "$log" | grep -oE 'Failed: +[0-9]+' | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
skipped=$(grep -E '^(Passed|Failed)!' "$log" | grep -oE 'Skipped: +[0-9]+' | grep -oE '[0-9]+' | awk '{s+=$1} END {print s+0}')
echo "tests: ${passed} passed, ${failed} failed, ${skipped} skipped"
exit "$status"
