#!/usr/bin/env bash
# CPU per drawn frame: Vestra against the bare raylib window paced like it (30 frames a second),
# interleaved runs, medians. Each round runs the bare window, then each build once per scenario:
#   still   the product screen of a game past the tutorial, no input
#   moving  the same with the day pressed (the D key, held 60 ms) every $EVERY seconds
# Both programs draw and present every frame (--frames N) and print the process's CPU over all
# threads (the GL driver's included) from the first frame to the end, divided by the frames after
# the first. Each game run starts from a copy of the same stored game.
#
# Usage: tools/measure-frames.sh [rounds] [vestra-executable ...]
#   default executable: the Release build (built first); a published folder's Vestra works too.
#   With several executables (a build before and after a change) each round runs them all, so
#   that the figures compared share the same minutes.
# Environment: FRAMES (900), EVERY (4 s), SCENARIOS ("still moving"), SETTLE (0.5 s between runs),
#   KEEP=DIR keeps each run's --stats output and log there. DISPLAY: an X display to use; without
#   it the script starts its own Xvfb (1280 x 1024) on a free display number and stops it after.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
shift || true
default=src/Vestra.Desktop/bin/Release/net10.0/Vestra
games=("${@:-$default}")
frames=${FRAMES:-900}
every=${EVERY:-4}
read -r -a scenarios <<<"${SCENARIOS:-still moving}"
for tool in xdotool Xvfb; do command -v $tool >/dev/null || { echo "measure-frames: needs $tool" >&2; exit 2; }; done

dotnet build -c Release tools/BareWindow >/dev/null
for g in "${games[@]}"; do [ "$g" = "$default" ] && dotnet build -c Release src/Vestra.Desktop >/dev/null; done
bare=tools/BareWindow/bin/Release/net10.0/BareWindow

work=$(mktemp -d)
xvfb=""
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 170 260); do
    [ -e /tmp/.X11-unix/X$n ] || [ -e /tmp/.X$n-lock ] && continue
    Xvfb :$n -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    export DISPLAY=:$n
    for _ in $(seq 50); do [ -e /tmp/.X11-unix/X$n ] && break; sleep 0.1; done
    break
  done
fi
# The pointer rests outside the window (it opens centred), so no row is hovered.
xdotool mousemove 0 0

# A game past the tutorial, stored once by the first build; each run starts from a copy of that
# folder (the same day and prices; no run pays the display check of a folder's first start).
mkdir -p "$work/template"
printf '{"version":1,"ints":{"tutorial_step":1000}}' > "$work/template/preferences.json"
"${games[0]}" --data-dir "$work/template" --window 540x960 --frames 3 >/dev/null 2>&1
rm -f "$work/template/vestra.lock"

cpu() { grep -oE 'cpu: [0-9.]+' | grep -oE '[0-9.]+' || echo nan; }
median() { sort -g | awk '{a[NR]=$1} END {if (NR % 2) print a[(NR+1)/2]; else printf "%.3f\n", (a[NR/2]+a[NR/2+1])/2}'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }

run_game() { # executable scenario label
  local dir="$work/run" out="$work/out"
  rm -rf "$dir"; cp -r "$work/template" "$dir"
  "$1" --data-dir "$dir" --window 540x960 --frames "$frames" --stats >"$out" 2>/dev/null &
  local pid=$!
  if [ "$2" = moving ]; then
    local win=""
    for _ in $(seq 100); do win=$(xdotool search --onlyvisible --pid $pid 2>/dev/null | tail -1) && [ -n "$win" ] && break; sleep 0.05; done
    [ -n "$win" ] && xdotool windowfocus "$win" 2>/dev/null || true
    while kill -0 $pid 2>/dev/null; do
      sleep "$every"
      kill -0 $pid 2>/dev/null || break
      xdotool keydown d; sleep 0.06; xdotool keyup d
    done
  fi
  wait $pid || true
  if [ -n "${KEEP:-}" ]; then mkdir -p "$KEEP"; cp "$out" "$KEEP/$3.txt"; cp "$dir/vestra.log" "$KEEP/$3.log"; fi
  cpu <"$out"
}

declare -A figures ratios
barefigs=""
for r in $(seq "$rounds"); do
  sleep "${SETTLE:-0.5}"
  b=$("$bare" "$frames" 30 | cpu)
  barefigs+=" $b"
  line="round $r: bare $b"
  for i in "${!games[@]}"; do
    tag=""; [ ${#games[@]} -gt 1 ] && tag="#$i "
    for s in "${scenarios[@]}"; do
      sleep "${SETTLE:-0.5}"
      g=$(run_game "${games[i]}" "$s" "build$i-$s-$r")
      q=$(ratio "$g" "$b")
      figures[$i,$s]+=" $g"
      ratios[$i,$s]+=" $q"
      line+="  $tag$s $g ($q)"
    done
  done
  echo "$line   (ms per frame; load $(cut -d' ' -f1 /proc/loadavg))"
done
mb=$(echo $barefigs | tr ' ' '\n' | median)
echo "bare window: ${barefigs# } ms, median $mb"
for i in "${!games[@]}"; do
  if [ ${#games[@]} -gt 1 ]; then echo "#$i ${games[i]}"; fi
  for s in "${scenarios[@]}"; do
    mg=$(echo ${figures[$i,$s]} | tr ' ' '\n' | median)
    mq=$(echo ${ratios[$i,$s]} | tr ' ' '\n' | median)
    echo "$s: ${figures[$i,$s]# } ms, median $mg; ratio of the medians $(ratio "$mg" "$mb"), the rounds' ratios ${ratios[$i,$s]# } (median $mq)"
  done
done
