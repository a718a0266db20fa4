#!/usr/bin/env bash
# The game's performance figures in one go, each beside a baseline build in the same run, as a markdown table:
# the level-36 window command at 540x960 and 1280x720 (fps, p99), the limit bench at both sizes (match ÷ one
# batch), headless x real time and bytes per frame at levels 1/12/24/36, and the first frame headless / window.
# Each from 3 interleaved pairs (min / median / max). About 14 minutes on a quiet machine.
#
#   tools/perf-figures.sh [--base <dir-or-commit>] [--pairs N] [--only window,limit,headless,start]
#                         [--frames N] [--headless-frames N] [--display N]
#
# --base: a checkout folder (built here in Release) or a commit (checked out into a temporary worktree and
# built there); default HEAD, which with a clean tree measures the noise. The soak is a separate, long
# command: dotnet run -c Release --project bench/Brawlor.Bench -- soak.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
base=HEAD
display=""
pass=()
while [ $# -gt 0 ]; do
    case "$1" in
        --base) base=${2:?--base needs a folder or a commit}; shift 2 ;;
        --display) display=${2:?--display needs a number}; shift 2 ;;
        --pairs|--only|--frames|--headless-frames) pass+=("$1" "${2:?$1 needs a value}"); shift 2 ;;
        -h|--help) sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "perf-figures: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done

command -v xvfb-run >/dev/null || { echo "perf-figures: xvfb-run is missing (bash tools/setup.sh installs it)" >&2; exit 1; }

tmp=""
cleanup() {
    if [ -n "$tmp" ]; then
        git -C "$root" worktree remove --force "$tmp/base" >/dev/null 2>&1 || true
        rm -rf "$tmp"
    fi
}
trap cleanup EXIT

if [ -f "$base/Brawlor.slnx" ]; then
    basedir=$(cd "$base" && pwd)
    label="$basedir"
else
    commit=$(git -C "$root" rev-parse --verify --quiet "$base^{commit}") || { echo "perf-figures: '$base' is neither a checkout folder nor a commit" >&2; exit 2; }
    tmp=$(mktemp -d /tmp/brawlor-figures-base.XXXXXX)
    git -C "$root" worktree add --detach "$tmp/base" "$commit" >/dev/null
    basedir="$tmp/base"
    label="$(git -C "$root" log -1 --format='%h %s' "$commit" | cut -c1-72)"
fi

build() {
    echo "perf-figures: building $1" >&2
    for p in src/Brawlor bench/Brawlor.Bench; do
        dotnet build "$1/$p" -c Release -nologo -v quiet >"${tmp:-/tmp}/build.log" 2>&1 || { cat "${tmp:-/tmp}/build.log" >&2; echo "perf-figures: the build of $1/$p failed" >&2; exit 1; }
    done
}
build "$root"
build "$basedir"

echo "perf-figures: this build $(git -C "$root" log -1 --format='%h' HEAD)$(git -C "$root" diff --quiet HEAD -- src bench content || echo ' + uncommitted changes'), baseline $label" >&2
xv=(-a)
[ -n "$display" ] && xv=(-n "$display")
# -noreset: the server would otherwise reset between two windows and refuse the next one for a moment.
xvfb-run "${xv[@]}" -s "-screen 0 1280x1024x24 -noreset" \
    dotnet "$root/bench/Brawlor.Bench/bin/Release/net10.0/Brawlor.Bench.dll" figures --base "$basedir" "${pass[@]}"
