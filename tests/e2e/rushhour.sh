#!/usr/bin/env bash
# End to end: the car park mission from its node on the map to a win and back, in the real SDL renderer
# (offscreen). Screenshots, the run's log and data folder go to <output>/rushhour.
# usage: tests/e2e/rushhour.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/rushhour"
rm -rf "$out"
mkdir -p "$out"
start=$(date +%s)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~RushHour.RushHourEndToEnd"
for shot in rushhour-1-start rushhour-2-sliding rushhour-3-out rushhour-4-finish rushhour-4-wimbo rushhour-4-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "rushhour: won from the map in $(( $(date +%s) - start )) s; screenshots in $out"
