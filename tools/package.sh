#!/usr/bin/env bash
# Builds the packages a player installs, into artifacts/packages/:
#   linux-x64  tovarin-VERSION-linux-x64.tar.gz: a folder with the self-contained single-file ReadyToRun
#              executable, Resources/ and the raylib library beside it, the desktop entry, its icon and an
#              installer for them;
#   win-x64    tovarin-VERSION-win-x64.zip: a folder with Tovarin.exe, a windowed program that carries its
#              icon and everything it needs (unpacked to the temporary folder on the first start);
#   deb        tovarin_VERSION-1_amd64.deb: the Linux build under /usr/lib/tovarin (its resources under
#              /usr/share/tovarin) with a launcher in /usr/games, the desktop entry, icons, AppStream metadata,
#              a manual page and the copyright file.
#
#   tools/package.sh [linux-x64] [win-x64] [deb]      (default: all three)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux-x64 win-x64 deb)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Tovarin/Tovarin.csproj")"
packages="$root/artifacts/packages"
files="$root/tools/package"
appid=org.example.tovarin
mkdir -p "$packages"
# The commit's time stamps the files inside the packages, so that two builds of one commit match.
SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}"
export SOURCE_DATE_EPOCH

publish() {
    local rid="$1" folder="$2"
    rm -rf "$folder"
    echo "package: publishing $rid" >&2
    # Symbols go inside the assemblies, so that the folder holds only what the game needs.
    dotnet publish "$root/src/Tovarin" -c Release -r "$rid" -p:DebugType=embedded -nologo -v quiet -o "$folder" >&2
}

linux_folder="$root/artifacts/publish/tovarin-$version-linux-x64"
linux_published=""

build_deb() {
    local debversion="$version-1"
    local stage="$root/artifacts/deb/tovarin_${debversion}_amd64"
    local deb="$packages/tovarin_${debversion}_amd64.deb"
    [ -n "$linux_published" ] || publish linux-x64 "$linux_folder"
    echo "package: building $deb" >&2
    rm -rf "$stage"
    local lib="$stage/usr/lib/tovarin" share="$stage/usr/share"
    local doc="$share/doc/tovarin"
    mkdir -p "$stage/DEBIAN" "$lib" "$stage/usr/games" "$share/applications" "$share/metainfo" \
        "$share/man/man6" "$doc" "$share/lintian/overrides"

    # The pictures, sounds and fonts are the same on every system: they go under /usr/share, and the game
    # finds them through a link beside the executable.
    mkdir -p "$share/tovarin"
    cp -r "$linux_folder/Resources" "$share/tovarin/"
    ln -s ../../share/tovarin/Resources "$lib/Resources"
    cp "$linux_folder/Tovarin" "$lib/Tovarin"
    # The library comes with its symbols; the game only needs the dynamic ones.
    strip --strip-unneeded --remove-section=.comment --remove-section=.note \
        -o "$lib/libraylib.so" "$linux_folder/libraylib.so"
    # The executable finds Resources/ and the library through its real path, so a link is enough.
    ln -s ../lib/tovarin/Tovarin "$stage/usr/games/tovarin"

    cp "$files/tovarin.desktop" "$share/applications/$appid.desktop"
    cp "$files/$appid.metainfo.xml" "$share/metainfo/$appid.metainfo.xml"
    (cd "$files/icons" && find hicolor -name '*.png' -print0 | while IFS= read -r -d '' icon; do
        mkdir -p "$share/icons/$(dirname "$icon")"
        cp "$icon" "$share/icons/$icon"
    done)
    gzip -9n <"$files/tovarin.6" >"$share/man/man6/tovarin.6.gz"
    cp "$files/debian/copyright" "$doc/copyright"
    gzip -9n <"$files/debian/changelog" >"$doc/changelog.Debian.gz"
    gzip -9n <"$(runtime_notices)" >"$doc/dotnet-THIRD-PARTY-NOTICES.txt.gz"
    cp "$files/debian/lintian-overrides" "$share/lintian/overrides/tovarin"

    find "$stage" -type d -exec chmod 0755 {} +
    find "$stage" -type f -exec chmod 0644 {} +
    chmod 0755 "$lib/Tovarin"
    find "$stage" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

    (cd "$stage" && find usr -type f -print0 | LC_ALL=C sort -z | xargs -0 md5sum) >"$stage/DEBIAN/md5sums"
    chmod 0644 "$stage/DEBIAN/md5sums"
    local size
    size="$(du -sk --apparent-size "$stage/usr" | cut -f1)"
    sed -e "s/@VERSION@/$debversion/" -e "s/@SIZE@/$size/" "$files/debian/control" >"$stage/DEBIAN/control"
    chmod 0644 "$stage/DEBIAN/control"
    rm -f "$deb"
    dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >&2
    echo "package: $deb" >&2
}

# .NET's own list of the third-party parts inside its runtime, from the runtime pack the publish used.
runtime_notices() {
    local nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
    local found
    found="$(ls -d "$nuget"/microsoft.netcore.app.runtime.linux-x64/*/THIRD-PARTY-NOTICES.TXT 2>/dev/null | sort -V | tail -n 1)"
    [ -n "$found" ] || { echo "package: no .NET runtime pack under $nuget" >&2; return 1; }
    echo "$found"
}

for target in "${targets[@]}"; do
    name="tovarin-$version-$target"
    folder="$root/artifacts/publish/$name"
    case "$target" in
        linux-x64)
            publish "$target" "$folder"
            linux_published=1
            cp "$files/tovarin.desktop" "$folder/tovarin.desktop"
            cp "$root/assets/Texture/UI/appIcon.png" "$folder/tovarin.png"
            cp "$files/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
            cp "$root/LICENSE" "$root/THIRD-PARTY.md" "$folder/"
            chmod +x "$folder/install-desktop-entry.sh" "$folder/Tovarin"
            tar -C "$(dirname "$folder")" -czf "$packages/$name.tar.gz" "$name"
            echo "package: $packages/$name.tar.gz" >&2
            ;;
        win-x64)
            publish "$target" "$folder"
            cp "$root/LICENSE" "$root/THIRD-PARTY.md" "$folder/"
            rm -f "$packages/$name.zip"
            (cd "$(dirname "$folder")" && zip -qrX "$packages/$name.zip" "$name")
            echo "package: $packages/$name.zip" >&2
            ;;
        deb)
            build_deb
            ;;
        *)
            echo "package: unknown target $target (linux-x64, win-x64 or deb)" >&2
            exit 2
            ;;
    esac
done
