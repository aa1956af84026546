#!/usr/bin/env bash
# Paints the game's icon from packaging/icons/keyfall.svg at every size the three systems ask for:
# PNGs for Linux and the window, keyfall.ico for Windows, keyfall.icns for macOS. The results are
# committed, so a build needs none of these tools; run this again after changing the SVG.
# Needs rsvg-convert, icotool and png2icns (Debian: librsvg2-bin icoutils icnsutils).
set -euo pipefail
cd "$(dirname "$0")/../packaging/icons"

for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" keyfall.svg -o "keyfall-$size.png"
done
icotool -c -o keyfall.ico keyfall-16.png keyfall-24.png keyfall-32.png keyfall-48.png keyfall-64.png -r keyfall-256.png
png2icns keyfall.icns keyfall-16.png keyfall-32.png keyfall-48.png keyfall-128.png keyfall-256.png keyfall-512.png >/dev/null
