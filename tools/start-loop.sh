#!/usr/bin/env bash
# Starts the reader many times, each under its own virtual display, for two frames, and counts how
# the starts ended: a clean exit, an error exit, or a signal (a crash). A crash that hits one start
# in twenty only shows over hundreds of starts.
#
#   tools/start-loop.sh [STARTS] [PARALLEL]      (defaults: 500 starts, 8 at a time)
#
# Needs xvfb-run. Builds the reader (Release) first; every start gets a fresh data folder.
# Prints one line per figure ("name value") and exits non-zero when any start did not exit with 0.
set -euo pipefail

starts=${1:-500}
parallel=${2:-8}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d "${TMPDIR:-/tmp}/buildingacts-starts-XXXXXX")
trap '[[ -n ${KEEP:-} ]] || rm -rf "$work"' EXIT

dotnet build -c Release "$root/src/BuildingActs" -o "$work/app" -nologo -v quiet >/dev/null

# One worker per virtual display number, so parallel xvfb-run calls never race for a display.
worker() {
    local id=$1
    local display=$((700 + 20 * id))
    for ((n = id; n < starts; n += parallel)); do
        local data="$work/data/$n"
        mkdir -p "$data"
        local code=0
        BUILDINGACTS_FRAMES=2 BUILDINGACTS_DATA="$data" \
            timeout -k 5 60 xvfb-run -a -n "$display" -s "-screen 0 1280x1024x24 ${XVFB_EXTRA:-}" \
            dotnet "$work/app/BuildingActs.dll" >"$work/out.$n" 2>&1 || code=$?
        echo "$code" >"$work/code.$n"
    done
}

started=$(date +%s)
for ((id = 0; id < parallel; id++)); do worker "$id" & done
wait
elapsed=$(($(date +%s) - started))

clean=0 errors=0 crashes=0 timeouts=0
for ((n = 0; n < starts; n++)); do
    code=$(cat "$work/code.$n")
    if [[ $code == 0 ]]; then clean=$((clean + 1))
    elif [[ $code == 124 || $code == 137 ]]; then timeouts=$((timeouts + 1))
    elif ((code > 128)); then crashes=$((crashes + 1)); echo "start $n: signal $((code - 128))" >&2
    else errors=$((errors + 1)); echo "start $n: exit $code: $(head -n 1 "$work/out.$n")" >&2
    fi
done

echo "starts $starts"
echo "clean_exits $clean"
echo "error_exits $errors"
echo "crashes $crashes"
echo "timeouts $timeouts"
echo "seconds $elapsed"
((clean == starts))
