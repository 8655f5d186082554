#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# The same screenshots, byte for byte, from: a first start that paints the art into an empty cache,
# a second start that reads it back, and a start with the machine's fonts hidden.
set -euo pipefail
out=out/ci/look && rm -rf "$out" && mkdir -p "$out"
export VELLOWMERE_CACHE_DIR="$out/cache"
printf '<?xml version="1.0"?>\n<fontconfig></fontconfig>\n' > "$out/no-fonts.conf"
shoot() { # NAME [env...]
  local name=$1; shift
  rm -rf "$out/data" && mkdir -p "$out/data"
  env "$@" xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script .ci/look/same-look.script --data-dir "$out/data" > "$out/$name.log" 2>&1
  for shot in talk board; do
    [ -s "$out/$shot.png" ] || { echo "CI: $name run wrote no $shot.png" >&2; cat "$out/$name.log" >&2; exit 1; }
    mv "$out/$shot.png" "$out/$name-$shot.png"
  done
}
shoot painted
[ -n "$(ls "$out/cache")" ] || { echo "CI: the first start kept no art in its cache" >&2; exit 1; }
shoot cached
shoot no-fonts FONTCONFIG_FILE="$PWD/$out/no-fonts.conf"
for shot in talk board; do
  for run in cached no-fonts; do
    cmp -s "$out/painted-$shot.png" "$out/$run-$shot.png" || { echo "CI: $run-$shot.png differs from painted-$shot.png" >&2; exit 1; }
  done
done
echo "CI: painted, cached and font-less starts look the same"
