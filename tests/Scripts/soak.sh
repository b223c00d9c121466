#!/usr/bin/env bash
# One simulated hour (or MINUTES) of seeded random play on every level, headless, with the trace streaming to
# disk. Prints entities, managed heap and working set each simulated minute and fails when a level grew.
# Usage: tests/Scripts/soak.sh [MINUTES]    (run it in the background: nohup tests/Scripts/soak.sh > soak.log &)
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet run -c Release --project bench -- soak "${1:-60}"
