#!/usr/bin/env bash
# Every benchmarked game screen side by side with the empty MonoGame loop at the same window size and
# multisampling, under Xvfb (started here when DISPLAY is unset): uncapped fps and its ratio, engine
# logic and drawing time per frame, managed bytes per frame, start-up (process start to first drawn
# frame) and peak resident memory, each against the empty loop's. Runs alternate game and empty loop.
# "cpu ms" is the CPU time of all the process's threads per frame (the software rasteriser's included):
# on a shared machine it moves far less with the load than fps does. The last table is a normal launch
# (the consent screen, no bench screen) against the empty window.
# The idle table leaves the menu and a pop-it level untouched for 5 s at the game's default frame pacing
# (vsync requested, as a player runs it) and compares CPU time per second with the empty loop run the same way.
# Usage: bench/screens.sh [FRAMES] [ROUNDS]    (env: MSAA_LIST="4 0", SCREENS="menu store ...", IDLE_SCREENS="menu popit", SHOTS=DIR)
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-300}"
rounds="${2:-1}"
size="540x960"
screens="${SCREENS:-menu store popit board composite trading duel}"

. bench/host-env.sh
launch=(dotnet "$dll")

# One run: prints the "bench:" line with the peak resident set (kB) appended.
run() {
    local out
    out=$( { /usr/bin/time -f "rss %M" "${launch[@]}" "$@" --no-vsync --size "$size" --bench-frames "$frames" 2>&1 1>&3 | grep '^rss' ; } 3>&1 )
    echo "$(printf '%s\n' "$out" | grep '^bench:' | tail -1), $(printf '%s\n' "$out" | grep '^rss' | tail -1)"
}
field() { sed -n "s|.*$1 \([^,]*\).*|\1|p"; }
median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) print 0; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.1f", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "n/a" }'; }

echo "display $DISPLAY, window $size, $frames measured frames after warm-up, median of $rounds, $(nproc) cores, load $(cut -d' ' -f1 /proc/loadavg)"
printf '%-10s %4s %7s %7s %6s %7s %7s %6s %8s %8s %7s %9s %9s %7s %7s %6s %7s %7s %6s %4s\n' \
    screen msaa fps empty x "cpu ms" empty x "world ms" "scene ms" "ui ms" "world B/f" "frame B/f" "start" "empty" x "rss MB" "empty" x ok
for msaa in ${MSAA_LIST:-4 0}; do
    for s in $screens; do
        game=(); empty=()
        for r in $(seq "$rounds"); do
            rm -rf "$tmp/data"
            shot=()
            if [ -n "${SHOTS:-}" ] && [ "$r" = 1 ]; then mkdir -p "$SHOTS"; shot=(--screenshot "$SHOTS/$s-msaa$msaa.png"); fi
            game+=("$(run --bench-screen "$s" --msaa "$msaa" --data-dir "$tmp/data" "${shot[@]}")")
            empty+=("$(run --empty --msaa "$msaa")")
        done
        g() { printf '%s\n' "${game[@]}" | field "$1" | median; }
        e() { printf '%s\n' "${empty[@]}" | field "$1" | median; }
        fps=$(g fps); efps=$(e fps); st=$(g "first frame ms"); est=$(e "first frame ms")
        rss=$(printf '%s\n' "${game[@]}" | sed -n 's/.*rss \([0-9]*\).*/\1/p' | median); erss=$(printf '%s\n' "${empty[@]}" | sed -n 's/.*rss \([0-9]*\).*/\1/p' | median)
        rmb=$(awk -v k="$rss" 'BEGIN { printf "%.0f", k / 1024 }'); ermb=$(awk -v k="$erss" 'BEGIN { printf "%.0f", k / 1024 }')
        ok=$(printf '%s\n' "${game[0]}" | field showing)
        cpu=$(g "cpu ms"); ecpu=$(e "cpu ms")
        printf '%-10s %4s %7s %7s %6s %7s %7s %6s %8s %8s %7s %9s %9s %7s %7s %6s %7s %7s %6s %4s\n' \
            "$s" "$msaa" "$fps" "$efps" "$(ratio "$fps" "$efps")" "$cpu" "$ecpu" "$(ratio "$cpu" "$ecpu")" "$(g "world ms")" "$(g "scene ms")" "$(g "ui ms")" \
            "$(g "world bytes/frame")" "$(g "frame bytes/frame")" "$st" "$est" "$(ratio "$st" "$est")" "$rmb" "$ermb" "$(ratio "$rss" "$erss")" "$ok"
    done
