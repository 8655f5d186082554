#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# A new player's welcome talk, the first feed opening the book under the bestiary talk, and the
# same player's next start with the talks remembered and the book shared.
set -euo pipefail
out=out/ci/bestiary && rm -rf "$out" && mkdir -p "$out"
fail() { echo "CI bestiary: $*" >&2; exit 1; }
# The menu state a screenshot was taken in, from its log line.
menu_of() { grep "screenshot $out/$2.png" "$1" | sed -n 's/.*menu:\([A-Za-z]*\).*/\1/p'; }
expect() { local got; got=$(menu_of "$1" "$2"); [ "$got" = "$3" ] || fail "$2.png was taken in menu '${got:-none}', expected $3"; }

data="$out/player"
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- save --board .ci/bestiary/feed-board.json --data-dir "$data" > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/first-feed.script --data-dir "$data" > "$out/first.log" 2>&1
expect "$out/first.log" welcome Game
# Only a finished welcome lets the tap through: the feed then opens the book.
expect "$out/first.log" fed Bestiary
grep "screenshot $out/fed.png" "$out/first.log" | grep -q "|Apl:0/3|" && fail "the tap did not feed the animal"
# The bestiary talk lies over the book, so its close button cannot be reached until the talk is skipped.
expect "$out/first.log" talk-covers Bestiary
expect "$out/first.log" back Game

xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/second-start.script --data-dir "$data" > "$out/second.log" 2>&1
expect "$out/second.log" book Bestiary
expect "$out/second.log" shared Got
for shot in welcome fed talk-covers back book shared; do
  colours=$(grep -h "screenshot $out/$shot.png" "$out"/*.log | sed -n 's/.*colours=\([0-9]*\).*/\1/p')
  [ "${colours:-0}" -ge 50 ] || fail "$out/$shot.png is missing or blank"
done
echo "CI bestiary: welcome, first feed, book under the bestiary talk, talks remembered, share"

# A flute call that cannot fail: the panda, fed twice, after twenty failed calls; two silver flutes
# at stored decor level 5. Checked in the interface dumps and the records written.
dumped() { awk -v n="$2" '/^dump end/{k++; next} k==n-1 && /^node /' "$1"; }
has() { dumped "$1" "$2" | grep -F -- "$3" >/dev/null || fail "dump $2 of $1 lacks: $3"; }
menu_dump() { grep '^dump end' "$1" | sed -n "$2p" | grep -q "menu:$3" || fail "dump $2 of $1 is not in menu $3"; }
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
flute="$out/flute"
$sim save --data-dir "$flute" --record triggered=.ci/bestiary/flute-triggered.json \
  --record bestiary=.ci/bestiary/flute-bestiary.json --record tutorial=.ci/bestiary/talks-done.json > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/flute.script --data-dir "$flute" > "$out/flute.log" 2>&1
menu_dump "$out/flute.log" 1 Bestiary
has "$out/flute.log" 1 'node bestiary_name text="Giant Panda"'
has "$out/flute.log" 1 'node bestiary_flute_guarantee text="(Next try 100%)"'
has "$out/flute.log" 1 'node bestiary_flute_use_label text="Use a <sprite name=\"flute2\"> Silver Flute (2)"'
menu_dump "$out/flute.log" 2 Game
has "$out/flute.log" 2 'node animal_name text="Giant Panda"'
$sim export --data-dir "$flute" --record triggered --record bestiary --record game > "$out/flute.json"
python3 - "$out/flute.json" <<'PY' || fail "the flute call's records are not as played"
import json, sys
r = json.load(open(sys.argv[1]))
assert r["triggered"]["f"] == [0, 1, 0], r["triggered"]["f"]
assert r["game"]["iac"] == "26", r["game"]["iac"]
panda = [e for e in r["bestiary"]["dbe"] if e["id"] == "26"][0]
assert panda["a"] == 0 and panda["tf"] == 2, panda
PY
echo "CI bestiary: the flute call brought the panda, took one flute and reset its count"
