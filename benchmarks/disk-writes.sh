#!/usr/bin/env bash
# Counts the game's file writes during play: settings.json rewrites and games-service.json rewrites per 100 drops,
# and the file syncs (fsync/fdatasync) made on the main thread, the one that runs the frames.
#
#   benchmarks/disk-writes.sh [--window] [--drops N] [--seed S] [--dll Tovarin.dll]
#
# Builds the game (Release; or takes the build given with --dll, say one of an older commit), runs it headless (or in a window with --window; needs DISPLAY) on a script of N drops
# (default 100; a restart from the pause every 25 drops keeps the board open) and, as a baseline, on the same script
# without the drops. Both runs go through strace; the figures per 100 drops are the difference between the two.
# Needs strace. The data folder is a fresh temporary one each run.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."

mode=(--headless)
drops=100
seed=1
dll=""
while [ $# -gt 0 ]; do
    case "$1" in
        --window) mode=(); shift ;;
        --drops) drops="$2"; shift 2 ;;
        --seed) seed="$2"; shift 2 ;;
        --dll) dll="$(realpath "$2")"; shift 2 ;;
        *) echo "usage: $0 [--window] [--drops N] [--seed S] [--dll Tovarin.dll]" >&2; exit 2 ;;
    esac
done
command -v strace >/dev/null || { echo "disk-writes: strace is not installed" >&2; exit 1; }

if [ -z "$dll" ]; then
    dotnet build -c Release src/Tovarin -v quiet -nologo >/dev/null
    dll="$PWD/src/Tovarin/bin/Release/net10.0/Tovarin.dll"
fi
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# One script for both runs: N drops, 40 frames apart; the baseline has the same frames without the drops.
make_script() {
    local with_drops="$1" i
    echo "frames 130"
    echo "tap Canvas/MainView/Btns/Play"
    echo "frames 5"
    for ((i = 0; i < drops; i++)); do
        if [ "$i" -gt 0 ] && [ $((i % 25)) -eq 0 ]; then
            echo "tap Canvas/GameView/UIView/Top/Pause"
            echo "frames 30"
            echo "tap Canvas/PauseView/Bg/Btns/Restart"
            echo "frames 60"
        fi
        if [ "$with_drops" = 1 ]; then echo "drop $((i % 4))"; else echo "frames 12"; fi
        echo "frames 40"
    done
    [ ${#mode[@]} -eq 0 ] && echo "quit"
    return 0
}

# Prints: settings writes, games-service writes, syncs on the main thread, syncs in all.
measure() {
    local name="$1" data="$work/$1-data" trace="$work/$1.trace"
    make_script "$2" >"$work/$name.txt"
    strace -f -qq -e trace=execve,fsync,fdatasync,rename,renameat,renameat2 -o "$trace" \
        dotnet "$dll" "${mode[@]}" --ads nofill --seed "$seed" --data-dir "$data" --script "$work/$name.txt" >/dev/null
    # The first traced call is the exec of the process itself: its id is the main thread's.
    local main
    main="$(awk 'NR == 1 { print $1 }' "$trace")"
    awk -v main="$main" '
        /rename.*settings\.json[^"]*\.tmp", "[^"]*settings\.json"/ { settings++ }
        /rename.*games-service\.json[^"]*\.tmp", "[^"]*games-service\.json"/ { games++ }
        / (fsync|fdatasync)\(/ { all++; if ($1 == main) onmain++ }
        END { printf "%d %d %d %d\n", settings, games, onmain, all }
    ' "$trace"
}

read -r s0 g0 m0 a0 < <(measure baseline 0)
read -r s1 g1 m1 a1 < <(measure drops 1)
per() { awk -v a="$1" -v b="$2" -v n="$drops" 'BEGIN { printf "%.1f", (a - b) * 100 / n }'; }

echo "run ($([ ${#mode[@]} -eq 0 ] && echo window || echo headless), seed $seed): settings writes, games-service writes, main-thread syncs, all syncs"
echo "  without drops: $s0 $g0 $m0 $a0"
echo "  with $drops drops: $s1 $g1 $m1 $a1"
echo "per 100 drops: settings writes $(per "$s1" "$s0"), games-service writes $(per "$g1" "$g0"), main-thread syncs $(per "$m1" "$m0") (in the whole run: $m1)"
