#!/usr/bin/env bash
# How long each level takes to load, in the window, in one series:
#
#   tools/load-times.sh [--repeat R] [SCENE...]   (default: levels 2-34)
#
# For each SCENE the game starts in the level selection and, a second later, opens the scene as
# a level button does (`--from-selection SCENE --stats`), on a fresh throw-away save; the row
# says when the level's first whole frame came after the load was asked (the median of R runs,
# each a fresh start, so nothing of the level is loaded or compiled beforehand), and when the
# selection's own first frame came after launch. The machine's load is printed before and
# after: other programs move the figures, so compare only rows of one series.
# Draws on $DISPLAY when there is one, else on a virtual screen through xvfb-run.
# Runs a Release build of the source (built first); KERBSIDE_DLL=path/to/kerbside.dll runs a built
# one, KERBSIDE_EXE=path/to/kerbside an unpacked package's program.
set -euo pipefail
usage="usage: tools/load-times.sh [--repeat R] [SCENE...]"
repeat=1 scenes=()
while [ $# -gt 0 ]; do
  case "$1" in
    --repeat) [ $# -ge 2 ] || { echo "$usage" >&2; exit 2; }; repeat=$2; shift 2 ;;
    -h|--help) echo "$usage"; exit 0 ;;
    *[!0-9]*|'') echo "$usage" >&2; exit 2 ;;
    *) scenes+=("$1"); shift ;;
  esac
done
case "$repeat" in *[!0-9]*|'') echo "$usage" >&2; exit 2 ;; esac
[ "$repeat" -ge 1 ] || { echo "$usage" >&2; exit 2; }
[ ${#scenes[@]} -gt 0 ] || scenes=($(seq 2 34))
cd "$(dirname "$0")/.."

if [ -z "${DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 || {
    echo "no display, and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
    exit 2
  }
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" --repeat "$repeat" "${scenes[@]}"
fi

if [ -n "${KERBSIDE_EXE:-}" ]; then
  program=("$KERBSIDE_EXE")
elif [ -n "${KERBSIDE_DLL:-}" ]; then
  program=(dotnet "$KERBSIDE_DLL")
else
  dotnet build -c Release src/Desktop -v q -nologo >/dev/null
  program=(dotnet src/Desktop/bin/Release/net10.0/kerbside.dll)
fi

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# median: the middle of the numbers on stdin (the lower middle of an even count), "-" for none.
median() {
  sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else print v[int((NR + 1) / 2)] }'
}

echo "load times: level selection -> first frame of each level, $repeat fresh start(s) each"
echo "load before: $(uptime)"
row='%5s %15s %20s\n'
printf "$row" scene "first frame ms" "selection shown ms"
for s in "${scenes[@]}"; do
  : >"$scratch/load" ; : >"$scratch/launch"
  for r in $(seq "$repeat"); do
    data="$scratch/data"
    mkdir -p "$data"
    # The level plays a few dozen frames, enough for its line.
    "${program[@]}" --data-dir "$data" --no-consent-form --stats --from-selection "$s" --frames 150 >"$scratch/out" 2>&1 || true
    rm -rf "$data"
    grep -m1 "^stats: scene $s " "$scratch/out" | sed -n 's/.*first frame \([0-9]*\) ms after the load.*/\1/p' >>"$scratch/load" || true
    grep -m1 "^stats: scene 1 " "$scratch/out" | sed -n 's/.*first frame \([0-9]*\) ms after launch.*/\1/p' >>"$scratch/launch" || true
  done
  printf "$row" "$s" "$(median <"$scratch/load")" "$(median <"$scratch/launch")"
done
echo "load after: $(uptime)"
