#!/usr/bin/env bash
# Builds the packages (tools/package.sh) and proves that each one installs and starts:
#   Debian package  lintian (no error or warning but the overridden ones), appstreamcli validate-tree,
#                   desktop-file-validate; unpacked into a scratch root and started headless there;
#   Linux tarball   unpacked elsewhere, --version, and a script of drops and a dump, as the reference;
#   Windows zip     under Wine: a windowed executable with the icon, --version, the same script whose dump
#                   must equal the Linux one, and one windowed start under Xvfb that takes a screen grab.
# Exits non-zero at the first check that fails. Without Wine the Windows checks are skipped with the
# reason, unless TOVARIN_REQUIRE_DISPLAY=1 (as in CI), where that is a failure.
#
#   tools/check-packages.sh [--no-build]      (--no-build checks the packages already in artifacts/packages)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Tovarin/Tovarin.csproj")"
packages="$root/artifacts/packages"
tarball="$packages/tovarin-$version-linux-x64.tar.gz"
zip="$packages/tovarin-$version-win-x64.zip"
deb="$packages/tovarin_$version-1_amd64.deb"

say() { echo "check-packages: $*"; }
fail() { echo "check-packages: FAILED: $*" >&2; exit 1; }
now() { date +%s.%N; }
since() { awk -v s="$1" -v e="$(now)" 'BEGIN { printf "%.2f", e - s }'; }

if [ "${1:-}" != "--no-build" ]; then
    start="$(now)"
    "$root/tools/package.sh" linux-x64 win-x64 deb
    say "packages built in $(since "$start") s"
fi
for file in "$tarball" "$zip" "$deb"; do
    [ -f "$file" ] || fail "no $file"
    say "$(basename "$file"): $(du -k --apparent-size "$file" | cut -f1) KiB"
done

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    [ -n "${WINEPREFIX:-}" ] && command -v wineserver >/dev/null 2>&1 && wineserver -k >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

# The script every build plays: the main menu, a new game, six drops, a dump.
cat >"$work/play.txt" <<'EOF'
set int isFirst 1
frames 120
tap Canvas/MainView/Btns/Play
wait 1
drop 0
wait 0.5
drop 1
wait 0.5
drop 2
wait 0.5
drop 3
wait 0.5
drop 0
wait 0.5
drop 1
wait 1.5
dump play.json
quit
EOF
# The grab waits until the sign-in's status caption, which fades on real time, has gone from both windows.
printf 'frames 120\nwait 4\nscreenshot menu.png\nquit\n' >"$work/window.txt"
# The same inputs for every build: seed, adverts, and where the data and the recording go.
play() {
    local folder="$1"; shift
    rm -rf "$work/data"
    (cd "$folder" && "$@" --headless --seed 7 --ads nofill --data-dir "$work/data" --record "$work/data/play.tvr" \
        --script "$work/play.txt") || fail "$* --script play.txt ended with status $?"
    [ -f "$folder/play.json" ] || fail "$* wrote no dump"
}
main_view_up() {
    grep -q '"path": "Canvas/MainView/Btns/Play",' "$1" || fail "$1 does not show the main menu"
}

