#!/usr/bin/env bash
# Builds the player's release: for each platform a self-contained build (no .NET needed on the
# player's machine) packed as truckgame-VERSION-RID.tar.gz (.zip for Windows) in out/release/,
# with a SHA256SUMS file beside them. Each archive holds one folder of that name: the program
# (a macOS app bundle on macOS), its content, README.txt for players and the licences of what
# it ships; the Linux one also the desktop entry, the AppStream file, the icons and install.sh.
#
# usage: tools/release/release.sh [--out DIR] [RID...]
#   RID: linux-x64 win-x64 osx-x64 osx-arm64 (default: all four)
set -euo pipefail

usage() { echo "usage: tools/release/release.sh [--out DIR] [RID...]  (RID: linux-x64 win-x64 osx-x64 osx-arm64; default all four)"; }
say() { printf 'release: %s\n' "$*"; }
fail() { printf 'release: %s\n' "$*" >&2; exit 1; }

all=(linux-x64 win-x64 osx-x64 osx-arm64)
out=out/release
out_given=""
rids=()
while (($#)); do
  case $1 in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; out_given=1; shift 2 ;;
    --out=*) out=${1#--out=}; out_given=1; shift ;;
    -h | --help) usage; exit 0 ;;
    linux-x64 | win-x64 | osx-x64 | osx-arm64) rids+=("$1"); shift ;;
    *) echo "release: unknown platform or option '$1' (platforms: ${all[*]}; option: --out DIR)" >&2; exit 2 ;;
  esac
