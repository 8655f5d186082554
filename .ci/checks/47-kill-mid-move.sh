#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# A move that feeds the animal is decided and written at its tap: killing the game or closing its
# window in the middle of the frenzy keeps the same gold, feed, streak and board as playing it out.
set -euo pipefail
out=out/ci/killmove && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI kill mid-move: $*" >&2; exit 1; }
# The nodes of a run's first dump.
dumped() { awk '/^dump end/{exit} /^node /' "$1"; }

start() {
  local data="$PWD/$out/$1"
  mkdir -p "$data"
  $sim save --board .ci/killmove/feed-board.json --data-dir "$data" > /dev/null
  echo "$data"
}

whole=$(start whole)
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/killmove/whole.script --data-dir "$whole" --no-tutorial > "$out/whole.log" 2>&1
dumped "$out/whole.log" | grep -F 'node frenzy_banner' >/dev/null && fail "the frenzy was still playing at the end of the whole move"

quit=$(start quit)
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/killmove/quit.script --data-dir "$quit" --no-tutorial > "$out/quit.log" 2>&1
dumped "$out/quit.log" | grep -F 'node frenzy_banner' >/dev/null || fail "the window was not closed during the frenzy"

killed=$(start killed)
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/killmove/kill.script --data-dir "$killed" --no-tutorial > "$out/killed.log" 2>&1 &
first=$!
for _ in $(seq 1 360); do grep "screenshot $out/mid-frenzy.png" "$out/killed.log" >/dev/null && break; sleep 0.5; done
# Only this check's game (its command line starts with dotnet and names its folder), so xvfb-run closes its display.
pkill -KILL -f -- "^dotnet .*--data-dir $killed " || true
wait "$first" 2>/dev/null || true
grep "screenshot $out/mid-frenzy.png" "$out/killed.log" >/dev/null || fail "the game never reached the frenzy: $(tail -n 5 "$out/killed.log")"
dumped "$out/killed.log" | grep -F 'node frenzy_banner' >/dev/null || fail "the kill did not come during the frenzy"

for run in whole quit killed; do
  $sim export --data-dir "$out/$run" --record triggered --record bestiary --record game > "$out/$run.json" 2> "$out/$run-export.log" \
    || fail "the records of the $run run cannot all be read: $(cat "$out/$run-export.log")"
done
python3 - "$out" <<'PY' || fail "the records after the kill or the quit are not those of the whole move"
import json, sys
out = sys.argv[1]
runs = {name: json.load(open(f"{out}/{name}.json")) for name in ("whole", "quit", "killed")}
whole = runs["whole"]
fed = {e["id"]: e["tf"] for e in whole["bestiary"]["dbe"] if e["tf"] > 0}
assert fed == {"4": 7}, f"the whole move fed {fed}"
assert whole["triggered"]["g"] > 0, "the whole move paid no gold"
assert whole["triggered"]["ws"] == ["4"], whole["triggered"]["ws"]
for name in ("quit", "killed"):
    r = runs[name]
    for record, field in (("triggered", "g"), ("triggered", "ws"), ("bestiary", "dbe"), ("game", None)):
        got = r[record] if field is None else r[record][field]
        want = whole[record] if field is None else whole[record][field]
        assert got == want, f"{name}: {record}{'.' + field if field else ''} is {str(got)[:200]}, the whole move wrote {str(want)[:200]}"
print(f"gold {whole['triggered']['g']}, feeds {fed}, streak {whole['triggered']['ws']}")
PY
echo "CI kill mid-move: a kill and a quit in the frenzy keep the move's gold, feed, streak and board"
