#!/usr/bin/env bash
# The autoplay bench's cold figure of the normal Release build beside a self-contained composite
# publish of the same tree: the runtime's libraries and the game's assemblies compiled ahead of time
# together into one image, in one version bubble, so the runtime's collections over the game's value
# types and the vector maths inline into the game's code are compiled too, for this machine's
# instruction sets (ISA, x86-64-v3 by default; on a processor without them the runtime compiles
# those methods itself instead). An experiment: the normal build is what the README's commands make.
#   bash bench/composite.sh [RUNS] [OUT]     runs (9 each, alternating), publish folder (a temporary one)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-9}
out=${2:-${TMPDIR:-/tmp}/ironstrike-composite}
isa=${ISA:-x86-64-v3}
rid=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "building the normal Release bench"
dotnet build -c Release bench/Ironstrike.Bench -v q -nologo >/dev/null
# The publish works on a copy of the tree, so its intermediate files (self-contained, another
# compiler) never mix with the normal build's.
src=$(mktemp -d)
trap 'rm -rf "$src"' EXIT
git ls-files -z --cached --others --exclude-standard | tar --null -T - -cf - | tar -xf - -C "$src"
echo "publishing self-contained composite ($rid, $isa) to $out"
start=$(date +%s)
dotnet publish "$src/bench/Ironstrike.Bench" -c Release -r "$rid" --self-contained \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
  "-p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:$isa" -o "$out" -v q -nologo >/dev/null
echo "published in $(( $(date +%s) - start )) s, $(du -sh "$out" | cut -f1)"

normal=bench/Ironstrike.Bench/bin/Release/net10.0/Ironstrike.Bench.dll
composite=$out/Ironstrike.Bench.dll
one() { # prints: speed jit-methods wall-seconds
  dotnet "$1" autoplay --runs 1 --warmup-runs 0 --warmup-seconds 0 | awk '
    /^cold \(/ { for (i = 1; i <= NF; i++) if ($i == "simulated") { s = $(i - 1); break } }
    /^cold:/ { j = $2 }
    /"wallSeconds"/ { match($0, /"wallSeconds":[0-9.]+/); w = substr($0, RSTART + 14, RLENGTH - 14) }
    END { print s, j, w }'
}
summary() { # name, file of "speed jit wall" lines
  sort -n "$2" | awk -v n="$1" '{ v[NR] = $1; j = $2 } END {
    m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2
    printf "%-10s cold %4.0f simulated s per wall s (median of %d, %d..%d), %d methods compiled by the JIT\n", n, m, NR, v[1], v[NR], j }'
}
a=$(mktemp); b=$(mktemp)
echo "load before: $(uptime | sed "s/.*load average: //")"
for i in $(seq "$runs"); do
  one "$normal" >>"$a"
  one "$composite" >>"$b"
done
echo "load after:  $(uptime | sed "s/.*load average: //")"
summary normal "$a"
summary composite "$b"
rm -f "$a" "$b"
