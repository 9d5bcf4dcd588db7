#!/usr/bin/env bash
# Remakes every picture in docs/screenshots from the current game:
#  * the real window (raylib under Xvfb), driven by keys and by clicks on controls found by name in the
#    game's --layout-report: the landscape layout (the market table at 1280 x 720 and 1920 x 1080, a
#    product and an order docked beside it, news, missions, upgrades), both ends of the interface size,
#    the portrait column;
#  * the headless pictures the UI tests draw (every TestScene.Snapshot), converted from SVG.
# The folder is replaced by what this run made, so no picture of an older design stays behind.
#
# Needs: dotnet, Xvfb, xdotool, rsvg-convert (apt: xvfb xdotool librsvg2-bin).
# Usage: tools/screenshots.sh [DISPLAY_NUMBER]   (default 81)
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
display=":${1:-81}"
out="$root/docs/screenshots"
work="$(mktemp -d)"
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT

for tool in Xvfb xdotool rsvg-convert; do
  command -v "$tool" >/dev/null || { echo "screenshots: $tool is missing" >&2; exit 1; }
done

cd "$root"
dotnet build src/Vestra.Desktop -c Release -v quiet -nologo >/dev/null
game="$root/src/Vestra.Desktop/bin/Release/net10.0/Vestra"

Xvfb "$display" -screen 0 1920x1080x24 >/dev/null 2>&1 &
xvfb=$!
sleep 1
export DISPLAY="$display"

# A game about 220 days in (news, prices with a history), the tutorial done.
base="$work/base"
"$game" --data-dir "$base" --save-loop 220 >/dev/null

# The missions picture needs an offer on the missions screen: play on a few days until one is there.
has_offer() {
  python3 - "$base/preferences.json" <<'EOF'
import json, sys
state = json.loads(json.load(open(sys.argv[1]))["strings"]["data_v2"])
kinds = ("missionsInvesting", "missionsInside", "missionsOrder", "missionsCoinForMoney")
sys.exit(0 if any(m.get("state") == 0 for k in kinds for m in state.get(k, [])) else 1)
EOF
}
for _ in $(seq 30); do
  has_offer && break
  "$game" --data-dir "$base" --save-loop 3 >/dev/null
done
python3 - "$base/preferences.json" <<'EOF'
import json, sys
path = sys.argv[1]
prefs = json.load(open(path))
prefs.setdefault("ints", {})["tutorial_step"] = 1000
json.dump(prefs, open(path, "w"))
EOF

# The copy of the base game a run plays in, with the interface size set.
prepare() {
  local dir="$1" scale="$2"
  rm -rf "$dir"
  cp -r "$base" "$dir"
  python3 - "$dir/preferences.json" "$scale" <<'EOF'
import json, sys
path, scale = sys.argv[1], float(sys.argv[2])
prefs = json.load(open(path))
prefs.setdefault("floats", {})["host.uiScale"] = scale
json.dump(prefs, open(path, "w"))
EOF
}

# play DIR WxH OPTION FILE ACTION...: runs the game in DIR, does the actions ("key K": a key press in
# the game's window; "click X Y": a click at window pixels), then lets it end and write FILE through
# OPTION (--screenshot or --layout-report).
play() {
  local dir="$1" size="$2" option="$3" file="$4"
  shift 4
  # Long enough for the first frames' settling and every action (each takes about a second, ~30 frames).
  "$game" --data-dir "$dir" --window "$size" --frames $((400 + 45 * $#)) "$option" "$file" >/dev/null &
  local pid=$!
  local win=""
  for _ in $(seq 50); do
    win="$(xdotool search --name '^Vestra$' 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 0.2
  done
  # Let the first frames settle before the first key.
  sleep 3
  local action verb a b
  for action in "$@"; do
    read -r verb a b <<<"$action"
    case "$verb" in
      click) xdotool mousemove --window "$win" "$a" "$b"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1 ;;
      key) xdotool windowfocus --sync "$win" 2>/dev/null || true; xdotool keydown "$a"; sleep 0.06; xdotool keyup "$a" ;;
    esac
    sleep 1
  done
  xdotool mousemove 0 0
  wait "$pid"
}

