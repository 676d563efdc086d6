#!/usr/bin/env bash
# The window figures of levels 1, 11 and 20 at 1280x720, each beside its target: frame time, draw calls,
# triangles, renderers visible and culled, allocation per frame; then, from a second run with --bench-raw, the
# engine's frame drawing against the same visible geometry drawn with plain raylib calls. Runs under a virtual
# display when there is none (needs Xvfb: apt-get install xvfb). Before that, the headless speed of the same levels,
# played to the end by the built-in driver, interleaved round by round with the peer game where it is installed
# (SuperTuxKart, 4 karts, one lap, no graphics), for `dotnet run` and for the published build (build/publish.sh):
# the steady ratio (game time over the median frame's wall time), the whole-run ratio (game seconds over the whole
# process's wall seconds, start-up included), the peer's whole-run ratio and the longest (cold) switch into Downtown.
# Usage: bench/run.sh [frames per level, default 1200] [headless rounds, default 3]
#        VELMORA_BENCH_WINDOW=0 skips the window figures; VELMORA_BENCH_HEADLESS=0 the headless ones.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
frames=${1:-1200}
rounds=${2:-3}
levels=(1 11 20)
peer=/usr/games/supertuxkart
peer_args=(--no-graphics --numkarts=4 --track=sandtrack --laps=1 --profile-laps=1)

dotnet build -c Release src/Velmora -v quiet -nologo >/dev/null

# Pulls one number out of the --bench JSON line.
field() { grep -o "\"$2\":[-0-9.]*" <<<"$1" | head -n 1 | cut -d: -f2; }

now() { date +%s.%N; }

# One whole headless level: prints "<steady ratio> <whole-run ratio> <longest scene switch in ms>".
headless_level() {
    local level=$1 data started line ended
    shift
    data=$(mktemp -d)
    started=$(now)
    line=$("$@" --headless --level "$level" --autoplay --bench --offline --data-dir "$data" 2>/dev/null | tail -n 1)
    ended=$(now)
    rm -rf "$data"
    awk -v med="$(field "$line" frame_ms_median)" -v sim="$(field "$line" sim_seconds)" -v a="$started" -v b="$ended" \
        -v switch="$(field "$line" scene_switch_ms_max)" 'BEGIN { printf "%.0f %.1f %.0f\n", (1000 / 60) / med, sim / (b - a), switch }'
}

