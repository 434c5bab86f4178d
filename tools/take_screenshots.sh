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

# shot NAME FRAMES INPUT...: INPUT is a list of xdotool commands run while the game plays.
shot() {
  local name=$1 frames=$2; shift 2
  dotnet run --project src/Driftfire -c Release --no-build -- --scene Playground \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(mktemp -d)" >/dev/null 2>&1 &
  local game=$!
  sleep 3
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 0.15; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }

shot playground-start 40
shot playground-action 220 "look 0 30" "hold 14"
shot playground-holes 240 "wheel 6" "look -40 -20" "hold 0.3" "sleep 10"
shot playground-toys 220 "wheel 13" "look 0 -60" "hold 2.5" "wheel 1" "look 0 40" "hold 8"
shot playground-ducks 200 "wheel 15" "look 0 30" "hold 8"
