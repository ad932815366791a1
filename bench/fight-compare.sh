#!/usr/bin/env bash
# The headless fight of this tree against another checkout (e.g. `git worktree add /tmp/before <commit>`), in
# turn, the order swapped each round, each in a fresh process: bench/fight-compare.sh OTHER_TREE [rounds] [mobs]
# [frames] [warm-up]. Prints each round's frame medians, bytes a frame and digests, then the medians and the
# per-round ratio after / before with its spread.
set -euo pipefail
other=$(cd "$1" && pwd)
cd "$(dirname "$0")/.."
rounds=${2:-10}; mobs=${3:-300}; frames=${4:-1200}; warm=${5:-300}
for tree in "$other" "$PWD"; do dotnet build -c Release "$tree/bench/Benchmarks" -v q -nologo >/dev/null; done
run() { # tree -> "median bytes digest"
  dotnet "$1/bench/Benchmarks/bin/Release/net10.0/Spellstroke.Benchmarks.dll" --fight "$mobs" "$frames" "$warm" 2>&1 |
    awk '/state digest/ {d=$4} /^frame \(ms\)/ {m=$4; sub(",", "", m); b=$11} END {print m, b, d}'
}
out=$(mktemp)
for r in $(seq 1 "$rounds"); do
  if (( r % 2 == 1 )); then b=$(run "$other"); a=$(run "$PWD"); else a=$(run "$PWD"); b=$(run "$other"); fi
  echo "round $r before $b after $a" | tee -a "$out"
done
python3 - "$out" <<'PY'
import statistics as st, sys
rows = [l.split() for l in open(sys.argv[1])]
b = [float(r[3]) for r in rows]; a = [float(r[7]) for r in rows]; q = [x / y for x, y in zip(a, b)]
print(f"median ms: before {st.median(b):.2f} ({min(b):.2f} to {max(b):.2f}), after {st.median(a):.2f} ({min(a):.2f} to {max(a):.2f})")
print(f"after / before per round: {st.median(q):.2f} ({min(q):.2f} to {max(q):.2f}) over {len(q)} rounds")
digests = {(r[5], r[9]) for r in rows}
print("digests: " + ", ".join(f"before {x} after {y}" for x, y in digests))
PY
rm -f "$out"
