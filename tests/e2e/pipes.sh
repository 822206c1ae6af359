#!/usr/bin/env bash
# End to end: the pipe mission from its node on the map to a win and back, in the real SDL renderer
# (offscreen). Screenshots, the run's log and data folder go to <output>/pipes.
# usage: tests/e2e/pipes.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/pipes"
rm -rf "$out"
mkdir -p "$out"
start=$(date +%s)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Pipes.PipesEndToEnd"
for shot in pipes-1-start pipes-2-water-runs pipes-3-oasis-drinks pipes-4-finish pipes-4-wimbo pipes-4-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "pipes: won from the map in $(( $(date +%s) - start )) s; screenshots in $out"
