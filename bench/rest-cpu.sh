#!/usr/bin/env bash
# CPU time of the game at rest (battle paused) against a bare MonoGame window with the same frame
# settings, each over the same seconds, interleaved round by round (A B, B A, ...). Needs Xvfb and xdotool.
# usage: bench/rest-cpu.sh [rounds] [seconds]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-4}
secs=${2:-10}
dotnet build -c Release -v q src/App >/dev/null
dotnet build -c Release -v q bench/BareWindow >/dev/null
game=src/App/bin/Release/net10.0/Spellstroke
bare=bench/BareWindow/bin/Release/net10.0/Spellstroke.BareWindow

disp=:$((90 + RANDOM % 9))
Xvfb $disp -screen 0 1280x1024x24 >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
sleep 1
export DISPLAY=$disp ALSOFT_DRIVERS=null
data=$(mktemp -d)
tck=$(getconf CLK_TCK)

ticks() { awk '{print $14 + $15}' "/proc/$1/stat"; }

measure() { # name -> prints CPU % of one core over $secs
  local pid
  if [ "$1" = bare ]; then
    "$bare" >/dev/null 2>&1 & pid=$!
    sleep 4
  else
    SPELLSTROKE_DATA_DIR=$data "$game" --scene Battle >/dev/null 2>&1 & pid=$!
    sleep 12 # the transition and the hero's entrance, then play
    local win
    win=$(xdotool search --onlyvisible --name '^Spellstroke$' | head -1)
    xdotool mousemove --window "$win" 270 480
    xdotool key Escape # pause: a quiet moment
    sleep 2
  fi
  local a b
  a=$(ticks $pid); sleep "$secs"; b=$(ticks $pid)
  kill $pid; wait $pid 2>/dev/null || true
  awk -v d=$((b - a)) -v t="$tck" -v s="$secs" 'BEGIN { printf "%.1f", 100 * d / t / s }'
}

echo "round  bare%  game%  game/bare"
for r in $(seq 1 "$rounds"); do
  if [ $((r % 2)) -eq 1 ]; then b=$(measure bare); g=$(measure game); else g=$(measure game); b=$(measure bare); fi
  awk -v r="$r" -v b="$b" -v g="$g" 'BEGIN { printf "%5d  %5.1f  %5.1f  %9.2f\n", r, b, g, (b > 0 ? g / b : 0) }'
done
