#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# Desktop habits: keyboard-only play until a group pops, the wheel on the reward list (clamped at
# both ends), focus lost and regained, fullscreen under Xvfb and back, the remembered window file.
set -euo pipefail
out=out/ci/desktop && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI: $*" >&2; exit 1; }
shot() { grep "screenshot $out/$1.png" "$2" || fail "no screenshot $1"; }
. .ci/lib/dumps.sh

$sim save --board .ci/desktop/board.json --data-dir "$out/play" > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/desktop/play.script --data-dir "$out/play" --no-tutorial > "$out/play.log" 2>&1
# The apples' quota (30 wanted, shown first) tells whether the group popped: its gain of 3 waits beside it.
log="$out/play.log"
in_menu 1 Game
has 1 'node keyboard_cursor '
has 1 'node missing text="30"'
lacks 1 'node buffer text="+'
has 2 'node buffer text="+3"'
grep -q "window focus=lost" "$out/play.log" && grep -q "window focus=gained" "$out/play.log" || { echo "CI: focus lost and gained did not reach the game" >&2; exit 1; }
shot fullscreen "$out/play.log" | grep -q "window=1280x1024 fullscreen=true" || { echo "CI: F11 did not make the window fill the screen" >&2; exit 1; }
shot windowed "$out/play.log" | grep -q "fullscreen=false" || { echo "CI: Alt+Enter did not bring the window back" >&2; exit 1; }
grep -q '"fullscreen": false' "$out/play/window.json" || { echo "CI: the window settings file was not written" >&2; exit 1; }

$sim save --board .ci/desktop/board.json --data-dir "$out/wheel" --streak 4,12 --decor-level 1 > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/desktop/wheel.script --data-dir "$out/wheel" --no-tutorial > "$out/wheel.log" 2>&1
dump_in_menu "$out/wheel.log" 1 Rewards
mapfile -t wheels < <(grep '^wheel ' "$out/wheel.log")
[ "${#wheels[@]}" -eq 4 ] || { echo "CI: expected four wheel turns, got ${#wheels[@]}" >&2; printf '%s\n' "${wheels[@]}" >&2; exit 1; }
[[ "${wheels[0]}" =~ ^wheel\ rewards_scroll\ offset=0\  ]] || { echo "CI: the wheel did not stop at the list's top: ${wheels[0]}" >&2; exit 1; }
[[ "${wheels[1]}" =~ ^wheel\ rewards_scroll\ offset=480\  ]] || { echo "CI: four wheel steps did not scroll the list: ${wheels[1]}" >&2; exit 1; }
end=$(printf '%s' "${wheels[2]}" | sed -n 's/.*offset=\([0-9]*\) max=\([0-9]*\).*/\1 \2/p')
read -r offset max <<< "$end"
[ "$offset" = "$max" ] && [ "$max" -gt 480 ] || { echo "CI: the wheel did not stop at the list's end: ${wheels[2]}" >&2; exit 1; }
[[ "${wheels[3]}" =~ offset=0\  ]] || { echo "CI: the wheel did not come back to the list's top: ${wheels[3]}" >&2; exit 1; }
echo "CI: desktop checks passed"
