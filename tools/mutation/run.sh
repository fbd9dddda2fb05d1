#!/usr/bin/env bash
# Mutation run over the money and count rules (coins, prices, rewards, owned counts, the opponent's limits).
# Usage: tools/mutation/run.sh [extra dotnet-stryker options], e.g. --concurrency 2 or --since main.
# Not part of the test run: it takes tens of minutes. Reports land in tools/mutation/out/<time>/reports/.
set -euo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"
dotnet tool restore >/dev/null
out="$root/tools/mutation/out"
mkdir -p "$out"
start=$(date +%s)
cd src/Game
dotnet tool run dotnet-stryker --config-file "$root/tools/mutation/stryker-config.json" --output "$out/$(date -u +%Y%m%d-%H%M%S)" "$@"
echo "mutation run took $(( $(date +%s) - start )) s"
