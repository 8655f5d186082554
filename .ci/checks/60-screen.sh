#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# The screen as a player sees it: the opening drop refuses taps, the layers keep the options
# button under a panel's blocker, the frame-rate overlay, and every portrait on one sheet.
set -euo pipefail
out=out/ci/screen && rm -rf "$out" && mkdir -p "$out"
log="$out/first-look.log"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/screen/first-look.script --data-dir "$out/data" --no-tutorial > "$log" 2>&1
for shot in board friends after-options fps; do
  line=$(grep "screenshot $out/$shot.png" "$log" || true)
  colours=$(printf '%s' "$line" | sed -n 's/.*colours=\([0-9]*\).*/\1/p')
  if [ -z "$line" ] || [ "${colours:-0}" -lt 50 ]; then echo "CI: $out/$shot.png is missing or blank" >&2; exit 1; fi
done
# Nothing popped from the taps during the drop: no quota filled, no gold.
board=$(grep "screenshot $out/board.png" "$log")
if printf '%s' "$board" | grep -Eq '\|[A-Za-z]+:[1-9][0-9]*/|gold:[1-9]'; then echo "CI: a tap during the opening drop popped a group" >&2; exit 1; fi
grep -q "screenshot $out/friends.png .*menu:Social" "$log" || { echo "CI: the friends button did not open its panel" >&2; exit 1; }
# The options button lies under the friends panel's blocker: the tap goes to the blocker and closes the panel.
grep -q "screenshot $out/after-options.png .*menu:Game" "$log" || { echo "CI: the options button was reachable over the friends panel" >&2; exit 1; }
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --portrait-sheet "$out/portraits.png" > "$out/portraits.log" 2>&1
grep -q "portrait sheet $out/portraits.png animals=125" "$out/portraits.log" || { echo "CI: the portrait sheet is not whole" >&2; cat "$out/portraits.log" >&2; exit 1; }
echo "CI: screen checks passed"
