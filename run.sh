#!/usr/bin/env bash
# Runs the game's start-up against the bundled local resource server: installs what the machine
# lacks, builds everything, builds the sample content (bundles, packaged files, server folder),
# starts the resource server on 127.0.0.1:10095 and opens the game in a window. Without a display it
# runs the start-up unattended through to the lobby and says where the lobby's screenshot went.
# Extra arguments go to the game (under Xvfb when there is no display); see `./run.sh --help`.
set -euo pipefail
cd "$(dirname "$0")"

scripts/setup-machine
echo "run.sh: building"
dotnet build Brindlewick.sln -c Release -v quiet -nologo
echo "run.sh: building the sample content"
dotnet artifacts/bin/Bundler/Release/net10.0/bundler.dll build --quiet
# The game runs from a ReadyToRun publish of the app (precompiled code: a start-up about a fifth faster,
# see bench/ScriptBench --r2r); the packaged files go beside the executable.
rid=$(dotnet --info | awk '/RID:/ {print $2; exit}')
echo "run.sh: publishing the app ($rid, ReadyToRun)"
app_dir=artifacts/app
dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained false -o "$app_dir" -v quiet -nologo
cp -R artifacts/content/StreamingAssets "$app_dir/"

app=$app_dir/brindlewick
if [ "${1:-}" = "--help" ] || [ "${1:-}" = "-h" ]; then
  exec "$app" --help
fi

port=10095
log=artifacts/resserver.log
dotnet artifacts/bin/ResServer/Release/net10.0/resserver.dll --root artifacts/server --port "$port" > "$log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null || true' EXIT
for _ in $(seq 1 100); do
  if grep -q "listening on" "$log" 2>/dev/null; then break; fi
  if ! kill -0 "$server" 2>/dev/null; then
    echo "run.sh: the resource server did not start:" >&2
    cat "$log" >&2
    exit 1
  fi
  sleep 0.1
done
echo "run.sh: resource server on http://127.0.0.1:$port/ (log: $log)"

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  "$app" "$@"
elif [ "$#" -gt 0 ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app" "$@"
else
  # Nobody can see or answer a window here: run the start-up once through to the game's first screen.
  shot=artifacts/screenshots/run-lobby.png
  echo "run.sh: no display: running the start-up unattended (--yes, in an invisible Xvfb window) until the game shows its lobby"
  xvfb-run -a -s "-screen 0 1280x1024x24" "$app" --yes --exit-when shown --screenshot "$shot"
  echo "run.sh: the game started; its lobby's screenshot is $(pwd)/$shot"
fi
