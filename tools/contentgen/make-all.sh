#!/bin/sh
# Regenerates everything under content/ that we author: fonts, pictures, sounds; then checks the result.
# Needs ImageMagick (convert), sox with OGG Vorbis support, python3 and fonts-dejavu-core.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
"$here/fonts.sh"
python3 "$here/images.py"
python3 "$here/sounds.py"
python3 "$here/check.py"
