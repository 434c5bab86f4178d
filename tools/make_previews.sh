#!/usr/bin/env bash
# Renders the main menu's level previews with the game itself: each level opens in a small
# window, runs a couple of seconds and saves its view, without the HUD, as content/previews/NAME.png.
# Usage (from the repository): /work/shared/tools/with-display tools/make_previews.sh [LEVEL...]
# With no levels named, every scene in content/scenes except the menu and the showcase is rendered.
# A new level gets its preview by running this with its name; the menu's card picks it up at start.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null

levels=("$@")
if [ ${#levels[@]} -eq 0 ]; then
  for f in content/scenes/*.yaml; do
    name=$(basename "$f" .yaml)
    case "$name" in MainMenu|Showcase) ;; *) levels+=("$name") ;; esac
  done
fi
mkdir -p content/previews
for level in "${levels[@]}"; do
  case "$level" in *[!A-Za-z0-9_-]*) echo "skipping '$level': not a scene name" >&2; continue ;; esac
  data=$(mktemp -d)
  dotnet run --project src/Driftfire -c Release --no-build -- --scene "$level" --windowed \
    --resolution 384x216 --no-hud --screenshot "content/previews/$level.png" --frames 90 --data-dir "$data" >/dev/null 2>&1 || { echo "$level: the game could not render it" >&2; rm -rf "$data"; continue; }
  rm -rf "$data"
  echo "content/previews/$level.png"
done
