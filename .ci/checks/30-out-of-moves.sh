#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
set -euo pipefail
# Out of moves on a crafted board, goodbye with a streak, points spent in the exchange.
loss=out/ci/loss && rm -rf "$loss" && mkdir -p "$loss"
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- save --board .ci/loss-board.json --data-dir "$loss" --streak 4,12,37
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/loss.script --data-dir "$loss" --no-tutorial > out/ci/loss.log 2>&1
for shot in hud out-of-moves out-of-moves-options exchange exchange-gift after-exchange; do
  line=$(grep "screenshot out/ci/$shot.png" out/ci/loss.log || true)
  colours=$(printf '%s' "$line" | sed -n 's/.*colours=\([0-9]*\).*/\1/p')
  if [ -z "$line" ] || [ "${colours:-0}" -lt 50 ]; then
    echo "CI: out/ci/$shot.png is missing or blank" >&2
    exit 1
  fi
done
grep -q "screenshot out/ci/out-of-moves.png .*menu:OutOfMoves" out/ci/loss.log || { echo "CI: the board did not run out of moves" >&2; exit 1; }
grep -q "screenshot out/ci/exchange.png .*menu:WinStreak" out/ci/loss.log || { echo "CI: goodbye did not open the streak exchange" >&2; exit 1; }
grep -q "screenshot out/ci/exchange-gift.png .*diamonds:[1-9]" out/ci/loss.log || { echo "CI: the exchange paid no diamonds" >&2; exit 1; }