# centre REPORT PATTERN: "X Y" of the topmost, then leftmost control whose name matches the regular
# expression, that a click reaches and that lies wholly in the window, from a --layout-report file.
centre() {
  python3 - "$1" "$2" <<'EOF'
import json, re, sys
report = json.load(open(sys.argv[1]))
w, h = report["window"]["w"], report["window"]["h"]
hits = [c for c in report["controls"] if re.search(sys.argv[2], c["name"]) and not c["covered"]
        and c["x"] >= 0 and c["y"] >= 0 and c["x"] + c["w"] <= w and c["y"] + c["h"] <= h]
if not hits:
    near = sorted({c["name"].rsplit("/", 2)[-2] for c in report["controls"]})
    sys.exit("screenshots: no control matches %s; the window shows %s" % (sys.argv[2], ", ".join(near)))
c = min(hits, key=lambda c: (c["y"], c["x"]))
print(round(c["x"] + c["w"] / 2), round(c["y"] + c["h"] / 2))
EOF
}

# shot NAME WxH UI_SCALE ACTION...: keeps the last frame of a run as NAME.png. Actions are "key K" and
# "press PATTERN": a click on the control the pattern names, found where it is at that moment in the
# layout report of a run that did the actions before it. No pixel position is written down here, so
# the pictures survive a change of layout.
shot() {
  local name="$1" size="$2" scale="$3"
  shift 3
  local dir="$work/run-$name"
  local resolved=() action at
  echo "screenshots: $name" >&2
  for action in "$@"; do
    case "$action" in
      press\ *)
        prepare "$dir" "$scale"
        play "$dir" "$size" --layout-report "$work/report.json" ${resolved[@]+"${resolved[@]}"} || return 1
        at="$(centre "$work/report.json" "${action#press }")" || return 1
        resolved+=("click $at")
        ;;
      *) resolved+=("$action") ;;
    esac
  done
  prepare "$dir" "$scale"
  play "$dir" "$size" --screenshot "$work/new/$name.png" ${resolved[@]+"${resolved[@]}"} || return 1
}

# take ...: shot, tried once more if it failed (the game did not end cleanly, as in a rare crash of the
# GL stack under Xvfb, or a control was not found).
take() {
  shot "$@" || { echo "screenshots: $1 failed, once more" >&2; retries=$((retries + 1)); shot "$@"; }
}

retries=0
mkdir -p "$work/new"
# The tabs by their keys (1-4), rows by their names (a row of the portrait list or of the wide table).
row='/Row_[^/]+/Product_[^/]+$'
# The market table: at least 12 rows at 1280 x 720, every product at 1920 x 1080.
take landscape-market-table 1280x720 1
take landscape-market-table-1080p 1920x1080 1
take landscape-market-product 1280x720 1 "press $row"
take landscape-order-docked 1280x720 1 "press $row" "press /ProductPopup/.*/Order$"
take landscape-market-product-1080p 1920x1080 1 "press $row"
take landscape-news 1280x720 1 "key 2" "press /NewsScreen/.*/Button$"
take landscape-missions 1280x720 1 "key 3" "press /MissionList/Content/.*/Mission_[^/]+$"
take landscape-upgrades 1280x720 1 "key 4"
take interface-size-85 1280x720 0.85 "press $row"
take interface-size-150 1280x720 1.5
take portrait-market 540x960 1
take portrait-product 540x960 1 "press $row"
# The narrowest column: the default window at the largest interface size.
take portrait-150-market 540x960 1.5
take portrait-150-order 540x960 1.5 "press $row" "key Down" "key Down" "key Down" "key Down" "key Down" "key Down" "press /ProductPopup/.*/Order$"

# The headless pictures: every snapshot the UI tests take, drawn as SVG, then as PNG 540 pixels wide.
svg="$work/svg"
VESTRA_SNAPSHOT_DIR="$svg" dotnet test tests/Vestra.UI.Tests -v quiet -nologo >/dev/null
for file in "$svg"/*.svg; do
  name="$(basename "$file" .svg)"
  name="${name%-en}"
  case "$name" in *-) continue ;; esac
  rsvg-convert -w 540 "$file" -o "$work/new/$name.png"
done

rm -f "$out"/*.png
cp "$work/new"/*.png "$out/"
echo "screenshots: $(ls "$out"/*.png | wc -l) pictures in docs/screenshots ($retries shots made again)"
