#!/usr/bin/env bash
# Low against High, and the menus against the levels, measured side by side: levels 1, 11 and 20 with
# `--autoplay --frames N --bench` at --quality low and --quality high, then the main menu and the car showroom at
# --quality high, in interleaved rounds (so that a change in the machine's load falls on every figure alike). Prints
# each run as it ends, then the medians per scene and preset: frame time, frames per second, processor time per
# frame, draw calls, culling time and the load average, with the ratios Low/High per level and menu/level at High.
# Runs under a virtual display when there is none (needs Xvfb).
# Usage: bench/presets.sh [rounds, default 3] [frames per run, default 600]
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
rounds=${1:-3}
frames=${2:-600}
levels=(1 11 20)

dotnet build -c Release src/Velmora -v quiet -nologo >/dev/null

field() { grep -o "\"$2\":[-0-9.]*" <<<"$1" | head -n 1 | cut -d: -f2; }
median() { sort -g | awk '{ v[NR] = $1 } END { if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

results=$(mktemp)
trap 'rm -f "$results"' EXIT

# One run: appends "<name> <frame ms> <cpu ms> <draw calls> <cull ms> <load>" to the results and prints it.
run() {
    local name=$1 data line
    shift
    data=$(mktemp -d)
    local command=(dotnet run -c Release --no-build --project src/Velmora -- --frames "$frames" --bench --offline --data-dir "$data" "$@")
    if [[ -n "${DISPLAY:-}" ]]; then
        line=$("${command[@]}" 2>/dev/null | tail -n 1)
    else
        line=$(xvfb-run -a -s "-screen 0 1280x720x24" "${command[@]}" 2>/dev/null | tail -n 1)
    fi
    rm -rf "$data"
    if [[ "$line" != \{* ]]; then
        echo "$name: no figures (is a display or Xvfb available?)" >&2
        return
    fi
    local row
    row="$name $(field "$line" frame_ms_median) $(field "$line" cpu_ms_per_frame) $(field "$line" draw_calls) $(field "$line" cull_ms) $(cut -d' ' -f1 /proc/loadavg)"
    echo "$row" | tee -a "$results"
}

for ((round = 1; round <= rounds; round++)); do
    for level in "${levels[@]}"; do
        run "level-$level-low" --level "$level" --autoplay --quality low
        run "level-$level-high" --level "$level" --autoplay --quality high
    done
    run "mainmenu-high" --scene mainmenu --quality high
    run "carselection-high" --scene carselection --quality high
done

column() { awk -v n="$1" -v c="$2" '$1 == n { print $c }' "$results" | median; }
echo
echo "Medians of $rounds interleaved rounds of $frames frames:"
printf '%-20s %10s %8s %10s %11s %8s %14s\n' run frame_ms fps cpu_ms draw_calls cull_ms load_average
for name in $(awk '{ print $1 }' "$results" | awk '!seen[$0]++'); do
    frame=$(column "$name" 2)
    printf '%-20s %10s %8s %10s %11s %8s %14s\n' "$name" "$frame" "$(awk -v f="$frame" 'BEGIN { printf "%.1f", 1000 / f }')" \
        "$(column "$name" 3)" "$(column "$name" 4)" "$(column "$name" 5)" "$(column "$name" 6)"
done
echo
for level in "${levels[@]}"; do
    awk -v l="$(column "level-$level-low" 2)" -v h="$(column "level-$level-high" 2)" -v n="$level" \
        'BEGIN { printf "level %s: Low / High = %.2f (target at most 0.35)\n", n, l / h }'
done
for menu in mainmenu carselection; do
    for level in "${levels[@]}"; do
        awk -v m="$(column "$menu-high" 2)" -v h="$(column "level-$level-high" 2)" -v n="$menu" -v l="$level" \
            'BEGIN { printf "%s / level %s at High = %.2f (target at most 0.25)\n", n, l, m / h }'
    done
done
