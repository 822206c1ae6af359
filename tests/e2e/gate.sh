#!/usr/bin/env bash
# End to end: the privacy link from the language menu behind the parental gate: a wrong answer
# opens nothing, the right one hands the address to the system's opener, the back key closes the
# gate and opens nothing; in the real SDL renderer, offscreen. Screenshots, the log and the data
# go to <output>/gate.
# usage: tests/e2e/gate.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/gate"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
# The gate, then the album, lab, roulette and gate at 800x450, 1024x768 and 1920x1080.
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_GATE_E2E_OUT="$out" SKYLORN_SIZES_E2E_OUT="$out/sizes" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q \
  --filter "FullyQualifiedName~Gate.GateEndToEnd|FullyQualifiedName~Album.MetaScreenSizesTest"

for shot in gate-1-language-menu gate-2-question gate-3-wrong-typed gate-4-new-question gate-5-opened gate-6-closed; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
for size in 800x450 1024x768 1920x1080; do
  w=${size%x*}
  h=${size#*x}
  for screen in 1-album 2-board 3-lab 4-roulette 5-gate; do
    python3 tools/ci/check_png.py "$out/sizes/size-$size-$screen.png" "$w" "$h"
  done
done
[ "$(grep -c 'Opening https://' "$out/log.txt")" = 1 ] || { echo "gate: the page was not opened exactly once" >&2; exit 1; }
echo "gate: opened only after the right answer; screenshots in $out"
