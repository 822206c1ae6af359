#!/usr/bin/env bash
# End to end: the arrow-route mission from its node on the map to a win and back, in the real SDL renderer
# (offscreen). Screenshots, the run's log and data folder go to <output>/directions.
# usage: tests/e2e/directions.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/directions"
rm -rf "$out"
mkdir -p "$out"
start=$(date +%s)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Directions.DirectionsEndToEnd"
for shot in directions-1-start directions-2-route directions-3-driving directions-4-finish-reached directions-5-finish directions-5-wimbo directions-5-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "directions: won from the map in $(( $(date +%s) - start )) s; screenshots in $out"
