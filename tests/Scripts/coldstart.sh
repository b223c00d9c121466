#!/usr/bin/env bash
# Run from the repository root after "dotnet build -c Release src/Game.Desktop", under a display
# (e.g. xvfb-run -a -s "-screen 0 1280x720x24" bash tests/Scripts/coldstart.sh).
# Cold start to the main menu's first drawn frame, five runs from fresh data folders; prints each and the median.
exe=${1:-src/Game.Desktop/bin/Release/net10.0/Gridblast}
for i in 1 2 3 4 5; do
  d=$(mktemp -d)
  "$exe" --data-dir "$d" --smoke 120 >/dev/null 2>&1
  grep -o "Main menu ready [0-9]* ms" "$d/gridblast.log" | grep -o "[0-9]*"
  rm -rf "$d"
done | sort -n | tee /dev/stderr | sed -n 3p
