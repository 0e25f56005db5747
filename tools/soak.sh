#!/usr/bin/env bash
# Loads every scene of the game in turn for MINUTES and prints the resident memory after each
# lap; fails when the last lap ends more than 10% above the first.
#   tools/soak.sh MINUTES [--headless] [more game options...]
# Run from the project's root. The window runs under a virtual X server when there is no display
# (needs xvfb-run). A throw-away data folder is used.
set -eu
minutes=${1:?minutes}; shift
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
game=(dotnet src/Desktop/bin/Release/net10.0/kerbside.dll --soak "$minutes" --no-consent-form --data-dir "$data" "$@")
run=("${game[@]}")
if [[ " $* " != *" --headless "* && -z "${DISPLAY:-}" ]]; then
  command -v xvfb-run >/dev/null || { echo "no display and no xvfb-run: apt-get install -y xvfb, or pass --headless" >&2; exit 2; }
  run=(xvfb-run -a -s "-screen 0 1280x720x24" "${game[@]}")
fi
out=$("${run[@]}" 2>/dev/null | grep '^soak:' | tee /dev/stderr)
first=$(grep -m1 ' lap 1 ' <<<"$out" | sed -E 's/.*resident ([0-9.]+) MB.*/\1/')
last=$(grep ' lap ' <<<"$out" | tail -1 | sed -E 's/.*resident ([0-9.]+) MB.*/\1/')
[[ -n "$first" && -n "$last" ]] || { echo "soak: no laps finished" >&2; exit 1; }
awk -v f="$first" -v l="$last" 'BEGIN { if (l > f * 1.10) { printf "soak: FAILED, %.1f MB is more than 10%% above %.1f MB\n", l, f; exit 1 } printf "soak: within 10%% of the first lap\n" }'
