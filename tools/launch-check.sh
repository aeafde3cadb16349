#!/usr/bin/env bash
# Launches the Release build N times in a row on a private Xvfb display, with CPU load alongside, and counts the
# launches that reach their first frame (the "ready" line in the log). Each launch is then ended with SIGTERM and
# must quit with exit code 0; the slowest quit is reported.
#   tools/launch-check.sh [N]         (default 200)
# Environment: DICETABLE_BIN=path/to/DiceTable to check another build; LOAD=k busy loops (default: one per CPU).
set -uo pipefail
cd "$(dirname "$0")/.."

n=${1:-200}
work=$(mktemp -d)
bin=${DICETABLE_BIN:-}
if [ -z "$bin" ]; then
  dotnet build src/DiceTable.Desktop -c Release -v q --nologo >"$work/build.txt" 2>&1 || { cat "$work/build.txt"; exit 1; }
  bin=src/DiceTable.Desktop/bin/Release/net10.0/dice-table
fi
command -v Xvfb >/dev/null || { echo "launch-check: Xvfb is not installed" >&2; exit 1; }

. tools/private-display.sh
start_display 1280x1280

load=${LOAD:-$(nproc)}
for _ in $(seq "$load"); do
  sh -c 'while :; do :; done' &
  pids+=($!)
done

ready=0 crashed=0 other=0 quit_ok=0 slowest=0
declare -A codes=()
for i in $(seq "$n"); do
  dir="$work/run$i"
  mkdir -p "$dir"
  start=$(date +%s%N)
  "$bin" --probe-url http://127.0.0.1:9/ --settings "$dir/settings.json" --log "$dir/game.log" >"$dir/out" 2>"$dir/err" &
  game=$!
  got=0
  # 20 s is far past the first frame even under load; a launch that takes longer counts as failed.
  while kill -0 "$game" 2>/dev/null && [ $(( $(date +%s%N) - start )) -lt 20000000000 ]; do
    if grep -q ' info ready$' "$dir/game.log" 2>/dev/null; then got=1; break; fi
    sleep 0.02
  done
  if [ "$got" = 1 ]; then
    ready=$((ready + 1))
    t0=$(date +%s%N)
    kill -TERM "$game"
  else
    kill -KILL "$game" 2>/dev/null
  fi
  wait "$game"
  code=$?
  if [ "$got" = 1 ]; then
    ms=$(( ($(date +%s%N) - t0) / 1000000 ))
    [ "$ms" -gt "$slowest" ] && slowest=$ms
    [ "$code" = 0 ] && quit_ok=$((quit_ok + 1))
  else
    if [ "$code" = 139 ] || [ "$code" = 134 ]; then crashed=$((crashed + 1)); else other=$((other + 1)); fi
    echo "launch $i: no first frame, exit $code" >&2
    tail -3 "$dir/err" >&2
  fi
  codes[$code]=$(( ${codes[$code]:-0} + 1 ))
  rm -rf "$dir"
done

summary=""
for c in "${!codes[@]}"; do summary+=" $c:${codes[$c]}"; done
echo "launches: $n, reached first frame: $ready, crashed: $crashed, other failures: $other"
echo "after SIGTERM: exit 0 in $quit_ok of $ready, slowest quit ${slowest} ms; exit codes (code:count):$summary"
[ "$ready" = "$n" ] && [ "$quit_ok" = "$ready" ]
