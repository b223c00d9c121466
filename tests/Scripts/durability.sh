#!/usr/bin/env bash
# Durability of the progress store: a child process counts up in the store and is killed with SIGKILL at a random
# moment, CYCLES times (default 100). After every kill the file must pass SQLite's integrity check, open without
# being moved aside, and hold the last value the child acknowledged. Prints the figures; exits 1 on any loss.
#   tests/Scripts/durability.sh [CYCLES]        (SEED=N to repeat a run)
set -euo pipefail
cd "$(dirname "$0")/../.."
cycles=${1:-100}
seed=${SEED:-$RANDOM}
dotnet build tests/StoreCrash -c Release -nologo -v q >/dev/null
folder=$(mktemp -d /tmp/gridblast-durability-XXXXXX)
trap 'rm -rf "$folder"' EXIT
echo "durability: $cycles cycles, seed $seed, store in $folder"
dotnet tests/StoreCrash/bin/Release/net10.0/StoreCrash.dll run --cycles "$cycles" --seed "$seed" --folder "$folder"
