#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# The decor screen on crafted records: buy a decor, arrange it with drags in every mode, rename a
# set by typing, view and photograph the scene; a kill and a restart show the same scene.
set -euo pipefail
out=out/ci/decor && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI decor: $*" >&2; exit 1; }
data="$out/data"
pictures="$(pwd)/$out/pictures"
album="$pictures/Vellowmere Screenshots"
$sim save --data-dir "$data" --record triggered=.ci/decor/triggered.json --record bestiary=.ci/decor/bestiary.json \
  --record scenes=.ci/decor/scenes.json --record tutorial=.ci/decor/tutorial.json > /dev/null

# First run, stopped with a kill once the photo is taken.
XDG_PICTURES_DIR="$pictures" xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/decor/decorate.script --data-dir "$data" > "$out/decorate.log" 2>&1 &
runner=$!
for _ in $(seq 1 240); do
  [ "$(grep -c '^dump end' "$out/decorate.log" 2>/dev/null || true)" -ge 3 ] && break
  kill -0 "$runner" 2>/dev/null || break
  sleep 0.5
done
[ "$(grep -c '^dump end' "$out/decorate.log" || true)" -ge 3 ] || { kill "$runner" 2>/dev/null || true; fail "the decorating run did not get through: $(tail -n 5 "$out/decorate.log")"; }
# The kill: the game this check started (a child of its display wrapper), with no chance to save.
descendants() { for child in $(pgrep -P "$1" || true); do echo "$child"; descendants "$child"; done; }
for pid in $(descendants "$runner"); do
  if tr '\0' ' ' < "/proc/$pid/cmdline" 2>/dev/null | grep "decorate.script" > /dev/null; then kill -KILL "$pid" 2>/dev/null || true; fi
done
wait "$runner" 2>/dev/null || true

. .ci/lib/dumps.sh
grep -q "^dump end menu:Decorating" "$out/decorate.log" || fail "confirming the placement did not return to the shop"
dump_nodes "$out/decorate.log" 1 | grep -x 'node gold_text text="19,101" interactable=false' > /dev/null || fail "buying did not take 899 gold"
dump_nodes "$out/decorate.log" 2 | grep '^node scene_row_1_name text="Sunny Beach"' > /dev/null || fail "typing did not rename the second set"
[ -s "$album/vm-decors.png" ] || fail "the photo was not saved to the album"
grep -q '^node txt_gotItem text="your decors have been photographed and saved to your device"' "$out/decorate.log" || fail "the photo was not announced"

$sim export --data-dir "$data" --record scenes --record decors > "$out/export-killed.json"
grep -q '"n": "Sunny Beach"' "$out/export-killed.json" || fail "the new name was not kept"
grep -q '"td": "Flowers1"' "$out/export-killed.json" || fail "the placed decoration was not kept"
# Arranged in every mode: moved, grown, mirrored and turned.
grep -q '"sx": "-' "$out/export-killed.json" || fail "the flip was not kept: $(grep -A7 '"td": "Flowers1"' "$out/export-killed.json" | tr -d '\n ')"
grep -q '"rz": "0"' "$out/export-killed.json" && fail "the rotation was not kept"
grep -q '"px": "0"' "$out/export-killed.json" && fail "the move was not kept"
grep -q '"sy": "1"' "$out/export-killed.json" && fail "the scale was not kept"

# Second run: the same scene after the kill; a second photo never replaces the first.
first=$(md5sum "$album/vm-decors.png" | cut -d' ' -f1)
XDG_PICTURES_DIR="$pictures" xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/decor/restart.script --data-dir "$data" > "$out/restart.log" 2>&1 \
  || fail "the restarted run failed: $(tail -n 5 "$out/restart.log")"
[ "$(md5sum "$album/vm-decors.png" | cut -d' ' -f1)" = "$first" ] || fail "the second photo replaced the first"
[ -s "$album/vm-decors-2.png" ] || fail "the second photo was not saved under a new name"
before=$(dump_nodes "$out/decorate.log" 3 | grep -E '^node (decoration_|landscape_)')
after=$(dump_nodes "$out/restart.log" 1 | grep -E '^node (decoration_|landscape_)')
[ -n "$before" ] && [ "$before" = "$after" ] || fail "the restarted scene differs: [$before] vs [$after]"
$sim export --data-dir "$data" --record scenes --record decors > "$out/export-restarted.json"
cmp -s "$out/export-killed.json" "$out/export-restarted.json" || fail "the records changed across the restart"
for shot in shop editing view view-restarted; do
  colours=$(sed -n "s|^screenshot $out/$shot.png colours=\([0-9]*\).*|\1|p" "$out/decorate.log" "$out/restart.log")
  [ "${colours:-0}" -ge 200 ] || fail "$out/$shot.png is missing or blank"
done
echo "CI decor: bought, arranged in four modes, renamed by typing, photographed twice, and the same after a kill"
