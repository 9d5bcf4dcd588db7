#!/bin/sh
# Adds Vestra to this user's application menu: a desktop entry that starts the Vestra in this
# folder, and the icon in every size. Nothing outside $XDG_DATA_HOME (else ~/.local/share) is
# touched and no administrator rights are needed. Run it again after moving the folder.
#   ./install-desktop-entry.sh            add (or update) the menu entry
#   ./install-desktop-entry.sh --remove   take it away again
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/vestra.desktop
sizes="16 24 32 48 64 128 256 512"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for n in $sizes; do rm -f "$data/icons/hicolor/${n}x${n}/apps/vestra.png"; done
  refresh
  echo "Vestra's menu entry was removed."
  exit 0
elif [ $# -gt 0 ]; then
  echo "usage: $0 [--remove]" >&2
  exit 2
fi

[ -x "$here/Vestra" ] || { echo "install-desktop-entry.sh: $here/Vestra is missing; run this script from the unpacked Vestra folder" >&2; exit 1; }

# The folder's path goes into the Exec line as one quoted argument. The desktop-entry rules:
# inside the quotes, " ` $ \ take a backslash; then every backslash is doubled as in any value;
# a literal % is written %%. A path with a line break or other control character cannot be
# written at all.
nl='
'
case $here in *"$nl"*) bad=yes ;; *) bad=$(printf '%s' "$here" | LC_ALL=C grep -q '[[:cntrl:]]' && echo yes || echo no) ;; esac
if [ "$bad" = yes ]; then
  echo "install-desktop-entry.sh: the folder's path holds a control character; move the folder and run this again" >&2
  exit 1
fi
exe=$(printf '%s' "$here/Vestra" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
# TryExec is a plain value (no quoting): only the general escapes apply.
try=$(printf '%s' "$here/Vestra" | sed -e 's/\\/\\\\/g')

for n in $sizes; do
  if [ "$n" = 512 ]; then src=$here/assets/sprites/app/icon.png; else src=$here/assets/icons/vestra-$n.png; fi
  mkdir -p "$data/icons/hicolor/${n}x${n}/apps"
  cp "$src" "$data/icons/hicolor/${n}x${n}/apps/vestra.png"
done

mkdir -p "$data/applications"
tmp=$entry.tmp.$$
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exe" ;;
    TryExec=*) printf 'TryExec=%s\n' "$try" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/vestra.desktop" >"$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
refresh
echo "Vestra was added to the application menu ($entry)."
