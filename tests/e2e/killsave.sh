#!/usr/bin/env bash
# End to end: the game killed (kill -9) while it saves, again and again, never loses the profile.
# The map's developer key wins stars, each landing star saves the profile, and the game is killed
# at a random moment (seeded); after every kill the profile on disk must load, and its stars must
# never go back below what an earlier kill left.
# usage: tests/e2e/killsave.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/killsave"
rm -rf "$out"
mkdir -p "$out"

dotnet build src/Skylorn -c Debug -nologo -v q >/dev/null
game=src/Skylorn/bin/Debug/net10.0/linux-x64/skylorn
data="$out/data"
profile="$data/Saves/UserInfoSkylorn.binary"
for i in $(seq 1 400); do printf 'key Space\nwait 0.4\n'; done > "$out/stars.txt"

kills=${KILLSAVE_KILLS:-12}
RANDOM=19
last=0
for k in $(seq 1 "$kills"); do
  "$game" --headless --dev --data-dir "$data" --scene MissionsMenu --seconds 600 --script "$out/stars.txt" \
    >"$out/console.txt" 2>&1 &
  pid=$!
  # Killed somewhere between the start-up and a few hundred saves in (wall time on purpose: the kill
  # is the outside world's, not the game's).
  sleep "$(( 12 + RANDOM % 16 ))e-1"
  kill -9 "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  if [ ! -e "$profile" ]; then
    [ "$k" = 1 ] && continue  # killed before the very first save: nothing to lose yet
    echo "killsave: after kill $k there is no profile"; ls -la "$data/Saves"; exit 1
  fi
  if ! "$game" profile show "$profile" > "$out/shown.json" 2>"$out/show-errors.txt"; then
    echo "killsave: after kill $k the profile does not load: $(cat "$out/show-errors.txt")"; exit 1
  fi
  stars=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["starsAmount"])' "$out/shown.json")
  if [ "$stars" -lt "$last" ]; then
    echo "killsave: after kill $k the profile has $stars stars, fewer than the $last before"; exit 1
  fi
  last=$stars
done
ls "$data/Saves" > "$out/saves.txt"
[ "$last" -gt 2000 ] || { echo "killsave: no star was ever saved ($last)"; exit 1; }
echo "killsave: $kills kills during saves, the profile loaded after each; $last stars at the end"
