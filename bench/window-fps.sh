#!/usr/bin/env bash
# Frames per second of the real window, in one run: the sandbox with N plain marching cubes (--stress) against the
# sandbox with N real units fighting (--stress-units), at 250 and 1,000, the whole field in view (--overview).
# Each case runs in its own Xvfb for RUN_SECONDS (default 12); the first 3 once-a-second reports are left out and
# the median of the rest is the figure. Needs xvfb-run (package xvfb) and the raylib libraries.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=${RUN_SECONDS:-12}
counts=${COUNTS:-"250 1000"}
dotnet build desktop -c Release -nologo -v q >/dev/null
exe=$PWD/desktop/bin/Release/net10.0/Trenchfire.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

median() { sort -n <<<"$1" | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }

# Prints "fps instances tick draw present" for one case (ms a frame for the last three): the medians of the reports
# after the first three.
measure() {
    local flag=$1 n=$2 data="$work/$1-$2"
    mkdir -p "$data"
    # No consent dialog and no banner over the field: the adverts are not what is measured.
    TRENCHFIRE_ADS_CONSENT=0 TRENCHFIRE_ADS_FILL=0 xvfb-run -a -s "-screen 0 1280x720x24" \
        timeout -s TERM "$seconds" dotnet "$exe" --data-dir "$data" --scene Sandbox --windowed 1280x720 --overview "$flag" "$n" \
        >/dev/null 2>&1 || true
    local lines
    lines=$(grep -oE ' [0-9]+ fps, [0-9]+ instances drawn, tick [0-9.]+ ms, draw [0-9.]+ ms, present [0-9.]+ ms$' "$data/trenchfire.log" | tail -n +4 || true)
    if [ -z "$lines" ]; then echo "0 0 0 0 0"; return; fi
    local f
    for f in 1 3 7 10 13; do printf '%s ' "$(median "$(awk -v f=$f '{ print $f }' <<<"$lines")")"; done
    echo
}

printf 'Window 1280x720 under Xvfb (Mesa llvmpipe, MSAA 4x), whole field in view, %s s a case\n' "$seconds"
printf '%7s  %9s %9s %18s  %9s %9s %18s  %11s\n' count "cubes fps" instances "tick/draw/present" "units fps" instances "tick/draw/present" "units/cubes"
for n in $counts; do
    read -r cf ci ct cd cp < <(measure --stress "$n")
    read -r uf ui ut ud up < <(measure --stress-units "$n")
    ratio=$(awk -v u="$uf" -v c="$cf" 'BEGIN { if (c > 0) printf "%.2f", u / c; else print "-" }')
    printf '%7s  %9s %9s %18s  %9s %9s %18s  %11s\n' "$n" "$cf" "$ci" "$ct/$cd/$cp ms" "$uf" "$ui" "$ut/$ud/$up ms" "$ratio"
done
