#!/usr/bin/env bash
# Checks the Linux package that tools/package.sh left in dist/linux-x64, as a player gets it:
#   - its menu entry and software-centre record pass desktop-file-validate and appstreamcli;
#   - install.sh installs it into a fresh HOME, and the game started by the Exec line of the
#     installed menu entry draws its first screen under a virtual display (saved to SCREENSHOT);
#   - the trimmed executable answers exactly as the untrimmed build does: the version, the song
#     tools on every test MIDI file (convert, fix --full, fit, error messages and exit codes
#     included) and the headless auto-play of a few catalogue songs;
#   - install.sh --uninstall leaves no file behind.
# Usage: tools/check-package.sh [SCREENSHOT]
# Needs xvfb-run, desktop-file-validate and appstreamcli (Debian: xvfb xauth libgl1-mesa-dri
# desktop-file-utils appstream).
set -euo pipefail
cd "$(dirname "$0")/.."

id=org.keyfall.Keyfall
package=$PWD/dist/linux-x64
[ -x "$package/keyfall" ] || { echo "No package in $package: run tools/package.sh linux-x64 first." >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
shot=${1:-$work/first-screen.png}

echo "-- validators"
desktop-file-validate "$package/$id.desktop"
appstreamcli validate --no-net "$package/$id.metainfo.xml"

echo "-- installed into a fresh HOME, started from the menu entry"
home=$work/home
mkdir -p "$home"
HOME=$home XDG_DATA_HOME='' "$package/install.sh"
entry=$home/.local/share/applications/$id.desktop
desktop-file-validate "$entry"
# The entry is the one install.sh just wrote; its Exec line is a quoted path, split as a shell would.
eval "set -- $(sed -n 's/^Exec=//p' "$entry")"
echo "Exec: $*"
(cd / && HOME=$home xvfb-run -a -s "-screen 0 1280x1024x24" "$@" --data-dir "$work/data" --frames 60 --screenshot "$shot" \
  >"$work/game.out" 2>"$work/game.err") || { echo "The installed game exited with an error:"; cat "$work/game.out" "$work/game.err"; exit 1; }
# With no sound card the game says so in one warning: the standard error stays short.
lines=$(wc -l <"$work/game.err")
[ "$lines" -le 3 ] || { echo "The game wrote $lines lines to the standard error:"; cat "$work/game.err"; exit 1; }
[ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || { echo "The installed game wrote no PNG screenshot."; exit 1; }
echo "Screenshot written: $shot, $(stat -c %s "$shot") bytes"

echo "-- the trimmed executable against the untrimmed build"
dotnet build src/Keyfall.Desktop -c Release -v quiet -nologo >/dev/null
reference=$PWD/src/Keyfall.Desktop/bin/Release/net10.0/Keyfall.Desktop.dll
fixtures=$PWD/tests/Keyfall.Tests/fixtures/midi
run() {
  if [ "$1" = trimmed ]; then shift; "$package/keyfall" "$@"; else shift; dotnet "$reference" "$@"; fi
}
for build in trimmed untrimmed; do
  mkdir -p "$work/$build"
  (
    cd "$work/$build"
    run $build --version >version.txt
    for midi in "$fixtures"/*.mid; do
      song=$(basename "$midi" .mid)
      { run $build convert "$midi" --out "$song.json" || echo "exit $?"; } >"$song.txt" 2>&1
      [ -f "$song.json" ] || continue
      cp "$song.json" "$song.fixed.json"
      cp "$song.json" "$song.fitted.json"
      { run $build fix "$song.fixed.json" --full || echo "exit $?"; } >>"$song.txt" 2>&1
      { run $build fit "$song.fitted.json" || echo "exit $?"; } >>"$song.txt" 2>&1
    done
    for song in twinkle_twinkle jingle_bells turkish_march; do
      run $build autoplay $song --headless --passes 2 >>autoplay.txt
    done
  )
done
diff -r "$work/untrimmed" "$work/trimmed"
echo "Same answers from both: $(cat "$work/trimmed/version.txt"), $(find "$work/trimmed" -name '*.json' | wc -l) song files, $(wc -l <"$work/trimmed/autoplay.txt") auto-plays."

echo "-- uninstalled"
HOME=$home XDG_DATA_HOME='' "$package/install.sh" --uninstall
left=$(find "$home/.local" -type f ! -path "$home/.local/share/keyfall/*")
[ -z "$left" ] || { echo "install.sh --uninstall left files behind:"; echo "$left"; exit 1; }
echo "Package checked."
