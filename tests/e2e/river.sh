#!/usr/bin/env bash
# River clean-up from the map in the real SDL renderer (offscreen): the countdown, lost once, then won by mouse
# and finger; screenshots and the run's log go into <output folder>, and the profile must hold the win.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/river.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~RiverEndToEnd" \
  --logger "console;verbosity=normal"
for shot in river-02-play-button river-03-countdown river-04-first-bag-hand river-04-lost river-05-play river-06-won river-07-finish river-09-map-after; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "river end-to-end: lost once, then won; screenshots in $out"
