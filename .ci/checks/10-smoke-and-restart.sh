#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
set -euo pipefail
rm -rf out/ci/smoke-data && mkdir -p out/ci/smoke-data
# Every run keeps its saves in its own folder, never in the machine's user folder.
xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet src/Vellowmere.Desktop/bin/Release/net10.0/Vellowmere.Desktop.dll --script .ci/smoke.script --data-dir out/ci/smoke-data --no-tutorial \
  | tee out/ci/desktop.log

for shot in out/ci/start.png out/ci/after.png; do
  line=$(grep "screenshot $shot" out/ci/desktop.log || true)
  colours=$(printf '%s' "$line" | sed -n 's/.*colours=\([0-9]*\).*/\1/p')
  if [ -z "$line" ] || [ ! -s "$shot" ] || [ "${colours:-0}" -lt 50 ]; then
    echo "CI: $shot is missing or blank (${line:-no screenshot line})" >&2
    exit 1
  fi
done
# A move, a kill in the middle of play, a restart: the same board must come back.
data="$PWD/out/ci/data" && rm -rf "$data" && mkdir -p "$data"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/persist-move.script --data-dir "$data" --no-tutorial > out/ci/first.log 2>&1 &
first=$!
for _ in $(seq 1 360); do grep -q "screenshot out/ci/before-kill.png" out/ci/first.log && break; sleep 0.5; done
# Kill the game itself (its command line starts with dotnet), so xvfb-run can close its display.
pkill -KILL -f -- "^dotnet .*persist-move.script --data-dir $data" || true
wait "$first" 2>/dev/null || true
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/persist-restart.script --data-dir "$data" --no-tutorial > out/ci/second.log 2>&1
before=$(grep -o "board=.*" out/ci/first.log | head -n 1)
after=$(grep -o "board=.*" out/ci/second.log | head -n 1)
if ! printf '%s' "$before" | grep -q ':[1-9][0-9]*/'; then
  echo "CI: the move before the kill fed no quota (${before:-no board line})" >&2
  exit 1
fi
if [ -z "$before" ] || [ "$before" != "$after" ]; then
  echo "CI: the restarted game does not show the board it was killed on" >&2
  echo "  before: $before" >&2
  echo "  after:  $after" >&2
  exit 1
fi

