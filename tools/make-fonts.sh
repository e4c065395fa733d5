#!/usr/bin/env bash
# Remakes the game's own fonts in content/fonts from Debian's Noto packages (SIL Open Font License 1.1):
#   NotoSans-Regular.ttf       Latin and Cyrillic (with Latin Extended, general punctuation, currency), from fonts-noto-core
#   NotoSansCJKjp-Regular.otf  Japanese: kana, CJK and fullwidth punctuation, and only the kanji the content uses,
#                              from fonts-noto-cjk (the whole face is 16 MB; the kanji in use are a few hundred kB)
#   OFL.txt                    the licence both fonts ship under
# Run it again after a language table gains a character: a test fails while the fonts lack one.
# Usage: tools/make-fonts.sh      Needs apt-get download (Debian) and Python's fontTools; as root, it installs
#                                 python3-fonttools when missing.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
out=content/fonts
python=/usr/bin/python3

if ! "$python" -c 'import fontTools.subset' 2>/dev/null; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "make-fonts: installing python3-fonttools"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends python3-fonttools >/dev/null \
      || { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends python3-fonttools >/dev/null; }
  else
    echo "make-fonts: Python's fontTools is missing; install it (sudo apt-get install python3-fonttools) and run this again." >&2
    exit 1
  fi
fi
command -v apt-get >/dev/null 2>&1 || { echo "make-fonts: needs Debian's apt-get to fetch fonts-noto-core and fonts-noto-cjk." >&2; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "make-fonts: [1/3] fetching fonts-noto-core and fonts-noto-cjk"
(cd "$work" && apt-get download fonts-noto-core fonts-noto-cjk >/dev/null 2>&1) \
  || (cd "$work" && apt-get update -qq && apt-get download fonts-noto-core fonts-noto-cjk >/dev/null) \
  || { echo "make-fonts: apt-get download fonts-noto-core fonts-noto-cjk failed; check the package sources." >&2; exit 1; }
for deb in "$work"/*.deb; do dpkg-deb -x "$deb" "$work/x"; done
latin="$work/x/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf"
cjk="$work/x/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
for f in "$latin" "$cjk"; do
  [ -f "$f" ] || { echo "make-fonts: the packages no longer hold $(basename "$f")." >&2; exit 1; }
done

echo "make-fonts: [2/3] collecting the characters the content uses"
mkdir -p "$out"
"$python" - "$root/content" "$work/used.txt" <<'EOF'
import pathlib, sys
# Every character of the content's text files: the language tables and every other table the game shows text from.
used = set()
for path in pathlib.Path(sys.argv[1]).rglob("*.json"):
    used.update(path.read_text(encoding="utf-8"))
used = sorted(c for c in used if ord(c) > 0x20)
pathlib.Path(sys.argv[2]).write_text("".join(used), encoding="utf-8")
print(f"make-fonts: {len(used)} distinct characters in the content")
EOF

echo "make-fonts: [3/3] subsetting"
# The fonts carry the packaged file's date, not today's, so the same packages make the same files.
export SOURCE_DATE_EPOCH=$(stat -c %Y "$latin")
# Whole blocks for the scripts, so text typed or added later in them draws without a new subset.
ascii="U+0020-007E,U+00A0-00FF"
latin_ranges="$ascii,U+0100-024F,U+0300-036F,U+0400-052F,U+1E00-1EFF,U+2000-206F,U+20A0-20CF,U+2100-214F,U+2190-21FF,U+2212,U+25A0-25FF,U+FFFD"
# The arrows too: the Latin face has none, and key names ("←") are drawn in every language.
japanese_ranges="$ascii,U+2190-21FF,U+3000-30FF,U+31F0-31FF,U+FF00-FFEF"
subset() {
  "$python" -m fontTools.subset "$1" --output-file="$2" --unicodes="$3" --text-file="$work/used.txt" \
    --layout-features='*' --name-IDs='*' --name-languages='*' --notdef-outline --drop-tables+=DSIG "${@:4}"
}
subset "$latin" "$out/NotoSans-Regular.ttf" "$latin_ranges"
# Face 0 of the collection is the Japanese one.
subset "$cjk" "$out/NotoSansCJKjp-Regular.otf" "$japanese_ranges" --font-number=0
"$python" - "$work/x/usr/share/doc/fonts-noto-cjk/copyright" "$out/OFL.txt" "$out/NotoSans-Regular.ttf" "$out/NotoSansCJKjp-Regular.otf" <<'EOF'
import pathlib, sys
from fontTools.ttLib import TTFont
# The licence text is the copyright file's "License: SIL-1.1" paragraph (one leading space, "." for blank lines).
lines = pathlib.Path(sys.argv[1]).read_text(encoding="utf-8").splitlines()
start = next(i for i in range(len(lines) - 1) if lines[i] == "License: SIL-1.1" and lines[i + 1].startswith(" "))
body = []
for line in lines[start + 1:]:
    if not line.startswith(" "):
        break
    body.append("" if line.strip() == "." else line[1:])
# Each font's own copyright notice (name 0) heads the licence it ships under.
header = ""
for path in sys.argv[3:]:
    names = TTFont(path)["name"]
    header += f"{pathlib.Path(path).name} ({names.getDebugName(4)}): {names.getDebugName(0)}\n"
header += "The files are subsets of the fonts of Debian's fonts-noto-core and fonts-noto-cjk, made by tools/make-fonts.sh.\n\n"
pathlib.Path(sys.argv[2]).write_text(header + "\n".join(body).strip() + "\n", encoding="utf-8")
EOF
ls -l "$out"
