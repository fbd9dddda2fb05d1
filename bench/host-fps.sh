#!/usr/bin/env bash
# Uncapped frame rate of the host's demo scene against an empty MonoGame clear-and-present loop, same window
# size and multisampling, under Xvfb (started here when DISPLAY is unset). Each pair runs ROUNDS times, host
# and empty loop alternating, and the median is shown. Usage: bench/host-fps.sh [SECONDS] [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
secs="${1:-6}"
rounds="${2:-3}"
size="540x960"

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dll="src/Desktop/bin/Release/net10.0/BubbleBazaar.Desktop.dll"

xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi; rm -rf "${tmp:-}"; }
trap cleanup EXIT
tmp="$(mktemp -d)"

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "Xvfb is not installed (apt-get install xvfb)" >&2; exit 1; }
    # The server picks a free display itself and writes its number: ours for sure, never someone else's.
    Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp 3>"$tmp/display" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 150); do [ -s "$tmp/display" ] && break; sleep 0.1; done
    [ -s "$tmp/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(tr -d '[:space:]' < "$tmp/display")"
fi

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
