#!/usr/bin/env bash
# The helicopter flight from a fresh data folder, in the real SDL renderer (offscreen): splash,
# menu, map, Orlan's panel, the flight steered by held and released presses (mouse and finger),
# a bump, the landing, the finish screen and its stars. Screenshots, the log and the profile go
# into <output>/flight; the saved profile must hold the won flight and its stars.
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/flight"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Platformer.FlightEndToEnd"

for shot in flight-01-orlan flight-02-start flight-03-countdown flight-04-hand flight-05-coins \
  flight-06-bump flight-07-landing flight-08-finish flight-09-wimbo; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done

profile="$out/flight-data/Saves/UserInfoSkylorn.binary"
[ -f "$profile" ] || { echo "flight: no profile at $profile" >&2; exit 1; }
dotnet run --no-build --project src/Skylorn -- profile show "$profile" >"$out/profile.json"
python3 - "$out/profile.json" <<'PY'
import json, sys
p = json.load(open(sys.argv[1]))
if "Platformer" not in p["gamesCompleted"]:
    sys.exit(f"flight: gamesCompleted is {p['gamesCompleted']}, without Platformer")
if p["starsAmount"] != 2000 + 150:
    sys.exit(f"flight: {p['starsAmount']} stars, not the 2000 of a new profile and the base 150")
print(f"flight: won and saved, {p['starsAmount']} stars")
PY
log="$out/flight-data/skylorn.log"
for line in '"game_id":"Platformer"' 'START (movement)' 'LoadLastArea'; do
  grep -qF -- "$line" "$log" || { echo "flight: the log has no line with: $line" >&2; exit 1; }
done
if grep -E '\[ERROR\]' "$log" | grep -v 'Fetch' >"$out/errors.txt"; then
  cat "$out/errors.txt" >&2
  echo "flight: the log has errors" >&2
  exit 1
fi
echo "flight end-to-end: landed and saved; screenshots in $out"
