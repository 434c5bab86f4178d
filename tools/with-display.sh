#!/usr/bin/env bash
# Runs a command under a virtual X screen: the shared helper when the clone sits beside it,
# otherwise xvfb-run (which must be installed: apt-get install xvfb xauth).
# Usage: tools/with-display.sh CMD [ARGS...]
set -euo pipefail
shared="$(dirname "$0")/../../shared/tools/with-display"
if [ -x "$shared" ]; then exec "$shared" "$@"; fi
if ! command -v xvfb-run >/dev/null 2>&1; then
  echo "with-display: no virtual screen: install xvfb and xauth (apt-get install xvfb xauth)" >&2
  exit 1
fi
exec xvfb-run -a -s "-screen 0 1280x720x24" "$@"
