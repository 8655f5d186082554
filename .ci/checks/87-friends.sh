#!/usr/bin/env bash
# The real server and three players, each in desktop runs with a data folder of their own: A and B
# sign up, A adds B (a request), B adds A (friends at once), A's next sign-in lists B, and A visits
# B's current set, which holds placed decorations. Both see the same chest points. C signs up in the
# chest's closed days and waits for the next period; in April A claims March's chest. Every check
# reads the interface dumps.
set -euo pipefail
out=out/ci/friends && rm -rf "$out" && mkdir -p "$out"
fail() { echo "CI friends: $*" >&2; exit 1; }
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
dotnet build src/Vellowmere.Server -c Release -nologo > "$out/build.log" 2>&1

port=$(( 20000 + RANDOM % 20000 ))
work=$(mktemp -d /tmp/vellowmere-friends.XXXXXX)
VELLOWMERE_SIGNING_KEY=$(head -c 32 /dev/urandom | base64) \
  dotnet src/Vellowmere.Server/bin/Release/net10.0/Vellowmere.Server.dll --urls "http://127.0.0.1:$port" --data-dir "$work/server" > "$out/server.log" 2>&1 9>&- &
server=$!
trap 'kill $server 2>/dev/null || true; wait $server 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 1 150); do curl -sf "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break; sleep 0.1; done
curl -sf "http://127.0.0.1:$port/health" >/dev/null || fail "the server did not start: $(tail -n 5 "$out/server.log")"
export VELLOWMERE_SERVER="http://127.0.0.1:$port"

# All three players past decor level 7, with this month's fruit pops (the counter resets on April 1);
# C starts from A's records.
for p in a b c; do
  $sim save --data-dir "$work/$p" --record triggered=.ci/friends/${p/c/a}-triggered.json --record continuous=.ci/friends/continuous.json \
    --record scenes=.ci/friends/${p/c/a}-scenes.json --record bestiary=.ci/friends/bestiary.json --record tutorial=.ci/friends/tutorial.json > /dev/null
done

# One run of player $1 with script $2 (placeholders filled from the rest: NAME=VALUE).
run() {
  local player=$1 script=$2 log="$out/$1-$(basename "$2" .script).log"; shift 2
  local filled="$out/$player-$(basename "$script")"
  cp "$script" "$filled"
  for pair in "$@"; do sed -i "s|@${pair%%=*}@|${pair#*=}|g" "$filled"; done
  # The time limit sits inside xvfb-run, so a stuck run never leaves its X server behind.
  TZ=UTC xvfb-run -a -s "-screen 0 1280x1024x24" timeout 120 $desktop --no-tutorial --now "${NOW:-2027-03-05T09:30:00}" \
    --data-dir "$work/$player" --script "$filled" > "$log" 2>&1 9>&- || fail "$player's run of $script failed: $(tail -n 8 "$log")"
  echo "$log"
}
. .ci/lib/dumps.sh
# shows LOG N LINE REASON CONTEXT: dump N holds the whole node LINE, else fail with REASON and the dump's lines matching CONTEXT.
shows() { dump_nodes "$1" "$2" > "$out/dump.txt"; grep -x -- "$3" "$out/dump.txt" > /dev/null || fail "$4 (dump $2 of $1: $(grep -E -- "$5" "$out/dump.txt" | tr '\n' ' '))"; }
# hides LOG N PATTERN REASON: no node line of dump N matches PATTERN, else fail with REASON.
hides() { dump_nodes "$1" "$2" > "$out/dump.txt"; if grep -E -- "$3" "$out/dump.txt" > /dev/null; then fail "$4"; fi; }
uid_of() { dump_nodes "$1" 1 | sed -n 's/^node social_id text="\([A-Za-z0-9]*\)".*/\1/p'; }

