#!/usr/bin/env bash
# Makes the release packages: self-contained builds a player runs without the .NET SDK.
#
#   ./scripts/publish.sh [--out DIR] [RID ...]
#
# RIDs: linux-x64, win-x64, osx-arm64, osx-x64 (the default is all four: the systems the window
# library ships its native part for). Each lands in DIR/RID (default: dist/RID) as a folder and
# an archive of it:
#   linux-x64  gyrex-VERSION-linux-x64/ with the program, a .desktop entry, AppStream metainfo
#              and the icon; .tar.gz
#   win-x64    gyrex-VERSION-win-x64/ with gyrex.exe (a window program: no console) and the
#              icon; .zip
#   osx-*      Gyrex.app (Contents/Info.plist, MacOS/, Resources/gyrex.icns); .tar.gz
# Trimmed, with no debug symbols and no documentation files.
set -euo pipefail
cd "$(dirname "$0")/.."

out="dist"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        --out=*) out="${1#--out=}"; shift ;;
        -h|--help) sed -n '2,14p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "publish.sh: unknown option '$1'" >&2; exit 2 ;;
        *) rids+=("$1"); shift ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64|win-x64|osx-arm64|osx-x64) ;;
        linux-arm64|win-arm64)
            echo "publish.sh: $rid is not made: the window library ships no native part for it, so the game could not start there." >&2
            exit 2 ;;
        *) echo "publish.sh: unknown target '$rid' (linux-x64, win-x64, osx-arm64 or osx-x64)" >&2; exit 2 ;;
    esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out="$(cd "$out" && pwd)"
version="$(dotnet msbuild app/Gyrex.App.csproj -getProperty:Version -nologo)"
today="$(date -u +%Y-%m-%d)"
icons="packaging/icons"

publish() { # rid folder
    # The physics library's world (de)serializer, which the game never calls, is the one part the
    # trimmer cannot vouch for: its summary warning is let through as a warning.
    # Its own build folders, so the development build in bin/ and obj/ is left as it was.
    dotnet publish app -c Release -r "$1" --self-contained -o "$2" --artifacts-path "$out/.build" --nologo -v quiet \
        -p:PublishTrimmed=true -p:PublishReadyToRun=true -p:DebugType=none \
        -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
        "-p:WarningsNotAsErrors=NU1603%3BIL2104"
    find "$2" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -delete
}

record_jit_profile() { # folder rid
    # A first start on a fresh data folder replays the methods this very package's own start
    # compiled (gyrex.jitprofile; see app/StartupJitProfile.cs): its code was compiled ahead, but
    # not all of it. Only a package for this machine can be started here; the others go without.
    local host
    case "$(uname -s)-$(uname -m)" in
        Linux-x86_64) host=linux-x64 ;;
        *) host="" ;;
    esac
    [ "$2" = "$host" ] || return 0
    local data
    data="$(mktemp -d "${TMPDIR:-/tmp}/gyrex-publish-start.XXXXXX")"
    local args=(--frames 1 --data-dir "$data" --database "sqlite:$data/cloud.sqlite")
    # In a window where a hidden display can be had, so the window's code is on the list too.
    if ! { command -v xvfb-run >/dev/null 2>&1 && xvfb-run -a "$1/gyrex" "${args[@]}" >/dev/null 2>&1; }; then
        rm -rf "$data" && mkdir -p "$data"
        "$1/gyrex" "${args[@]}" --headless >/dev/null 2>&1 || true
    fi
    if [ -s "$data/startup.jitprofile" ]; then
        cp "$data/startup.jitprofile" "$1/gyrex.jitprofile"
    else
        echo "publish.sh: the package's own start recorded no method list; a first start will compile everything as it goes" >&2
    fi
    rm -rf "$data"
}

for rid in "${rids[@]}"; do
    echo "== $rid"
    rm -rf "${out:?}/$rid"
    mkdir -p "$out/$rid"
    case "$rid" in
        linux-*)
            name="gyrex-$version-$rid"
            stage="$out/$rid/$name"
            publish "$rid" "$stage"
            record_jit_profile "$stage" "$rid"
            cp packaging/linux/org.gyrex.Gyrex.desktop "$stage/"
            sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$today/" packaging/linux/org.gyrex.Gyrex.metainfo.xml > "$stage/org.gyrex.Gyrex.metainfo.xml"
            cp "$icons/gyrex.png" "$stage/org.gyrex.Gyrex.png"
            tar -C "$out/$rid" -czf "$out/$rid/$name.tar.gz" "$name"
            ;;
        win-*)
            name="gyrex-$version-$rid"
            stage="$out/$rid/$name"
            publish "$rid" "$stage"
            record_jit_profile "$stage" "$rid"
            cp "$icons/gyrex.ico" "$stage/"
            if command -v zip >/dev/null 2>&1; then
                (cd "$out/$rid" && zip -qr "$name.zip" "$name")
            else
                tar -C "$out/$rid" -czf "$out/$rid/$name.tar.gz" "$name"
            fi
            ;;
        osx-*)
            bundle="$out/$rid/Gyrex.app"
            publish "$rid" "$bundle/Contents/MacOS"
            record_jit_profile "$bundle/Contents/MacOS" "$rid"
            mkdir -p "$bundle/Contents/Resources"
            sed -e "s/@VERSION@/$version/" packaging/macos/Info.plist > "$bundle/Contents/Info.plist"
            cp "$icons/gyrex.icns" "$bundle/Contents/Resources/"
            printf 'APPL????' > "$bundle/Contents/PkgInfo"
            tar -C "$out/$rid" -czf "$out/$rid/gyrex-$version-$rid.tar.gz" Gyrex.app
            ;;
    esac
    du -sh "$out/$rid"/* | sed 's/^/   /'
done
rm -rf "${out:?}/.build"
echo "== packages in $out"
