#!/usr/bin/env bash
# Whole-process time to the first drawn frame: the game (--frames 1, the lobby) against the bare MonoGame
# window (bench/BareWindow, --frames 1), both published the same way, run in turn (A B, B A, round after
# round) on one Xvfb; prints each pair, the medians and the ratio's spread.
# usage: bench/cold-start.sh [rounds] [publish options...]   e.g. bench/cold-start.sh 12 -p:PublishReadyToRun=false
# (framework-dependent unless the options say --self-contained)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-10}
shift || true
out=$(mktemp -d)
# a publish with other options must not reuse the last one's ahead-of-time output
find src bench -path '*/obj/Release/net10.0/linux-x64' -prune -exec rm -rf {} +
dotnet publish -c Release -v q -r linux-x64 -o "$out/game" src/App "$@" >/dev/null
dotnet publish -c Release -v q -r linux-x64 -o "$out/bare" bench/BareWindow "$@" >/dev/null

source bench/xvfb.sh
start_xvfb
data="$out/data"

run() { # game|bare -> wall milliseconds of one whole process
  local t0 t1
  t0=$(date +%s%N)
  if [ "$1" = game ]; then "$out/game/Spellstroke" --frames 1 --data-dir "$data" >/dev/null 2>&1
  else "$out/bare/Spellstroke.BareWindow" --frames 1 >/dev/null 2>&1; fi
  t1=$(date +%s%N)
  echo $(((t1 - t0) / 1000000))
}

run game >/dev/null; run bare >/dev/null # warm the file cache
echo "round game_ms bare_ms ratio"
for r in $(seq "$rounds"); do
  if [ $((r % 2)) -eq 1 ]; then g=$(run game); b=$(run bare); else b=$(run bare); g=$(run game); fi
  echo "$r $g $b $(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }')"
done | tee "$out/rounds"
med() { awk -v c="$1" '{ print $c }' "$out/rounds" | sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)], v[1], v[NR] }'; }
read -r gm _ _ <<<"$(med 2)"; read -r bm _ _ <<<"$(med 3)"; read -r qm q1 qn <<<"$(med 4)"
echo "median: game $gm ms, bare $bm ms; ratio median $qm ($q1 to $qn)"
