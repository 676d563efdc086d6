#!/usr/bin/env bash
# The window figures of levels 1, 11 and 20 at 1280x720, each beside its target: frame time, draw calls,
# triangles, renderers visible and culled, allocation per frame; then, from a second run with --bench-raw, the
# engine's frame drawing against the same visible geometry drawn with plain raylib calls. Runs under a virtual
# display when there is none (needs Xvfb: apt-get install xvfb). Usage: bench/run.sh [frames per level, default 1200]
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
frames=${1:-1200}
levels=(1 11 20)

dotnet build -c Release src/Velmora -v quiet -nologo >/dev/null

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

# Pulls one number out of the --bench JSON line.
field() { grep -o "\"$2\":[-0-9.]*" <<<"$1" | head -n 1 | cut -d: -f2; }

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
