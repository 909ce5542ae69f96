#!/bin/sh
# Builds content/fonts/NotoSansSC-UI.otf, the Simplified Chinese face of Noto Sans CJK cut to the characters the UI draws.
# Needs Debian's fonts-noto-cjk and python3-fonttools (apt-get install -y fonts-noto-cjk python3-fonttools).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
out="$here/../../content/fonts"
src=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
py=/usr/bin/python3
chars=$(mktemp)
trap 'rm -f "$chars"' EXIT
"$py" "$here/make-chars.py" > "$chars"
# Face 2 of the collection is Simplified Chinese; raylib cannot load a .ttc, so the face is cut out as a plain OTF.
"$py" -m fontTools.subset "$src" --font-number=2 --text-file="$chars" --layout-features='' --no-hinting \
    --name-IDs='*' --output-file="$out/NotoSansSC-UI.otf"
echo "wrote $out/NotoSansSC-UI.otf ($(wc -c < "$out/NotoSansSC-UI.otf") bytes, $("$py" -c "import sys;print(len(open(sys.argv[1],encoding='utf-8').read()))" "$chars") characters)"
