# Sourced by the tools that play the game on an X server of their own. Needs $work (a scratch folder, removed at
# exit); every process started into $pids is ended at exit too.
# -noreset: a server that resets when its last client leaves refuses a window now and then.
pids=()
cleanup() {
  for p in "${pids[@]}"; do kill "$p" 2>/dev/null; done
  wait 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# start_display WxH: starts Xvfb with a screen of that size and points DISPLAY at it.
start_display() {
  Xvfb -displayfd 3 -screen 0 "${1}x24" -noreset 3>"$work/dpy" 2>/dev/null &
  pids+=($!)
  for _ in $(seq 50); do [ -s "$work/dpy" ] && break; sleep 0.1; done
  export DISPLAY=":$(cat "$work/dpy")"
}
