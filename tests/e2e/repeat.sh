#!/usr/bin/env bash
# End to end: headless runs repeat. The same random script (taps, drags, holds, keys) through
# tic-tac-toe, its finish screen and the menus is played by four copies of the game side by side
# on a loaded machine, each with its own data folder; their logs must match line for line once
# what is the wall clock's or the machine's (dates, durations, the folder's name, memory) is taken out.
# usage: tests/e2e/repeat.sh <output folder>
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-$(pwd)/e2e-output}/repeat"
rm -rf "$out"
mkdir -p "$out"

dotnet build src/Skylorn -c Debug -nologo -v q >/dev/null
game=src/Skylorn/bin/Debug/net10.0/linux-x64/skylorn
python3 tools/soak/soak.py script --seed 5 --seconds 45 > "$out/script.txt"

copies=4
pids=()
for i in $(seq 1 $copies); do
  timeout 120 "$game" --headless --dev --data-dir "$out/data-$i" --scene Tic-Tac-Toe --seconds 45 \
    --script "$out/script.txt" >"$out/console-$i.txt" 2>&1 &
  pids+=($!)
done
for pid in "${pids[@]}"; do
  wait "$pid"
done

normalise() { # the log without its dates, durations, analytics clock, data folder and memory figures
  cut -c25- "$1/skylorn.log" | sed -e "s#$1#DATA#g" -e 's#"time":"[^"]*"#"time":T#' \
    | grep -vE ' ms\b|stopped after|last fetch time|Memory at the end|resident'
}
normalise "$out/data-1" > "$out/log-1.txt"
lines=$(wc -l < "$out/log-1.txt")
grep -q "Tic-Tac-Toe" "$out/log-1.txt" || { echo "repeat: the run never reached tic-tac-toe"; exit 1; }
[ "$lines" -gt 40 ] || { echo "repeat: only $lines log lines; the script did not play"; exit 1; }
for i in $(seq 2 $copies); do
  normalise "$out/data-$i" > "$out/log-$i.txt"
  if ! diff -u "$out/log-1.txt" "$out/log-$i.txt" > "$out/diff-$i.txt"; then
    echo "repeat: copy $i's log differs from copy 1's:"
    head -20 "$out/diff-$i.txt"
    exit 1
  fi
done
echo "repeat: $copies copies side by side, $lines log lines each, all alike"
