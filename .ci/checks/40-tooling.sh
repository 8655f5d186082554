#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# The automation interface: crafted records in, a set clock, dumps read back, a slider dragged,
# records out again, looking that changes nothing, and misuse stopped before any window opens.
set -euo pipefail
out=out/ci/tooling && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI tooling: $*" >&2; exit 1; }

# Help and misuse: exit 2 with the line and what was expected, and no window (no display here).
$desktop --help > "$out/help.txt" || fail "desktop --help failed"
grep -q -- "--now INSTANT" "$out/help.txt" && grep -q "drag-node NAME DX DY SECONDS" "$out/help.txt" || fail "desktop --help is incomplete"
$sim --help > "$out/sim-help.txt" || fail "simulator --help failed"
grep -q "export --data-dir DIR" "$out/sim-help.txt" || fail "simulator --help is incomplete"
set +e
DISPLAY= $desktop --script .ci/tooling/malformed.script > "$out/malformed.log" 2>&1; code=$?
DISPLAY= $desktop --frobnicate > "$out/unknown.log" 2>&1; code2=$?
set -e
[ "$code" = 2 ] && grep -q "Script line 2: drag needs two canvas points and seconds" "$out/malformed.log" || fail "a malformed script line did not stop with exit 2 ($code): $(cat "$out/malformed.log")"
[ "$code2" = 2 ] && grep -q "Unknown option --frobnicate" "$out/unknown.log" || fail "an unknown option did not stop with exit 2 ($code2)"

# A record that does not fit is refused whole: exit 2, the record and field named, nothing written.
echo '{"g":"12345"}' > "$out/bad-triggered.json"
set +e
$sim save --data-dir "$out/refused" --record continuous=.ci/tooling/continuous.json --record triggered="$out/bad-triggered.json" > "$out/refused.log" 2>&1; code=$?
set -e
[ "$code" = 2 ] && grep -q "Record triggered ($out/bad-triggered.json): field g: expected a whole number" "$out/refused.log" || fail "a wrong-typed field was not refused: $(cat "$out/refused.log")"
[ ! -e "$out/refused" ] || [ -z "$(ls -A "$out/refused")" ] || fail "a refused save wrote files"

# Crafted records, a set clock, texts read back from dumps, the exchange's slider dragged.
data="$out/data"
$sim save --data-dir "$data" --record triggered=.ci/tooling/triggered.json --record continuous=.ci/tooling/continuous.json --record tutorial=.ci/tooling/tutorial.json
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/tooling/exchange.script --data-dir "$data" --now 2027-03-05T09:30:00Z > "$out/exchange.log" 2>&1 \
  || fail "the exchange run failed: $(tail -n 5 "$out/exchange.log")"
. .ci/lib/dumps.sh
dump_nodes "$out/exchange.log" 1 | grep -x >/dev/null 'node gold_text text="2,500" interactable=false' || fail "the crafted gold is not shown"
dump_nodes "$out/exchange.log" 1 | grep -x >/dev/null 'node winstreak_points text="You have 5 points to spend" interactable=false' || fail "the crafted streak points are not shown"
dump_nodes "$out/exchange.log" 1 | grep -x >/dev/null 'node winstreak_row_1_lock_text text="Unlocks at Decor Level 7" interactable=false' || fail "the crafted decor level does not show"
grep -q "^dump end menu:WinStreak" "$out/exchange.log" || fail "the streak exchange did not open at start"
dump_nodes "$out/exchange.log" 2 | grep -x >/dev/null 'node winstreak_row_0_allocation text="5 pts" interactable=false' || fail "dragging the slider did not spend the points"
dump_nodes "$out/exchange.log" 2 | grep -x >/dev/null 'node winstreak_row_0_total text="<sprite name=\\"diamond\\"> 12" interactable=false' || fail "the slider's total is wrong"
grep -q "^dump end menu:Gift" "$out/exchange.log" || fail "Done did not open the gift"
for shot in exchange exchange-dragged gift; do
  colours=$(sed -n "s|^screenshot $out/$shot.png colours=\([0-9]*\).*|\1|p" "$out/exchange.log")
  [ "${colours:-0}" -ge 50 ] || fail "$out/$shot.png is missing or blank"
done

# Records out: the wallet after the gift, and the last exit on the set clock moved 25 hours on.
$sim export --data-dir "$data" > "$out/export.json" 2> "$out/export.err"
grep -q '"d": 15,' "$out/export.json" || fail "the exported wallet does not hold the gift's diamonds"
le=$(sed -n 's/.*"le": \([0-9]*\).*/\1/p' "$out/export.json")
left=$(( le / 10000000 - 11644473600 ))
start=$(date -u -d 2027-03-05T09:30:00Z +%s)
[ $(( left - start )) -ge 90000 ] && [ $(( left - start )) -le 90120 ] || fail "the last exit ($left) is not the set clock moved on ($start + 90000)"
# Export, save and export again is byte-identical.
$sim save --data-dir "$out/copy" --records "$out/export.json" > /dev/null
$sim export --data-dir "$out/copy" > "$out/export-again.json" 2> /dev/null
cmp -s "$out/export.json" "$out/export-again.json" || fail "export, save and export again differ"

# Screenshots and dumps take no game time: with and without them, the same game.
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/tooling/look.script --data-dir "$out/look-data" --now 2027-03-05T09:30:00Z > "$out/look.log" 2>&1 || fail "the look run failed"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/tooling/play.script --data-dir "$out/play-data" --now 2027-03-05T09:30:00Z > "$out/play.log" 2>&1 || fail "the play run failed"
looked=$(sed -n 's/^screenshot .*end-look.png .*board=//p' "$out/look.log")
played=$(sed -n 's/^screenshot .*end-play.png .*board=//p' "$out/play.log")
[ -n "$looked" ] && [ "$looked" = "$played" ] || fail "looking changed the game: $looked vs $played"
echo "CI tooling: crafted records, clock, dumps, drag, export round trip and looks all hold"
