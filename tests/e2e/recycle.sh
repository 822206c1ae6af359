#!/usr/bin/env bash
# Recycle sorting from the map in the real SDL renderer (offscreen): won by mouse
# and finger (one piece sent back first); screenshots and the run's log go into <output folder>, and the profile must hold the win.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/recycle.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~RecycleEndToEnd" \
  --logger "console;verbosity=normal"
for shot in recycle-02-start-hand recycle-03-carry recycle-04-flying-back recycle-06-won recycle-07-finish recycle-09-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "recycle end-to-end: won; screenshots in $out"
