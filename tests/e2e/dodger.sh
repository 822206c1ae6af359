#!/usr/bin/env bash
# The dodger from a fresh data folder, in the real SDL renderer (offscreen), twice: won from the
# gym by jumps (taps) and ducks (holds), mouse and finger by turns, with the gym stars and the way
# back to the gym; and lost by a child who only watches. Screenshots, logs and profiles go into
# <output>/dodger; the won profile must hold the game and its stars, the lost one neither.
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/dodger"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Dodger.DodgerEndToEnd"

for shot in dodger-win-01-start dodger-win-02-hand dodger-win-03-jump dodger-win-04-duck dodger-win-05-cheer \
  dodger-win-06-finish dodger-win-07-gym dodger-loss-01-start dodger-loss-02-hit dodger-loss-03-finish; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done

for run in win loss; do
  profile="$out/dodger-$run-data/Saves/UserInfoSkylorn.binary"
  [ -f "$profile" ] || { echo "dodger: no profile at $profile" >&2; exit 1; }
  dotnet run --no-build --project src/Skylorn -- profile show "$profile" >"$out/profile-$run.json"
  log="$out/dodger-$run-data/skylorn.log"
  grep -qF '"game_id":"Dodger"' "$log" || { echo "dodger: the $run log never started the game" >&2; exit 1; }
  if grep -E '\[ERROR\]' "$log" | grep -v 'Fetch' >"$out/errors-$run.txt"; then
    cat "$out/errors-$run.txt" >&2
    echo "dodger: the $run log has errors" >&2
    exit 1
  fi
done
python3 - "$out/profile-win.json" "$out/profile-loss.json" <<'PY'
import json, sys
win, loss = (json.load(open(p)) for p in sys.argv[1:3])
if "Dodger" not in win["gamesCompleted"]:
    sys.exit(f"dodger: the won profile's games are {win['gamesCompleted']}")
if win["starsAmount"] != 2000 + 100:
    sys.exit(f"dodger: {win['starsAmount']} stars after the win, not 2000 and the gym's base 100")
if "Dodger" in loss["gamesCompleted"] or loss["starsAmount"] != 2000:
    sys.exit(f"dodger: the lost run saved {loss['gamesCompleted']} and {loss['starsAmount']} stars")
print(f"dodger: won with {win['starsAmount']} stars; the lost run saved nothing")
PY
echo "dodger end-to-end: a win and a loss; screenshots in $out"
