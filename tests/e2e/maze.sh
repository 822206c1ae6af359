#!/usr/bin/env bash
# The maze mission won from the map in the real SDL renderer (offscreen), the ball pulled along each
# maze's way out by mouse and finger. Screenshots, the log and the data folder go to <output>/maze.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: tests/e2e/maze.sh <output folder>}"
mkdir -p "$out"
out=$(cd "$out" && pwd)
dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Maze.MazeEndToEnd"
for shot in maze-1-start maze-2-rolling maze-3-solved maze-4-last maze-5-finish maze-5-map-after; do
  python3 tools/ci/check_png.py "$out/maze/$shot.png" 1334 750
done
echo "maze: won; screenshots in $out/maze"
