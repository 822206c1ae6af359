#!/usr/bin/env bash
# The first mission from a fresh data folder, in the real SDL renderer (offscreen): splash, main
# menu, map, Orlan's panel, tic-tac-toe until a win, the finish screen, the base stars, back to the
# map. Screenshots of every screen, the run's log and the profile go into <output>/first-mission;
# the saved profile and the log must show the won mission and its stars.
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:?usage: tests/e2e/first-mission.sh <output folder>}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/first-mission"
rm -rf "$out"
mkdir -p "$out"

SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests -nologo -v q --filter "FullyQualifiedName~EndToEnd.FirstMissionTest" \
  --logger "console;verbosity=normal"

fail() {
  echo "first-mission: $*" >&2
  exit 1
}

for shot in 01-splash 02-title 03-menu 04-map 05-orlan 06-board 07-playing 08-won \
  09-finish-picture 10-finish-reward 11-finish-wimbo 12-map-after; do
  [ -f "$out/$shot.png" ] || fail "no screenshot $shot.png"
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done

profile="$out/data/Saves/UserInfoSkylorn.binary"
[ -f "$profile" ] || fail "no profile was saved at $profile"
dotnet run --no-build --project src/Skylorn -- profile show "$profile" >"$out/profile.json"

python3 - "$out/profile.json" "$out/summary.json" <<'EOF'
import json
import sys

profile = json.load(open(sys.argv[1]))
summary = json.load(open(sys.argv[2]))

def check(ok, what):
    if not ok:
        sys.exit("first-mission: " + what)

check("Tic-Tac-Toe" in profile["gamesCompleted"], f"gamesCompleted is {profile['gamesCompleted']}, without Tic-Tac-Toe")
check(summary["reward"] == 150, f"the base reward was {summary['reward']}, not the remote default 150")
check(profile["starsAmount"] == summary["starsBefore"] + summary["reward"],
      f"the balance is {profile['starsAmount']}, not {summary['starsBefore']} + {summary['reward']}")
check(profile["puzzleLock"][0] is True, "the mission's album picture (0) is not unlocked")
check(sum(1 for x in profile["puzzleLock"] if x) == 1, "more than the one album picture is unlocked")
print(f"profile: {profile['starsAmount']} stars, games {profile['gamesCompleted']}, picture 0 unlocked, "
      f"won in mission {summary['missions']}")
EOF

log="$out/data/skylorn.log"
[ -f "$log" ] || fail "no log at $log"
for line in '"event":"game_start","parameters":{"game_id":"Tic-Tac-Toe"}' \
  '"event":"game_completed","parameters":{"game_id":"Tic-Tac-Toe"}' \
  'OnEndLevel 2' 'I DON'"'"'T HAVE AN AD TO SHOW!!!!' 'Transition: Completed!'; do
  grep -qF -- "$line" "$log" || fail "the log has no line with: $line"
done
# A failure inside a component is reported with its name and carried on from; none may happen here.
if grep -E '\[ERROR\]' "$log" | grep -v 'Fetch' >"$out/errors.txt"; then
  cat "$out/errors.txt" >&2
  fail "the log has errors"
fi

echo "first mission end-to-end: won, stars paid, back on the map; screenshots in $out"
