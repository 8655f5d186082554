#!/usr/bin/env bash
# Measures the real game window against an empty Raylib-cs window of the same size (540 × 960),
# interleaved in one run under one virtual X server, and prints the table of the README:
#   bash bench/measure.sh [ROUNDS]      (default 5; needs xvfb-run and GNU time)
# The game measured is the one the README's fast start runs: published with ahead-of-time (ReadyToRun)
# code in out/bench/game. Each round starts the empty program and the game (warm art cache), then measures CPU per frame,
# uncapped, with the board at rest, during a cascading move and during the feeding frenzy (the
# crafted boards and scripts of bench/scripts), and the bytes allocated per frame in those and in a
# gift's burst (crafted records whose reward track gives a gift on their day). Figures are medians
# over the rounds; each ratio is the median of the rounds' game/empty ratios, so a drift of the
# machine's speed cancels out. A run that fails stops the script and keeps its logs.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}

if [ -z "${DISPLAY:-}" ] || [ "${MEASURE_INNER:-}" != 1 ]; then
  # Ahead-of-time code for this machine's own runtime identifier (linux-x64, linux-arm64, ...).
  rid=$(dotnet --info | sed -n 's/^ *RID: *//p' | head -n 1)
  dotnet publish src/Vellowmere.Desktop -c Release -r "${rid:-linux-x64}" -p:PublishReadyToRun=true -o out/bench/game -nologo -v q >/dev/null
  dotnet build bench/Vellowmere.EmptyWindow -c Release -nologo -v q >/dev/null
  dotnet build src/Vellowmere.Sim -c Release -nologo -v q >/dev/null
  MEASURE_INNER=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" bash "$0" "$rounds"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
game="dotnet out/bench/game/Vellowmere.Desktop.dll"
empty="dotnet bench/Vellowmere.EmptyWindow/bin/Release/net10.0/Vellowmere.EmptyWindow.dll"
export VELLOWMERE_CACHE_DIR="$work/cache"
# A few frames, then out: a script that quits at once ends before its first frame.
printf 'wait 0.05\nquit\n' > "$work/quit.script"
mkdir -p out/bench
for board in cascade frenzy; do
  dotnet run --project src/Vellowmere.Sim -c Release --no-build -- save --board "bench/scripts/$board-board.json" --data-dir "$work/$board" >/dev/null
done
# The gift comes from the reward track of crafted records, on their day.
records=""
for r in triggered continuous tutorial bestiary game; do records="$records --record $r=bench/scripts/gift/$r.json"; done
dotnet run --project src/Vellowmere.Sim -c Release --no-build -- save --data-dir "$work/gift" $records >/dev/null

# field NAME FILE: the value of NAME=... on the line of FILE that matches $3.
field() { grep -- "$3" "$2" | head -n 1 | sed -n "s/.*$1=\([0-9.]*\).*/\1/p"; }
# A fresh data folder per run, so every run plays the same first move.
run_game() { # LABEL SCRIPT [BOARD [GAME OPTIONS...]]
  local data="$work/data-$1"; rm -rf "$data"
  if [ -n "${3:-}" ]; then cp -r "$work/$3" "$data"; else mkdir -p "$data"; fi
  if ! /usr/bin/time -f 'peak_kb=%M' -o "$work/$1.time" $game --script "$2" --data-dir "$data" --timings "${@:4}" > "$work/$1.log" 2>&1; then
    echo "measure: the game's $1 run failed (see $work/$1.log):" >&2
    tail -n 5 "$work/$1.log" >&2
    trap - EXIT
    exit 1
  fi
  cat "$work/$1.time" >> "$work/$1.log"
}

# The first start after an install paints the art once; every later start reads it back.
run_game cold "$work/quit.script"
cold_wall=$(field wall_ms "$work/cold.log" "timing first-frame ")

