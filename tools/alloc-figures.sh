#!/usr/bin/env bash
# Bytes allocated per frame in the window, this build beside a baseline build, on the same play: one headless
# bot run of a level is recorded with this build, then replayed in the window (at the recording's 540x960) by
# both builds in interleaved pairs. A replay waits on game time, so both draw exactly the same match and the
# only difference is the code. Prints allocatedBytesPerFrame mean (frames after 300) and its inPlay mean
# (a match under way past its first two seconds) as min / median / max for each build.
#
#   tools/alloc-figures.sh --base <dir-or-commit> [--pairs N] [--level L] [--frames N] [--seed S] [--display N]
#
# The memory line over many matches is the bench's soak (resident set and live heap per 25 matches, with
# --census the scene subtrees that grew): dotnet run -c Release --project bench/Brawlor.Bench -- soak 1000 25
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
base=""
pairs=3
level=36
frames=2400
seed=3
display=""
while [ $# -gt 0 ]; do
    case "$1" in
        --base) base=${2:?--base needs a folder or a commit}; shift 2 ;;
        --pairs) pairs=${2:?--pairs needs a number}; shift 2 ;;
        --level) level=${2:?--level needs a number}; shift 2 ;;
        --frames) frames=${2:?--frames needs a number}; shift 2 ;;
        --seed) seed=${2:?--seed needs a number}; shift 2 ;;
        --display) display=${2:?--display needs a number}; shift 2 ;;
        -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) echo "alloc-figures: unknown option '$1' (see --help)" >&2; exit 2 ;;
    esac
done
[ -n "$base" ] || { echo "alloc-figures: --base is needed (a checkout folder or a commit)" >&2; exit 2; }
command -v xvfb-run >/dev/null || { echo "alloc-figures: xvfb-run is missing (bash tools/setup.sh installs it)" >&2; exit 1; }

tmp=$(mktemp -d /tmp/brawlor-alloc-figures.XXXXXX)
cleanup() {
    git -C "$root" worktree remove --force "$tmp/base" >/dev/null 2>&1 || true
    rm -rf "$tmp"
}
trap cleanup EXIT

if [ -f "$base/Brawlor.slnx" ]; then
    basedir=$(cd "$base" && pwd)
else
    commit=$(git -C "$root" rev-parse --verify --quiet "$base^{commit}") || { echo "alloc-figures: '$base' is neither a checkout folder nor a commit" >&2; exit 2; }
    git -C "$root" worktree add --detach "$tmp/base" "$commit" >/dev/null
    basedir="$tmp/base"
fi

for dir in "$root" "$basedir"; do
    echo "alloc-figures: building $dir" >&2
    dotnet build "$dir/src/Brawlor" -c Release -nologo -v quiet >"$tmp/build.log" 2>&1 || { cat "$tmp/build.log" >&2; exit 1; }
done
game() { echo "$1/src/Brawlor/bin/Release/net10.0/Brawlor.dll"; }

echo "alloc-figures: recording level $level, seed $seed, $frames frames" >&2
dotnet "$(game "$root")" --headless --autoplay --level "$level" --seed "$seed" --frames "$frames" \
    --data-dir "$tmp/rec-data" --record "$tmp/run.jsonl" >/dev/null

xv=(-a)
[ -n "$display" ] && xv=(-n "$display")
# The first "mean" after allocatedBytesPerFrame is the steady part's, the next one inPlay's (when the build has it).
means() { awk '/"allocatedBytesPerFrame"/ {on = 1} on && /"mean"/ {gsub(/[",]/, ""); printf "%s ", $2; n++} n == 2 {exit}' "$1"; }
: >"$tmp/this.txt"; : >"$tmp/base.txt"
for i in $(seq 1 "$pairs"); do
    for side in this base; do
        dir=$root; [ "$side" = base ] && dir=$basedir
        xvfb-run "${xv[@]}" -s "-screen 0 1280x1024x24 -noreset" dotnet "$(game "$dir")" --replay "$tmp/run.jsonl" --window \
            --report "$tmp/r.json" >/dev/null 2>&1 || { echo "alloc-figures: the $side replay failed" >&2; exit 1; }
        grep -q '"digestsMatched": true' "$tmp/r.json" || echo "alloc-figures: the $side replay parted from the recording" >&2
        echo "$(means "$tmp/r.json")" >>"$tmp/$side.txt"
        echo "alloc-figures: pair $i $side: $(tail -1 "$tmp/$side.txt")" >&2
    done
done

spread() { sort -n | awk '{a[NR] = $1} END {if (NR == 0) {print "-"; exit} printf "%s / %s / %s", a[1], a[int((NR + 1) / 2)], a[NR]}'; }
echo "| Bytes per frame, window replay of level $level (seed $seed, $frames frames) | Baseline | This build |"
echo "|---|---|---|"
echo "| steady (after frame 300), mean | $(awk '{print $1}' "$tmp/base.txt" | spread) | $(awk '{print $1}' "$tmp/this.txt" | spread) |"
echo "| match under way (inPlay), mean | $(awk 'NF > 1 {print $2}' "$tmp/base.txt" | spread) | $(awk 'NF > 1 {print $2}' "$tmp/this.txt" | spread) |"
