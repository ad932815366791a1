#!/usr/bin/env bash
# The fight's window run against a bare SpriteBatch loop drawing the same frame, in turn, A B then B A, round after
# round, each in a fresh process and X server: bench/window-pair.sh [rounds] [frames] [bare|bare-all] [mobs] [warm-up]
# Prints each run's frame time (present to present) and work medians and the ratio game / bare per round.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-4}; frames=${2:-1200}; kind=${3:-bare-all}; mobs=${4:-100}; warm=${5:-600}
dotnet build -c Release bench/Benchmarks -v q -nologo >/dev/null
bin=bench/Benchmarks/bin/Release/net10.0/Spellstroke.Benchmarks
run() { ALSOFT_DRIVERS=null xvfb-run -a -s '-screen 0 1280x800x24' "$bin" --window-run "$frames" "$mobs" "$@" 2>/dev/null; }
median() { awk '/frame time \(present to present\)/ {f=$6} /work \(update \+ draw \+ present\)/ {w=$7} END {print f, w}' ; }
ratios=()
for r in $(seq 1 "$rounds"); do
  if (( r % 2 == 1 )); then order="game bare"; else order="bare game"; fi
  for who in $order; do
    if [ "$who" = game ]; then out=$(run game "$warm"); else out=$(run "$kind" "$warm"); fi
    read -r f w < <(echo "$out" | median)
    fps=$(echo "$out" | grep -o '= [0-9.]* frames a second' | head -1)
    dropped=$(echo "$out" | grep -o 'dropped ([^)]*): [0-9]*' | grep -o '[0-9]*$')
    gc=$(echo "$out" | grep -o 'gen0 [0-9]*, gen1 [0-9]*, gen2 [0-9]*')
    alloc=$(echo "$out" | grep -o "[0-9]* B on the game's thread")
    echo "round $r $who: frame median $f ms, work median $w ms ($fps, dropped $dropped; $gc; $alloc)"
    eval "${who}_f=$f"
  done
  ratio=$(awk -v a="$game_f" -v b="$bare_f" 'BEGIN { printf "%.2f", a / b }')
  ratios+=("$ratio")
  echo "round $r: game / bare frame time $ratio"
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{a[NR]=$1} END {m=(NR%2)?a[(NR+1)/2]:(a[NR/2]+a[NR/2+1])/2; printf "ratio median %.2f (%s to %s) over %d rounds\n", m, a[1], a[NR], NR}'
