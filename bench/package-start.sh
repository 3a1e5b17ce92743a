#!/usr/bin/env bash
# Start-up of the packaged game against `dotnet run`: for each way of starting, the median over
# RUNS launches (after one warm-up launch) of
#   first   the game's own figure: process start to the end of the first frame, and how much of
#           it the thread waited for a CPU (from --bench-frames' report);
#   wall    launch to exit of a run of one frame, as the person who started it waits for it
#           (for `dotnet run` this includes the dotnet command's own work).
# Window runs on DISPLAY, at the main menu's splash and straight into level 1.
#
# usage: DISPLAY=:N bench/package-start.sh [RUNS]   (builds what it measures; about two minutes)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
[ -n "${DISPLAY:-}" ] || { echo "package-start.sh: needs DISPLAY (an X server, Xvfb will do)" >&2; exit 2; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

bash tools/release/release.sh --out "$work/release" linux-x64 >/dev/null
tar -C "$work" -xzf "$work"/release/truckgame-*-linux-x64.tar.gz
packaged=$(echo "$work"/truckgame-*-linux-x64/truckgame)
dotnet publish src/Desktop -c Release -r linux-x64 -p:PublishReadyToRun=false -o "$work/jit" -v q -nologo >/dev/null
dotnet build src/Desktop -c Release -v q -nologo >/dev/null

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2}'; }

measure() { # label command...
  local label=$1 scene
  shift
  for scene in splash level1; do
    local extra=() firsts=() waits=() walls=() i line s e
    [ $scene = level1 ] && extra=(--scene 3 --level 1)
    for ((i = 0; i <= runs; i++)); do
      rm -rf "$work/data"
      line=$("$@" "${extra[@]}" --bench-frames 1 --data-dir "$work/data" 2>&1 | grep -o 'first frame [0-9.]* ms after the process started ([0-9.]* ms')
      rm -rf "$work/data"
      s=$(date +%s%N)
      "$@" "${extra[@]}" --frames 1 --data-dir "$work/data" >/dev/null 2>&1
      e=$(date +%s%N)
      ((i)) || continue   # the warm-up launch fills the file cache
      firsts+=("$(sed -E 's/first frame ([0-9.]+) ms.*/\1/' <<<"$line")")
      waits+=("$(sed -E 's/.*\(([0-9.]+) ms$/\1/' <<<"$line")")
      walls+=($(((e - s) / 1000000)))
    done
    printf '| %s | %s | %s ms | %s ms | %s ms |\n' "$label" "$scene" \
      "$(printf '%s\n' "${firsts[@]}" | median)" "$(printf '%s\n' "${waits[@]}" | median)" "$(printf '%s\n' "${walls[@]}" | median)"
  done
}

echo "| start | screen | first frame | of it waiting for a CPU | wall, launch to exit after 1 frame |"
echo "| --- | --- | --- | --- | --- |"
measure "packaged (self-contained, ReadyToRun)" "$packaged"
measure "packaged without ReadyToRun" "$work/jit/truckgame"
measure "dotnet run -c Release --no-build" dotnet run --project src/Desktop -c Release --no-build --
measure "dotnet run -c Release (checks the build first)" dotnet run --project src/Desktop -c Release --
echo "archives: $(cd "$work/release" && du -b truckgame-*-linux-x64.tar.gz | awk '{printf "%s %.1f MiB", $2, $1 / 1048576}')"
