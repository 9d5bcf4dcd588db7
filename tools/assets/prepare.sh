#!/usr/bin/env bash
# Regenerates every PNG under assets/sprites/ and the licence texts under assets/licenses/.
#
# A developer tool: the game and its build never run it and never download anything.
# It installs pinned npm packages into a temporary folder, renders their SVGs (and the
# hand-made SVGs in tools/assets/svg/) with rsvg-convert, composes badges and overlays with
# ImageMagick and shrinks the results with pngquant/optipng.
#
# Needs: node/npm, rsvg-convert (librsvg2-bin), ImageMagick, pngquant, optipng.
#   apt-get install -y librsvg2-bin imagemagick pngquant optipng
# Usage: tools/assets/prepare.sh            (from anywhere inside the repository)
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
OUT=$ROOT/assets/sprites
LIC=$ROOT/assets/licenses
SVG=$ROOT/tools/assets/svg

FLAG_ICONS=flag-icons@7.6.0
TWEMOJI_SVG=@twemoji/svg@15.0.0
TWEMOJI=twemoji@14.0.2            # only for its LICENSE-GRAPHICS (CC-BY 4.0 text)
TABLER=@tabler/icons@3.57.0

for tool in npm rsvg-convert convert pngquant optipng; do
  command -v "$tool" >/dev/null || { echo "prepare.sh: '$tool' is missing (see the header of this script)" >&2; exit 1; }
done

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
echo "Installing sources into $WORK ..."
(cd "$WORK" && npm init -y >/dev/null && npm install --no-audit --no-fund --silent "$FLAG_ICONS" "$TWEMOJI_SVG" "$TWEMOJI" "$TABLER")
NM=$WORK/node_modules
FLAGS_SRC=$NM/flag-icons/flags/4x3
EMOJI_SRC=$NM/@twemoji/svg
TABLER_SRC=$NM/@tabler/icons/icons

# Text in the generated SVGs (metal symbols, badges) uses the game's own Noto Sans Bold.
mkdir -p "$WORK/fc"
cat >"$WORK/fonts.conf" <<EOF
<?xml version="1.0"?>
<!DOCTYPE fontconfig SYSTEM "fonts.dtd">
<fontconfig><dir>$ROOT/assets/fonts</dir><cachedir>$WORK/fc</cachedir></fontconfig>
EOF
export FONTCONFIG_FILE=$WORK/fonts.conf

rm -rf "$OUT"
mkdir -p "$OUT"/{flags,products,news,ui,missions,evo,avatars,tutorial,bonus,app}
T=$WORK/tmp
mkdir -p "$T"

# ---------------------------------------------------------------- helpers
# svg SRC.svg OUT.png W H : render keeping the aspect ratio, transparent background
svg() { rsvg-convert --background-color=none -a -w "$3" -h "$4" "$1" -o "$2"; }

# fit IN.png OUT.png SIZE : centre on a transparent SIZE x SIZE canvas
fit() { convert "$1" -background none -gravity center -extent "$3x$3" "$2"; }

# emoji CODE OUT.png [SIZE=256] [PAD=10] : a Twemoji glyph with a transparent margin
emoji() {
  local size=${3:-256} pad=${4:-10}
  local inner=$((size - 2 * pad))
  svg "$EMOJI_SRC/$1.svg" "$T/e.png" "$inner" "$inner"
  fit "$T/e.png" "$2" "$size"
}

# recolour CODE OUT.svg FROM=TO ... : a Twemoji SVG with some fill colours swapped
recolour() {
  local code=$1 dst=$2; shift 2
  cp "$EMOJI_SRC/$code.svg" "$dst"
  for pair in "$@"; do sed -i "s/${pair%%=*}/${pair#*=}/gI" "$dst"; done
}

# overlay BASE.png OVER.png SIZE X Y OUT.png : put OVER (scaled to SIZE) at X,Y over BASE
overlay() {
  convert "$1" \( "$2" -resize "$3x$3" \) -geometry "+$4+$5" -composite "$6"
}

