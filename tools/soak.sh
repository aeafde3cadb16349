#!/usr/bin/env bash
# Plays the Release build for a while, a throw every 1.5 s (Space to shake, Space to open a second later), on a
# private Xvfb display with the probe pointed at a loopback server, and samples the process's RSS every 10 s.
# Prints the samples and compares the last one with the one at the end of the warm-up.
#   tools/soak.sh [MINUTES] [WxH]      (default 30 minutes, 540x960)
# Environment: DICETABLE_BIN=path/to/dice-table to play another build; WARMUP=minutes (default 3).
set -uo pipefail
cd "$(dirname "$0")/.."

minutes=${1:-30}
size=${2:-540x960}
warmup=${WARMUP:-3}
work=$(mktemp -d)
bin=${DICETABLE_BIN:-}
if [ -z "$bin" ]; then
  dotnet build src/DiceTable.Desktop -c Release -v q --nologo >"$work/build.txt" 2>&1 || { cat "$work/build.txt"; exit 1; }
  bin=src/DiceTable.Desktop/bin/Release/net10.0/dice-table
fi
for tool in Xvfb xdotool python3; do
  command -v "$tool" >/dev/null || { echo "soak: $tool is not installed" >&2; exit 1; }
done

. tools/private-display.sh
start_display 2000x2000

# The probe's answers come from a server of our own, so the status re-checks run as they do at home.
mkdir -p "$work/www"
echo ok >"$work/www/index.html"
python3 -m http.server 0 --bind 127.0.0.1 --directory "$work/www" >"$work/http.txt" 2>&1 &
pids+=($!)
port=""
for _ in $(seq 50); do
  port=$(grep -o 'port [0-9]*' "$work/http.txt" | grep -o '[0-9]*' | head -1)
  [ -n "$port" ] && break
  sleep 0.1
done
[ -n "$port" ] || { echo "soak: the loopback server did not start" >&2; exit 1; }

w=${size%x*} h=${size#*x}
printf '{"window.width":%s,"window.height":%s}\n' "$w" "$h" >"$work/settings.json"
"$bin" --probe-url "http://127.0.0.1:$port/" --settings "$work/settings.json" --log "$work/game.log" >"$work/out" 2>&1 &
game=$!
pids+=("$game")
for _ in $(seq 200); do grep -q ' info ready$' "$work/game.log" 2>/dev/null && break; sleep 0.05; done
grep -q ' info ready$' "$work/game.log" || { echo "soak: the game did not reach its first frame" >&2; cat "$work/out"; exit 1; }

rss() { awk '/^VmRSS/ {print $2}' "/proc/$game/status" 2>/dev/null; }
press() { xdotool keydown space sleep 0.05 keyup space; }

end=$(( $(date +%s) + minutes * 60 ))
start=$(date +%s)
next_sample=$start
throws=0 warm_rss="" peak=0
echo "minute  rss_MiB  throws"
while [ "$(date +%s)" -lt "$end" ]; do
  kill -0 "$game" 2>/dev/null || { echo "soak: the game ended early" >&2; tail -5 "$work/game.log"; exit 1; }
  press; sleep 0.95
  press; sleep 0.45
  throws=$((throws + 1))
  now=$(date +%s)
  if [ "$now" -ge "$next_sample" ]; then
    kb=$(rss)
    [ "${kb:-0}" -gt "$peak" ] && peak=$kb
    elapsed=$(( now - start ))
    if [ -z "$warm_rss" ] && [ "$elapsed" -ge $(( warmup * 60 )) ]; then warm_rss=$kb; fi
    awk -v e="$elapsed" -v k="$kb" -v t="$throws" 'BEGIN { printf "%6.1f  %7.1f  %6d\n", e / 60, k / 1024, t }'
    next_sample=$(( now + 10 ))
  fi
done
last=$(rss)
faces=$(grep -c 'faces' "$work/game.log")
kill -TERM "$game"
wait "$game"
code=$?
awk -v w="${warm_rss:-0}" -v l="${last:-0}" -v p="$peak" -v t="$throws" -v f="$faces" -v c="$code" -v m="$warmup" 'BEGIN {
  printf "soak: %d throws pressed, %d faces lines logged, exit %d\n", t, f, c
  printf "soak: RSS %.1f MiB after %d min, %.1f MiB at the end (%+.1f), highest sample %.1f MiB\n", w / 1024, m, l / 1024, (l - w) / 1024, p / 1024
}'
