#!/usr/bin/env bash
# One picture of a scene, drawn in a real window:
#
#   tools/shot.sh SCENE FRAMES OUT.png [more game options, e.g. --autopilot or --size 1920x1080]
#
# Plays SCENE (0 main menu, 1 level selection, 2-34 the levels) for FRAMES frames on a fresh save
# that is removed afterwards, and saves the last frame as OUT.png. Draws on $DISPLAY when there is
# one, else on a virtual screen through xvfb-run (Debian: apt-get install xvfb xauth libgl1-mesa-dri).
# Runs the game from the source (dotnet run); KERBSIDE_DLL=path/to/kerbside.dll runs a built one.
set -euo pipefail
usage="usage: tools/shot.sh SCENE FRAMES OUT.png [game options...]"
[ $# -ge 3 ] || { echo "$usage" >&2; exit 2; }
scene=$1 frames=$2 out=$3
shift 3
# The picture lands where the caller meant, whatever folder this runs from.
case "$out" in /*) ;; *) out="$PWD/$out" ;; esac
cd "$(dirname "$0")/.."

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
rm -f "$out"

if [ -n "${KERBSIDE_DLL:-}" ]; then
  game=(dotnet "$KERBSIDE_DLL")
else
  game=(dotnet run -c Release --project src/Desktop --)
fi
game+=(--scene "$scene" --frames "$frames" --screenshot "$out" --data-dir "$data" --no-consent-form "$@")

if [ -n "${DISPLAY:-}" ]; then
  "${game[@]}"
elif command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}"
else
  echo "no display, and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri)" >&2
  exit 2
fi
[ -s "$out" ] || { echo "the game saved no picture" >&2; exit 1; }
echo "saved $out"
