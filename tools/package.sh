#!/usr/bin/env bash
# Builds the game for players: self-contained (no .NET needed), one trimmed executable compiled
# ahead to native code, with its native libraries and content/ beside it, in dist/<rid>/, and an
# archive of it in dist/.
#
#   tools/package.sh linux-x64 [--install]   Linux; --install also installs it for this user
#   tools/package.sh win-x64                 Windows, a windowed Keyfall.exe
#   tools/package.sh osx-x64 | osx-arm64     macOS, an unsigned Keyfall.app
#   tools/package.sh all                     the four of them
#
# Needs the .NET SDK, tar, and zip for the Windows archive; the icons are committed
# (tools/icons.sh paints them again from the SVG).
set -euo pipefail
cd "$(dirname "$0")/.."

usage() {
  sed -n '5,9s/^# \{0,1\}//p' "$0" >&2
  exit 2
}

[ $# -ge 1 ] || usage
target=$1
install=false
case "${2:-}" in
  --install) [ "$target" = linux-x64 ] || usage; install=true ;;
  "") ;;
  *) usage ;;
esac
case "$target" in
  linux-x64 | win-x64 | osx-x64 | osx-arm64) rids=("$target") ;;
  all) rids=(linux-x64 win-x64 osx-x64 osx-arm64) ;;
  *) usage ;;
esac

id=org.keyfall.Keyfall
version=$(dotnet msbuild src/Keyfall.Desktop -getProperty:Version)
icons=packaging/icons

# The Subsystem field of a PE file's optional header: 2 is a windowed program, 3 a console one.
pe_subsystem() {
  local pe
  pe=$(od -An -tu4 -j60 -N4 "$1" | tr -d ' ')
  [ "$(od -An -c -j"$pe" -N2 "$1" | tr -d ' ')" = PE ] || { echo "$1 is not a PE file" >&2; return 1; }
  od -An -tu2 -j$((pe + 4 + 20 + 68)) -N2 "$1" | tr -d ' '
}

build() {
  local rid=$1 stage=dist/.publish-$1 out=dist/$1 name=keyfall-$version-$1
  echo "== Keyfall $version for $rid"
  rm -rf "$stage" "$out"
  # The library's symbols go inside the executable too, so the log's stack traces keep their lines.
  dotnet publish src/Keyfall.Desktop -c Release -r "$rid" -p:DebugType=embedded -o "$stage" -nologo -v quiet
  case "$rid" in
    linux-*)
      mkdir -p "$out"
      mv "$stage/Keyfall.Desktop" "$out/keyfall"
      mv "$stage"/*.so "$stage/content" "$out/"
      cp "packaging/linux/$id.desktop" packaging/linux/install.sh "$out/"
      # The release date is the day of the commit packaged (today, outside a git checkout).
      date=$(git log -1 --format=%cs 2>/dev/null || date -u +%F)
      sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" \
        "packaging/linux/$id.metainfo.xml" >"$out/$id.metainfo.xml"
      for png in "$icons"/keyfall-*.png; do
        size=${png##*-}
        size=${size%.png}
        mkdir -p "$out/icons/hicolor/${size}x$size/apps"
        cp "$png" "$out/icons/hicolor/${size}x$size/apps/$id.png"
      done
      tar -C dist -czf "dist/$name.tar.gz" --transform "s|^$rid|$name|" "$rid"
      ;;
    win-*)
      mkdir -p "$out"
      mv "$stage/Keyfall.Desktop.exe" "$out/Keyfall.exe"
      mv "$stage"/*.dll "$stage/content" "$out/"
      subsystem=$(pe_subsystem "$out/Keyfall.exe")
      [ "$subsystem" = 2 ] || { echo "Keyfall.exe is not a windowed program (PE subsystem $subsystem)" >&2; exit 1; }
      # Inside the zip the files sit in a folder named after it, as in the other archives.
      rm -f "dist/$name.zip"
      ln -sfn "$rid" "dist/$name"
      (cd dist && zip -qr "$name.zip" "$name")
      rm "dist/$name"
      ;;
    osx-*)
      local app=$out/Keyfall.app/Contents
      mkdir -p "$app/MacOS" "$app/Resources"
      mv "$stage/Keyfall.Desktop" "$app/MacOS/Keyfall"
      mv "$stage"/*.dylib "$app/MacOS/"
      mv "$stage/content" "$app/Resources/"
      cp "$icons/keyfall.icns" "$app/Resources/Keyfall.icns"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
      tar -C "$out" -czf "dist/$name.tar.gz" Keyfall.app
      ;;
  esac
  rmdir "$stage" # everything published has found its place
  echo "   $(du -sh "$out" | cut -f1) in $out, archive $(du -h dist/"$name".* | cut -f1)"
}

for rid in "${rids[@]}"; do build "$rid"; done
if $install; then dist/linux-x64/install.sh; fi
