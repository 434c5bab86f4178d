#!/usr/bin/env bash
# Takes docs/guns.png with the game itself: every gun of the player's loadout held on arrival in
# the Playground, the bottom-right corner of each view (where the gun is held) tiled into one sheet
# with the gun's name on it. Each gun is put first in the loadout of a copy of the level data
# (DRIFTFIRE_CONTENT_DIR), so the game is played unchanged.
# Usage (from the repository): [JOBS=N] /work/shared/tools/with-display tools/take_gun_screenshots.sh
# Needs python3 and ImageMagick (convert, montage).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Driftfire -c Release -v q >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

guns=$(sed -n 's|^ *- \./Camera/\([A-Za-z]*\)$|\1|p' content/templates/Player.yaml)
shoot() {
  local gun=$1 content="$work/content-$1" data="$work/data-$1"
  mkdir -p "$content" "$data"
  cp -r content/. "$content/"
  python3 - "$content/templates/Player.yaml" "$gun" <<'PY'
import sys
path, gun = sys.argv[1], sys.argv[2]
lines = open(path).read().split('\n')
weapons = [i for i, line in enumerate(lines) if line.strip().startswith('- ./Camera/')]
held = [i for i in weapons if lines[i].strip() == '- ./Camera/' + gun][0]
lines.insert(weapons[0], lines.pop(held))
open(path, 'w').write('\n'.join(lines))
PY
  printf '# Driftfire stored settings\nint ControlsCardSeen 1\n' > "$data/settings.txt"
  DRIFTFIRE_CONTENT_DIR="$content" dotnet run --project src/Driftfire -c Release --no-build -- \
    --scene Playground --screenshot "$work/$gun.png" --frames 40 --data-dir "$data" >/dev/null 2>&1
  convert "$work/$gun.png" -crop 560x400+720+320 +repage -gravity north -fill white -undercolor '#00000088' \
    -pointsize 26 -annotate +0+8 "$(sed -n 's/^ *weaponName: //p' "content/templates/$gun.yaml")" "$work/tile-$gun.png"
}
# JOBS at a time (default 4): each run is one software-rendered window.
for gun in $guns; do
  shoot "$gun" &
  while [ "$(jobs -r | wc -l)" -ge "${JOBS:-4}" ]; do sleep 0.5; done
done
wait
montage $(for gun in $guns; do echo "$work/tile-$gun.png"; done) -tile 4x -geometry 560x400+3+3 -background '#1C2230' docs/guns.png
echo docs/guns.png
