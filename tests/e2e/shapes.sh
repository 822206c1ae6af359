#!/usr/bin/env bash
# The platform shapes from a fresh data folder, in the real SDL renderer (offscreen): from the
# gym, Mistra floated by held and released presses (mouse and finger) to every shape, the gym
# stars and the way back to the gym. Screenshots, the log and the profile go into <output>/shapes;
# the saved profile must hold the won game and its stars.
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-$(pwd)/e2e-output}"
mkdir -p "$base"
out="$(cd "$base" && pwd)/shapes"
rm -rf "$out"
mkdir -p "$out"

dotnet build tests/Skylorn.Game.Tests -nologo -v q >/dev/null
SKYLORN_E2E_OUT="$out" SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy \
  dotnet test tests/Skylorn.Game.Tests --no-build -nologo -v q --filter "FullyQualifiedName~Helicopter.PlatformShapesEndToEnd"

for shot in shapes-01-start shapes-02-hand shapes-03-catch shapes-04-finish shapes-05-gym; do
  python3 tools/ci/check_png.py "$out/$shot.png" 1334 750
done

profile="$out/shapes-data/Saves/UserInfoSkylorn.binary"
[ -f "$profile" ] || { echo "shapes: no profile at $profile" >&2; exit 1; }
dotnet run --no-build --project src/Skylorn -- profile show "$profile" >"$out/profile.json"
python3 - "$out/profile.json" <<'PY'
import json, sys
p = json.load(open(sys.argv[1]))
if "Helicopter" not in p["gamesCompleted"]:
    sys.exit(f"shapes: gamesCompleted is {p['gamesCompleted']}, without Helicopter")
if p["starsAmount"] != 2000 + 100:
    sys.exit(f"shapes: {p['starsAmount']} stars, not 2000 and the gym's base 100")
print(f"shapes: won and saved, {p['starsAmount']} stars")
PY
log="$out/shapes-data/skylorn.log"
for line in '"game_id":"Helicopter"' 'SpawningShape' 'COLISIONIN WITH PLAYer'; do
  grep -qF -- "$line" "$log" || { echo "shapes: the log has no line with: $line" >&2; exit 1; }
done
if grep -E '\[ERROR\]' "$log" | grep -v 'Fetch' >"$out/errors.txt"; then
  cat "$out/errors.txt" >&2
  echo "shapes: the log has errors" >&2
  exit 1
fi
echo "shapes end-to-end: every shape caught and saved; screenshots in $out"
