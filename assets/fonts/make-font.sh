#!/usr/bin/env bash
# Rebuilds the shipped UI font: Noto Sans CJK SC Regular (face 2 of the Debian collection),
# cut down to Latin text, common symbols and the CJK characters the game shows.
# Needs Debian's fonts-noto-cjk and fonttools. Writes UiFont.otf and charset.txt (the characters
# the font has, read by the window backend to load exactly these glyphs) next to this script.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
collection="${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}"
face=2   # Noto Sans CJK SC

# Characters beyond the Latin ranges: symbols used in labels and the CJK text of the multiplier claim.
extra='–—‘’“”•…‰€™←→↑↓×÷°±≤≥≠≈·Δπωθ²³√∞★☆✓✔✕♥获得：，。！？、'

wanted="$(mktemp)"
trap 'rm -f "$wanted"' EXIT
/usr/bin/python3 - "$wanted" "$extra" <<'PY'
import sys
out, extra = sys.argv[1], sys.argv[2]
chars = [chr(c) for c in range(0x20, 0x7F)] + [chr(c) for c in range(0xA0, 0x100)]
for ch in extra:
    if ch not in chars:
        chars.append(ch)
with open(out, "w", encoding="utf-8") as f:
    f.write("".join(chars) + "\n")
PY

pyftsubset "$collection" --font-number="$face" \
  --text-file="$wanted" \
  --layout-features='kern,liga' --name-IDs='*' --name-legacy --name-languages='*' \
  --no-hinting --desubroutinize \
  --output-file="$here/UiFont.otf"

# Keep only what the face actually has, so the backend never asks for a missing glyph.
/usr/bin/python3 - "$here/UiFont.otf" "$wanted" "$here/charset.txt" <<'PY'
import sys
from fontTools.ttLib import TTFont
cmap = TTFont(sys.argv[1]).getBestCmap()
wanted = open(sys.argv[2], encoding="utf-8").read().rstrip("\n")
have = "".join(c for c in wanted if ord(c) in cmap)
missing = "".join(c for c in wanted if ord(c) not in cmap)
open(sys.argv[3], "w", encoding="utf-8").write(have + "\n")
print(f"{len(have)} characters; not in the face: {missing or 'none'}")
PY
ls -l "$here/UiFont.otf"
