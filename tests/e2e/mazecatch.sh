#!/usr/bin/env bash
# The maze chase won from the map in the real SDL renderer (offscreen): the ball led after blotviks
# and minerals by mouse and finger. Screenshots, the log and the data folder go to <output>/mazecatch.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/mazecatch.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~MazeCatch.MazeCatchEndToEnd"
for shot in mazecatch-1-start mazecatch-2-second-maze mazecatch-3-done mazecatch-4-finish mazecatch-4-map-after; do
  python3 tools/ci/check_png.py "$out/mazecatch/$shot.png" 1334 750
done
echo "mazecatch: won; screenshots in $out/mazecatch"
