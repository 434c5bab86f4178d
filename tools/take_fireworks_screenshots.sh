#!/usr/bin/env bash
# Takes the Fireworks level's screenshots in docs/ with the game itself, in a virtual screen:
#   fireworks-show.png    arrival, with the opening show bursting over the field;
#   fireworks-volley.png  the Machine Gun's ray has lit the centre battery and Row A's first spinner.
# Usage (from the repository): /work/shared/tools/with-display tools/take_fireworks_screenshots.sh [only-volley]
# Needs xdotool. Each run starts from a data folder where the controls card was already seen.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

shot() {
  local name=$1 frames=$2; shift 2
  local data
  data=$(mktemp -d)
  printf '# Driftfire stored settings\nint ControlsCardSeen 1\n' >"$data/settings.txt"
  dotnet run --project src/Driftfire -c Release --no-build -- --scene Fireworks \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$data" >/dev/null 2>&1 &
  local game=$!
  sleep 3
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 0.15; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }

[[ ${1:-volley} == only-volley ]] || shot fireworks-show 110
shot fireworks-volley 420 "wheel 5" "look 0 46" "hold 0.4" "sleep 4" "look 0 -110"
