#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# A new player's welcome talk, the first feed opening the book under the bestiary talk, and the
# same player's next start with the talks remembered and the book shared.
set -euo pipefail
out=out/ci/bestiary && rm -rf "$out" && mkdir -p "$out"
fail() { echo "CI bestiary: $*" >&2; exit 1; }
. .ci/lib/dumps.sh

data="$out/player"
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- save --board .ci/bestiary/feed-board.json --data-dir "$data" > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/first-feed.script --data-dir "$data" > "$out/first.log" 2>&1
# A dump follows every screenshot of the two scripts.
log="$out/first.log"
in_menu 1 Game
has 1 'node tutorial_text '
# Only a finished welcome lets the tap through: the feed then opens the book on the fed animal.
in_menu 2 Bestiary
has 2 'node bestiary_name text="Red Fox"'
# The bestiary talk lies over the book, so its close button cannot be reached until the talk is skipped.
in_menu 3 Bestiary
has 3 'node tutorial_text '
in_menu 4 Game
lacks 4 'node tutorial_text '

xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/second-start.script --data-dir "$data" > "$out/second.log" 2>&1
log="$out/second.log"
in_menu 1 Bestiary
lacks 1 'node tutorial_text '
in_menu 2 Got
pictures_drawn "$out/first.log" "$out/welcome.png" "$out/fed.png" "$out/talk-covers.png" "$out/back.png"
pictures_drawn "$out/second.log" "$out/book.png" "$out/shared.png"
echo "CI bestiary: welcome, first feed, book under the bestiary talk, talks remembered, share"

# A flute call that cannot fail: the panda, fed twice, after twenty failed calls; two silver flutes
# at stored decor level 5. Checked in the interface dumps and the records written.
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
flute="$out/flute"
$sim save --data-dir "$flute" --record triggered=.ci/bestiary/flute-triggered.json \
  --record bestiary=.ci/bestiary/flute-bestiary.json --record tutorial=.ci/bestiary/talks-done.json > /dev/null
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/bestiary/flute.script --data-dir "$flute" > "$out/flute.log" 2>&1
log="$out/flute.log"
in_menu 1 Bestiary
has 1 'node bestiary_name text="Giant Panda"'
has 1 'node bestiary_flute_guarantee text="(Next try 100%)"'
has 1 'node bestiary_flute_use_label text="Use a <sprite name=\"flute2\"> Silver Flute (2)"'
in_menu 2 Game
has 2 'node animal_name text="Giant Panda"'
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
