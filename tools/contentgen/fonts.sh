#!/bin/sh
# Copies the DejaVu fonts (free licence) and their licence text into content/Fonts.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../content/Fonts"
src=/usr/share/fonts/truetype/dejavu
mkdir -p "$out"
for f in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
    cp "$src/$f" "$out/$f"
done
# Debian's copyright file carries the full DejaVu / Bitstream Vera licence.
cp /usr/share/doc/fonts-dejavu-core/copyright "$out/LICENSE-DejaVu.txt"
