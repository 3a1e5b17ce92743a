#!/usr/bin/env bash
# The frame with a sound device open against the silent frame. These machines have no sound card,
# so the player runs silent; pointing ALSA at its null device (and naming a sound server, so the
# player tries to open one) makes raylib open a device and mix for real.
# For each level, interleaved: silent, null device, (the build in BASE with the null device,)
# silent, null device, each `--scene 3 --level N --autodrive --bench-frames 600`, with the
# 1-minute load average beside each run and, for the device runs, the player's own line on what
# the device took and what mixing cost a frame.
#
# usage: DISPLAY=:N [BASE=/path/to/older/checkout] bench/sound-device.sh [LEVEL...]   (default: 3)
set -euo pipefail
cd "$(dirname "$0")/.."
[ -n "${DISPLAY:-}" ] || { echo "sound-device.sh: needs DISPLAY (an X server, Xvfb will do)" >&2; exit 2; }
levels=("$@")
[ ${#levels[@]} -gt 0 ] || levels=(3)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' >"$work/asound.conf"
# A home of its own: an ~/.asoundrc in the real one would open a device for the silent runs too.
mkdir -p "$work/home"

dotnet build src/Desktop -c Release -v q -nologo >/dev/null
game=src/Desktop/bin/Release/net10.0/truckgame.dll
base=""
if [ -n "${BASE:-}" ]; then
  dotnet build "$BASE/src/Desktop" -c Release -v q -nologo >/dev/null
  base="$BASE/src/Desktop/bin/Release/net10.0/truckgame.dll"
fi

run() { # label level dll sound(yes|no)
  local label=$1 level=$2 dll=$3 sound=$4 load report audio
  load=$(cut -d' ' -f1 /proc/loadavg)
  rm -f "$work/log"
  if [ "$sound" = yes ]; then
    report=$(HOME="$work/home" ALSA_CONFIG_PATH="$work/asound.conf" PULSE_SERVER=none dotnet "$dll" --scene 3 --level "$level" --autodrive \
      --bench-frames 600 --data-dir "$work/data" --log "$work/log" 2>/dev/null | grep '^frame time')
  else
    report=$(env -u ALSA_CONFIG_PATH -u PULSE_SERVER -u XDG_RUNTIME_DIR HOME="$work/home" dotnet "$dll" --scene 3 --level "$level" --autodrive \
      --bench-frames 600 --data-dir "$work/data" --log "$work/log" 2>/dev/null | grep '^frame time')
  fi
  audio=$(grep -o 'Audio: .*' "$work/log" | head -1 || true)
  echo "$report" | sed -E "s/^frame time over 600 frames: median ([0-9.]+) ms, p95 ([0-9.]+) ms, p99 ([0-9.]+) ms.*/level $level  $label  load $load  median \1  p95 \2  p99 \3/"
  [ -z "$audio" ] || echo "    $audio"
}

for level in "${levels[@]}"; do
  run "silent     " "$level" "$game" no
  run "null device" "$level" "$game" yes
  [ -z "$base" ] || run "BASE, device" "$level" "$base" yes
  run "silent     " "$level" "$game" no
  run "null device" "$level" "$game" yes
  [ -z "$base" ] || run "BASE, device" "$level" "$base" yes
done
