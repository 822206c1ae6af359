#!/usr/bin/env bash
# The space shooter played to a win in the real SDL renderer (offscreen): screenshots and the
# run's log go into <output folder>, and the saved profile must hold the win.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/shooter.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~ShooterEndToEnd" \
  --logger "console;verbosity=normal"
for shot in shooter-01-start shooter-03-play shooter-06-won shooter-07-finish; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
echo "shooter end-to-end: won, screenshots in $out"
