#!/usr/bin/env bash
# Start-up and idle of the shipped game beside a bare raylib window (benchmarks/BareWindow), run in turn, on
# one display. Prints each measure's median for both and their ratio.
#
#   benchmarks/startup.sh [RUNS]      (default 8; needs a display or xvfb-run)
#
# board  start to the board screen, second run (the device-id login), wall seconds
# login  start to the login panel, first run (an empty data folder), wall seconds
# idle   CPU of the whole process while the board of play stands still (its entities paying every few seconds),
#        per cent of one core, against the bare window drawing one window-sized texture at the same frame rate
# rss    resident memory of the whole process at the end of that idle window, MB
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
RUNS=${1:-8}
IDLE_SECONDS=${IDLE_SECONDS:-6}

if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

WORK=$(mktemp -d)
trap 'rm -rf "$WORK"' EXIT
# The game as it ships and the yardstick alike: both published as native code (a JIT yardstick would
# flatter the native game).
RID=$(dotnet --info | awk '/^ *RID:/ {print $2; exit}')
LINKER=()
command -v clang >/dev/null || LINKER=(-p:CppCompilerAndLinker=gcc)
dotnet publish -c Release -r "$RID" "${LINKER[@]}" -v q -nologo -o "$WORK/game" src/Desktop >/dev/null
dotnet publish -c Release -r "$RID" "${LINKER[@]}" -p:PublishAot=true -v q -nologo -o "$WORK/bare" benchmarks/BareWindow >/dev/null
GAME=$WORK/game/FortuneMerge
BARE=$WORK/bare/BareWindow
printf 'waitfor BtnBuyTower 30\nquit\n' >"$WORK/board.txt"
printf 'waitfor Toggle 30\nquit\n' >"$WORK/login.txt"
printf 'waitfor BtnBuyTower 30\nwait %s\nquit\n' $((IDLE_SECONDS + 4)) >"$WORK/idle.txt"

# A returning player: one first run (the guide through, then a few purchases, so the idle board is the board
# of play) makes the account and the saved board (and any caches).
"$GAME" --data-dir "$WORK/returning" --script tests/native/first-run.txt >/dev/null 2>&1

now() { date +%s.%N; }

# Wall seconds of one command.
wall() {
    local t0 t1
    t0=$(now)
    "$@" >/dev/null 2>&1 || true
    t1=$(now)
    echo "$t1 - $t0" | bc -l
}

# Per cent of one core the process uses from second 3 of its life for IDLE_SECONDS (start-up left out);
# the command must end by itself a little later.
idle_cpu() {
    local pid ticks0 ticks1 hz
    hz=$(getconf CLK_TCK)
    "$@" >/dev/null 2>&1 &
    pid=$!
    sleep 3
    ticks0=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    sleep "$IDLE_SECONDS"
    ticks1=$(awk '{print $14 + $15}' "/proc/$pid/stat")
    # Resident memory at the end of the idle window, in MB, into the file named by RSS_FILE.
    awk '/^VmRSS:/ {print $2 / 1024}' "/proc/$pid/status" >>"$RSS_FILE"
    wait "$pid" 2>/dev/null || true
    echo "($ticks1 - $ticks0) * 100 / $hz / $IDLE_SECONDS" | bc -l
}

median() { sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

report() {
    local name=$1 unit=$2 game bare
    game=$(median <"$WORK/$name.game")
    bare=$(median <"$WORK/$name.bare")
    printf '%-6s game %8.3f %s   bare %8.3f %s   ratio %5.2f×\n' "$name" "$game" "$unit" "$bare" "$unit" "$(echo "$game / $bare" | bc -l)"
}

for i in $(seq "$RUNS"); do
    wall "$BARE" >>"$WORK/board.bare"
    wall "$GAME" --data-dir "$WORK/returning" --script "$WORK/board.txt" >>"$WORK/board.game"
    wall "$BARE" >>"$WORK/login.bare"
    rm -rf "$WORK/fresh"
    wall "$GAME" --data-dir "$WORK/fresh" --script "$WORK/login.txt" >>"$WORK/login.game"
done
for i in $(seq $(( (RUNS + 3) / 4 ))); do
    RSS_FILE=$WORK/rss.bare idle_cpu "$BARE" --seconds $((IDLE_SECONDS + 4)) >>"$WORK/idle.bare"
    RSS_FILE=$WORK/rss.game idle_cpu "$GAME" --data-dir "$WORK/returning" --script "$WORK/idle.txt" >>"$WORK/idle.game"
done

echo "medians of $RUNS runs (idle: $(( (RUNS + 3) / 4 )) runs of ${IDLE_SECONDS} s), taken in turn with the bare window"
report board s
report login s
report idle %
report rss MB
