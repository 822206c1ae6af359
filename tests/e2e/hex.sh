#!/usr/bin/env bash
# End to end: the hex tile mission played to a win in the real SDL renderer, offscreen, from the
# game's first scene. Screenshots and the run's data folder (profile, log) go to <output>/hex.
# usage: tests/e2e/hex.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/hex"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_HEX_E2E_OUT="$out" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~EndToEnd.HexEndToEnd"

for shot in hex-1-start hex-2-tiles-fit hex-3-picture-done hex-4-last-picture hex-5-finish; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "hex: won; screenshots in $out"
