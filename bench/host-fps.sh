#!/usr/bin/env bash
# Uncapped frame rate of the host's demo scene against an empty MonoGame clear-and-present loop, same window
# size and multisampling, under Xvfb (started here when DISPLAY is unset). Each pair runs ROUNDS times, host
# and empty loop alternating, and the median is shown. Usage: bench/host-fps.sh [SECONDS] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
secs="${1:-6}"
rounds="${2:-3}"
size="540x960"

. bench/host-env.sh

fps() { dotnet "$dll" "$@" --no-vsync --size "$size" --quit-after "$secs" 2>/dev/null | sed -n 's/^fps: //p' | tail -1; }
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

echo "display $DISPLAY, window $size, ${secs}s per run, median of $rounds runs, $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"
printf '%-6s %12s %12s %8s\n' msaa "host fps" "empty fps" ratio
for msaa in ${MSAA_LIST:-4 0}; do
    hs=(); es=()
    for _ in $(seq "$rounds"); do
        hs+=("$(fps --demo --msaa "$msaa" --data-dir "$tmp/data")")
        es+=("$(fps --empty --msaa "$msaa")")
    done
    host=$(printf '%s\n' "${hs[@]}" | median)
    empty=$(printf '%s\n' "${es[@]}" | median)
    ratio=$(awk -v a="$host" -v b="$empty" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "n/a" }')
    printf '%-6s %12s %12s %8s\n' "$msaa" "$host" "$empty" "$ratio"
done
