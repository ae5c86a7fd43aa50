#!/usr/bin/env bash
# Prints the player's whole-process figures and the download line rate as one table (see bench/README.md).
# usage: bench/launch-figures.sh [all|start|entered|frames|line-rate|fresh-download] [ROUNDS, at least 5]
#        bench/launch-figures.sh scale [ROUNDS, default 3] [SIZES, default 10,1000,10000,50000]
# The measured programs (the bench, the player and every reference it starts) run pinned to LAUNCH_BENCH_CORES
# (default 0-4), the development servers to LAUNCH_BENCH_SERVER_CORES (default 5-8), and Mesa's software GL gets
# LP_NUM_THREADS threads (default: as many as the measured cores) in every program alike.
set -euo pipefail
cd "$(dirname "$0")/.."
# quiet unless a build fails, and then with the compiler's own words
build() {
    local out
    if ! out=$(dotnet build "$1" -c Release -v quiet -nologo 2>&1); then
        printf '%s\n' "$out" >&2
        echo "launch-figures.sh: building $1 failed" >&2
        exit 1
    fi
}
build bench/Launch.Bench
# the player is started from its own build folder, with its precompiled code
build src/Player
bench="bench/Launch.Bench/bin/Release/net10.0/Launch.Bench.dll"
cores="${LAUNCH_BENCH_CORES:-0-4}"
export LAUNCH_BENCH_SERVER_CORES="${LAUNCH_BENCH_SERVER_CORES:-5-8}"
export LP_NUM_THREADS="${LP_NUM_THREADS:-$(taskset -c "$cores" nproc)}"
run=(taskset -c "$cores" dotnet "$bench" "$@")
if [ -n "${DISPLAY:-}" ]; then
    exec "${run[@]}"
fi
if ! command -v xvfb-run >/dev/null 2>&1; then
    echo "launch-figures.sh: needs a display or xvfb-run (sudo apt-get install -y xvfb libgl1 libgl1-mesa-dri)" >&2
    exit 2
fi
exec xvfb-run -a -s "-screen 0 1280x1600x24" "${run[@]}"
