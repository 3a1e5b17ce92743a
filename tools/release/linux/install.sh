#!/usr/bin/env bash
# Installs the game unpacked beside this script for the current user, without root:
#   the program        ~/.local/lib/truckgame/
#   a link on PATH     ~/.local/bin/truckgame
#   the menu entry, its AppStream description and the icons under $XDG_DATA_HOME (~/.local/share).
# `install.sh --uninstall` removes exactly these. Neither touches the progress folder
# ($XDG_DATA_HOME/truckgame), so an update or a removal keeps every opened level and best time.
set -euo pipefail

id=org.truckgame.TruckGame
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
data=${XDG_DATA_HOME:-}
# XDG asks for an absolute path; the game ignores a relative one, and so does this.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/truckgame"
bin="$HOME/.local/bin"
sizes=(16 24 32 48 64 128 256 512)

refresh() {
  # Optional caches: desktops without these tools read the folders directly.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

case "${1:-}" in
  "") ;;
  --uninstall)
    # The link only when it is ours, so another program of that name stays.
    if [ -L "$bin/truckgame" ] && [ "$(readlink "$bin/truckgame")" = "$lib/truckgame" ]; then rm -f "$bin/truckgame"; fi
    rm -rf "$lib"
    rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
    for s in "${sizes[@]}"; do rm -f "$data/icons/hicolor/${s}x${s}/apps/$id.png"; done
    refresh
    echo "Truck Game removed; your progress stays in $data/truckgame"
    exit 0 ;;
  -h|--help) echo "usage: install.sh [--uninstall]"; exit 0 ;;
  *) echo "install.sh: unknown option '$1' (usage: install.sh [--uninstall])" >&2; exit 2 ;;
esac

[ -x "$here/truckgame" ] && [ -d "$here/content" ] || { echo "install.sh: no game beside the script in $here" >&2; exit 1; }
# A newline would end the menu entry's Exec line early.
case "$lib" in *$'\n'*) echo "install.sh: the home folder's path holds a line break: $HOME" >&2; exit 1 ;; esac

# The program: copied beside the old one, then swapped in, so a failed copy leaves the old one working.
mkdir -p "$(dirname "$lib")" "$bin"
rm -rf "$lib.new"
cp -R "$here" "$lib.new"
rm -rf "$lib.old"
if [ -e "$lib" ]; then mv "$lib" "$lib.old"; fi
mv "$lib.new" "$lib"
rm -rf "$lib.old"
ln -sfn "$lib/truckgame" "$bin/truckgame"

# The menu entry starts the program by its full path (~/.local/bin is not on every desktop's
# PATH), quoted as the desktop entry format asks: inside double quotes a backslash escapes
# " ` $ and itself, the value's own escaping then doubles every backslash, and % is doubled.
exec_path=${lib}/truckgame
exec_path=${exec_path//\\/\\\\}
exec_path=${exec_path//\"/\\\"}
exec_path=${exec_path//\`/\\\`}
exec_path=${exec_path//\$/\\\$}
exec_path=${exec_path//\\/\\\\}
exec_path=${exec_path//%/%%}
mkdir -p "$data/applications" "$data/metainfo"
entry="$data/applications/$id.desktop"
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exec_path" ;;
    *) printf '%s\n' "$line" ;;
  esac
done <"$here/share/applications/$id.desktop" >"$entry.tmp"
mv "$entry.tmp" "$entry"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
for s in "${sizes[@]}"; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$here/share/icons/hicolor/${s}x${s}/apps/$id.png" "$data/icons/hicolor/${s}x${s}/apps/$id.png"
done
refresh
echo "Truck Game installed: $lib (start it from the menu, or as $bin/truckgame)"
