#!/usr/bin/env bash
# Runs the game's start-up in a window (under Xvfb when there is no display). Extra arguments
# go to the program; see `./run.sh --help`.
set -euo pipefail
cd "$(dirname "$0")"
scripts/setup-machine
dotnet build src/App -c Release -v quiet -nologo
app=artifacts/bin/App/Release/net10.0/brindlewick
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$app" "$@"
fi
exec "$app" "$@"
