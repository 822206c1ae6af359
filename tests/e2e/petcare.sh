#!/usr/bin/env bash
# The whale's bath won from the map in the real SDL renderer (offscreen): each tool taken from its
# button and rubbed over the whale by mouse and finger. Screenshots, the log and the data folder go
# to <output>/petcare.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/petcare.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Tamagochi.PetCareEndToEnd"
for shot in petcare-1-dirty petcare-2-wet petcare-3-soap petcare-4-rinsed petcare-5-dry-spots petcare-6-dry petcare-7-finish petcare-7-map-after; do
  python3 tools/ci/check_png.py "$out/petcare/$shot.png" 1334 750
done
echo "petcare: won; screenshots in $out/petcare"
