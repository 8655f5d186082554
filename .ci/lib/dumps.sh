# Reading what a scripted run printed into its log: the interface dumps (format in
# docs/AUTOMATION.md) and the screenshot lines. Sourced by the checks, which define
# fail MESSAGE and $out (their output folder). Dumps are counted from 1 in the order printed.
# Whole outputs go through files, never `grep -q` on a pipe (an early match would break it).

# dump_nodes LOG N: the node lines of dump N.
dump_nodes() { awk -v n="$2" '/^dump end/{k++; next} k==n-1 && /^node /' "$1"; }
# dump_menu LOG N: the menu state dump N was printed in.
dump_menu() { grep '^dump end' "$1" | sed -n "${2}p" | sed 's/^dump end menu://'; }
# dump_has LOG N TEXT and dump_lacks LOG N TEXT: whether a node line of dump N holds TEXT.
dump_has() { dump_nodes "$1" "$2" > "$out/dump.txt"; grep -F -- "$3" "$out/dump.txt" > /dev/null || fail "dump $2 of $1 lacks: $3"; }
dump_lacks() { dump_nodes "$1" "$2" > "$out/dump.txt"; if grep -F -- "$3" "$out/dump.txt" > /dev/null; then fail "dump $2 of $1 still shows: $3"; fi; }
# dump_in_menu LOG N STATE: dump N was printed in menu STATE.
dump_in_menu() { local got; got=$(dump_menu "$1" "$2"); [ "$got" = "$3" ] || fail "dump $2 of $1 was printed in menu '${got:-none}', expected $3"; }

# The same on the log named by $log.
has() { dump_has "$log" "$@"; }
lacks() { dump_lacks "$log" "$@"; }
menu() { dump_menu "$log" "$1"; }
in_menu() { dump_in_menu "$log" "$@"; }

# pictures_drawn LOG PATH...: each screenshot was written and shows a real picture (not a blank window).
pictures_drawn() {
  local logfile=$1 shot colours; shift
  for shot in "$@"; do
    colours=$(sed -n "s|^screenshot $shot colours=\([0-9]*\).*|\1|p" "$logfile")
    [ "${colours:-0}" -ge 50 ] || fail "$shot is missing or blank"
  done
}
