#!/bin/sh
# The full kill loop: the real game SIGKILLed at random moments while buying toys, RUNS times (default 100),
# checking the settings file after every kill. CI runs the same test with fewer runs.
# Usage: bench/kill-loop.sh [RUNS] [SEED]
set -e
cd "$(dirname "$0")/.."
export BB_KILL_RUNS="${1:-100}"
[ -n "$2" ] && export BB_KILL_SEED="$2"
exec dotnet test tests/Window.Tests -c Release --filter "FullyQualifiedName~DurabilityTests" --logger "console;verbosity=detailed"
