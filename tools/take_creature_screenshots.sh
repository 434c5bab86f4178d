#!/usr/bin/env bash
# Takes the Creatures screenshots in docs/ with the game itself: each run opens the level in a
# virtual screen, plays mouse and key input through xdotool and saves the last frame.
# Usage (from the repository): /work/shared/tools/with-display tools/take_creature_screenshots.sh [SHOT...]
# Needs xdotool. Screenshot runs step a steady 1/60 s per frame however slowly the software
# renderer draws (about 5 frames a second here), so the input's real-time pauses are long.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

# shot NAME FRAMES INPUT...: INPUT is a list of commands run while the game plays.
shot() {
  local name=$1 frames=$2; shift 2
  dotnet run --project src/Driftfire -c Release --no-build -- --scene Creatures \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(mktemp -d)" >/dev/null 2>&1 &
  local game=$!
  sleep 10
  xdotool key space # past the controls card
  for step in "$@"; do eval "$step"; done
  wait "$game"
}
wheel() { for _ in $(seq "$1"); do xdotool click 4; sleep 1.5; done; }
hold() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.5; }
fly() { xdotool keydown w; sleep "$1"; xdotool keyup w; }

# At the start, half a minute in: the first ants have found their way to the player.
ants() { shot creatures-ants 1750; }
# Up over the canyon, then looking down on the ants making their way among the crates.
overview() { shot creatures-overview 1800 "look 150 -200" "fly 30" "look 0 520"; }
# The Laser Pusher's beam held on the west hive and swept across it: the drones it touches go dark and are shoved off.
drone() { shot creatures-drone 1100 "sleep 30" "wheel 1" "look -287 -75" "xdotool mousedown 1" "sweep"; }
sweep() { for _ in 1 2 3 4 5 6; do look 12 0; sleep 6; look -24 0; sleep 6; look 12 0; done; }

names=("$@")
[ ${#names[@]} -gt 0 ] || names=(ants overview drone)
for name in "${names[@]}"; do $name; done
