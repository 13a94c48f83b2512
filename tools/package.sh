#!/usr/bin/env bash
# Builds the packages a player installs: a self-contained, single-file, ReadyToRun publish of the game for each
# system, with Resources/ and the raylib library beside the executable, packed as
# artifacts/packages/tovarin-VERSION-linux-x64.tar.gz (with the desktop entry, its icon and an installer for
# them) and artifacts/packages/tovarin-VERSION-win-x64.zip.
#
#   tools/package.sh [linux-x64] [win-x64]      (default: both)
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Tovarin/Tovarin.csproj")"
packages="$root/artifacts/packages"
mkdir -p "$packages"

for rid in "${rids[@]}"; do
    name="tovarin-$version-$rid"
    folder="$root/artifacts/publish/$name"
    rm -rf "$folder"
    echo "package: publishing $rid" >&2
    # Symbols go inside the assemblies, so that the folder holds only what the game needs.
    dotnet publish "$root/src/Tovarin" -c Release -r "$rid" -p:DebugType=embedded -nologo -v quiet -o "$folder" >&2
    case "$rid" in
        linux-*)
            cp "$root/tools/package/tovarin.desktop" "$folder/tovarin.desktop"
            cp "$root/assets/Texture/UI/appIcon.png" "$folder/tovarin.png"
            cp "$root/tools/package/install-desktop-entry.sh" "$folder/install-desktop-entry.sh"
            chmod +x "$folder/install-desktop-entry.sh" "$folder/Tovarin"
            tar -C "$(dirname "$folder")" -czf "$packages/$name.tar.gz" "$name"
            echo "package: $packages/$name.tar.gz" >&2
            ;;
        win-*)
            rm -f "$packages/$name.zip"
            (cd "$(dirname "$folder")" && zip -qr "$packages/$name.zip" "$name")
            echo "package: $packages/$name.zip" >&2
            ;;
    esac
done
