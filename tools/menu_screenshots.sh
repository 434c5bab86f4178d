#!/usr/bin/env bash
# Takes the main menu's screenshots in docs/ with the game itself: each run opens the menu in a
# virtual screen, clicks one panel's button with xdotool and saves the frame.
# Needs xdotool.
# Usage (from the repository): /work/shared/tools/with-display tools/menu_screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

# shot NAME FRAMES X Y: clicks at (X, Y) of the 1280x720 window, if X is given.
shot() {
  local name=$1 frames=$2 x=${3:-} y=${4:-}
  dotnet run --project src/Driftfire -c Release --no-build -- --windowed --resolution 1280x720 \
    --screenshot "docs/$name.png" --frames "$frames" --data-dir "$(mktemp -d)" >/dev/null 2>&1 &
  local game=$!
  # The pointer must rest on the button a moment before the press, and the press last ~0.2 s.
  if [ -n "$x" ]; then
    # Wait for the window, then for its first slow frames (software rendering draws a few a second).
    xdotool search --sync --name Driftfire >/dev/null
    sleep 12
    xdotool mousemove "$x" "$y"; sleep 0.3; xdotool mousedown 1; sleep 0.2; xdotool mouseup 1
    sleep 0.3; xdotool mousemove 1270 10
  fi
  wait "$game"
}
shot menu-main 30
shot menu-settings 150 356 636
shot menu-display 150 498 636
shot menu-keyboard 150 640 636
shot menu-gamepad 150 782 636
