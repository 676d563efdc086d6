#!/usr/bin/env bash
# Builds the game a player downloads: artifacts/Velmora-<version>-<rid>/ with one executable, the native raylib and
# SQLite libraries, the layout and font it reads, the licences of everything bundled, a short README with a quick start
# in every language the game speaks (and on Linux a
# .desktop entry and an icon), plus a .tar.gz of the folder (.zip for Windows). Self-contained: no .NET needed to play.
#
#   bash build/publish.sh [RID]      RID: linux-x64 (default), win-x64, osx-arm64, ...
#
# For the machine's own platform the executable is compiled ahead of time to native code (Native AOT), which needs a C
# toolchain; the script installs one where it can (apt-get as root) and otherwise builds ReadyToRun instead, saying so.
# Other platforms get ReadyToRun single-file builds. VELMORA_NATIVE_AOT=0 asks for ReadyToRun on the own platform too.
set -euo pipefail

cd "$(dirname "${BASH_SOURCE[0]}")/.."
root=$PWD
project=src/Velmora/Velmora.csproj
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

host_rid() {
    local os arch
    case "$(uname -s)" in
        Linux) os=linux ;;
        Darwin) os=osx ;;
        *) os=win ;;
    esac
    case "$(uname -m)" in
        x86_64 | amd64) arch=x64 ;;
        aarch64 | arm64) arch=arm64 ;;
        *) arch=$(uname -m) ;;
    esac
    echo "$os-$arch"
}

have_c_toolchain() { command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1; }

# Native AOT links with the platform's C compiler; without one, try to install it, and say plainly when that fails.
ensure_c_toolchain() {
    have_c_toolchain && return 0
    if command -v apt-get >/dev/null 2>&1 && [[ $(id -u) -eq 0 ]]; then
        echo "No C compiler found; installing clang for the native build."
        { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq clang; } >/dev/null 2>&1 || true
    fi
    have_c_toolchain
}

rid=${1:-linux-x64}
version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
if [[ -z $version ]]; then
    echo "error: the project's version could not be read from Directory.Build.props." >&2
    exit 1
fi

case "$rid" in
    win-*) exe=Velmora.exe native_libs=(raylib.dll e_sqlite3.dll) ;;
    osx-*) exe=Velmora native_libs=(libraylib.dylib libe_sqlite3.dylib) ;;
    *) exe=Velmora native_libs=(libraylib.so libe_sqlite3.so) ;;
esac

mode=readytorun
if [[ $rid == "$(host_rid)" && ${VELMORA_NATIVE_AOT:-1} != 0 ]]; then
    if ensure_c_toolchain; then
        mode=aot
    else
        echo "warning: no C toolchain (clang or gcc) could be had: building ReadyToRun instead of Native AOT." >&2
    fi
fi

name="Velmora-$version-$rid"
out="$root/artifacts/$name"
rm -rf "$out" "$root/artifacts/$name.tar.gz" "$root/artifacts/$name.zip"
mkdir -p "$out"

# Invariant globalisation: the game formats everything with the invariant culture, and a player's machine need not
# have ICU installed.
common=(-c Release -r "$rid" --self-contained -o "$out" -p:DebugType=none -p:DebugSymbols=false
    -p:GenerateDocumentationFile=false -p:InvariantGlobalization=true)
echo "Publishing Velmora $version for $rid ($mode) into artifacts/$name"
if [[ $mode == aot ]]; then
    dotnet publish "$project" "${common[@]}" -p:PublishAot=true -p:StripSymbols=true
else
    # One trimmed executable with ReadyToRun code; the native libraries stay beside it, where raylib and SQLite look.
    dotnet publish "$project" "${common[@]}" -p:PublishReadyToRun=true -p:PublishSingleFile=true -p:PublishTrimmed=true \
        -p:IncludeNativeLibrariesForSelfExtract=false
fi

# What a player does not need: symbols and API docs that some packages bring along.
find "$out" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' -o -name '*.xml' \) -delete

for needed in "$exe" "${native_libs[@]}" content/downtown.toml content/languages/en.toml fonts/Avalonia.Fonts.Inter.dll; do
    if [[ ! -e "$out/$needed" ]]; then
        echo "error: the published folder lacks $needed." >&2
        exit 1
    fi
done

mkdir -p "$out/licenses"
cp build/licenses/*.txt "$out/licenses/"
# The README's quick start is written in every language from the string tables, by the game itself (built for this
# machine, whatever the platform published for).
readme=$(dotnet run -c Release --project "$project" -- --player-readme build/README-player.txt)
printf '%s\n' "$readme" | sed -e "s/@VERSION@/$version/" -e "s/@RID@/$rid/" >"$out/README.txt"
if [[ $rid == linux-* ]]; then
    cp build/velmora.desktop build/velmora.svg "$out/"
fi

cd "$root/artifacts"
if [[ $rid == win-* ]]; then
    python3 -m zipfile -c "$name.zip" "$name"
    archive="$name.zip"
else
    tar -czf "$name.tar.gz" "$name"
    archive="$name.tar.gz"
fi
echo "Built artifacts/$name ($(du -sh "$name" | cut -f1)) and artifacts/$archive ($(du -h "$archive" | cut -f1)), $mode."
