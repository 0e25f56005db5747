#!/usr/bin/env bash
# Window frame times of levels beside the box town, in one series:
#
#   tools/window-bench.sh [--frames F] [--repeat R] [--once] [SCENE...]   (default: levels 2-34)
#
# For each SCENE it times the `--bench-boxes 300` town, then plays the level on the
# autopilot (`--scene N --autopilot --frames F --stats --no-vsync`), each on a fresh throw-away
# save, and prints one row: the level's p50 frame, the town's p50 timed in turn with it, their
# ratio, the level's peak resident memory, when its first frame came after launch, its main
# thread's busy time a frame and the most allocating frames of its runs. The level
# runs without vsync as the town always does: a frame that waits for the screen would count the
# wait. --repeat R plays each pair R times, town and level in turn, and prints the medians (the
# ratio is of the medians).
# With --once the town is timed once (R times) at the start and every row is compared with that.
# The machine's load is printed before and after: other programs move the figures, so compare
# only rows of one series.
# Draws on $DISPLAY when there is one, else on a virtual screen through xvfb-run.
# Runs a Release build of the source (built first); KERBSIDE_DLL=path/to/kerbside.dll runs a built one.
set -euo pipefail
usage="usage: tools/window-bench.sh [--frames F] [--repeat R] [--once] [SCENE...]"
frames=600 repeat=1 once=0 scenes=()
while [ $# -gt 0 ]; do
  case "$1" in
    --frames) [ $# -ge 2 ] || { echo "$usage" >&2; exit 2; }; frames=$2; shift 2 ;;
    --repeat) [ $# -ge 2 ] || { echo "$usage" >&2; exit 2; }; repeat=$2; shift 2 ;;
    --once) once=1; shift ;;
    -h|--help) echo "$usage"; exit 0 ;;
    *[!0-9]*|'') echo "$usage" >&2; exit 2 ;;
    *) scenes+=("$1"); shift ;;
  esac
done
case "$frames$repeat" in *[!0-9]*|'') echo "$usage" >&2; exit 2 ;; esac
[ "$repeat" -ge 1 ] || { echo "$usage" >&2; exit 2; }
[ ${#scenes[@]} -gt 0 ] || scenes=($(seq 2 34))
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || {
    echo "no display, and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
    exit 2
  }
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" --frames "$frames" --repeat "$repeat" $([ $once = 1 ] && echo --once) "${scenes[@]}"
fi

if [ -n "${KERBSIDE_DLL:-}" ]; then
  dll=$KERBSIDE_DLL
else
  dotnet build -c Release src/Desktop -v q -nologo >/dev/null
  dll=src/Desktop/bin/Release/net10.0/kerbside.dll
fi

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# run NAME ARGS...: one game run on a fresh save; its output lands in $scratch/NAME.
run() {
  local name=$1; shift
  local data="$scratch/data-$name"
  mkdir -p "$data"
  dotnet "$dll" --data-dir "$data" --no-consent-form --stats "$@" >"$scratch/$name" 2>&1 || true
  rm -rf "$data"
}
# field FILE PATTERN WORD: the number after WORD in the first stats line that starts with PATTERN.
field() {
  grep -m1 "^stats: $2" "$1" 2>/dev/null | sed -n "s/.* $3 \([0-9.]*\).*/\1/p" || true
}
# median: the middle of the numbers on stdin (the lower middle of an even count), "-" for none.
median() {
  sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print v[int((NR + 1) / 2)] }'
}
# town_once: one run of the box town, its p50.
town_once() {
  run town --bench-boxes 300 --frames "$frames"
  field "$scratch/town" "300 lit boxes:" p50
}
# town: the median of R runs of the box town.
town() {
  local r
  for r in $(seq "$repeat"); do town_once; done | median
}

echo "window bench: levels on the autopilot beside the --bench-boxes 300 town, $frames frames, $repeat run(s) each"
echo "load before: $(uptime)"
row='%5s %12s %11s %6s %8s %15s %8s %13s\n'
printf "$row" scene "level p50 ms" "town p50 ms" ratio "peak MB" "first frame ms" "busy ms" "alloc frames"
[ $once = 1 ] && town_p50=$(town)
for s in "${scenes[@]}"; do
  : >"$scratch/p50" ; : >"$scratch/peak" ; : >"$scratch/first" ; : >"$scratch/busy" ; : >"$scratch/alloc" ; : >"$scratch/towns"
  for r in $(seq "$repeat"); do
    # Town and level take turns, so a machine that slows down or speeds up over the minute
    # moves both sides of the ratio alike.
    [ $once = 1 ] || town_once >>"$scratch/towns"
    run level --scene "$s" --autopilot --frames "$frames" --no-vsync
    field "$scratch/level" "scene $s " p50 >>"$scratch/p50"
    field "$scratch/level" "scene $s " RSS >>"$scratch/peak"
    grep -m1 "^stats: scene $s " "$scratch/level" | sed -n 's/.*first frame \([0-9]*\) ms.*/\1/p' >>"$scratch/first" || true
    field "$scratch/level" "scene $s " busy >>"$scratch/busy"
    grep -m1 "^stats: scene $s " "$scratch/level" | sed -n 's/.*(\([0-9]*\) frames allocated.*/\1/p' >>"$scratch/alloc" || true
  done
  [ $once = 1 ] || town_p50=$(median <"$scratch/towns")
  p50=$(median <"$scratch/p50") peak=$(median <"$scratch/peak") first=$(median <"$scratch/first") busy=$(median <"$scratch/busy")
  # The most of any run: one run's allocating frame is one too many.
  alloc=$(sort -g "$scratch/alloc" | tail -1); alloc=${alloc:--}
  ratio=-
  [ "$p50" = - ] || [ "$town_p50" = - ] || ratio=$(awk -v a="$p50" -v b="$town_p50" 'BEGIN { printf "%.2f", a / b }')
  printf "$row" "$s" "$p50" "$town_p50" "$ratio" "$peak" "$first" "$busy" "$alloc"
done
echo "load after: $(uptime)"
