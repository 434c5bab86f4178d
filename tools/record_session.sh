#!/usr/bin/env bash
# Records a short session of play in a level, for the replay tests: the game runs in a window
# (a virtual screen when there is no display) while xdotool looks around, flies, changes guns and
# fires, and the session goes to tests/Driftfire.Tests/Replay/Sessions/LEVEL.rec. Then store its
# final state with:  DRIFTFIRE_REWRITE_REPLAYS=1 dotnet test Driftfire.slnx -c Release --filter RecordedSession
# Usage: tools/record_session.sh LEVEL [FRAMES]     (needs xdotool; default 500 frames)
set -euo pipefail
cd "$(dirname "$0")/.."
level=${1:?usage: tools/record_session.sh LEVEL [FRAMES]}
frames=${2:-500}
case $level in *[!A-Za-z0-9_-]*) echo "record_session: '$level' is not a level name" >&2; exit 2 ;; esac
if [ -z "${DISPLAY:-}" ]; then
  if [ -x ../shared/tools/with-display ]; then exec ../shared/tools/with-display "$0" "$@"; fi
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
dotnet build src/Driftfire -c Release -v q -nologo >/dev/null
out=tests/Driftfire.Tests/Replay/Sessions/$level.rec
data=$(mktemp -d)
dotnet src/Driftfire/bin/Release/net10.0/Driftfire.dll --scene "$level" --windowed --resolution 1280x720 \
  --record "$out" --frames "$frames" --data-dir "$data" >/dev/null 2>&1 &
game=$!
# Wait for the window, then a while longer: under software rendering the first frames are slow.
xdotool search --sync --name Driftfire >/dev/null
sleep 12
xdotool key space; sleep 1
look() { xdotool mousemove_relative -- "$1" "$2"; sleep 0.2; }
fire() { xdotool mousedown 1; sleep "$1"; xdotool mouseup 1; }
look 30 5; look 30 5; fire 2
xdotool click 4; sleep 0.3; xdotool click 4; sleep 0.3
xdotool keydown w; sleep 1.5; xdotool keyup w
fire 2; look -60 -10; xdotool click 4; sleep 0.3; fire 3
wait "$game"
echo "record_session: $out ($(wc -c <"$out") bytes)"
