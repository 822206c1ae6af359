#!/usr/bin/env bash
# End to end: the built-in demo ad network in the real SDL renderer, offscreen: a forced ad before a
# mission after the first cooldown and none inside the next, the finish screen's bonus paid when its
# video is watched to the end and not when it is closed early. Screenshots, the log and the run's
# data folder go to <output>/ads-demo.
# usage: tests/e2e/ads-demo.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/ads-demo"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_ADS_E2E_OUT="$out" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Ads.AdsDemoEndToEnd"

for shot in ads-1-forced-ad ads-2-bonus-offered ads-3-video-counting ads-4-video-watched ads-5-bonus-paid ads-6-closed-early; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
grep -q "Rewarded closed! reward? True" "$out/log.txt" || { echo "ads-demo: no video was watched to the end" >&2; exit 1; }
echo "ads-demo: forced ad, bonus paid, early close unpaid; screenshots in $out"
