#!/usr/bin/env bash
# End to end: the maker's other apps against a listing server the test starts on 127.0.0.1, in the
# real SDL renderer, offscreen: the more-apps button cycling its icons, the panel in Russian, the
# banner in place of a missing forced ad, and the parental gate before every store page; then the
# button, panel and banner in a small and a large window.
# Screenshots, the log and the run's data folder go to <output>/crosspromo.
# usage: tests/e2e/crosspromo.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/crosspromo"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy SKYLORN_CROSSPROMO_E2E_OUT="$out" \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~CrossPromo.CrossPromoEndToEnd"

for shot in crosspromo-1-menu-button crosspromo-2-next-icon crosspromo-3-panel-ru crosspromo-4-gate-over-panel \
  crosspromo-5-banner crosspromo-6-gate-over-banner crosspromo-7-mission; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done
for size in 800x450 1920x1080; do
  for screen in 1-menu 2-panel 3-banner; do
    python3 tools/ci/check_png.py "$out/crosspromo-size-$size-$screen.png" "${size%x*}" "${size#*x}"
  done
done
echo "crosspromo: button, panel, banner and gate; screenshots in $out"
