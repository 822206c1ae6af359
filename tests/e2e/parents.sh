#!/usr/bin/env bash
# End to end: the parents' corner from the corner bar through the parental gate (answered on its
# pad), a volume turned down and found in settings.json, a 15-minute limit played out on the
# headless clock to the rest screen with Orlan's goodbye, and the rest lifted through the gate;
# then the corner and the rest screen at 800x450. In the real SDL renderer, offscreen.
# Screenshots, the log and the data go to <output>/parents.
# usage: tests/e2e/parents.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/parents"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_PARENTS_E2E_OUT="$out" SKYLORN_PARENTS_SMALL_E2E_OUT="$out/small" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q \
  --filter "FullyQualifiedName~Parents.ParentsEndToEnd|FullyQualifiedName~Parents.ParentsSmallWindowEndToEnd"

for shot in parents-1-corner-bar parents-2-sound parents-3-voices-down parents-4-limit parents-5-progress \
  parents-6-comfort parents-7-data parents-7b-reset parents-8-rest parents-9-lifted; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
for shot in small-1-sound small-2-time small-3-progress small-4-comfort small-5-data small-6-rest; do
  python3 tools/ci/check_png.py "$out/small/$shot.png" 800 450
done
grep -q "Play time: today's limit of 15 minutes is reached" "$out/log.txt" || { echo "parents: the limit was never reached" >&2; exit 1; }
grep -q "Play time: a parent lifted today's limit" "$out/log.txt" || { echo "parents: the rest was never lifted" >&2; exit 1; }
echo "parents: gate, volumes, limit and lifting as a parent does them; screenshots in $out"
