#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
set -euo pipefail
# A scripted game in the window logs the taps it accepted with the board records before and after;
# the simulator's replay of those taps on the start record must give the final record exactly.
dir=out/ci/replay && rm -rf "$dir" && mkdir -p "$dir"
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- save --board .ci/replay/board.json --data-dir "$dir/data"
cp -r "$dir/data" "$dir/start-data"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/replay/play.script --data-dir "$dir/data" --no-tutorial > "$dir/desktop.log" 2>&1
log="$dir/log.txt"
if ! grep -q "^start " "$log" || ! grep -q "^final " "$log"; then
  echo "CI: the scripted run logged no start or final record" >&2
  exit 1
fi
sed -n 's/^start //p' "$log" > "$dir/start.json"
sed -n 's/^final //p' "$log" > "$dir/final.json"
taps=$(sed -n 's/^tap \([0-9]\) \([0-9]\)$/\1,\2/p' "$log" | paste -sd ';' -)
count=$(grep -c "^tap " "$log" || true)
if [ "$count" -lt 3 ]; then
  echo "CI: only $count taps were accepted in the scripted run" >&2
  exit 1
fi
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- replay --board "$dir/start.json" --taps "$taps" --data-dir "$dir/start-data" > "$dir/replayed.json"
if ! cmp -s "$dir/final.json" "$dir/replayed.json"; then
  echo "CI: the replay of $count taps ($taps) does not give the window's final board" >&2
  echo "  window: $(cat "$dir/final.json")" >&2
  echo "  replay: $(cat "$dir/replayed.json")" >&2
  exit 1
fi
echo "CI: replay of $count taps ($taps) reproduces the window's final record"
