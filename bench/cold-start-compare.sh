#!/usr/bin/env bash
# Cold start of this tree against another checkout of the game (e.g. `git worktree add /tmp/before <commit>`):
# four whole processes to the first drawn frame each round, in a rotating order: the other tree's game, this
# tree's game (its data folder kept, as a player's later starts), this tree's game with its data folder emptied
# before each run (a first start), and this tree's bare window. All published alike
# (`dotnet publish -c Release -r linux-x64` plus any options given). Prints each round, medians and ratios.
# usage: bench/cold-start-compare.sh OTHER_TREE [rounds] [publish options...]
set -euo pipefail
other=$(cd "$1" && pwd)
shift
cd "$(dirname "$0")/.."
rounds=${1:-12}
shift || true
out=$(mktemp -d)
for tree in "$other" "$PWD"; do
  (cd "$tree" && find src bench -path '*/obj/Release/net10.0/linux-x64' -prune -exec rm -rf {} +)
done
dotnet publish -c Release -v q -r linux-x64 -o "$out/before" "$other/src/App" "$@" >/dev/null
dotnet publish -c Release -v q -r linux-x64 -o "$out/after" src/App "$@" >/dev/null
dotnet publish -c Release -v q -r linux-x64 -o "$out/bare" bench/BareWindow "$@" >/dev/null

source bench/xvfb.sh
start_xvfb

run() { # before|after|first|bare -> wall milliseconds of one whole process
  local t0 t1
  [ "$1" = first ] && rm -rf "$out/data-first"
  t0=$(date +%s%N)
  case $1 in
    before) "$out/before/Spellstroke" --frames 1 --data-dir "$out/data-before" ;;
    after) "$out/after/Spellstroke" --frames 1 --data-dir "$out/data-after" ;;
    first) "$out/after/Spellstroke" --frames 1 --data-dir "$out/data-first" ;;
    bare) "$out/bare/Spellstroke.BareWindow" --frames 1 ;;
  esac >/dev/null 2>&1
  t1=$(date +%s%N)
  echo $(((t1 - t0) / 1000000))
}

for k in before after first bare; do run $k >/dev/null; done # warm the file cache; the kept data folders fill
orders=("before after first bare" "bare first after before" "after bare before first" "first before bare after")
echo "round before after first bare"
for r in $(seq "$rounds"); do
  declare -A t=()
  for k in ${orders[$(((r - 1) % 4))]}; do t[$k]=$(run $k); done
  echo "$r ${t[before]} ${t[after]} ${t[first]} ${t[bare]}"
done | tee "$out/rounds"
med() { awk "{ printf \"%.${2:-0}f\\n\", $1 }" "$out/rounds" | sort -n | awk '{ v[NR] = $1 } END { printf "%s (%s to %s)", v[int((NR + 1) / 2)], v[1], v[NR] }'; }
echo "median ms: before $(med '$2'), after $(med '$3'), first start $(med '$4'), bare $(med '$5')"
echo "ratios: before/bare $(med '$2 / $5' 2), after/bare $(med '$3 / $5' 2), first/bare $(med '$4 / $5' 2), after/before $(med '$3 / $2' 2), first/before $(med '$4 / $2' 2)"