# --- Debian package ---------------------------------------------------------------------------------------
say "lintian"
# Infos are listed; an error or a warning that is not overridden fails the check.
lintian --info --display-info --fail-on error,warning "$deb" || fail "lintian"
mkdir -p "$work/root"
dpkg -x "$deb" "$work/root"
say "appstreamcli validate-tree"
appstreamcli validate-tree --no-net "$work/root" || fail "appstreamcli"
say "desktop-file-validate"
for entry in "$work/root"/usr/share/applications/*.desktop; do
    desktop-file-validate "$entry" || fail "desktop-file-validate $entry"
done
for size in 16 32 48 64 128 256 512; do
    [ -f "$work/root/usr/share/icons/hicolor/${size}x$size/apps/tovarin.png" ] || fail "no ${size}x$size icon"
done
say "installed game, headless"
mkdir -p "$work/deb-run"
printf 'frames 120\ndump menu.json\nquit\n' >"$work/menu.txt"
(cd "$work/deb-run" && "$work/root/usr/games/tovarin" --headless --seed 7 --data-dir "$work/deb-data" \
    --script "$work/menu.txt") || fail "the installed game did not run headless"
main_view_up "$work/deb-run/menu.json"

# --- Linux tarball: the reference ---------------------------------------------------------------------------
tar -C "$work" -xzf "$tarball"
linux="$work/tovarin-$version-linux-x64"
linux_version="$("$linux/Tovarin" --version)"
say "Linux --version: $linux_version"
play "$linux" ./Tovarin
mv "$linux/play.json" "$work/linux.json"

# --- Windows zip under Wine -----------------------------------------------------------------------------------
if ! command -v wine >/dev/null 2>&1; then
    if [ "${TOVARIN_REQUIRE_DISPLAY:-}" = "1" ]; then fail "Wine is not installed (apt-get install wine wine64)"; fi
    say "skipped the Windows checks: Wine is not installed (apt-get install wine wine64)"
    say "all package checks passed"
    exit 0
fi
(cd "$work" && unzip -q "$zip")
windows="$work/tovarin-$version-win-x64"
exe="$windows/Tovarin.exe"
file "$exe" | grep -q 'PE32+ executable (GUI) x86-64' || fail "Tovarin.exe is not a windowed 64-bit program: $(file -b "$exe")"
if command -v wrestool >/dev/null 2>&1; then
    wrestool -l --type=14 "$exe" | grep -q group_icon || fail "Tovarin.exe carries no icon"
fi

export WINEPREFIX="$work/wine" WINEDEBUG=-all
start="$(now)"
# Without Wine's own .NET and browser, which would ask to be downloaded (the game brings its own runtime;
# only the prefix's making is kept from them: a folder build cannot load its assemblies without mscoree).
WINEDLLOVERRIDES="mscoree,mshtml=" wineboot --init >/dev/null 2>&1 || fail "wineboot"
wineserver -w
say "Wine prefix made in $(since "$start") s ($(wine --version))"

start="$(now)"
windows_version="$(wine "$exe" --version | tr -d '\r')" || fail "Tovarin.exe --version"
say "Windows --version: $windows_version (first start, unpacking: $(since "$start") s)"
[ "$windows_version" = "$linux_version" ] || fail "the two builds name different versions"

play "$windows" wine ./Tovarin.exe
# The only differences allowed are Windows' line ends and the folders' spelling in the log: Z:\tmp\...
# against /tmp/...
sed -e 's/\r$//' -e 's/Z:\\\\/\//g' -e 's/\\\\/\//g' "$windows/play.json" >"$work/windows.json"
if ! cmp -s "$work/linux.json" "$work/windows.json"; then
    diff "$work/linux.json" "$work/windows.json" | head -n 40 >&2
    fail "the Windows build's dump differs from the Linux build's"
fi
say "the headless script's dump under Wine equals the Linux one ($(wc -c <"$work/linux.json") bytes)"

say "windowed start under Xvfb"
# The Wine session of the headless runs, which has no display, must be over first: a window opened while
# it still runs crashes in Wine's display driver.
wineserver -w
rm -rf "$work/data"
(cd "$windows" && timeout 120 xvfb-run -a -s "-screen 0 1280x1400x24" \
    wine ./Tovarin.exe --seed 7 --ads nofill --data-dir "$work/data" --script "$work/window.txt" >"$work/window.log" 2>&1) ||
    { status=$?; tail -n 20 "$work/window.log" >&2; fail "the windowed start under Wine ended with status $status"; }
[ -f "$windows/menu.png" ] || fail "the windowed start wrote no screen grab"
file "$windows/menu.png" | grep -q 'PNG image data, 720 x 1280' || fail "the screen grab is not a 720 x 1280 PNG"
rm -rf "$work/data"
(cd "$linux" && timeout 120 xvfb-run -a -s "-screen 0 1280x1400x24" \
    ./Tovarin --seed 7 --ads nofill --data-dir "$work/data" --script "$work/window.txt" >"$work/window.log" 2>&1) ||
    { status=$?; tail -n 20 "$work/window.log" >&2; fail "the windowed start of the Linux build ended with status $status"; }
if command -v compare >/dev/null 2>&1; then
    differing="$(compare -metric AE "$linux/menu.png" "$windows/menu.png" null: 2>&1 || true)"
    say "main menu under Wine against Linux: $differing of 921600 pixels differ"
    # Both draw through Mesa; a few pixels of rounding are tolerated, a different screen is not.
    [ "${differing%%.*}" -le 9216 ] 2>/dev/null || fail "the main menu under Wine differs from Linux's in $differing pixels"
fi
say "all package checks passed"
