#!/usr/bin/env bash
# The robustness tests at their full counts (the suite runs each with a handful):
#   settings kill test      400 SIGKILLs of a process saving in a loop
#   player kill test        200 SIGKILLs of the game itself, at front-end scene changes and level completions
#   two instances           two processes saving 1,000 times each into one data folder
#   scene/template fuzzer   450 broken scene and template files, each played 120 frames, and a
#                           quarter as many played in the player itself
#   monkey                  24 runs of 600,000 frames of random keys, clicks and pad presses, each
#                           taking every scene's way out and winning at least one level
# Usage: tools/robustness.sh [DIVISOR]   (every count divided by DIVISOR, at least 1; .ci/run uses a large one)
set -euo pipefail
cd "$(dirname "$0")/.."
div=${1:-1}
case "$div" in '' | *[!0-9]* | 0) echo "tools/robustness.sh: DIVISOR must be a whole number >= 1, got '$div'" >&2; exit 2 ;; esac
count() { local n=$(($1 / div)); echo $((n < 1 ? 1 : n)); }

export TRUCKGAME_KILLS=$(count 400) TRUCKGAME_PLAYER_KILLS=$(count 200)
export TRUCKGAME_TWO_INSTANCE_SAVES=$(count 1000)
export TRUCKGAME_FUZZ_CASES=$(count 450) TRUCKGAME_FUZZ_FRAMES=120
export TRUCKGAME_MONKEY_RUNS=$(count 24) TRUCKGAME_MONKEY_FRAMES=$(count 600000)
echo "tools/robustness.sh: kills $TRUCKGAME_KILLS, player kills $TRUCKGAME_PLAYER_KILLS, two-instance saves $TRUCKGAME_TWO_INSTANCE_SAVES, fuzz cases $TRUCKGAME_FUZZ_CASES, monkey $TRUCKGAME_MONKEY_RUNS x $TRUCKGAME_MONKEY_FRAMES frames"

logs=$(mktemp -d)
trap 'rm -rf "$logs"' EXIT
log=$logs/run.log
status=0
run() {
  local project=$1 filter=$2
  if dotnet test "$project" --filter "$filter" --logger "console;verbosity=detailed" </dev/null >"$log" 2>&1; then :; else status=1; fi
  # The figures, the cases that failed and build errors; not the many clear load errors.
  grep -E "kills,|cases:|cases in the player:|^ *seed |: (Unchecked|Crash|Hang|crash|hang|errors logged)|Passed |Failed | error [A-Z]+[0-9]+:" "$log" || true
}
run tests/Engine.Tests "FullyQualifiedName~SettingsKillTests|FullyQualifiedName~TwoInstanceTests"
run tests/Desktop.Tests "FullyQualifiedName~PlayerKillTests|FullyQualifiedName~PlayerFuzzTests"
run tests/Game.Tests "FullyQualifiedName~SceneFuzzTests"

# The monkey's runs go side by side in up to TRUCKGAME_ROBUSTNESS_JOBS test processes: the game
# keeps class-wide state, so one process plays one run at a time.
jobs=${TRUCKGAME_ROBUSTNESS_JOBS:-6}
case "$jobs" in '' | *[!0-9]* | 0) echo "tools/robustness.sh: TRUCKGAME_ROBUSTNESS_JOBS must be a whole number >= 1, got '$jobs'" >&2; exit 2 ;; esac
runs=$TRUCKGAME_MONKEY_RUNS
per=$(((runs + jobs - 1) / jobs))
dotnet build tests/Game.Tests -v q </dev/null >"$log" 2>&1 || { cat "$log"; exit 1; }
pids=() parts=()
for ((first = 0; first < runs; first += per)); do
  n=$((runs - first < per ? runs - first : per))
  part=$logs/monkey$first.log
  parts+=("$part")
  TRUCKGAME_MONKEY_SEED=$((3 + first)) TRUCKGAME_MONKEY_RUNS=$n dotnet test tests/Game.Tests --no-build \
    --filter "FullyQualifiedName~MonkeyTests" --logger "console;verbosity=detailed" </dev/null >"$part" 2>&1 &
  pids+=($!)
done
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || status=1
  grep -E "^ *seed |Passed |Failed | error [A-Z]+[0-9]+:" "${parts[$i]}" || true
done
exit $status
