#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# With a sound device (here ALSA's null device, which plays into nothing), a scripted run asked for
# sound logs the music and the effects it played: the tune, the pops and the combo's chord stab.
set -euo pipefail
out=out/ci/sound && rm -rf "$out" && mkdir -p "$out"
printf 'pcm.!default {\n  type null\n}\n' > "$out/null-device.conf"
dotnet run --project src/Vellowmere.Sim -c Release --no-restore -- save --board bench/scripts/cascade-board.json --data-dir "$out/data" > /dev/null
ALSA_CONFIG_PATH="$PWD/$out/null-device.conf" VELLOWMERE_CACHE_DIR="$out/cache" \
  xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/sound/sound.script --data-dir "$out/data" --sound > "$out/run.log" 2>&1
if grep -q "audio: no device" "$out/run.log"; then
  echo "CI: no sound device could be opened here; the sound log was not checked"
  exit 0
fi
for line in "music start" "sound Sound_FruitSplash" "sound Sound_ChordStab_Combo" "sound Sound_FruitHit"; do
  grep -q "^$line" "$out/run.log" || { echo "CI: the run did not log \"$line\"" >&2; tail -20 "$out/run.log" >&2; exit 1; }
done
[ -s "$out/cache/music.wav" ] || { echo "CI: the tune was not kept in the cache" >&2; exit 1; }
echo "CI: the music and the move's effects were played"
