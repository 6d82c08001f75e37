#!/usr/bin/env bash
# Regenerates the fonts shipped under src/Pounce.Game/content/fonts from system font packages,
# keeping only the characters the game shows: the base alphabets of the Latin, Cyrillic and
# Arabic languages (Arabic with its presentation forms, which the text shaper produces) plus
# every character of the translation table and the UI texts for Chinese, Japanese and Korean.
#
# Needs: fonttools (pyftsubset, pyftmerge), fonts-dejavu-core, fonts-droid-fallback, fonts-nanum.
# Run from anywhere: tools/fonts/subset-fonts.sh
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/src/Pounce.Game/content/fonts"
dejavu="${DEJAVU_FONT:-/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf}"
droid="${CJK_FONT:-/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf}"
nanum="${KOREAN_FONT:-/usr/share/fonts/truetype/nanum/NanumGothic.ttf}"
mkdir -p "$out"

# Every character used by the translation table (data files) and the UI sample texts.
texts="$(mktemp)"
trap 'rm -f "$texts"' EXIT
cat "$here/ui-texts.txt" > "$texts"
if [ -d "$root/src/Pounce.Game/content/data" ]; then
  find "$root/src/Pounce.Game/content/data" -type f \( -name '*.csv' -o -name '*.json' -o -name '*.txt' \) -exec cat {} + >> "$texts" || true
fi

common=(--layout-features='*' --no-hinting --desubroutinize --drop-tables+=DSIG --name-IDs='*' --notdef-outline)

# Latin (with Turkish and Polish letters), Cyrillic (Ukrainian), Arabic and its presentation forms B.
pyftsubset "$dejavu" "${common[@]}" \
  --unicodes='U+0020-007E,U+00A0-017F,U+0218-021B,U+02C6-02DC,U+0400-045F,U+0490-0491,U+0600-06FF,U+FE70-FEFF,U+2010-2027,U+2030-203A,U+20AC,U+2122' \
  --text-file="$texts" --output-file="$out/DejaVuSans-Pounce.ttf"

# Chinese (simplified and traditional) and Japanese: only the characters in use. Droid Sans Fallback
# has no Latin letters or marks, so Nanum Gothic's ASCII (scaled to Droid's 256 units per em) is
# merged in: formats such as "{0}..." around a translation must draw in every language's font.
work="$(mktemp -d)"
trap 'rm -f "$texts"; rm -rf "$work"' EXIT
pyftsubset "$droid" "${common[@]}" --drop-tables+=vmtx,vhea,VORG --unicodes='U+3000-303F,U+FF01-FF5E' \
  --text-file="$texts" --output-file="$work/han.ttf"
pyftsubset "$nanum" "${common[@]}" --drop-tables+=vmtx,vhea,VORG --unicodes='U+0020-007E,U+2026' \
  --output-file="$work/latin.ttf"
# The Python that carries fontTools is the one pyftsubset runs under.
fonttools_python="${PYTHON:-$(head -1 "$(command -v pyftsubset)" | sed 's/^#! *//')}"
$fonttools_python -c 'import sys; from fontTools.ttLib import TTFont; from fontTools.ttLib.scaleUpem import scale_upem; f = TTFont(sys.argv[1]); scale_upem(f, TTFont(sys.argv[2])["head"].unitsPerEm); f.save(sys.argv[1])' \
  "$work/latin.ttf" "$work/han.ttf"
(cd "$work" && pyftmerge han.ttf latin.ttf && mv merged.ttf "$out/DroidSansFallback-Pounce.ttf")

# Korean: only the syllables in use.
pyftsubset "$nanum" "${common[@]}" --unicodes='U+0020-007E' \
  --text-file="$texts" --output-file="$out/NanumGothic-Pounce.ttf"

ls -l "$out"
