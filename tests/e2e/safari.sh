#!/usr/bin/env bash
# The photo safari from the map in the real SDL renderer (offscreen): won by mouse and finger
# after one wrong kind; the saved photos are opened and must show their animals. Screenshots,
# copies of the photos and the run's log go into <output folder>; the profile must hold the win.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/safari.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~SafariEndToEnd" \
  --logger "console;verbosity=normal"
for shot in safari-02-start safari-04-photo-card safari-05-card-in-place safari-06-won safari-07-finish safari-09-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
for n in 0 1 2 3 4; do
  python3 tools/ci/check_png.py "$out/safari-data/SafariPhoto_$n.png" 480 360
done
echo "safari end-to-end: won, five photos saved and checked; screenshots in $out"