# badge SIGN SUFFIX OUT.png : a green round badge, SIGN "+" or "-" drawn as bars (the font has
# no minus sign), then an optional SUFFIX ("%" or "$") in text
badge() {
  local sign=$1 suffix=$2 cx=48 half=20 bars
  [ -n "$suffix" ] && { cx=31; half=13; }
  bars="<rect x='$((cx - half))' y='43' width='$((2 * half))' height='10' rx='3' fill='#FFFFFF'/>"
  [ "$sign" = "+" ] && bars="$bars<rect x='$((cx - 5))' y='$((48 - half))' width='10' height='$((2 * half))' rx='3' fill='#FFFFFF'/>"
  cat >"$T/badge.svg" <<EOF
<svg xmlns="http://www.w3.org/2000/svg" width="96" height="96" viewBox="0 0 96 96">
  <circle cx="48" cy="48" r="44" fill="#22A559" stroke="#FFFFFF" stroke-width="6"/>
  $bars
  <text x="64" y="48" dy="0.36em" text-anchor="middle" font-family="Noto Sans" font-weight="bold"
        font-size="36" fill="#FFFFFF">$suffix</text>
</svg>
EOF
  svg "$T/badge.svg" "$3" 96 96
}

# metal SHAPE LIGHT MID DARK INK SYMBOL OUT.png : an ingot (precious) or slab (base metal)
metal() {
  local shape=$1 light=$2 mid=$3 dark=$4 ink=$5 sym=$6 out=$7 body
  if [ "$shape" = ingot ]; then
    body="<path d='M76 70 H180 L206 120 H50 Z' fill='$light' stroke='$dark' stroke-width='6' stroke-linejoin='round'/>
  <path d='M50 120 H206 L234 204 H22 Z' fill='$mid' stroke='$dark' stroke-width='6' stroke-linejoin='round'/>
  <path d='M86 82 H166' stroke='#FFFFFF' stroke-opacity='0.7' stroke-width='8' stroke-linecap='round'/>
  <text x='128' y='164' dy='0.35em' text-anchor='middle' font-family='Noto Sans' font-weight='bold' font-size='64' fill='$ink'>$sym</text>"
  else
    body="<path d='M24 116 L72 72 H232 L184 116 Z' fill='$light' stroke='$dark' stroke-width='6' stroke-linejoin='round'/>
  <path d='M184 116 L232 72 V164 L184 208 Z' fill='$dark' stroke='$dark' stroke-width='6' stroke-linejoin='round'/>
  <path d='M24 116 H184 V208 H24 Z' fill='$mid' stroke='$dark' stroke-width='6' stroke-linejoin='round'/>
  <text x='104' y='162' dy='0.35em' text-anchor='middle' font-family='Noto Sans' font-weight='bold' font-size='64' fill='$ink'>$sym</text>"
  fi
  cat >"$T/metal.svg" <<EOF
<svg xmlns="http://www.w3.org/2000/svg" width="256" height="256" viewBox="0 0 256 256">
  <ellipse cx="128" cy="222" rx="108" ry="12" fill="#000000" opacity="0.15"/>
  $body
</svg>
EOF
  svg "$T/metal.svg" "$out" 256 256
}

# glyph NAME STYLE OUT.png : a Tabler icon (outline or filled), white, 128 x 128
glyph() {
  sed -e 's/currentColor/#FFFFFF/g' "$TABLER_SRC/$2/$1.svg" >"$T/g.svg"
  svg "$T/g.svg" "$3" 128 128
}

# ---------------------------------------------------------------- flags
# Country key | sprite name of the flag table | ISO 3166 code of flag-icons
echo "Flags ..."
while IFS='|' read -r key sprite iso; do
  [ -z "$key" ] && continue
  svg "$FLAGS_SRC/$iso.svg" "$OUT/flags/$sprite.png" 160 120
  cp "$OUT/flags/$sprite.png" "$OUT/flags/$key.png"
done <<'EOF'
argentina|ag|ar
australia|au|au
brazil|br|br
cameroon|cm|cm
canada|ca|ca
chile|cl|cl
china|ChineseSimplified|cn
colombia|co|co
finland|Finnish|fi
france|French|fr
germany|German|de
ghana|gh|gh
great britain|gb|gb
india|hi|in
indonesia|in|id
iran|ir|ir
ireland|Irish|ie
ivory coast|ci|ci
japan|Japanese|jp
malaysia|Malay|my
mexico|mx|mx
nigeria|Igbo|ng
pakistan|pk|pk
peru|pe|pe
phillippines|ph|ph
portugal|pt|pt
qatar|qa|qa
russia|Russian|ru
saudi arabia|ar|sa
south africa|Zulu|za
south korea|Korean|kr
spain|Spanish|es
switzerland|sz|ch
thailand|Thai|th
turkey|Turkish|tr
ukraine|Ukrainian|ua
usa|English|us
uzbekistan|Uzbek|uz
vietnam|Vietnamese|vn
zimbabwe|zw|zw
EOF
svg "$SVG/globe_flag.svg" "$OUT/flags/other countries.png" 160 120

