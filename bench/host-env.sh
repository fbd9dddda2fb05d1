# Sourced by the scripts that run the real host (bench/host-fps.sh, bench/screens.sh, docs/screenshots.sh):
# builds it, sets $dll and a scratch folder $tmp, and starts a private Xvfb when DISPLAY is unset. Both are
# cleaned up on exit.

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
dll="src/Desktop/bin/Release/net10.0/BubbleBazaar.Desktop.dll"

xvfb_pid=""
cleanup() { if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; fi; rm -rf "${tmp:-}"; }
trap cleanup EXIT
tmp="$(mktemp -d)"

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "Xvfb is not installed (apt-get install xvfb)" >&2; exit 1; }
    # The server picks a free display itself and writes its number: ours for sure, never someone else's.
    Xvfb -displayfd 3 -screen 0 1280x1400x24 -nolisten tcp -noreset 3>"$tmp/display" >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 150); do [ -s "$tmp/display" ] && break; sleep 0.1; done
    [ -s "$tmp/display" ] || { echo "Xvfb did not start" >&2; exit 1; }
    export DISPLAY=":$(tr -d '[:space:]' < "$tmp/display")"
fi
