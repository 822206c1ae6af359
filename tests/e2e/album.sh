#!/usr/bin/env bash
# End to end: a mission won, its picture handed out, then the album from the main menu: the picture
# solved piece by piece by mouse and finger (a scroll of the list and a wrong drop on the way) to
# the celebration, in the real SDL renderer, offscreen. Screenshots, the log and the run's data
# folder go to <output>/album.
# usage: tests/e2e/album.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/album"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_ALBUM_E2E_OUT="$out" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Album.AlbumEndToEnd"

for shot in album-1-finish-picture album-2-page album-3-board album-4-scrolled album-5-dragging album-6-half \
  album-7-celebration album-8-back-to-page; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
grep -q "Controller: INCORRECT placement" "$out/log.txt" || { echo "album: no wrong drop in the log" >&2; exit 1; }
grep -q "WIN!" "$out/log.txt" || { echo "album: the puzzle was not finished" >&2; exit 1; }
echo "album: solved; screenshots in $out"
