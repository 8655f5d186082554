#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# On crafted records: a quest finished by feeding its animal and claimed through the prize wheel,
# then day 1 of the reward track claimed through its gift; every step read back from dumps.
set -euo pipefail
# Nothing this check starts keeps the landing lock open.
exec 9>&-
out=out/ci/rewards && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI rewards: $*" >&2; exit 1; }
data="$out/data"
$sim save --data-dir "$data" --record triggered=.ci/rewards/triggered.json --record continuous=.ci/rewards/continuous.json \
  --record tutorial=.ci/rewards/tutorial.json --record bestiary=.ci/rewards/bestiary.json --record game=.ci/rewards/game.json > /dev/null
sed "s|OUT|$out|g" .ci/rewards/rewards.script > "$out/rewards.script"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script "$out/rewards.script" --data-dir "$data" --now 2027-03-05T09:30:00Z --no-tutorial > "$out/run.log" 2>&1 \
  || fail "the run failed: $(tail -n 5 "$out/run.log")"
. .ci/lib/dumps.sh
log="$out/run.log"

has 1 'node btn_quest interactable=true'
[ "$(menu 2)" = Game ] || fail "after the feed the game is in $(menu 2), not on the board"
has 2 'node notif_quest'
[ "$(menu 3)" = Quest ] || fail "the quest button opened $(menu 3)"
has 3 'node quest_hint1 text="Starving animal fed successfully!"'
has 3 'node quest_claim interactable=true'
has 3 'node quest_status text="(Least Concern)"'
[ "$(menu 4)" = PrizeWheel ] || fail "claiming the quest opened $(menu 4)"
has 4 'node wheel_spin interactable=true'
[ "$(menu 5)" = Gift ] || fail "the wheel did not stop into a gift ($(menu 5))"
has 5 'node gift_box'
[ "$(menu 6)" = Quest ] || fail "after the wheel's gift the game is in $(menu 6), not back on the quest"
[ "$(menu 7)" = Rewards ] || fail "the rewards button opened $(menu 7)"
# 5,447 crafted, and the fed animal's fruit on top: day 3 is reached, day 4 (7,986) is not.
has 7 'node rewards_points text="5,'
has 7 'node reward_row_0_label text="Mar 1"'
has 7 'node reward_row_0_first interactable=true'
has 7 'node reward_row_2_first interactable=true'
has 7 'node reward_row_3_first interactable=false'
has 7 'node reward_row_5_first interactable=false'
[ "$(menu 8)" = Gift ] || fail "claiming day 1 opened $(menu 8)"
[ "$(menu 9)" = Got ] || fail "the gift's item did not announce itself ($(menu 9))"
has 9 'node txt_got text="You Got"'
has 9 'node gold_buffer text="+800"'
[ "$(menu 10)" = Rewards ] || fail "after the gift the game is in $(menu 10), not back on the track"
has 10 'node reward_row_0_first interactable=false'
has 10 'node reward_row_0_second interactable=true'
pictures_drawn "$log" "$out/quest.png" "$out/wheel.png" "$out/rewards.png" "$out/gift.png"
$sim export --data-dir "$data" --record rewards > "$out/rewards.json" 2> "$out/export.err"
grep -q '"cf": \[{"v": true}' "$out/rewards.json" || grep -q '"v": true' "$out/rewards.json" || fail "day 1's claim is not in the rewards record"
echo "CI rewards: quest, wheel, track and gifts passed"