log=$(run b .ci/friends/signup.script EMAIL=b-player@example.com PASSWORD="lakeside forever" NAME=Bryony)
b_id=$(uid_of "$log"); [ ${#b_id} -eq 28 ] || fail "B did not sign up: $(grep -E 'social_(warning|id)' "$log")"
log=$(run a .ci/friends/signup.script EMAIL=a-player@example.com PASSWORD="meadow forever" NAME=Wren)
a_id=$(uid_of "$log"); [ ${#a_id} -eq 28 ] || fail "A did not sign up: $(grep -E 'social_(warning|id)' "$log")"

log=$(run a .ci/friends/a-add.script FRIEND="$b_id")
shows "$log" 1 'node txt_got text="Friend Request Sent" interactable=false' "A's add did not send a request" 'txt_got'
hides "$log" 2 '^node social_row_0 ' "B is listed on A's side before adding A back"
shows "$log" 2 'node social_row_self_id text="(You)" interactable=false' "A's own row is missing" 'social_row'
[ "$(grep -c '^dump end menu:Social' "$log")" -eq 1 ] || fail "the notice did not close back to the Friends panel"

log=$(run b .ci/friends/b-accept.script FRIEND="$a_id")
shows "$log" 1 'node txt_got text="Friend Added" interactable=false' "B's add did not make friends" 'txt_got'
shows "$log" 2 "node social_row_0_id text=\"(${a_id:0:7}...)\" interactable=false" "A's row is not on B's list" 'social_row_0'
shows "$log" 2 'node social_row_0_name text="Wren" interactable=false' "A's row does not carry A's name" 'social_row_0'
shows "$log" 2 'node chest_progress text="4,200 / 8,272" interactable=false' "B's chest does not add both players' points" 'chest_'
shows "$log" 2 'node chest_level text="3" interactable=false' "B's chest is not at level 3" 'chest_'
shows "$log" 3 'node chest_boost_badge interactable=false' "B's boost is not shown" 'chest_boost'
shows "$log" 3 'node chest_bonus_total text="+50% rewards" interactable=false' "B's boost does not add 50 %" 'chest_bonus'

log=$(run a .ci/friends/a-visit.script)
shows "$log" 1 "node social_row_0_id text=\"(${b_id:0:7}...)\" interactable=false" "B is not on A's list after A's next sign-in" 'social_row_0'
shows "$log" 1 'node social_row_0_rank text="2" interactable=false' "B is not ranked second" 'social_row'
shows "$log" 1 'node social_row_self_rank text="1" interactable=false' "A is not ranked first" 'social_row'
shows "$log" 1 'node chest_progress text="4,200 / 8,272" interactable=false' "A's chest does not show the same points as B's" 'chest_'
shows "$log" 1 'node chest_period text="ends in 23 days" interactable=false' "the period text is wrong" 'chest_period'
shows "$log" 1 'node social_row_0_boost interactable=false' "B's boost is not shown on A's list" 'social_row_0'
hides "$log" 1 '^node social_row_self_boost ' "A's own row shows a boost A never made"
# The lists: the bonuses as four texts, the rewards from the level reached (index 2) upward with it highlighted.
shows "$log" 2 'node chest_bonus_own text="+0%" interactable=false' "the own boost bonus is wrong" 'chest_bonus'
shows "$log" 2 'node chest_bonus_friends text="+10%" interactable=false' "the friends' boost bonus is wrong" 'chest_bonus'
shows "$log" 2 'node chest_bonus_rank text="+1%" interactable=false' "the rank bonus is wrong" 'chest_bonus'
shows "$log" 2 'node chest_bonus_sum text="+11% rewards" interactable=false' "the total bonus is wrong" 'chest_bonus'
shows "$log" 2 'node chest_reward_row_2_current interactable=false' "the level reached is not highlighted" 'chest_reward_row_2'
hides "$log" 2 '^node chest_reward_row_1 ' "the reward list shows a level below the one reached"
shows "$log" 3 'node profile_level text="Level 9" interactable=false' "B's profile is missing" 'profile_'
shows "$log" 3 'node profile_visit interactable=true' "B's profile offers no visit" 'profile_'
shows "$log" 4 'node visit_owner text="Bryony'"'"'s" interactable=false' "the visit does not name B" 'visit_'
shows "$log" 4 'node decoration_Flowers1 interactable=false' "B's placed decoration is not shown" 'decoration_'
shows "$log" 4 'node visit_ambient_motes interactable=false' "the visit has no ambient motes" 'visit_ambient'
hides "$log" 5 '^node visit_friend ' "the visit did not close on the release"
grep -x 'dump end menu:InspectFriend' "$log" > /dev/null || fail "the visit did not go back to the profile"

# A third player reaches the chest on the 30th: closed until April.
log=$(NOW=2027-03-30T10:00:00 run c .ci/friends/signup.script EMAIL=c-player@example.com PASSWORD="late but here" NAME=Rowan)
shows "$log" 1 'node chest_period text="starts in 1 day" interactable=false' "the closed days do not wait for the next period" 'chest_'
shows "$log" 1 'node chest_boost interactable=false' "the boost is offered while the chest is closed" 'chest_boost'
hides "$log" 1 '^node (chest_claim|chest_progress) ' "the closed chest shows a claim or progress"
log=$(NOW=2027-03-30T10:00:00 run c .ci/friends/waiting.script)

# A's first sign-in in April: March's level (index 2) is claimed through a gift, with no bonus left
# (A did not boost, and nobody has points yet this month).
log=$(NOW=2027-04-02T10:00:00 run a .ci/friends/claim.script)
shows "$log" 1 'node notif_social interactable=false' "the friends button has no dot for the claim" 'notif'
shows "$log" 2 'node chest_claim interactable=true' "the claim is not offered" 'chest_'
shows "$log" 2 'node chest_level text="3" interactable=false' "the claim is not for March's level" 'chest_'
shows "$log" 2 'node chest_boost interactable=false' "the boost is offered beside the claim" 'chest_boost'
dump_nodes "$log" 3 > "$out/dump.txt"
grep '^node txt_gotItem text="2,400 ' "$out/dump.txt" > /dev/null || fail "the claim did not pay 2,400 gold: $(grep txt_got "$out/dump.txt")"
shows "$log" 4 'node gold_text text="14,900" interactable=false' "the claimed gold is not in the wallet" 'gold_text'
shows "$log" 4 'node chest_progress text="0 / 1,264" interactable=false' "the chest did not start the new month" 'chest_'
hides "$log" 4 '^node (chest_claim|notif_social) ' "the claim or its dot is still there after claiming"

for shot in friends chest chest-top-levels profile visit-friend waiting claim; do
  colours=$(sed -n "s|^screenshot $out/$shot.png colours=\([0-9]*\).*|\1|p" "$out"/*.log)
  [ "${colours:-0}" -ge 200 ] || fail "$out/$shot.png is missing or blank"
done
# Docs pictures, when asked for (.ci/friends/screenshots.sh).
if [ -n "${FRIENDS_DOCS:-}" ]; then
  cp "$out/friends.png" docs/friends.png; cp "$out/chest.png" docs/chest.png; cp "$out/visit-friend.png" docs/visit-friend.png
fi
echo "CI friends: A and B signed up, added each other, share a 4,200-point chest B boosted, A visited B's set and claimed March's chest in April; C waited for the period"