# ---------------------------------------------------------------- products
echo "Products ..."
P=$OUT/products
svg "$SVG/wheat.svg" "$P/wheat.png" 256 256
emoji 1f33d "$P/corn.png"                  # ear of corn
emoji 1fadb "$P/soybeans.png"              # bean pod
recolour 1f33c "$T/rape.svg" '#E1E8ED=#FFD93B' '#CCD6DD=#F2B705' '#F4900C=#B86E00'   # a yellow blossom
svg "$T/rape.svg" "$T/rape.png" 236 236; fit "$T/rape.png" "$P/rapeseed.png" 256
emoji 1f334 "$T/palm.png"                  # palm tree + golden drop
svg "$SVG/drop.svg" "$T/drop.png" 256 256
overlay "$T/palm.png" "$T/drop.png" 110 140 140 "$P/palm oil.png"
svg "$SVG/sugar.svg" "$P/sugar.png" 256 256
emoji 2615 "$P/coffee.png"                 # hot cup
emoji 1f36b "$P/cocoa.png"                 # chocolate bar
svg "$SVG/cotton.svg" "$P/cotton.png" 256 256
svg "$SVG/juice.svg" "$P/orange juice.png" 256 256
emoji 1f95b "$P/milk.png"                  # glass of milk
emoji 1f969 "$P/beef.png"                  # cut of meat
emoji 1f6e2 "$T/drum.png"                  # oil drum + black drop
sed -e 's/#F2B705/#1F2329/; s/#A86F00/#000000/; s/#FFE38A/#6B7480/' "$SVG/drop.svg" >"$T/black_drop.svg"
svg "$T/black_drop.svg" "$T/black_drop.png" 256 256
overlay "$T/drum.png" "$T/black_drop.png" 104 150 146 "$P/oil.png"
recolour 1f525 "$T/gas.svg" '#F4900C=#1E88E5' '#FFCC4D=#9AD2FF'   # a blue gas flame
svg "$T/gas.svg" "$T/gas.png" 236 236; fit "$T/gas.png" "$P/natural gas.png" 256
recolour 1faa8 "$T/coal.svg" '#66757F=#15181C' '#99AAB5=#2C3137' '#CCD6DD=#41474F' '#E1E8ED=#5F6670'
svg "$T/coal.svg" "$T/coal.png" 236 236; fit "$T/coal.png" "$P/coal.png" 256
#            shape  light    mid      dark     ink      symbol
metal ingot "#FFE27A" "#F2B705" "#9A6B00" "#7A4F00" Au "$P/gold.png"
metal ingot "#FFFFFF" "#CDD3DA" "#6F7A86" "#3E4854" Ag "$P/silver.png"
metal ingot "#EEF4FF" "#A9BCD6" "#4F6584" "#283A55" Pt "$P/platinum.png"
metal ingot "#F3EEE6" "#C9BCA8" "#76695A" "#463B2F" Pd "$P/palladium.png"
metal slab  "#F2A66E" "#C8733B" "#7E3F17" "#4A2108" Cu "$P/copper.png"
metal slab  "#F4F7FA" "#D8DEE5" "#8C97A3" "#4A5561" Al "$P/aluminium.png"
metal slab  "#D9D7C4" "#ABA78D" "#66624B" "#35331F" Ni "$P/nickel.png"
metal slab  "#D2E2EA" "#97AEBB" "#566D7A" "#263A46" Zn "$P/zinc.png"
metal slab  "#8E97A3" "#5E6670" "#30353C" "#F0F2F5" Pb "$P/lead.png"

# ---------------------------------------------------------------- news
echo "News ..."
N=$OUT/news
svg "$SVG/earthquake.svg" "$N/earthquake.png" 256 256
emoji 2744  "$N/frost.png"
emoji 1f3dc "$N/drought.png"
emoji 1f30a "$N/flood.png"
emoji 1f300 "$N/hurricane.png"
emoji 1f525 "$N/wildfire.png"
emoji 1f321 "$N/heatwave.png"
emoji 1f69c "$N/good harvest.png"
emoji 1f940 "$N/crop disease.png"
emoji 1f997 "$N/locusts.png"
emoji 2694  "$N/war.png"
emoji 270a  "$N/strike.png"
emoji 26d3  "$N/sanctions.png"
emoji 1f91d "$N/trade deal.png"
emoji 1f6ab "$T/ban.png" 256 0
emoji 1f4e6 "$T/box.png"; overlay "$T/box.png" "$T/ban.png" 120 136 136 "$N/export ban.png"
emoji 1f48e "$N/new deposit.png"
emoji 26a0  "$T/warn.png" 256 0
emoji 26cf  "$T/pick.png"; overlay "$T/pick.png" "$T/warn.png" 120 136 136 "$N/mine accident.png"
svg "$SVG/pipeline_leak.svg" "$N/pipeline leak.png" 256 256
emoji 1f4c9 "$N/economic crisis.png"
emoji 1f4c8 "$N/economic boom.png"
emoji 1f5f3 "$N/election.png"
emoji 1f9a0 "$N/pandemic.png"
emoji 1f4a1 "$N/tech breakthrough.png"
emoji 26d4  "$T/noentry.png" 256 0
emoji 1f6a2 "$T/ship.png"; overlay "$T/ship.png" "$T/noentry.png" 120 136 136 "$N/port blockade.png"

