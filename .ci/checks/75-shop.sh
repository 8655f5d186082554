#!/usr/bin/env bash
# Run by .ci/run from the repository root, with $desktop naming the built game.
# On crafted records: the shop's texts, a boost used (its HUD icon appears), the gold freebie
# claimed through a house advert (countdown, Collect, gift), every step read back from dumps.
set -euo pipefail
# Nothing this check starts keeps the landing lock open.
exec 9>&-
out=out/ci/shop && rm -rf "$out" && mkdir -p "$out"
sim="dotnet run --project src/Vellowmere.Sim -c Release --no-restore --"
fail() { echo "CI shop: $*" >&2; exit 1; }
data="$out/data"
$sim save --data-dir "$data" --record triggered=.ci/shop/triggered.json --record continuous=.ci/shop/continuous.json \
  --record tutorial=.ci/rewards/tutorial.json --record bestiary=.ci/rewards/bestiary.json > /dev/null
sed "s|OUT|$out|g" .ci/shop/shop.script > "$out/shop.script"
xvfb-run -a -s "-screen 0 1280x1024x24" $desktop --script "$out/shop.script" --data-dir "$data" --now 2027-03-05T09:30:00Z --no-tutorial > "$out/run.log" 2>&1 \
  || fail "the run failed: $(tail -n 5 "$out/run.log")"
. .ci/lib/dumps.sh
log="$out/run.log"

lacks 1 'node boost_icon_0 '
[ "$(menu 2)" = Shop ] || fail "the shop button opened $(menu 2)"
has 2 'node shop_boost_0_title text="Match-2 (2)"'
has 2 'node shop_boost_0_use interactable=true'
has 2 'node shop_boost_1_title text="x2 Fruits"'
lacks 2 'node shop_boost_4_use'
has 2 'node shop_free_gold_text text="<sprite name=\"watchAd\"> Free <sprite name=\"gold\"> 400-800"'
has 2 'node shop_free_flute_text text="<sprite name=\"watchAd\"> Free Flute 1-3"'
has 2 'node shop_boost_0_desc text="lets you match 2 fruits\n( 10 mins )"'
has 3 'node shop_boost_0_timer text="9m 59s"'
has 3 'node shop_boost_0_title text="Match-2"'
has 3 'node boost_icon_0 '
has 4 'node ad_card_countdown text="14"'
has 4 'node ad_card_name text="'
lacks 4 'node ad_card_collect '
[ "$(menu 5)" = Gift ] || fail "collecting the advert did not open the gift ($(menu 5))"
[ "$(menu 6)" = Got ] || fail "the gift's item did not announce itself ($(menu 6))"
has 6 'node txt_got text="You Got"'
has 6 'node gold_buffer text="+'
[ "$(menu 7)" = Shop ] || fail "after the gift the game is in $(menu 7), not back in the shop"
has 7 'node shop_free_gold_text text="6m 5'
has 7 'node shop_free_gold interactable=false'
[ "$(menu 8)" = Game ] || fail "closing the shop left $(menu 8)"
has 8 'node boost_icon_0 '
pictures_drawn "$log" "$out/shop.png" "$out/advert.png" "$out/boost-icon.png"
$sim export --data-dir "$data" --record shop > "$out/shop.json" 2> "$out/export.err"
grep -q '"bmte": [1-9]' "$out/shop.json" || fail "the boost's end is not in the shop record"
grep -q '"fge": [1-9]' "$out/shop.json" || fail "the freebie's cool-down is not in the shop record"
echo "CI shop: shop, boost, advert and gift passed"