done

# One run at the default frame pacing, measured for 5 s after the warm-up.
run_idle() {
    "${launch[@]}" "$@" --size "$size" --bench-seconds 5 2>/dev/null | grep '^bench:' | tail -1
}

echo
echo "idle: untouched for 5 s at the default frame pacing (vsync requested), cpu ms per second, median of $rounds, load $(cut -d' ' -f1 /proc/loadavg)"
printf '%-10s %4s %9s %9s %6s %7s %7s %9s
' screen msaa "cpu ms/s" empty x drawn frames "empty fps"
for msaa in ${MSAA_LIST:-4 0}; do
    for s in ${IDLE_SCREENS:-menu popit}; do
        game=(); empty=()
        for r in $(seq "$rounds"); do
            rm -rf "$tmp/data"
            game+=("$(run_idle --bench-screen "$s" --bench-idle --msaa "$msaa" --data-dir "$tmp/data")")
            empty+=("$(run_idle --empty --msaa "$msaa")")
        done
        g() { printf '%s\n' "${game[@]}" | field "$1" | median; }
        e() { printf '%s\n' "${empty[@]}" | field "$1" | median; }
        cps=$(g "cpu ms/s"); ecps=$(e "cpu ms/s")
        printf '%-10s %4s %9s %9s %6s %7s %7s %9s\n' "$s" "$msaa" "$cps" "$ecps" "$(ratio "$cps" "$ecps")" "$(g drawn)" "$(g frames)" "$(e fps)"
    done
done

# A player runs a published build, whose code is precompiled (ReadyToRun): the launch table measures that.
dotnet publish src/Desktop -c Release -r linux-x64 --self-contained -o "$tmp/published" -v quiet -nologo >/dev/null
launch=("$tmp/published/BubbleBazaar.Desktop")

echo
echo "normal launch of the published build (consent screen) against the empty window, median of $rounds"
printf '%-6s %9s %9s %6s %8s %8s %6s\n' msaa "start ms" empty x "rss MB" empty x
for msaa in ${MSAA_LIST:-4 0}; do
    game=(); empty=()
    for _ in $(seq "$rounds"); do
        rm -rf "$tmp/data"
        game+=("$(frames=30 run --msaa "$msaa" --data-dir "$tmp/data")")
        empty+=("$(frames=30 run --empty --msaa "$msaa")")
    done
    g() { printf '%s\n' "${game[@]}" | field "$1" | median; }
    e() { printf '%s\n' "${empty[@]}" | field "$1" | median; }
    st=$(g "first frame ms"); est=$(e "first frame ms")
    rss=$(printf '%s\n' "${game[@]}" | sed -n 's/.*rss \([0-9]*\).*/\1/p' | median); erss=$(printf '%s\n' "${empty[@]}" | sed -n 's/.*rss \([0-9]*\).*/\1/p' | median)
    printf '%-6s %9s %9s %6s %8s %8s %6s\n' "$msaa" "$st" "$est" "$(ratio "$st" "$est")" \
        "$(awk -v k="$rss" 'BEGIN { printf "%.0f", k / 1024 }')" "$(awk -v k="$erss" 'BEGIN { printf "%.0f", k / 1024 }')" "$(ratio "$rss" "$erss")"
done