# ---------------------------------------------------------------- missions
echo "Missions ..."
M=$OUT/missions
emoji 1f575 "$M/inside.png"                # detective: inside information
emoji 1f4b0 "$M/investing.png"             # money bag: an investor's money
emoji 1f4cb "$M/order.png"                 # clipboard: a client's order
emoji 1f4b5 "$T/notes.png"; emoji 1fa99 "$T/coin.png" 256 0
overlay "$T/notes.png" "$T/coin.png" 140 116 116 "$M/coin for money.png"

# ---------------------------------------------------------------- evolutions
# EvoType member | Twemoji code of the picture | badge sign | badge suffix
echo "Evolutions ..."
while IFS='|' read -r member code sign suffix; do
  [ -z "$member" ] && continue
  svg "$EMOJI_SRC/$code.svg" "$T/evo.png" 200 200
  convert "$T/evo.png" -background none -gravity northwest -extent 256x256 "$T/evo.png"
  badge "$sign" "$suffix" "$T/badge.png"
  overlay "$T/evo.png" "$T/badge.png" 112 144 144 "$OUT/evo/$member.png"
done <<'EOF'
ORDER_PROFIT_SUCCESS_PLUS|1f4c8|+|%
ORDER_PROFIT_FAIL_MINUS|1f4c9|-|%
ORDER_OPEN_COMMISSION_MINUS|1f9fe|-|%
ORDER_PER_DAY_COMMISSION_MINUS|1f4c5|-|%
STOCK_PAY_PER_DAY_MINUS|1f3db|-|$
STOCK_UNLOCK_COST_MINUS|1f513|-|$
EXP_PLUS|1f393|+|
ORDER_SIZE_COST_MINUS|1f4e6|-|$
ORDER_NUMBER_COST_MINUS|1f5c2|-|$
CREDIT_COMMISSION_MINUS|1f4b3|-|%
NEWS_STRENGTH_PLUS|1f4e2|+|
NEWS_AMOUNT_PLUS|1f4f0|+|
NEWS_DURATION_MINUS|23f3|-|
MISSION_PENALTY_MINUS|2696|-|
MISSION_BONUS_PLUS|1f381|+|
CREDIT_MAX_PLUS|1f3e6|+|
MISSION_INVESTING_DURATION_PLUS|1f4bc|+|
EOF
# The investing duration also shows an hourglass beside the briefcase.
emoji 23f3 "$T/hourglass.png" 256 0
overlay "$OUT/evo/MISSION_INVESTING_DURATION_PLUS.png" "$T/hourglass.png" 92 160 8 "$OUT/evo/MISSION_INVESTING_DURATION_PLUS.png"

# ---------------------------------------------------------------- ui
# Sprite name | Tabler icon | style. White glyphs that the UI tints; coin and ingot keep colours.
echo "UI ..."
while IFS='|' read -r name icon style; do
  [ -z "$name" ] && continue
  glyph "$icon" "$style" "$OUT/ui/$name.png"
done <<'EOF'
level|star|filled
turn|rotate-clockwise|outline
tab_products|chart-line|outline
tab_news|news|outline
tab_missions|target|outline
tab_evolution|rocket|outline
arrow_left|arrow-left|outline
arrow_right|arrow-right|outline
arrow_up|arrow-up|outline
arrow_down|arrow-down|outline
close|x|outline
info|info-circle|outline
settings|settings|outline
plus|plus|outline
minus|minus|outline
lock|lock|outline
alert|alert-triangle|outline
check|check|outline
cash|cash|outline
credit|building-bank|outline
statistics|chart-bar|outline
upgrade|circle-arrow-up|outline
ad|player-play|filled
star|star|filled
star_empty|star|outline
trophy|trophy|outline
calendar|calendar|outline
clock|clock|outline
boost|bolt|filled
EOF
emoji 1fa99 "$OUT/ui/coin.png" 128 4
metal ingot "#FFE27A" "#F2B705" "#9A6B00" "#7A4F00" "" "$T/ingot.png"
convert "$T/ingot.png" -resize 128x128 "$OUT/ui/ingot.png"

