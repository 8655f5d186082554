#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# With a sound device (here ALSA's null device, which plays into nothing), scripted runs asked for
# sound log the music and the effects they played: a cascading move (pops, landings, the combo's
# chord stab, the merge into a flower, coins and fruit reaching the counter and the animal), a
# feeding frenzy (its start and jingle, the wisps' pop) and a gift (the riser, the burst, the item).
set -euo pipefail
out=out/ci/sound && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
printf 'pcm.!default {\n  type null\n}\n' > "$out/null-device.conf"
play() { # name, then the game's arguments; the tune composed by the first run is kept for the others
  local name=$1; shift
  ALSA_CONFIG_PATH="$PWD/$out/null-device.conf" VELLOWMERE_CACHE_DIR="$out/cache" \
    xvfb-run -a -s "-screen 0 1280x1024x24" $desktop "$@" --sound > "$out/$name.log" 2>&1
}
expect() { # log name, then the lines it must hold
  local name=$1; shift
  for line in "$@"; do
    grep -q "^$line" "$out/$name.log" || { echo "CI: the $name run did not log \"$line\"" >&2; tail -20 "$out/$name.log" >&2; exit 1; }
  done
}

$sim save --board bench/scripts/cascade-board.json --data-dir "$out/data" > /dev/null
play run --script .ci/sound/sound.script --data-dir "$out/data"
if grep -q "audio: no device" "$out/run.log"; then
  echo "CI: no sound device could be opened here; the sound log was not checked"
  exit 0
fi
expect run "music start" "sound Sound_FruitSplash" "sound Sound_ChordStab_Combo" "sound Sound_FruitHit" \
  "sound Sound_FruitMerge" "sound Sound_CoinHit" "sound Sound_FruitAbsorb"
[ -s "$out/cache/music.wav" ] || { echo "CI: the tune was not kept in the cache" >&2; exit 1; }

$sim save --board bench/scripts/frenzy-board.json --data-dir "$out/frenzy" > /dev/null
play frenzy --script .ci/sound/frenzy.script --data-dir "$out/frenzy"
expect frenzy "music start" "sound Sound_FrenzyStart" "sound Sound_FrenzyJingle" "sound Sound_AnimalPopFruit" "sound Sound_CoinHit"

$sim save --data-dir "$out/gift" --record triggered=.ci/rewards/triggered.json --record continuous=.ci/rewards/continuous.json \
  --record tutorial=.ci/rewards/tutorial.json --record bestiary=.ci/rewards/bestiary.json --record game=.ci/rewards/game.json > /dev/null
play gift --script .ci/sound/gift.script --data-dir "$out/gift" --now 2027-03-05T09:30:00Z --no-tutorial
expect gift "sound Sound_Riser_Gift" "sound Sound_GiftPop" "sound Sound_Gift_Open" "sound Sound_GiftItem" "sound Sound_CoinHit"
# Each tap raises the riser: its pitch climbs from one tap to the next.
pitches=$(grep "^sound Sound_Riser_Gift" "$out/gift.log" | sed 's/.*pitch=\([0-9.]*\).*/\1/')
[ "$(printf '%s\n' $pitches | sort -g | uniq | wc -l)" -ge 2 ] || { echo "CI: the gift's riser did not climb: $pitches" >&2; exit 1; }
echo "CI: the music and the effects of a move, a frenzy and a gift were played"
