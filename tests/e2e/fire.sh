#!/usr/bin/env bash
# Fire fighting from the map in the real SDL renderer (offscreen): lost once, then won by mouse
# and finger; screenshots and the run's log go into <output folder>, and the profile must hold the win.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/fire.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~FireEndToEnd" \
  --logger "console;verbosity=normal"
for shot in fire-02-start-hand fire-03-rain fire-04-lost fire-06-won fire-07-finish fire-09-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "fire end-to-end: lost once, then won; screenshots in $out"
