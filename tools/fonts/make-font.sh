#!/usr/bin/env bash
# Rebuilds the game's UI fonts from the system's Noto Sans CJK collection (SIL OFL 1.1).
#
# Each face (Simplified and Traditional Chinese, Regular and Bold) is cut down to printable
# ASCII, the punctuation the texts use and every character of Config/Language.csv and of the
# game code's string literals, renamed (a modified OFL font should not carry the upstream name)
# and written as a CFF-outline .otf with a list of its code points for the renderer.
#
# Needs: fonts-noto-cjk and python3-fonttools (apt-get install -y fonts-noto-cjk python3-fonttools).
# Run again whenever the texts change; the content tests fail when a text has a character the
# fonts lack.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
python="${PYTHON:-/usr/bin/python3}"
noto_dir="${NOTO_DIR:-/usr/share/fonts/opentype/noto}"
out="$root/src/Game/Content/fonts"
licence_src="${LICENCE_SRC:-/usr/share/doc/fonts-noto-cjk/copyright}"

for f in "$noto_dir/NotoSansCJK-Regular.ttc" "$licence_src"; do
  [[ -f "$f" ]] || { echo "make-font: $f not found; install fonts-noto-cjk" >&2; exit 1; }
done
"$python" -c 'import fontTools' 2>/dev/null || { echo "make-font: fontTools missing for $python; install python3-fonttools" >&2; exit 1; }

mkdir -p "$out"

# The licence text: the OFL block of the Debian copyright file, with the font's own notice on top.
{
  echo "UI fonts of this game: subsets of Noto Sans CJK SC and TC (Regular, Bold),"
  echo "renamed \"PuzzleTrio UI\" as modified versions. Original copyright:"
  echo "Copyright 2014-2021 Adobe (http://www.adobe.com/). Noto is a trademark of Google Inc."
  echo "They are distributed under the SIL Open Font License, Version 1.1:"
  echo
  # The stanza is the "License: SIL-1.1" line whose body follows indented.
  awk 'prev == "License: SIL-1.1" && /^ /{on=1} on && !/^ /{exit} on{print} {prev=$0}' "$licence_src" \
    | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/LICENSE-OFL.txt"
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/LICENSE-OFL.txt" \
  || { echo "make-font: no OFL text found in $licence_src" >&2; exit 1; }

"$python" - "$root" "$noto_dir" "$out" <<'PY'
import glob, os, re, sys
from fontTools.ttLib import TTCollection, TTFont
from fontTools import subset

root, noto_dir, out = sys.argv[1:4]

def language_chars():
    text = open(os.path.join(root, "src/Game/Content/Config/Language.csv"), encoding="utf-8").read()
    # "\n" in a text is a line break, not two glyphs.
    text = text.replace("\\n", "\n")
    return {ord(c) for c in text if c.isprintable()}

def code_chars():
    chars = set()
    literal = re.compile(r'"(?:[^"\\\n]|\\.)*"')
    for path in glob.glob(os.path.join(root, "src/Game/**/*.cs"), recursive=True):
        if os.sep + "obj" + os.sep in path or os.sep + "bin" + os.sep in path:
            continue
        for m in literal.finditer(open(path, encoding="utf-8").read()):
            chars.update(ord(c) for c in m.group(0) if ord(c) > 0x7E and c.isprintable())
    return chars

ascii_ = set(range(0x20, 0x7F))
# Symbols the screens may draw as text; any the face lacks are left out.
punct = {ord(c) for c in "…—–‘’“”·×÷✓★☆♥♪←→↑↓▲▼◀▶●○■□•≡‹›°％，。！？：；（）「」『』《》〈〉、～【】￥"}
# The language picker shows each language by its own name, whatever the current language.
names = {ord(c) for c in "English简体中文繁體中文繁体中文"}
required = language_chars() | code_chars() | names
wanted = ascii_ | punct | required

faces = [
    ("NotoSansCJK-Regular.ttc", "SC", "ui-sc", "Regular"),
    ("NotoSansCJK-Regular.ttc", "TC", "ui-tc", "Regular"),
    ("NotoSansCJK-Bold.ttc", "SC", "ui-sc-bold", "Bold"),
    ("NotoSansCJK-Bold.ttc", "TC", "ui-tc-bold", "Bold"),
]

def pick(path, region):
    # Only the chosen face is read in full; the collection holds ten.
    for i, face in enumerate(TTCollection(path).fonts):
        if face["name"].getDebugName(1) in (f"Noto Sans CJK {region}", f"Noto Sans CJK {region} Bold"):
            return TTFont(path, fontNumber=i)
    return None

def rename(font, family, style):
    ps = family.replace(" ", "") + "-" + style
    full = family if style == "Regular" else f"{family} {style}"
    values = {1: family if style == "Regular" else full, 2: "Regular" if style == "Regular" else "Bold",
              3: f"{ps};subset", 4: full, 6: ps, 16: family, 17: style}
    name = font["name"]
    name.names = [n for n in name.names if n.nameID not in values]
    for nid, value in values.items():
        name.setName(value, nid, 3, 1, 0x409)
        name.setName(value, nid, 1, 0, 0)
    cff = font["CFF "].cff
    cff.fontNames = [ps]
    top = cff.topDictIndex[0]
    for key, value in (("FullName", full), ("FamilyName", family)):
        if hasattr(top, key):
            setattr(top, key, value)

failed = False
for ttc, region, stem, style in faces:
    path = os.path.join(noto_dir, ttc)
    if not os.path.exists(path):
        if style == "Bold":
            print(f"make-font: {ttc} missing; skipping {stem}")
            continue
        sys.exit(f"make-font: {path} not found")
    font = pick(path, region)
    if font is None:
        sys.exit(f"make-font: no {region} face in {ttc}")
    have = set(font.getBestCmap())
    missing = sorted(required - have)
    if missing:
        print(f"make-font: {stem}: the source face lacks " + " ".join(f"U+{c:04X} {chr(c)}" for c in missing)
              + "; use other characters in the texts (or a sprite in the code)", file=sys.stderr)
        failed = True
        continue
    options = subset.Options()
    options.layout_features = []
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.hinting = False
    options.notdef_outline = True
    options.drop_tables += ["VORG", "vhea", "vmtx", "BASE", "GSUB", "GPOS", "GDEF"]
    sub = subset.Subsetter(options)
    sub.populate(unicodes=sorted(wanted & have))
    sub.subset(font)
    rename(font, f"PuzzleTrio UI {region}", style)
    target = os.path.join(out, stem + ".otf")
    # Keep the source's dates so that a rerun on the same texts gives the same bytes.
    font.recalcTimestamp = False
    font.save(target)

    # Read the written file back: the list must be exactly what the font maps.
    written = TTFont(target)
    cmap = sorted(written.getBestCmap())
    if "CFF " not in written or not required <= set(cmap):
        sys.exit(f"make-font: {target} is not a CFF font covering the texts")
    with open(os.path.join(out, stem + ".codepoints.txt"), "w", encoding="ascii", newline="\n") as fh:
        fh.writelines(f"U+{c:04X}\n" for c in cmap)
    listed = [int(l.strip()[2:], 16) for l in open(os.path.join(out, stem + ".codepoints.txt"))]
    if listed != cmap:
        sys.exit(f"make-font: {stem}.codepoints.txt does not match the font")
    print(f"make-font: {stem}.otf {os.path.getsize(target) // 1024} KB, {len(cmap)} code points")

sys.exit(1 if failed else 0)
PY
