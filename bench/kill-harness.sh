#!/usr/bin/env bash
# The long kill harness. First the real game, headless with the built-in driver, plays a level in a fresh data folder
# and is SIGKILLed at a random moment from start-up to just after the level ends; after every round the store must
# pass its check, no coins may be in the bank without the level's completion mark, and the level's record (best time,
# coins, stars) must be there whole with its mark or not at all. Then the store probe, which wins a level every frame
# in one folder, is killed the same way; every win it reported done must be stored, the bank must be exactly the
# tally times the marks, and the record must be the last win's.
#   bash bench/kill-harness.sh [ROUNDS]      (default 200; prints one summary line per harness, exits 1 on a fault)
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
rounds=${1:-200}
dotnet build src/Velmora -c Release -v q -nologo >/dev/null || exit 1
dotnet build tests/Velmora.StoreProbe -c Release -v q -nologo >/dev/null || exit 1
game=src/Velmora/bin/Release/net10.0/Velmora.dll
probe=tests/Velmora.StoreProbe/bin/Release/net10.0/Velmora.StoreProbe.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Reads one stored integer (0 when missing) straight from the file, as a player's next start would.
stored() { sqlite3 -readonly "$work/$1/progress.db" "SELECT value FROM stored_ints WHERE key = '$2';" 2>/dev/null || true; }

faults=0
torn=0
completed=0
# A fresh folder per round keeps the check exact: after the kill the bank is either 0 with no mark, or the level's
# tally with its mark. Kills fall anywhere from start-up to just after the level has ended.
for ((round = 0; round < rounds; round++)); do
    # Today the built-in driver finishes level 1 only (the others wait for the city); a level it fails banks nothing.
    level=1
    folder="game-$round"
    mkdir -p "$work/$folder"
    dotnet "$game" --headless --offline --autoplay --level "$level" --data-dir "$work/$folder" >"$work/out" 2>&1 &
    pid=$!
    sleep "$((RANDOM % 3)).$(printf '%03d' $((RANDOM % 1000)))"
    kill -9 "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    if ! sqlite3 -readonly "$work/$folder/progress.db" "PRAGMA quick_check;" 2>/dev/null | grep -qx ok; then
        [[ -s "$work/$folder/progress.db" ]] && { echo "round $round: the store does not open"; faults=$((faults + 1)); }
        continue
    fi
    bank=$(stored "$folder" CoinScore); mark=$(stored "$folder" "level$level")
    [[ "$mark" == 1 ]] && completed=$((completed + 1))
    if [[ -n "$bank" && "$bank" != 0 && "$mark" != 1 ]]; then
        echo "round $round: level $level banked $bank coins without its completion mark"
        faults=$((faults + 1))
    fi
    best=$(stored "$folder" "best_ms$level"); coins=$(stored "$folder" "coins$level")
    total=$(stored "$folder" "coins_total$level"); stars=$(stored "$folder" "stars$level")
    if [[ "$mark" == 1 ]]; then
        if [[ -z "$best" || "$best" -le 0 || -z "$coins" || "$total" != 5 || ! "$stars" =~ ^[123]$ ]]; then
            echo "round $round: level $level is marked but its record is torn (best $best, coins $coins/$total, stars $stars)"
            torn=$((torn + 1))
        fi
    elif [[ -n "$best$coins$total$stars" ]]; then
        echo "round $round: level $level has a record (best $best, stars $stars) without its completion mark"
        torn=$((torn + 1))
    fi
done
faults=$((faults + torn))
echo "game: $rounds rounds, $completed completed before the kill, $torn torn records, $faults faults"

probe_faults=0
probe_torn=0
mkdir -p "$work/probe"
for ((round = 0; round < rounds; round++)); do
    dotnet "$probe" bank "$work/probe" >"$work/probe-out" 2>&1 &
    pid=$!
    sleep "0.$(printf '%03d' $((RANDOM % 400)))"
    kill -9 "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    reported=$(grep -a '^won [0-9]*$' "$work/probe-out" | tail -n 1 | cut -d' ' -f2)
    marks=$(sqlite3 -readonly "$work/probe/progress.db" "SELECT count(*) FROM stored_ints WHERE key LIKE 'won-%';" 2>/dev/null)
    marks=${marks:-0}
    bank=$(stored probe CoinScore)
    if [[ -n "$reported" && "$marks" -lt "$reported" ]]; then
        echo "probe round $round: win $reported was reported done but only $marks marks are stored"; probe_faults=$((probe_faults + 1))
    fi
    if [[ "${bank:-0}" != $((marks * 30)) ]]; then
        echo "probe round $round: bank $bank for $marks marks"; probe_faults=$((probe_faults + 1))
    fi
    # The record that win N leaves is best 100000 - N, coins N % 7, stars 1 + N % 3 (BankingLevel.RecordOf).
    record="$(stored probe best_ms1)/$(stored probe coins1)/$(stored probe stars1)"
    expected=$([[ "$marks" -gt 0 ]] && echo "$((100000 - marks))/$((marks % 7))/$((1 + marks % 3))" || echo "//")
    if [[ "$record" != "$expected" ]]; then
        echo "probe round $round: record $record torn from its $marks marks (expected $expected)"; probe_torn=$((probe_torn + 1))
    fi
done
probe_faults=$((probe_faults + probe_torn))
echo "probe: $rounds rounds, $marks wins stored, $probe_torn torn records, $probe_faults faults"
(( faults + probe_faults == 0 ))
