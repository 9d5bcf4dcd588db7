#!/usr/bin/env bash
# Regenerates the app icon files from tools/assets/svg/app_icon.svg:
#   assets/icons/vestra-<N>.png   16 … 256 px: the window icon (read at start-up) and the Linux
#                                 desktop-entry icons; the 512 px one is assets/sprites/app/icon.png
#   packaging/windows/vestra.ico  16 … 256 px, built into Vestra.exe
#   packaging/macos/Vestra.icns   16 … 1024 px (PNG entries), the icon of Vestra.app
#
# A developer tool: the build and tools/package.sh use the committed results and never run it.
# Needs: rsvg-convert (librsvg2-bin), ImageMagick (convert), optipng.
#   apt-get install -y librsvg2-bin imagemagick optipng
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
SVG=$ROOT/tools/assets/svg/app_icon.svg
ICONS=$ROOT/assets/icons
for tool in rsvg-convert convert optipng; do
  command -v "$tool" >/dev/null || { echo "icons.sh: '$tool' is missing (see the header of this script)" >&2; exit 1; }
done

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
render() { rsvg-convert --background-color=none -w "$1" -h "$1" "$SVG" -o "$2"; }

for n in 16 24 32 48 64 128 256 512 1024; do render "$n" "$WORK/$n.png"; done
optipng -quiet -o2 -strip all "$WORK"/*.png

mkdir -p "$ICONS" "$ROOT/packaging/windows" "$ROOT/packaging/macos"
for n in 16 24 32 48 64 128 256; do cp "$WORK/$n.png" "$ICONS/vestra-$n.png"; done

# Windows: one .ico with every size (ImageMagick stores the 256 px one as PNG).
convert "$WORK"/{16,24,32,48,64,128,256}.png "$ROOT/packaging/windows/vestra.ico"

# macOS: an .icns is "icns", its total length, then entries of a four-letter type, the entry's
# length (8 + data) and the data; current macOS reads PNG data for every type below.
be32() { printf "\\$(printf %03o $(($1 >> 24 & 255)))\\$(printf %03o $(($1 >> 16 & 255)))\\$(printf %03o $(($1 >> 8 & 255)))\\$(printf %03o $(($1 & 255)))"; }
entries=(icp4:16 icp5:32 icp6:64 ic07:128 ic08:256 ic09:512 ic10:1024 ic11:32 ic12:64 ic13:256 ic14:512)
total=8
for e in "${entries[@]}"; do total=$((total + 8 + $(stat -c %s "$WORK/${e#*:}.png"))); done
{
  printf 'icns'; be32 "$total"
  for e in "${entries[@]}"; do
    f=$WORK/${e#*:}.png
    printf '%s' "${e%%:*}"; be32 $((8 + $(stat -c %s "$f"))); cat "$f"
  done
} >"$ROOT/packaging/macos/Vestra.icns"

echo "icons written: assets/icons/, packaging/windows/vestra.ico, packaging/macos/Vestra.icns"