# One whole race of the peer: its slowest kart's race time over the process's wall time.
peer_run() {
    local started log ended
    started=$(now)
    log=$("$peer" "${peer_args[@]}" 2>&1 || true)
    ended=$(now)
    local race
    race=$(grep -o 'profile: min [0-9.]* *max [0-9.]*' <<<"$log" | awk '{ print $NF }' | tail -n 1)
    if [[ -z $race ]]; then
        echo "-"
        return
    fi
    awk -v race="$race" -v a="$started" -v b="$ended" 'BEGIN { printf "%.1f\n", race / (b - a) }'
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.2f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

if [[ ${VELMORA_BENCH_HEADLESS:-1} != 0 ]]; then
    echo "Publishing the build a player downloads (build/publish.sh) ..."
    bash build/publish.sh >/dev/null
    version=$(dotnet msbuild src/Velmora/Velmora.csproj -getProperty:Version -nologo | tr -d '[:space:]')
    published=(artifacts/Velmora-$version-linux-x64/Velmora)
    via_run=(dotnet run -c Release --no-build --project src/Velmora --)
    have_peer=0
    [[ -x $peer ]] && have_peer=1
    results=$(mktemp)
    for ((round = 1; round <= rounds; round++)); do
        for level in "${levels[@]}"; do
            read -r steady whole switch < <(headless_level "$level" "${via_run[@]}")
            echo "run $level $steady $whole $switch" >>"$results"
            read -r steady whole switch < <(headless_level "$level" "${published[@]}")
            echo "published $level $steady $whole $switch" >>"$results"
            if ((have_peer)); then
                echo "peer $level - $(peer_run)" >>"$results"
            fi
        done
    done
    echo
    echo "Headless speed, $rounds interleaved rounds, medians (ratio = game seconds per wall second):"
    printf '%-10s %-6s %14s %16s %16s %16s %16s\n' build level steady_ratio whole_run_ratio peer_whole_run whole_vs_peer switch_ms_max
    printf '%-10s %-6s %14s %16s %16s %16s %16s\n' target '' '>= 400' '' '' '>= 2 (published)' '<= 300'
    for build in run published; do
        for level in "${levels[@]}"; do
            steady=$(awk -v b="$build" -v l="$level" '$1 == b && $2 == l { print $3 }' "$results" | median)
            whole=$(awk -v b="$build" -v l="$level" '$1 == b && $2 == l { print $4 }' "$results" | median)
            switch=$(awk -v b="$build" -v l="$level" '$1 == b && $2 == l { print $5 }' "$results" | median)
            peer_whole=$(awk -v l="$level" '$1 == "peer" && $2 == l && $4 != "-" { print $4 }' "$results" | median)
            versus=-
            [[ $peer_whole != - ]] && versus=$(awk -v a="$whole" -v b="$peer_whole" 'BEGIN { printf "%.2f", a / b }')
            printf '%-10s %-6s %14s %16s %16s %16s %16s\n' "$build" "$level" "$steady" "$whole" "$peer_whole" "$versus" "$switch"
        done
    done
    ((have_peer)) || echo "(the peer game is not installed at $peer: apt-get install supertuxkart)"
    rm -f "$results"
    echo
fi
[[ ${VELMORA_BENCH_WINDOW:-1} == 0 ]] && exit 0

run_level() {
    local level=$1 data
    shift
    data=$(mktemp -d)
    local command=(dotnet run -c Release --no-build --project src/Velmora -- --level "$level" --autoplay --frames "$frames" --bench --offline --data-dir "$data" "$@")
    if [[ -n "${DISPLAY:-}" ]]; then
        "${command[@]}" 2>/dev/null | tail -n 1
    else
        xvfb-run -a -s "-screen 0 1280x720x24" "${command[@]}" 2>/dev/null | tail -n 1
    fi
    rm -rf "$data"
}

printf '%-6s %14s %14s %12s %10s %9s %9s %14s %15s %12s %16s\n' level frame_ms_med frame_ms_p99 draw_calls triangles visible culled alloc_B/frame engine_draw_ms raw_draw_ms engine_raw_ratio
printf '%-6s %14s %14s %12s %10s %9s %9s %14s %15s %12s %16s\n' target '<= 16.7' '' '<= 300' '' '' '' '0' '' '' '<= 1.15'
for level in "${levels[@]}"; do
    raw=$(run_level "$level" --bench-raw)
    line=$(run_level "$level")
    # (the raw run's own frame and allocation figures include the raw frames and their merging, so they are not shown)
    if [[ "$line" != \{* ]]; then
        echo "level $level: no figures (is a display or Xvfb available?)" >&2
        continue
    fi
    printf '%-6s %14s %14s %12s %10s %9s %9s %14s %15s %12s %16s\n' "$level" "$(field "$line" frame_ms_median)" "$(field "$line" frame_ms_p99)" \
        "$(field "$line" draw_calls)" "$(field "$line" triangles)" "$(field "$line" visible)" "$(field "$line" culled)" \
        "$(field "$line" alloc_bytes_per_frame)" "$(field "$raw" engine_draw_ms_median)" "$(field "$raw" raw_frame_ms_median)" \
        "$(field "$raw" engine_raw_ratio)"
done
echo
echo "CPU culling and sorting of a whole city frame (target under 1 ms, 0 B):"
echo "  dotnet run -c Release --project bench/Velmora.Bench -- --filter '*CullingBenchmarks*'"
