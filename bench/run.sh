#!/usr/bin/env bash
# Builds the bench in Release and runs it on an X server of its own, large enough for a 1080x1920 window.
# Arguments go to the bench: bench/run.sh --quick, bench/run.sh --out DIR, ...
# -noreset: the game checks the display by opening and closing a connection just before the window; a server
# that resets when its last client leaves then refuses the window now and then.
# Set BENCH_DISPLAY=:N to use a display you already have instead.
# The game is measured as it ships (tools/install.sh): a self-contained single file for linux-x64, compiled ahead of
# time as one composite image with the runtime's own libraries, so generic code the game instantiates over its own
# types is compiled too (the empty window is the same program); --jit (first) measures a plain build instead, whose
# launch pays the JIT for every method it runs.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
if [ "${1:-}" = "--jit" ]; then
  shift
  dotnet build "$root/bench/DiceTable.Bench" -c Release -v q -nologo >/dev/null
  bin="$root/bench/DiceTable.Bench/bin/Release/net10.0/DiceTable.Bench"
  build="plain build"
else
  bin_dir="$root/bench/DiceTable.Bench/bin/shipped"
  # Into an empty folder: a single-file publish over its own earlier output leaves the native libraries out.
  rm -rf "$bin_dir"
  dotnet publish "$root/bench/DiceTable.Bench" -c Release -r linux-x64 --self-contained true -p:PublishSingleFile=true -p:PublishReadyToRun=true -o "$bin_dir" -v q -nologo >/dev/null
  bin="$bin_dir/DiceTable.Bench"
  build="self-contained single-file ReadyToRun publish, as shipped"
fi

xvfb=""
cleanup() { if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; fi; }
trap cleanup EXIT
if [ -n "${BENCH_DISPLAY:-}" ]; then
  export DISPLAY="$BENCH_DISPLAY"
else
  fifo="$(mktemp -u)"
  mkfifo "$fifo"
  Xvfb -displayfd 3 -screen 0 1280x2000x24 -nolisten tcp -noreset 3>"$fifo" 2>/dev/null &
  xvfb=$!
  read -r number <"$fifo"
  rm -f "$fifo"
  export DISPLAY=":$number"
fi
echo "bench: $build, display $DISPLAY, commit $(git -C "$root" rev-parse --short HEAD)$(git -C "$root" diff --quiet HEAD -- src || echo ' (src modified)')"
"$bin" "$@"
