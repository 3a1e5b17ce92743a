#!/usr/bin/env bash
# Proves a Linux release archive works on a machine without .NET: unpacks it into a scratch
# folder and runs the program there with a PATH that holds no dotnet and no DOTNET_* variables:
# --version, level 1 played to its finish by the autodriver headless, and (when DISPLAY is set)
# a window run whose screenshot must not be blank and whose window gives the desktop its icons
# (with xdotool and xprop). Then the desktop entry and the AppStream file are validated (where desktop-file-validate and appstreamcli are installed) and install.sh is run
# into a scratch home, the installed game started by its link, and removed again.
#
# usage: tools/release/check-linux-package.sh ARCHIVE.tar.gz
set -euo pipefail

say() { printf 'package check: %s\n' "$*"; }
fail() { printf 'package check: FAILED: %s\n' "$*" >&2; exit 1; }

[ $# -eq 1 ] || { echo "usage: check-linux-package.sh ARCHIVE.tar.gz" >&2; exit 2; }
archive=$(realpath -- "$1")
[ -f "$archive" ] || { echo "check-linux-package.sh: no such archive: $1" >&2; exit 2; }
name=$(basename "$archive" .tar.gz)
version=${name#truckgame-}
version=${version%-linux-x64}
id=org.truckgame.TruckGame

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
tar -C "$scratch" -xzf "$archive"
game=$scratch/$name
[ -x "$game/truckgame" ] || fail "the archive has no executable $name/truckgame"

# The player's machine: no dotnet on PATH, no .NET variables, a home of its own.
nodotnet=$scratch/bin
mkdir -p "$nodotnet" "$scratch/home"
clean_env=(env -i PATH="$nodotnet" HOME="$scratch/home" ${DISPLAY:+DISPLAY="$DISPLAY"} ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"})
player() { # dir program args...
  local dir=$1
  shift
  (cd "$dir" && exec "${clean_env[@]}" "$@")
}
if player "$scratch" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is still on the scratch PATH"; fi

got=$(player "$scratch" "$game/truckgame" --version) || fail "truckgame --version exited $?"
[ "$got" = "truckgame $version" ] || fail "truckgame --version printed '$got', not 'truckgame $version'"
say "--version: $got"

# Started from another folder, so the content is found beside the program, not in the current one.
# Two minutes of game time: the autodriver finishes level 1 in about one, and the progress is saved.
set +e
player "$scratch" "$game/truckgame" --headless --scene 3 --level 1 --autodrive --frames 7200 \
  --data-dir "$scratch/data" --log "$scratch/level.log" >/dev/null 2>"$scratch/level.err"
code=$?
set -e
[ $code -eq 0 ] || { cat "$scratch/level.err" >&2; fail "the headless level exited $code"; }
finished=$(grep -m1 '^Level 1 finished in' "$scratch/level.log") || fail "the autodriver did not finish level 1 (log: $(tail -n 3 "$scratch/level.log"))"
grep -Eq '"level": *2[,}[:space:]]' "$scratch/data/settings.json" || fail "finishing level 1 did not open level 2 in the saved progress"
say "headless level 1 with the autodriver: exit 0, $finished, level 2 opened"

if [ -n "${DISPLAY:-}" ]; then
  set +e
  player "$scratch" "$game/truckgame" --frames 90 --screenshot "$scratch/shot.png" --data-dir "$scratch/data" >/dev/null 2>"$scratch/window.err"
  code=$?
  set -e
  [ $code -eq 0 ] || { cat "$scratch/window.err" >&2; fail "the window run exited $code"; }
  player "$scratch" "$game/truckgame" --check-screenshot "$scratch/shot.png" >/dev/null || fail "the window run's screenshot is blank"
  say "window run: exit 0, screenshot not blank"

  if command -v xdotool >/dev/null 2>&1 && command -v xprop >/dev/null 2>&1; then
    # What a task bar reads off the window: its icons, and the class the menu entry names.
    (cd "$scratch" && exec "${clean_env[@]}" "$game/truckgame" --seconds 60 --data-dir "$scratch/data" >/dev/null 2>&1) &
    pid=$!
    window=""
    for _ in $(seq 200); do
      window=$(xdotool search --pid "$pid" 2>/dev/null | head -n 1) || true
      if [ -n "$window" ] && xprop -id "$window" _NET_WM_ICON 2>/dev/null | grep -q 'Icon ('; then break; fi
      sleep 0.05
    done
    icons=$( [ -z "$window" ] || xprop -id "$window" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' | tr '\n' ' ')
    class=$( [ -z "$window" ] || xprop -id "$window" WM_CLASS)
    kill "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    [ -n "$window" ] || fail "no window for the packaged game"
    for s in 16 32 48 64 128; do
      case "$icons" in *"Icon ($s x $s)"*) ;; *) fail "the window gives no ${s}px icon (it gives: ${icons:-none})" ;; esac
    done
    wm_class=$(sed -n 's/^StartupWMClass=//p' "$game/share/applications/$id.desktop")
    case "$class" in *"\"$wm_class\""*) ;; *) fail "the window's class ($class) is not the menu entry's StartupWMClass ($wm_class)" ;; esac
    say "window icons: $icons; class \"$wm_class\" as the menu entry says"
  fi
fi

if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$game/share/applications/$id.desktop" || fail "desktop-file-validate refused the desktop entry"
  say "desktop entry valid"
fi
if command -v appstreamcli >/dev/null 2>&1; then
  appstreamcli validate --no-net "$game/share/metainfo/$id.metainfo.xml" >"$scratch/appstream.txt" 2>&1 ||
    { cat "$scratch/appstream.txt" >&2; fail "appstreamcli refused the metainfo file"; }
  say "AppStream metainfo valid"
fi

# install.sh into a scratch home, the game started by its link, then removed again.
home="$scratch/install home"   # a space, as the entry's quoting must survive
mkdir -p "$home/.local/share/truckgame"
echo keep >"$home/.local/share/truckgame/settings.json"
env -i PATH=/usr/bin:/bin HOME="$home" bash "$game/install.sh" >/dev/null || fail "install.sh exited $?"
entry=$home/.local/share/applications/$id.desktop
[ -f "$entry" ] && [ -f "$home/.local/share/metainfo/$id.metainfo.xml" ] && [ -f "$home/.local/share/icons/hicolor/256x256/apps/$id.png" ] ||
  fail "install.sh did not put the entry, the metainfo and the icons under $home/.local/share"
grep -qx "Exec=\"$home/.local/lib/truckgame/truckgame\"" "$entry" || fail "the installed entry does not start the installed program: $(grep '^Exec=' "$entry")"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry" || fail "the installed desktop entry is not valid"; fi
got=$(player "$scratch" "$home/.local/bin/truckgame" --version) || fail "the installed link's --version exited $?"
[ "$got" = "truckgame $version" ] || fail "the installed link printed '$got'"
player "$scratch" "$home/.local/bin/truckgame" --headless --frames 5 --data-dir "$scratch/data" >/dev/null 2>&1 || fail "the installed game did not run from its link"
env -i PATH=/usr/bin:/bin HOME="$home" bash "$game/install.sh" --uninstall >/dev/null || fail "install.sh --uninstall exited $?"
[ ! -e "$home/.local/lib/truckgame" ] && [ ! -e "$home/.local/bin/truckgame" ] && [ ! -e "$entry" ] || fail "install.sh --uninstall left the game behind"
[ "$(cat "$home/.local/share/truckgame/settings.json")" = keep ] || fail "install.sh touched the progress folder"
say "install.sh and --uninstall under ~/.local: the game starts from its link, the progress folder untouched"
say "passed"
