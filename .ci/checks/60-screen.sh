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
# A dump opens the script and follows the board, friends and after-options screenshots.
fail() { echo "CI: $*" >&2; exit 1; }
. .ci/lib/dumps.sh
# Nothing popped from the taps during the drop: the quotas want what they wanted, no gain waits.
missing() { dump_nodes "$log" "$1" | grep '^node missing ' || true; }
[ -n "$(missing 1)" ] && [ "$(missing 1)" = "$(missing 2)" ] || fail "a tap during the opening drop popped a group"
lacks 2 'node buffer text="+'
lacks 2 'node gold_buffer '
in_menu 2 Game
in_menu 3 Social
# The options button lies under the friends panel's blocker: the tap goes to the blocker and closes the panel.
in_menu 4 Game
# Its own saves folder: a game played in the user folder meanwhile must not stop the sheet.
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --portrait-sheet "$out/portraits.png" --data-dir "$out/portrait-data" > "$out/portraits.log" 2>&1
grep -q "portrait sheet $out/portraits.png animals=125" "$out/portraits.log" || { echo "CI: the portrait sheet is not whole" >&2; cat "$out/portraits.log" >&2; exit 1; }
echo "CI: screen checks passed"
