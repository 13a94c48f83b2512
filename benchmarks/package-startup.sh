#!/usr/bin/env bash
# Start-up of the packages, side by side in one run: seconds from the process start through start-up to the
# main menu and the end (headless, a script of "frames 120" and "quit"; and in a window under Xvfb, the first
# frame and the end), the median of RUNS runs each. The Linux tarball runs as it is; the Windows build under
# Wine in each form tried: the one the zip holds (one file that unpacks itself to the temporary folder on its
# first start), a plain folder of 211 files, and the single file that maps its assemblies in place (which
# Wine 8 refuses). The Wine server is kept running across the runs, as it is for a player's second start.
#
#   benchmarks/package-startup.sh [RUNS]      (default 9; needs tools/package.sh linux-x64 win-x64 first)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
runs="${1:-9}"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Tovarin/Tovarin.csproj")"
forms="$root/artifacts/publish/startup-forms"
work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    wineserver -k >/dev/null 2>&1 || true
    [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

tar -C "$work" -xzf "$root/artifacts/packages/tovarin-$version-linux-x64.tar.gz"
(cd "$work" && unzip -q "$root/artifacts/packages/tovarin-$version-win-x64.zip")
for form in folder:-p:PublishSingleFile=false in-place:-p:IncludeAllContentForSelfExtract=false; do
    name="${form%%:*}"
    if [ ! -f "$forms/$name/Tovarin.exe" ]; then
        echo "publishing the $name form" >&2
        dotnet publish "$root/src/Tovarin" -c Release -r win-x64 -p:DebugType=embedded "${form#*:}" \
            -nologo -v quiet -o "$forms/$name" >&2
    fi
done

export WINEPREFIX="$work/wine" WINEDEBUG=-all
# Without Wine's own .NET and browser, which would ask to be downloaded (the game brings its own runtime;
# only the prefix's making is kept from them: a folder build cannot load its assemblies without mscoree).
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot --init >/dev/null 2>&1
wineserver -p || true  # keep it up between the runs
printf 'frames 120\nquit\n' >"$work/menu.txt"
printf 'frames 1\nquit\n' >"$work/window.txt"
Xvfb :87 -screen 0 1280x1400x24 +extension GLX -noreset >/dev/null 2>&1 &
xvfb_pid=$!

median() {
    local label="$1" mode="$2"; shift 2
    local times=() status=0
    for _ in $(seq 1 "$runs"); do
        rm -rf "$work/data"
        local start end
        start="$(date +%s.%N)"
        if [ "$mode" = headless ]; then
            "$@" --headless --seed 1 --ads nofill --data-dir "$work/data" --script "$work/menu.txt" >/dev/null 2>&1 || status=$?
        else
            DISPLAY=:87 "$@" --seed 1 --ads nofill --data-dir "$work/data" --script "$work/window.txt" >/dev/null 2>&1 || status=$?
        fi
        end="$(date +%s.%N)"
        [ "$status" -eq 0 ] || { printf '%-34s %-9s does not start (status %d)\n' "$label" "$mode" "$status"; return; }
        times+=("$(awk -v s="$start" -v e="$end" 'BEGIN { print e - s }')")
    done
    printf '%s\n' "${times[@]}" | sort -g | awk -v l="$label" -v m="$mode" '{ t[NR] = $1 }
        END { printf "%-34s %-9s median %.3f s  (min %.3f, max %.3f, %d runs)\n", l, m, t[int((NR + 1) / 2)], t[1], t[NR], NR }'
}

exe="$work/tovarin-$version-win-x64/Tovarin.exe"
rm -rf "$WINEPREFIX/drive_c/users/$(id -un)/Temp/.net"
start="$(date +%s.%N)"
wine "$exe" --version >/dev/null
echo "Wine, zip's Tovarin.exe: first start (unpacks 94 MB): $(awk -v s="$start" -v e="$(date +%s.%N)" 'BEGIN { printf "%.3f", e - s }') s for --version"
for mode in headless window; do
    median "Linux tarball" "$mode" "$work/tovarin-$version-linux-x64/Tovarin"
    median "Wine, self-unpacking file (zip)" "$mode" wine "$exe"
    median "Wine, folder of files" "$mode" wine "$forms/folder/Tovarin.exe"
    median "Wine, single file mapped in place" "$mode" wine "$forms/in-place/Tovarin.exe"
done
