#!/usr/bin/env bash
# The long soak: the built-in driver plays all 20 levels in a loop, headless, for half an hour of game time (or
# MINUTES), through the game's own screens and buttons. It fails when a level it played was not completed, when the
# managed memory after the first loop moves more than 5% from its value at the first loop's end, or a file handle or
# thread is left behind. MINUTES too few for a second loop over LEVELS (ten minutes cover about 8 levels) measure the
# levels after the first against the first instead, and say so. One JSON line per level (loop, level, game and wall
# seconds, managed bytes, handles, threads) goes to bench/soak-report.jsonl.
#
#   bash bench/soak.sh [MINUTES] [LEVELS]     LEVELS: "all" (the default) or level numbers with commas
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-30}"
levels="${2:-all}"
report="$PWD/bench/soak-report.jsonl"
export VELMORA_SOAK_MINUTES="$minutes" VELMORA_SOAK_LEVELS="$levels" VELMORA_SOAK_REPORT="$report"
started=$(date +%s)
status=0
dotnet test tests/Velmora.Tests -c Release --filter "FullyQualifiedName~Reliability.SoakTests" --logger "console;verbosity=normal" || status=$?
echo "soak: $minutes min of game time over levels '$levels' took $(( $(date +%s) - started )) s of wall time (build included); report: $report"
exit "$status"
