#!/usr/bin/env bash
# Takes the ZeroGWorld screenshots in docs/ with the game itself: each run opens the level in a
# virtual screen, plays a few seconds of mouse and keyboard input through xdotool and saves the
# last frame. Usage (from the repository): /work/shared/tools/with-display tools/take_zerog_screenshots.sh
# Needs xdotool. The game runs in real time (about 20 frames a second under software rendering
# here), so each shot's frame count is chosen to land after its input has played.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

# shot NAME FRAMES INPUT...: INPUT is a list of xdotool commands run while the game plays.
shot() {
  local name=$1 frames=$2; shift 2
  dotnet run --project src/Driftfire -c Release --no-build -- --scene ZeroGWorld \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(mktemp -d)" >/dev/null 2>&1 &
  local game=$!
  sleep 3
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 0.15; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }
fly() { xdotool keydown "$1"; sleep "$2"; xdotool keyup "$1"; }

shot zerogworld-start "${START_FRAMES:-300}" "look 0 -25"
shot zerogworld-wand "${WAND_FRAMES:-200}" "wheel 5" "look 0 -8" "hold 0.4" "look 0 20"
shot zerogworld-station "${STATION_FRAMES:-260}" "look 0 120" "fly s ${STATION_FLIGHT:-4}"
