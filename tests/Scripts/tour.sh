#!/usr/bin/env bash
# The keyboard tour of every screen, in the window: plays each leg of tests/Scripts/tour/ (in name order) from an
# empty data folder, with the command line its "# args:" line gives, and saves a screenshot at each of its
# "# shot: SECONDS NAME" lines (or "+SECONDS", after the end of the script the leg includes). A leg fails when the window exits with an error code, when its log has an error
# (or warning) line, or when its trace does not pass the screens of its "# reaches:" line in that order (the last
# of them is the screen the leg ends on). Run from anywhere, under a display at least 1280x720:
#   xvfb-run -a -s "-screen 0 1280x720x24" bash tests/Scripts/tour.sh [SIZE]
# SIZE is 1280x720, 960x540 or both (the default). Screenshots, traces and logs go to $TOUR_OUT (by default
# /tmp/gridblast-tour), a folder per size: SIZE/LEG-NAME.png. TOUR_LEGS="2-level 5-ending" plays only those legs.
set -uo pipefail
cd "$(dirname "$0")/../.."
sizes=${1:-both}
[ "$sizes" = both ] && sizes="1280x720 960x540"
out=${TOUR_OUT:-/tmp/gridblast-tour}
dotnet build src/Game.Desktop -nologo -v q >/dev/null || { echo "tour: the build failed" >&2; exit 1; }
exe=src/Game.Desktop/bin/Debug/net10.0/Gridblast
failed=0

header() { sed -n "s/^# $1: *//p" "$2" | head -n 1; }

for size in $sizes; do
  mkdir -p "$out/$size"
  for leg in tests/Scripts/tour/*.input; do
    name=$(basename "$leg" .input)
    case " ${TOUR_LEGS:-$name} " in *" $name "*) ;; *) continue ;; esac
    data=$(mktemp -d /tmp/gridblast-tour-data-XXXXXX)
    # A shot at "+S" is S seconds after the last line of the script the leg includes (a shipped solution,
    # whose length is its own).
    end=0
    inc=$(sed -n 's/^\([0-9.]*\) *include *\([^ #]*\).*/\1 \2/p' "$leg" | head -n 1)
    if [ -n "$inc" ]; then
      set -- $inc
      last=$(awk '$1 ~ /^[0-9.]+$/ { t = $1 } END { print t + 0 }' "$(dirname "$leg")/$2")
      end=$(awk -v a="$1" -v b="$last" 'BEGIN { print a + b }')
    fi
    shots=()
    while read -r t shot; do
      case "$t" in +*) t=$(awk -v a="$end" -v b="${t#+}" 'BEGIN { printf "%.3f", a + b }') ;; esac
      [ -n "$t" ] && shots+=(--shot "$t=$out/$size/$name-$shot.png")
    done < <(sed -n 's/^# shot: *//p' "$leg")
    # shellcheck disable=SC2046
    "$exe" $(header args "$leg") --window "$size" --data-dir "$data" --input "$leg" --trace "$out/$size/$name.jsonl" \
      "${shots[@]}" >"$out/$size/$name.out" 2>&1
    code=$?
    cp "$data/gridblast.log" "$out/$size/$name.log" 2>/dev/null
    rm -rf "$data"
    problem=""
    [ $code -ne 0 ] && problem="exit code $code"
    if grep -q -E '\[(ERROR|WARN)\]' "$out/$size/$name.log" 2>/dev/null; then
      problem="${problem:+$problem; }the log says: $(grep -m 1 -E '\[(ERROR|WARN)\]' "$out/$size/$name.log")"
    fi
    # The screens in order: a scene loaded, a panel come to the front, or a sound ("sound:CLIP").
    missing=$(awk -v want="$(header reaches "$leg")" '
      BEGIN { n = split(want, w, " "); i = 1 }
      {
        s = ""
        if (match($0, /"event":"scene_loaded","scene":"[^"]*"/)) { s = substr($0, RSTART, RLENGTH); sub(/.*"scene":"/, "scene:", s) }
        else if (match($0, /"event":"panel_shown","panel":"[^"]*"/)) { s = substr($0, RSTART, RLENGTH); sub(/.*"panel":"/, "", s) }
        else if (match($0, /"event":"sound","clip":"[^"]*"/)) { s = substr($0, RSTART, RLENGTH); sub(/.*"clip":"/, "sound:", s) }
        else next
        sub(/"$/, "", s); gsub(/ /, "_", s)
        if (i <= n && s == w[i]) i++
      }
      END { if (i <= n) print w[i] }' "$out/$size/$name.jsonl")
    [ -n "$missing" ] && problem="${problem:+$problem; }did not reach $missing"
    if [ -n "$problem" ]; then
      echo "tour $size $name: FAILED: $problem"
      failed=1
    else
      echo "tour $size $name: ok ($(( ${#shots[@]} / 2 )) screenshots)"
    fi
  done
done
echo "tour: screenshots in $out"
exit $failed
