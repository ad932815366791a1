#!/usr/bin/env bash
# CPU time of the game at rest (a paused battle; a floor ended by F4) against a bare MonoGame window with
# the same frame settings, each over the same seconds, interleaved round by round (A B C, C B A, ...).
# Needs Xvfb and xdotool.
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
    if [ "$1" = paused ]; then xdotool key Escape; else xdotool key F4; fi
    sleep 4 # the end's own animations settle
  fi
  local a b
  a=$(ticks $pid); sleep "$secs"; b=$(ticks $pid)
  kill $pid; wait $pid 2>/dev/null || true
  awk -v d=$((b - a)) -v t="$tck" -v s="$secs" 'BEGIN { printf "%.1f", 100 * d / t / s }'
}

echo "round  bare%  paused%  ended%  paused/bare  ended/bare"
for r in $(seq 1 "$rounds"); do
  if [ $((r % 2)) -eq 1 ]; then b=$(measure bare); p=$(measure paused); e=$(measure ended)
  else e=$(measure ended); p=$(measure paused); b=$(measure bare); fi
  awk -v r="$r" -v b="$b" -v p="$p" -v e="$e" 'BEGIN { printf "%5d  %5.1f  %7.1f  %6.1f  %11.2f  %10.2f\n", r, b, p, e, p / b, e / b }'
done