# ---------------------------------------------------------------- avatars, mentor, bonus, app icon
echo "Avatars and the rest ..."
i=1
for tone in "" -1f3fb -1f3fc -1f3fd -1f3fe; do
  suffix=$([ $i -eq 1 ] && echo "" || echo $i)
  emoji "1f466$tone" "$OUT/avatars/boy$suffix.png"
  emoji "1f467$tone" "$OUT/avatars/girl$suffix.png"
  i=$((i + 1))
done
emoji 1f468-200d-1f4bc "$OUT/tutorial/mentor.png" 512 16
svg "$SVG/case.svg" "$OUT/bonus/case.png" 256 256
svg "$SVG/case_open.svg" "$OUT/bonus/case_open.png" 256 256
svg "$SVG/app_icon.svg" "$OUT/app/icon.png" 512 512

# ---------------------------------------------------------------- check
# Every name the game asks for must exist (catches a typo in the tables above).
missing=0
expect() { local dir=$1; shift; for n in "$@"; do [ -f "$OUT/$dir/$n.png" ] || { echo "missing: $dir/$n.png" >&2; missing=1; }; done; }
expect products wheat corn soybeans rapeseed "palm oil" sugar coffee cocoa cotton "orange juice" milk beef \
  oil "natural gas" coal gold silver platinum palladium copper aluminium nickel zinc lead
expect flags usa canada mexico brazil argentina colombia peru chile "great britain" ireland france spain \
  portugal germany switzerland finland ukraine russia turkey iran "saudi arabia" qatar pakistan india china \
  japan "south korea" vietnam thailand malaysia indonesia phillippines australia "south africa" nigeria ghana \
  "ivory coast" cameroon zimbabwe uzbekistan "other countries" \
  ag au br cm ca cl ChineseSimplified co Finnish French German gh gb hi in ir Irish ci Japanese Malay mx Igbo \
  pk pe ph pt qa Russian ar Zulu Korean Spanish sz Thai Turkish Ukrainian English Uzbek Vietnamese zw
expect news earthquake frost drought flood hurricane wildfire heatwave "good harvest" "crop disease" locusts \
  war strike sanctions "trade deal" "export ban" "new deposit" "mine accident" "pipeline leak" \
  "economic crisis" "economic boom" election pandemic "tech breakthrough" "port blockade"
expect missions inside investing order "coin for money"
expect evo ORDER_PROFIT_SUCCESS_PLUS ORDER_PROFIT_FAIL_MINUS ORDER_OPEN_COMMISSION_MINUS \
  ORDER_PER_DAY_COMMISSION_MINUS STOCK_PAY_PER_DAY_MINUS STOCK_UNLOCK_COST_MINUS EXP_PLUS ORDER_SIZE_COST_MINUS \
  ORDER_NUMBER_COST_MINUS CREDIT_COMMISSION_MINUS NEWS_STRENGTH_PLUS NEWS_AMOUNT_PLUS NEWS_DURATION_MINUS \
  MISSION_PENALTY_MINUS MISSION_BONUS_PLUS CREDIT_MAX_PLUS MISSION_INVESTING_DURATION_PLUS
expect ui coin ingot level turn tab_products tab_news tab_missions tab_evolution arrow_left arrow_right arrow_up \
  arrow_down close info settings plus minus lock alert check cash credit statistics upgrade ad star star_empty \
  trophy calendar clock boost
[ $missing -eq 0 ] || exit 1

# ---------------------------------------------------------------- shrink
echo "Optimising ..."
find "$OUT" -name '*.png' -print0 | xargs -0 -n 16 pngquant --force --ext .png --quality 75-98 --skip-if-larger --strip || true
find "$OUT" -name '*.png' -print0 | xargs -0 -n 16 optipng -quiet -o2 -strip all

# ---------------------------------------------------------------- licence texts
echo "Licences ..."
mkdir -p "$LIC"
cp "$NM/flag-icons/LICENSE" "$LIC/flag-icons-MIT.txt"
cp "$NM/@tabler/icons/LICENSE" "$LIC/tabler-icons-MIT.txt"
cp "$NM/twemoji/LICENSE-GRAPHICS" "$LIC/twemoji-CC-BY-4.0.txt"

echo "Done: $(find "$OUT" -name '*.png' | wc -l) PNGs, $(du -sh "$OUT" | cut -f1) in $OUT"
