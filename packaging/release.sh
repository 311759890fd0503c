#!/usr/bin/env bash
# Makes the downloadable game: one archive per system, ready to unpack and play, no .NET needed.
#   packaging/release.sh [RID ...]      (default: win-x64 linux-x64 osx-x64 osx-arm64)
# The archives go to dist/ (RELEASE_DIR to choose another folder). The version is the <Version> in
# Directory.Build.props; the archives are checked afterwards by packaging/check-release.py.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
out=${RELEASE_DIR:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(win-x64 linux-x64 osx-x64 osx-arm64)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

play_text() { # rid: the PLAY.txt for that system
    local rid=$1 start save
    case "$rid" in
        win-*)
            start="Unpack the zip anywhere (your Documents folder is fine) and double-click Reedwater.exe.
Windows may say it protected your PC, as it does for any new download: choose \"More info\", then
\"Run anyway\". Nothing needs to be installed."
            save="%APPDATA%\\Reedwater  (type it into the Explorer address bar; usually C:\\Users\\<you>\\AppData\\Roaming\\Reedwater)" ;;
        osx-*)
            start="Unpack the archive (double-click it), move Reedwater.app to Applications if you like, and open it.
The game is not notarised by Apple: the first time, Control-click (or right-click) Reedwater.app, choose
Open and confirm; afterwards a double-click is enough. If macOS says the app is damaged, run once in
Terminal:  xattr -dr com.apple.quarantine /path/to/Reedwater.app
$( [ "$rid" = osx-arm64 ] && echo "This build is for Macs with Apple silicon (M1 and later); Intel Macs take the osx-x64 one." || echo "This build is for Intel Macs; Macs with Apple silicon take the osx-arm64 one.")"
            save="~/Library/Application Support/Reedwater  (in Finder: Go > Go to Folder...)" ;;
        *)
            start="Unpack the archive anywhere:  tar xzf Reedwater-$version-$rid.tar.gz
and start the game:  Reedwater-$version-$rid/Reedwater
To have it in the desktop's application menu, run  ./add-to-menu.sh  in the game's folder once.
The game needs OpenGL 3.3 and the usual X11 or XWayland libraries (present on any desktop)." ;;
    esac
    [ -n "${save:-}" ] || save="\$XDG_DATA_HOME/Reedwater, which is ~/.local/share/Reedwater on most systems
(a save from before version 0.9 in ~/.config/Reedwater is moved there on the first start)"
    local heading="Reedwater $version"
    cat <<TXT
$heading
${heading//?/=}

A pond game: steer a duck across a pond, gather the sticks floating on the water, build nests on the
rocks, lay eggs and hatch ducklings, and keep away from the alligator.

Starting the game
-----------------
$start

Controls: W A S D or the arrow keys swim, Left Shift dashes, Space quacks, N opens a finished nest,
Escape pauses, F11 switches full screen. A gamepad works too.

Your progress
-------------
The save, the settings and the log are kept in
  $save
Delete savedGame.gd there to start over. Removing the game's folder leaves your progress in place.

Something went wrong?
---------------------
Please tell us what you did and what happened, and attach reedwater.log from the folder above (after a
crash, reedwater.prev.log holds the run before). Its first line names the version and the system.
TXT
}

for rid in "${rids[@]}"; do
    case "$rid" in
        win-x64|linux-x64|osx-x64|osx-arm64) ;;
        *) echo "unknown system $rid (win-x64, linux-x64, osx-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name="Reedwater-$version-$rid"
    echo "== $name"
    publish="$work/$rid-publish"
    # Self-contained and compiled ahead of time; no symbol files, and source paths mapped away, so nothing
    # of this machine goes into the download.
    dotnet publish src/Reedwater -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true \
        -p:DebugType=none -p:DebugSymbols=false -p:ContinuousIntegrationBuild=true -p:GenerateDocumentationFile=false \
        --artifacts-path "$work/build" -o "$publish" -nologo -v quiet
    stage="$work/$name"
    mkdir -p "$stage"
    case "$rid" in
        win-*)
            cp -R "$publish"/. "$stage/"
            play_text "$rid" | sed 's/$/\r/' > "$stage/PLAY.txt" ;;
        linux-*)
            cp -R "$publish"/. "$stage/"
            cp packaging/icon.png "$stage/reedwater.png"
            cp packaging/Reedwater.desktop "$stage/Reedwater.desktop"
            cp packaging/add-to-menu.sh "$stage/add-to-menu.sh"
            chmod +x "$stage/Reedwater" "$stage/add-to-menu.sh"
            play_text "$rid" > "$stage/PLAY.txt" ;;
        osx-*)
            app="$stage/Reedwater.app/Contents"
            mkdir -p "$app/MacOS" "$app/Resources"
            cp -R "$publish"/. "$app/MacOS/"
            chmod +x "$app/MacOS/Reedwater"
            cp packaging/Reedwater.icns "$app/Resources/Reedwater.icns"
            sed -e "s/@VERSION@/$version/g" -e "s/@MACOS@/13.0/g" packaging/Info.plist > "$app/Info.plist"
            printf 'APPL????' > "$app/PkgInfo"
            play_text "$rid" > "$stage/PLAY.txt" ;;
    esac
    case "$rid" in
        win-*) archive="$out/$name.zip" ;;
        *) archive="$out/$name.tar.gz" ;;
    esac
    python3 packaging/archive.py "$stage" "$archive"
    echo "$(du -h "$archive" | cut -f1)  $archive"
done

python3 packaging/check-release.py --build-root "$root" "$out"/Reedwater-"$version"-*