: > "$work/rows"
for round in $(seq 1 "$rounds"); do
  /usr/bin/time -f 'peak_kb=%M' -o "$work/e1.time" $empty 1 > "$work/e1.log" 2>&1
  run_game start "$work/quit.script"
  /usr/bin/time -f 'peak_kb=%M' -o "$work/e2.time" $empty 900 300 > "$work/e2.log" 2>&1
  run_game rest bench/scripts/rest.script
  run_game cascade bench/scripts/cascade.script cascade
  run_game frenzy bench/scripts/frenzy.script frenzy
  run_game gift bench/scripts/gift.script gift --now 2027-03-05T09:30:00Z --no-tutorial
  e_wall=$(field wall_ms "$work/e1.log" "timing first-frame "); g_wall=$(field wall_ms "$work/start.log" "timing first-frame ")
  e_cpu=$(field cpu_ms "$work/e1.log" "timing first-frame "); g_cpu=$(field cpu_ms "$work/start.log" "timing first-frame ")
  e_peak=$(field peak_kb "$work/e2.time" peak); g_peak=$(cat "$work/rest.time" "$work/cascade.time" "$work/frenzy.time" "$work/start.time" | sed -n 's/peak_kb=//p' | sort -n | tail -n 1)
  e_frame=$(field cpu_ms_per_frame "$work/e2.log" label=rest)
  g_rest=$(field cpu_ms_per_frame "$work/rest.log" label=rest)
  g_cascade=$(field cpu_ms_per_frame "$work/cascade.log" label=cascade)
  g_frenzy=$(field cpu_ms_per_frame "$work/frenzy.log" label=frenzy)
  b_rest=$(field bytes_per_frame "$work/rest.log" label=rest)
  b_cascade=$(field bytes_per_frame "$work/cascade.log" label=cascade)
  b_frenzy=$(field bytes_per_frame "$work/frenzy.log" label=frenzy)
  b_gift=$(field bytes_per_frame "$work/gift.log" label=gift)
  d_rest=$(field draw_ms_per_frame "$work/rest.log" label=rest)
  for v in e_wall g_wall e_cpu g_cpu e_peak g_peak e_frame g_rest g_cascade g_frenzy b_rest b_cascade b_frenzy b_gift d_rest; do
    [ -n "${!v}" ] || { echo "measure: no figure for $v in round $round (see $work)" >&2; trap - EXIT; exit 1; }
  done
  echo "$e_wall $g_wall $e_cpu $g_cpu $e_peak $g_peak $e_frame $g_rest $g_cascade $g_frenzy $b_rest $b_cascade $b_frenzy $b_gift $d_rest" >> "$work/rows"
  echo "round $round: first frame ${g_wall} ms vs ${e_wall} ms, rest ${g_rest} vs ${e_frame} ms/frame" >&2
done
cp "$work/frenzy.log" out/bench/frenzy.log

awk -v cold="$cold_wall" -v rounds="$rounds" '
function median(a, n,   i, j, t) { for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (a[j] < a[i]) { t = a[i]; a[i] = a[j]; a[j] = t }
  return n % 2 ? a[(n + 1) / 2] : (a[n / 2] + a[n / 2 + 1]) / 2 }
{ n++; for (c = 1; c <= NF; c++) v[c, n] = $c }
END {
  for (c = 1; c <= 15; c++) { for (i = 1; i <= n; i++) t[i] = v[c, i]; m[c] = median(t, n) }
  # Ratios: the median of the per-round ratios.
  split("2:1 4:3 6:5 8:7 9:7 10:7", pairs, " ")
  for (p in pairs) { split(pairs[p], ab, ":"); for (i = 1; i <= n; i++) t[i] = v[ab[1], i] / v[ab[2], i]; r[ab[1]] = median(t, n) }
  printf "| | empty program | the game | ratio |\n|---|---|---|---|\n"
  printf "| start to first frame, wall | %.2f s | %.2f s | %.1f× |\n", m[1] / 1000, m[2] / 1000, r[2]
  printf "| start-up CPU | %.2f s | %.2f s | %.1f× |\n", m[3] / 1000, m[4] / 1000, r[4]
  printf "| peak memory | %.0f MiB | %.0f MiB | %.1f× |\n", m[5] / 1024, m[6] / 1024, r[6]
  printf "| CPU per frame at rest, uncapped | %.1f ms | %.1f ms | %.1f× |\n", m[7], m[8], r[8]
  printf "| CPU per frame in a cascading move | %.1f ms (at rest) | %.1f ms | %.1f× |\n", m[7], m[9], r[9]
  printf "| CPU per frame in the frenzy | %.1f ms (at rest) | %.1f ms | %.1f× |\n", m[7], m[10], r[10]
  printf "| bytes allocated per frame: rest, cascade, frenzy, gift burst | | %.0f, %.0f, %.0f, %.0f | |\n", m[11], m[12], m[13], m[14]
  printf "| main-thread drawing per frame at rest (wall) | | %.2f ms | |\n", m[15]
  printf "\nMedians of %d interleaved rounds; the first start after an install (painting the art once): %.2f s to the first frame.\n", rounds, cold / 1000
  "uptime" | getline load; printf "Load when finished: %s\n", load
}' "$work/rows"
