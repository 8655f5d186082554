#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# Misuse stops with exit 2 before anything runs, a second game on a folder exits 3, and a damaged
# record is kept aside and replaced by its last good copy, with the player told.
set -euo pipefail
out=out/ci/reliability && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI reliability: $*" >&2; exit 1; }
touch "$out/a-file"
mkdir -p "$out/a-folder"
echo '{"iac":"4","dt":"not cells"}' > "$out/bad-board.json"

# Each misuse: the command, then the words its message must hold. No display: nothing may open a window.
expect2() {
  local words=$1; shift
  set +e
  DISPLAY= "$@" > "$out/misuse.log" 2>&1
  local code=$?
  set -e
  [ "$code" = 2 ] || fail "expected exit 2 from: $* (got $code: $(head -c 300 "$out/misuse.log"))"
  grep -q -- "$words" "$out/misuse.log" || fail "the message of \"$*\" lacks \"$words\": $(head -c 300 "$out/misuse.log")"
}
expect2 "Unknown option --bogus" $desktop --bogus
expect2 "There is no script file" $desktop --script "$out/none.script"
expect2 "is a folder, not a script file" $desktop --script "$out/a-folder"
expect2 "--data-dir needs a non-empty value" $desktop --data-dir ""
expect2 "is a file, not a folder" $desktop --data-dir "$out/a-file"
expect2 "Script line 1: wait needs seconds from 0 to 86400" $desktop --script .ci/reliability/huge-wait.script
expect2 "--now needs an instant" $desktop --now yesterday
expect2 "unknown option --bords" $sim autoplay --bords 5
expect2 "--boards needs a whole number" $sim autoplay --boards many
expect2 "is a file, not a folder" $sim save --data-dir "$out/a-file" --record triggered=.ci/tooling/triggered.json
expect2 "there is no folder" $sim export --data-dir "$out/none"
expect2 "field dt: expected an array" $sim replay --board "$out/bad-board.json" --taps "1,1"
expect2 "is a folder, not a file" $sim replay --board "$out/a-folder" --taps "1,1"

# One game per folder: the second one says so and leaves with exit 3.
held="$out/held"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/reliability/hold.script --data-dir "$held" --no-tutorial > "$out/first.log" 2>&1 &
first=$!
for _ in $(seq 1 120); do grep -q "^dump end" "$out/first.log" && break; sleep 0.5; done
grep -q "^dump end" "$out/first.log" || fail "the first game did not start"
set +e
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/reliability/hold.script --data-dir "$held" > "$out/second.log" 2>&1; code=$?
set -e
wait "$first" || fail "the first game failed: $(tail -n 3 "$out/first.log")"
[ "$code" = 3 ] && grep -q "already playing" "$out/second.log" || fail "a second game on one folder did not exit 3 ($code): $(tail -n 3 "$out/second.log")"

# A damaged wallet record: kept aside byte for byte, its last good copy used, the player told.
data="$out/damaged"
$sim save --data-dir "$data" --record triggered=.ci/tooling/triggered.json --record continuous=.ci/tooling/continuous.json --record tutorial=.ci/tooling/tutorial.json > /dev/null
$sim save --data-dir "$data" --record triggered=.ci/tooling/triggered.json > /dev/null
wallet=
for f in "$data"/*.sav; do [ -f "$f.previous" ] && { wallet=$f; break; }; done
[ -n "$wallet" ] || fail "saving twice kept no previous generation"
head -c 20 "$wallet.previous" > "$wallet"
cp "$wallet" "$out/damaged-bytes"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/reliability/repaired.script --data-dir "$data" > "$out/repaired.log" 2>&1 || fail "the game did not start on a damaged record"
kept=
for f in "$wallet".damaged-*; do [ -e "$f" ] && kept=$f; done
[ -n "$kept" ] && cmp -s "$kept" "$out/damaged-bytes" || fail "the damaged file was not kept as it was"
grep -q 'node txt_got text="Save Repaired"' "$out/repaired.log" || fail "the player was not told of the repair"
grep -q 'node gold_text text="2,500"' "$out/repaired.log" || fail "the last good wallet was not used"
$sim export --data-dir "$data" --record triggered > /dev/null 2>&1 || fail "the repaired record cannot be read back"
echo "CI reliability: misuse, the folder lock and a damaged record all hold"
