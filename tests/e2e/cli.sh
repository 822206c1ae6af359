#!/usr/bin/env bash
# End to end: bad command lines and bad scripts are refused up front, each with clear lines on
# stderr and exit 2, never a stack trace, a hang or a run that eats the memory; a good one still runs.
# usage: tests/e2e/cli.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/cli"
rm -rf "$out"
mkdir -p "$out"

dotnet build src/Skylorn -c Debug -nologo -v q >/dev/null
game=src/Skylorn/bin/Debug/net10.0/linux-x64/skylorn

touch "$out/a-file"
printf 'wait NaN\n' > "$out/wait-nan.txt"
printf 'tap NaN NaN\n' > "$out/tap-nan.txt"
printf 'wait 1e30\n' > "$out/wait-long.txt"
printf 'tap 10\n' > "$out/tap-10.txt"
printf 'wait 0.1\nrelease\nhold 10 10\nhold 20 20\nfly away\ndrag 1 2 3 4 -1\n' > "$out/many-bad.txt"
printf 'shot here.png\n' > "$out/shot.txt"
long=$(printf 'd%.0s' $(seq 1 1100))

# arguments (one string, split on |) and a text the refusal must contain
cases=(
  "--data-dir|$out/a-file|is a file, not a folder"
  "--data-dir|/dev/null|is a file, not a folder"
  "--data-dir|/proc/no-such-folder|cannot be used as the data folder"
  "--data-dir|$out/$long|longer than 1024 characters"
  "--data-dir||--data-dir needs a folder"
  "--screenshot||--screenshot needs a file name"
  "--screenshot|$out|is a folder"
  "--screenshot|$out/no-folder/x.png|does not exist"
  "--headless|--screenshot|$out/x.png|headless host draws no pixels"
  "--headless|--script|/dev/zero|longer than 1024 KiB"
  "--headless|--script|$out/no-such-script|does not exist"
  "--headless|--script|$out/wait-nan.txt|line 1: \"wait NaN\": SECONDS NaN is outside 0..3600"
  "--headless|--script|$out/tap-nan.txt|X NaN is outside"
  "--headless|--script|$out/wait-long.txt|SECONDS 1e30 is outside"
  "--headless|--script|$out/tap-10.txt|line 1: \"tap 10\": the Y is missing"
  "--headless|--script|$out/shot.txt|headless host draws no pixels"
  "--size|16384x16384|--size needs WIDTHxHEIGHT"
  "--size|0x0|--size needs WIDTHxHEIGHT"
  "--seconds|NaN|--seconds needs a number"
  "--seconds|1e300|--seconds needs a number"
  "--remote-config|file:///etc/passwd|needs an http or https address"
  "--device-language|../../etc|needs a culture name"
  "--headless|--scene|NoSuchScene|there is no scene named 'NoSuchScene'"
  "--frobnicate|unknown argument '--frobnicate'"
)

failed=0
check() { # name, expected text; reads $rc, $out/stderr
  local name="$1" want="$2" err
  err=$(cat "$out/stderr")
  if [ "$rc" != 2 ] || ! grep -qF -- "$want" "$out/stderr" || grep -qE '^\s+at |Unhandled exception' "$out/stderr" \
     || grep -qvE '^skylorn: ' "$out/stderr"; then
    echo "FAIL: $name: exit $rc, stderr:"; echo "$err" | head -5
    failed=1
  fi
}

for c in "${cases[@]}"; do
  IFS='|' read -r -a parts <<< "$c"
  want="${parts[-1]}"
  unset 'parts[-1]'
  set +e
  timeout 60 env SDL_VIDEO_DRIVER=offscreen SDL_AUDIO_DRIVER=dummy "$game" --data-dir "$out/data" "${parts[@]}" >/dev/null 2>"$out/stderr"
  rc=$?
  set -e
  check "${parts[*]:0:3}" "$want"
done

# Every bad line of a script at once, each with its number and the form expected.
set +e
timeout 60 "$game" --headless --data-dir "$out/data" --script "$out/many-bad.txt" >/dev/null 2>"$out/stderr"
rc=$?
set -e
check "many bad lines" 'line 2: "release": there is no held finger'
for want in 'line 4: "hold 20 20": a finger is held already' "line 5: \"fly away\": unknown step 'fly'" 'line 6: "drag 1 2 3 4 -1": SECONDS -1 is outside'; do
  grep -qF -- "$want" "$out/stderr" || { echo "FAIL: many bad lines: no '$want'"; failed=1; }
done
[ "$(wc -l < "$out/stderr")" = 4 ] || { echo "FAIL: many bad lines: $(wc -l < "$out/stderr") lines, not 4"; failed=1; }

# A good line still runs and exits 0.
printf 'wait 0.5\nhold 600 400\nwait 0.2\nrelease\ntap 660 380\nkey Space\n' > "$out/good.txt"
timeout 60 "$game" --headless --data-dir "$out/data" --seconds 2 --script "$out/good.txt" >/dev/null 2>"$out/stderr" \
  || { echo "FAIL: a good headless run exited $?"; cat "$out/stderr"; failed=1; }

[ "$failed" = 0 ] || exit 1
echo "cli: ${#cases[@]} bad command lines and a bad script refused with exit 2; a good run passes"
