#!/usr/bin/env bash
# Regenerates the fonts shipped under src/Pounce.Game/content/fonts from system font packages,
# keeping only the characters the game shows: the base alphabets of the Latin, Cyrillic and
# Arabic languages (Arabic with its presentation forms, which the text shaper produces) plus
# every character of the translation table and the UI texts for Chinese, Japanese and Korean.
#
# Needs: fonttools (pyftsubset), fonts-dejavu-core, fonts-droid-fallback, fonts-nanum.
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

# Chinese (simplified and traditional) and Japanese: only the characters in use.
pyftsubset "$droid" "${common[@]}" --unicodes='U+0020-007E,U+3000-303F,U+FF01-FF5E' \
  --text-file="$texts" --output-file="$out/DroidSansFallback-Pounce.ttf"

# Korean: only the syllables in use.
pyftsubset "$nanum" "${common[@]}" --unicodes='U+0020-007E' \
  --text-file="$texts" --output-file="$out/NanumGothic-Pounce.ttf"

ls -l "$out"
