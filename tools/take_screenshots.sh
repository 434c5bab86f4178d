#!/usr/bin/env bash
# Takes the Playground screenshots in docs/ with the game itself: each run opens the level in a
# virtual screen, plays a few seconds of mouse input through xdotool and saves the last frame.
# Usage: tools/take_screenshots.sh (under a virtual screen of its own when there is no display).
# Needs xdotool. The game runs in real time (about 20 frames a second under software rendering
# here), so each shot's frame count is chosen to land while its input is still playing.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ -z "${DISPLAY:-}" ]; then exec tools/with-display.sh "$0" "$@"; fi
dotnet build src/Driftfire -c Release -v q >/dev/null

# A fresh data folder per shot, in which the controls card that greets a first game was already seen.
fresh_data() {
  local data
  data=$(mktemp -d)
  printf '# Driftfire stored settings\nint ControlsCardSeen 1\n' > "$data/settings.txt"
  echo "$data"
}

# shot NAME FRAMES INPUT...: INPUT is a list of xdotool commands run while the game plays.
# SCENE (default Playground) picks the level; ONLY="name ..." retakes just those shots.
shot() {
  local name=$1 frames=$2; shift 2
  if [ -n "${ONLY:-}" ] && [[ " $ONLY " != *" $name "* ]]; then return; fi
  dotnet run --project src/Driftfire -c Release --no-build -- --scene "${SCENE:-Playground}" \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(fresh_data)" >/dev/null 2>&1 &
  local game=$!
  sleep 3
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
# One gun per turn of the wheel, slowly enough that every turn lands in a frame of its own.
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 0.4; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }
fly() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

shot playground-start 40
shot playground-action 220 "look 0 30" "hold 14"
shot playground-holes 240 "wheel 6" "look -40 -20" "hold 0.3" "sleep 10"
shot playground-toys 220 "wheel 13" "look 0 -60" "hold 2.5" "wheel 1" "look 0 40" "hold 8"
shot playground-ducks 200 "wheel 15" "look 0 30" "hold 8"
shot playground-woods 140 "look -260 -10" "fly w 3"
SCENE=Range shot range-start 40
