#!/usr/bin/env bash
# Run from the repository root after "dotnet build -c Release src/Game.Desktop" and "dotnet build -c Release bench",
# under a display (e.g. xvfb-run -a -s "-screen 0 1280x720x24" bash tests/Scripts/firstframe.sh 10).
# Cold start to the first frame: in turns, a bare raylib program (bench bare-start) and the game from a fresh data
# folder, ROUNDS times; prints each pair with the game's start-up line, then the medians and their ratios: the
# window's first frame (the start screen) and the game's own first frame (the boot scene) against the bare one.
rounds=${1:-5}
exe=${2:-src/Game.Desktop/bin/Release/net10.0/Gridblast}
bench=${3:-bench/bin/Release/net10.0/Bench}
bare=() game=() scene=()
for i in $(seq 1 "$rounds"); do
  b=$("$bench" bare-start 2>/dev/null | grep -o "first frame [0-9]*" | grep -o "[0-9]*$")
  d=$(mktemp -d)
  "$exe" --data-dir "$d" --smoke 60 >/dev/null 2>&1
  g=$(grep -o "first frame [0-9]* ms after start" "$d/gridblast.log" | head -1 | grep -o "[0-9]*")
  s=$(grep -o "game's first frame [0-9]* ms" "$d/gridblast.log" | head -1 | grep -o "[0-9]*")
  echo "bare $b ms, game $g ms, game's own $s ms | $(grep -o "Start-up:.*" "$d/gridblast.log")"
  rm -rf "$d"
  bare+=("$b") game+=("$g") scene+=("$s")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
mb=$(median "${bare[@]}") mg=$(median "${game[@]}") ms=$(median "${scene[@]}")
ratio() { awk -v g="$1" -v b="$mb" 'BEGIN {printf "%.2f", g / b}'; }
echo "median: bare $mb ms, game $mg ms, ratio $(ratio "$mg"); game's own first frame $ms ms, ratio $(ratio "$ms")"
