#!/usr/bin/env bash
# Makes a screenshot of every screen into docs/screens/: each script in tools/screens/ runs the game in a real
# window from a fresh data folder and writes its picture. Without a display it starts a private Xvfb of its own
# (stopped at the end). A script's "# args:" line adds command-line options for its run. A script whose moment
# depends on the frame rate takes candidates NAME-1.png, NAME-2.png ... each with a dump NAME-K.json beside it;
# its "# keep: TEXT" line keeps the first candidate whose dump holds TEXT as NAME.png. The name "languages" makes
# languages.png: the scripts in tools/screens/languages/ in every language of the string tables, one column each
# (needs ImageMagick's montage).
#
#   tools/screens.sh [--window WxH] [--out DIR] [NAME...]     (default 540x960 into docs/screens, every script)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
window=540x960
out="$root/docs/screens"
names=()
while [ $# -gt 0 ]; do
    case "$1" in
        --window) window="$2"; shift 2 ;;
        --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2 ;;
        -h|--help) sed -n '2,9p' "$0"; exit 0 ;;
        *) names+=("$1"); shift ;;
    esac
done
if [ ${#names[@]} -eq 0 ]; then
    for f in "$root"/tools/screens/*.txt; do names+=("$(basename "$f" .txt)"); done
    names+=(languages)
fi

echo "screens: building" >&2
dotnet build "$root/src/Tovarin" -c Release -nologo -v quiet >&2
game="$root/src/Tovarin/bin/Release/net10.0/Tovarin.dll"

work="$(mktemp -d)"
xvfb_pid=""
cleanup() {
    if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
    rm -rf "$work"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "screens: no display and no Xvfb (apt-get install xvfb)" >&2; exit 1; }
    # -displayfd: the server picks a free display number and writes it once it is ready.
    Xvfb -displayfd 3 -screen 0 1280x1400x24 +extension GLX -noreset -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
    xvfb_pid=$!
    for _ in $(seq 1 500); do [ -s "$work/display" ] && break; sleep 0.02; done
    [ -s "$work/display" ] || { echo "screens: Xvfb did not start (see $work/xvfb.log)" >&2; exit 1; }
    export DISPLAY=":$(cat "$work/display")"
fi

mkdir -p "$out"
failed=0
# One column a language: each script of tools/screens/languages/ with the language picked before start-up.
languages() {
    command -v montage >/dev/null || { echo "screens: languages.png needs ImageMagick's montage" >&2; return 1; }
    local shots="$work/languages" tiles=() lang page
    mkdir -p "$shots"
    local langs=(English German French Spanish BrazilianPortuguese Russian)
    local pages=()
    for f in "$root"/tools/screens/languages/*.txt; do pages+=("$(basename "$f" .txt)"); done
    # Rows are the pages in the order of their names (the menu, then the board), columns the languages.
    for page in "${pages[@]}"; do
        for lang in "${langs[@]}"; do
            { echo "set string optLanguage $lang"; cat "$root/tools/screens/languages/$page.txt"; } > "$shots/$lang-$page.txt"
            sed -i "s/^screenshot .*/screenshot $lang-$page.png/" "$shots/$lang-$page.txt"
            read -r -a args <<<"$(sed -n 's/^# args: *//p' "$shots/$lang-$page.txt" | head -n 1)"
            (cd "$shots" && dotnet "$game" --data-dir "$work/data-$lang-$page" --window "$window" "${args[@]}" --seed 5 \
                --script "$shots/$lang-$page.txt") || { echo "screens: languages: $lang $page failed" >&2; return 1; }
            tiles+=("$shots/$lang-$page.png")
        done
    done
    montage "${tiles[@]}" -tile "${#langs[@]}x${#pages[@]}" -geometry 300x533+6+6 -background '#2B1A12' "$out/languages.png"
}

for name in "${names[@]}"; do
    if [ "$name" = languages ]; then
        if languages; then echo "screens: $out/languages.png" >&2; else failed=1; fi
        continue
    fi
    script="$root/tools/screens/$name.txt"
    [ -f "$script" ] || { echo "screens: no script $script" >&2; failed=1; continue; }
    read -r -a args <<<"$(sed -n 's/^# args: *//p' "$script" | head -n 1)"
    [[ " ${args[*]} " == *" --seed "* ]] || args+=(--seed 5)
    # One clock for every picture, so that the daily gift's countdown reads the same each time they are made.
    [[ " ${args[*]} " == *" --clock "* ]] || args+=(--clock 2027-01-01T12:00:00Z)
    data="$work/data-$name"
    if (cd "$out" && dotnet "$game" --data-dir "$data" --window "$window" "${args[@]}" --script "$script"); then
        keep="$(sed -n 's/^# keep: *//p' "$script" | head -n 1)"
        if [ -n "$keep" ]; then
            chosen=""
            for k in $(seq 1 200); do
                dump="$out/$name-$k.json"
                if [ -f "$dump" ] && grep -qF -- "$keep" "$dump"; then chosen="$out/$name-$k.png"; break; fi
            done
            if [ -n "$chosen" ]; then mv "$chosen" "$out/$name.png"; fi
            rm -f "$out/$name"-*.png "$out/$name"-*.json
            if [ -z "$chosen" ]; then echo "screens: $name: no picture where the dump holds $keep" >&2; failed=1; continue; fi
        fi
        echo "screens: $out/$name.png" >&2
    else
        echo "screens: $name failed; its log:" >&2
        tail -n 20 "$data/tovarin.log" >&2 || true
        failed=1
    fi
done
exit $failed
