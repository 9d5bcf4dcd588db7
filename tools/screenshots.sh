#!/usr/bin/env bash
# Remakes every picture in docs/screenshots from the current game:
#  * the real window (raylib under Xvfb), driven by mouse and keys: the landscape layout (market with a
#    product docked, news, missions, upgrades), both ends of the interface size, the portrait column;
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

# A game 220 days in (missions on offer, news, prices with a history), the tutorial done.
base="$work/base"
"$game" --data-dir "$base" --save-loop 220 >/dev/null
python3 - "$base/preferences.json" <<'EOF'
import json, sys
path = sys.argv[1]
prefs = json.load(open(path))
prefs.setdefault("ints", {})["tutorial_step"] = 1000
json.dump(prefs, open(path, "w"))
EOF

# shot NAME WxH UI_SCALE ACTION...: runs the game in a copy of the base game, does the actions
# ("click X Y" in window pixels, "key K" for a focused window), and keeps the last frame as NAME.png.
shot() {
  local name="$1" size="$2" scale="$3"
  shift 3
  local dir="$work/run-$name"
  cp -r "$base" "$dir"
  python3 - "$dir/preferences.json" "$scale" <<'EOF'
import json, sys
path, scale = sys.argv[1], float(sys.argv[2])
prefs = json.load(open(path))
prefs.setdefault("floats", {})["host.uiScale"] = scale
json.dump(prefs, open(path, "w"))
EOF
  echo "screenshots: $name" >&2
  "$game" --data-dir "$dir" --window "$size" --frames 400 --screenshot "$work/new/$name.png" >/dev/null &
  local pid=$!
  local win=""
  for _ in $(seq 50); do
    win="$(xdotool search --name '^Vestra$' 2>/dev/null | head -1 || true)"
    [ -n "$win" ] && break
    sleep 0.2
  done
  sleep 2
  for action in "$@"; do
    read -r verb a b <<<"$action"
    case "$verb" in
      click) xdotool mousemove --window "$win" "$a" "$b"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1 ;;
      key) xdotool windowfocus --sync "$win" 2>/dev/null || true; xdotool key "$a" ;;
    esac
    sleep 1
  done
  xdotool mousemove 0 0
  wait "$pid" || { rm -rf "$dir"; return 1; }
}

# take ...: shot, tried once more if the game did not end cleanly (a rare crash of the GL stack under Xvfb).
take() {
  shot "$@" || { echo "screenshots: $1 failed, once more" >&2; shot "$@"; }
}

mkdir -p "$work/new"
take landscape-market-product 1280x720 1 "click 200 180"
# The tabs of the menu bar at 1280x720: News, Missions, Upgrades.
take landscape-news 1280x720 1 "click 181 650" "click 300 200"
take landscape-missions 1280x720 1 "click 427 650" "click 300 314"
take landscape-upgrades 1280x720 1 "click 543 650"
take interface-size-85 1280x720 0.85 "click 200 160"
take interface-size-150 1280x720 1.5
take portrait-market 540x960 1
take portrait-product 540x960 1 "click 150 200"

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
echo "screenshots: $(ls "$out"/*.png | wc -l) pictures in docs/screenshots"
