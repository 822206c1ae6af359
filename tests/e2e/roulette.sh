#!/usr/bin/env bash
# End to end: the lab from the main menu, an advice, and the quiz roulette: the free spin (on a
# month's last day, on a fixed clock), a right answer and its stars saved in the profile, the
# countdown on a second visit the same day, and the free spin back on the first of the next
# month, in the real SDL renderer, offscreen. Screenshots, the log and the data go to <output>/roulette.
# usage: tests/e2e/roulette.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/roulette"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_ROULETTE_E2E_OUT="$out" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Lab.RouletteEndToEnd"

for shot in roulette-1-lab roulette-2-advice roulette-3-wheel roulette-4-spinning roulette-5-question \
  roulette-6-right roulette-7-countdown roulette-8-next-day; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
grep -q "CORRECT AWNSER!" "$out/log.txt" || { echo "roulette: no right answer in the log" >&2; exit 1; }
echo "roulette: stars won and saved; screenshots in $out"
