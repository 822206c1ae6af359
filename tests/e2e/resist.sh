#!/usr/bin/env bash
# Resist played to a win from the gym in the real SDL renderer (offscreen): screenshots and
# the run's log go into <output folder>; the saved profile must hold the win and the stars.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/resist.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~ResistEndToEnd" \
  --logger "console;verbosity=normal"
size=${SKYLORN_E2E_SIZE:-1334x750}
for shot in 01-gym 02-start 03-countdown 04-burst 05-won 06-finish 07-gym-after; do
  python3 tools/ci/check_png.py "$out/resist-$shot.png" "${size%x*}" "${size#*x}"
done
echo "resist end-to-end: won, screenshots in $out"