done
((${#rids[@]})) || rids=("${all[@]}")
[ -n "$out" ] || { echo "release: --out needs a folder" >&2; exit 2; }
# --out is the caller's path; the default lives in the repository.
if [ -n "$out_given" ]; then out=$(realpath -m -- "$out"); fi

cd "$(dirname "$0")/../.."
repo=$PWD
tools=$repo/tools/release
[ -n "$out_given" ] || out=$repo/$out
for tool in dotnet python3 tar gzip; do command -v "$tool" >/dev/null 2>&1 || fail "needs $tool on PATH"; done
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

project=src/Desktop/Desktop.csproj
dotnet restore "$project" -v q >/dev/null
props=$(dotnet msbuild "$project" -getProperty:Version -getProperty:BundledNETCoreAppPackageVersion -getProperty:NuGetPackageRoot)
read -r version runtime packages < <(python3 -c '
import json, sys
p = json.load(sys.stdin)["Properties"]
print(p["Version"], p["BundledNETCoreAppPackageVersion"], p["NuGetPackageRoot"])' <<<"$props")
jitter=$(python3 -c '
import json, sys
libs = json.load(open(sys.argv[1]))["libraries"]
print(next(k.split("/")[1] for k in libs if k.lower().startswith("jitter2/")))' src/Desktop/obj/project.assets.json)
jitter_dir=$packages/jitter2/$jitter
[ -f "$jitter_dir/LICENSE" ] || fail "Jitter2's licence is not in $jitter_dir"
# Archive dates: the last commit's, so the same commit packs the same archive, byte for byte,
# in any clone (the source paths are mapped at the publish below).
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
date=$(date -u -d "@$stamp" +%F)
say "truckgame $version (.NET runtime $runtime) for ${rids[*]}"

mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

subst() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1" >"$2"; }

# The licences folder: the runtime's, the libraries', the font's and the content's own list.
licences() {
  local rid=$1 dir=$2/licences pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime
  [ -f "$pack/LICENSE.TXT" ] || fail "the .NET runtime pack's licence is not in $pack"
  mkdir -p "$dir"
  cp "$pack/LICENSE.TXT" "$dir/dotnet-runtime-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  cp "$jitter_dir/LICENSE" "$dir/jitter2-LICENSE.txt"
  [ ! -f "$jitter_dir/THIRD-PARTY-NOTICES.txt" ] || cp "$jitter_dir/THIRD-PARTY-NOTICES.txt" "$dir/jitter2-THIRD-PARTY-NOTICES.txt"
  cp "$tools/licences/raylib.txt" "$dir/raylib-LICENSE.txt"
  cp content/fonts/OFL.txt "$dir/font-noto-sans-cjk-OFL.txt"
  cp content/LICENSES.md "$dir/content-LICENSES.md"
}

pack_tar() { # folder archive
  tar -C "$(dirname "$1")" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
    -cf - "$(basename "$1")" | gzip -9n >"$2.tmp"
  mv "$2.tmp" "$2"
}

pack_zip() { # folder archive
  python3 - "$1" "$2.tmp" "$stamp" <<'PY'
import os, sys, time, zipfile
src, dest, stamp = sys.argv[1], sys.argv[2], int(sys.argv[3])
base = os.path.dirname(src)
when = time.gmtime(stamp)[:6]
with zipfile.ZipFile(dest, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(src):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            info = zipfile.ZipInfo(os.path.relpath(path, base), when)
            info.external_attr = (0o100755 if os.access(path, os.X_OK) else 0o100644) << 16
            info.compress_type = zipfile.ZIP_DEFLATED
            with open(path, "rb") as f:
                z.writestr(info, f.read())
PY
  mv "$2.tmp" "$2"
}

archives=()
for rid in "${rids[@]}"; do
  name=truckgame-$version-$rid
  pub=$work/publish-$rid
  stage=$work/$name
  say "$rid: dotnet publish"
  # As a build server would: source paths in stack traces read /_/src/..., not this machine's folders.
  dotnet publish "$project" -c Release -r "$rid" -o "$pub" -p:ContinuousIntegrationBuild=true -v q -nologo </dev/null >"$work/publish-$rid.log" 2>&1 ||
    { cat "$work/publish-$rid.log" >&2; fail "$rid: dotnet publish failed"; }
  mkdir -p "$stage"
  case $rid in
    linux-*)
      cp -R "$pub/." "$stage/"
      id=org.truckgame.TruckGame
      install -m 755 "$tools/linux/install.sh" "$stage/install.sh"
      mkdir -p "$stage/share/applications" "$stage/share/metainfo"
      cp "$tools/linux/$id.desktop" "$stage/share/applications/$id.desktop"
      subst "$tools/linux/$id.metainfo.xml" "$stage/share/metainfo/$id.metainfo.xml"
      for s in 16 24 32 48 64 128 256 512; do
        mkdir -p "$stage/share/icons/hicolor/${s}x$s/apps"
        cp "content/icons/icon-$s.png" "$stage/share/icons/hicolor/${s}x$s/apps/$id.png"
      done ;;
    win-*)
      cp -R "$pub/." "$stage/" ;;
    osx-*)
      # An app bundle: code in MacOS, the content and the icon in Resources.
      app="$stage/Truck Game.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -R "$pub/content" "$app/Resources/content"
      find "$pub" -maxdepth 1 -type f -exec cp {} "$app/MacOS/" \;
      cp content/icons/truckgame.icns "$app/Resources/truckgame.icns"
      subst "$tools/macos/Info.plist" "$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo" ;;
  esac
  subst "$tools/README.txt" "$stage/README.txt"
  licences "$rid" "$stage"
  chmod -R u=rwX,go=rX "$stage"
  for exe in "$stage/truckgame" "$stage/Truck Game.app/Contents/MacOS/truckgame"; do [ ! -f "$exe" ] || chmod 755 "$exe"; done
  PYTHONDONTWRITEBYTECODE=1 python3 "$tools/verify_stage.py" "$rid" "$stage" || fail "$rid: the folder to pack is not complete"
  case $rid in
    win-*) archive=$name.zip; pack_zip "$stage" "$out/$archive" ;;
    *) archive=$name.tar.gz; pack_tar "$stage" "$out/$archive" ;;
  esac
  archives+=("$archive")
  say "$rid: $out/$archive ($(du -h "$out/$archive" | cut -f1))"
done

# The sums of every archive of this version in the folder, built now or before.
(
  cd "$out"
  shopt -s nullglob
  sums=("truckgame-$version-"*.tar.gz "truckgame-$version-"*.zip)
  sha256sum "${sums[@]}" >SHA256SUMS.tmp
  mv SHA256SUMS.tmp SHA256SUMS
)
say "done: ${#archives[@]} archive(s) in $out"
