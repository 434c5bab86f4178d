#!/usr/bin/env bash
# Takes the ZeroGWorld screenshots in docs/ with the game itself: each run opens the level in a
# virtual screen, plays a few seconds of mouse and keyboard input through xdotool and saves the
# last frame. Usage (from the repository): /work/shared/tools/with-display tools/take_zerog_screenshots.sh
# Needs xdotool. The game runs in real time (about 20 frames a second under software rendering
# here), so each shot's frame count is chosen to land after its input has played.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

# The overview is taken from a copy of the level with the player placed high over the hub (its
# name still holds "ZeroGWorld", so the level's rules apply); the copy is removed afterwards.
overview=content/scenes/ZeroGWorldOverview.yaml
trap 'rm -f "$overview"' EXIT
sed 's/^    position: \[0, 3.5, -9\]$/    position: [-28, 26, -42]\n    rotation: [22, 32, 0]/' content/scenes/ZeroGWorld.yaml > "$overview"

# shot NAME SCENE FRAMES INPUT...: INPUT is a list of xdotool commands run while the game plays.
shot() {
  local name=$1 scene=$2 frames=$3; shift 3
  dotnet run --project src/Driftfire -c Release --no-build -- --scene "$scene" \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(mktemp -d)" >/dev/null 2>&1 &
  local game=$!
  sleep 3
  # Any key puts away the controls card a new player sees first.
  xdotool key x; sleep 0.3
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 0.15; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }

shot zerogworld-start ZeroGWorld 300 "look 0 -25"
shot zerogworld-wand ZeroGWorld 200 "wheel 5" "look 0 -8" "hold 0.4" "look 0 20"
shot zerogworld-station ZeroGWorldOverview 300
