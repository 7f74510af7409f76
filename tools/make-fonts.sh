#!/usr/bin/env bash
# Builds the game's bundled fonts into assets/fonts/ from Debian's freely licensed fonts.
#
#   twirlix-cjk.ttf       subset of WenQuanYi Micro Hei (face 0 of its .ttc; the game reads single .ttf files)
#   twirlix-fallback.ttf  subset of DejaVu Sans holding only the characters WenQuanYi lacks or draws empty (U+273F ...)
#   twirlix-wide.ttf      the whole of WenQuanYi's face 0 (Chinese, Hangul, Cyrillic, Latin), for characters
#                         from outside the game (folder names, player names); read only when one is shown
#
# The character set is printable ASCII, every non-ASCII character in a string or char literal
# of src/**/*.cs (the upgrade rows' texts in every language among them), and every character of
# tools/font-extra-chars.txt (texts the game shows).
# The script fails, naming the characters, if neither font has one of them.
# twirlix-cjk.ttf also holds the common Chinese a new text is likely to use, so that adding one
# seldom needs this script (the CI machine has no fontTools): GB2312's 3755 level-1 hanzi, its
# punctuation and full-width rows, and WenQuanYi's CJK punctuation and full-width forms.
#
# Needs: apt-get install -y fonts-wqy-microhei fonts-dejavu-core fonttools
# Run from anywhere: tools/make-fonts.sh   (safe to re-run; it overwrites both files)
# PYTHON may name an interpreter with fontTools; the default is Debian's /usr/bin/python3,
# because a python3 earlier on PATH (pyenv, venv) usually lacks Debian's fontTools.
set -euo pipefail

repo_root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
python="${PYTHON:-/usr/bin/python3}"
wqy="${WQY_TTC:-/usr/share/fonts/truetype/wqy/wqy-microhei.ttc}"
dejavu="${DEJAVU_TTF:-/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf}"

for f in "$wqy" "$dejavu"; do
    [[ -f "$f" ]] || { echo "missing $f: apt-get install -y fonts-wqy-microhei fonts-dejavu-core" >&2; exit 1; }
done
"$python" -c 'import fontTools' 2>/dev/null || { echo "$python has no fontTools: apt-get install -y fonttools" >&2; exit 1; }

# Keep the source's timestamps so a rebuild from the same packages gives the same bytes.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-0}"

"$python" - "$repo_root" "$wqy" "$dejavu" <<'PY'
import pathlib, sys, unicodedata
from fontTools.ttLib import TTFont
from fontTools import subset

root, wqy_path, dejavu_path = pathlib.Path(sys.argv[1]), sys.argv[2], sys.argv[3]
out_dir = root / "assets" / "fonts"
out_dir.mkdir(parents=True, exist_ok=True)


class LiteralScanner:
    """Collects the characters of C# string and char literals, skipping comments.

    Interpolation holes are scanned as code, so strings nested in them count too.
    """

    def __init__(self, text):
        self.t, self.n, self.chars = text, len(text), set()

    def code(self, i, in_hole=False):
        t, depth = self.t, 0
        while i < self.n:
            c = t[i]
            if t.startswith("//", i):
                j = t.find("\n", i)
                i = self.n if j < 0 else j
            elif t.startswith("/*", i):
                j = t.find("*/", i + 2)
                i = self.n if j < 0 else j + 2
            elif c == "{":
                depth += 1
                i += 1
            elif c == "}":
                if in_hole and depth == 0:
                    return i + 1
                depth -= 1
                i += 1
            elif c == '"' or (c in "$@" and self._string_ahead(i)):
                i = self.string(i)
            elif c == "'":
                i = self.char(i)
            else:
                i += 1
        return i

    def _string_ahead(self, i):
        while i < self.n and self.t[i] in "$@":
            i += 1
        return i < self.n and self.t[i] == '"'

    def escape(self, i):
        """Decodes the escape at t[i] == '\\'; returns (char, next index)."""
        t = self.t
        k = t[i + 1 : i + 2]
        if k in ("u", "U", "x"):
            width = {"u": 4, "U": 8, "x": 4}[k]
            j = i + 2
            while j < min(self.n, i + 2 + width) and t[j] in "0123456789abcdefABCDEF":
                j += 1
            if j > i + 2:
                return chr(min(int(t[i + 2 : j], 16), 0x10FFFF)), j
        return k, i + 2

    def string(self, i):
        t, dollars, verbatim = self.t, 0, False
        while t[i] in "$@":
            dollars += t[i] == "$"
            verbatim |= t[i] == "@"
            i += 1
        quotes = 0
        while i + quotes < self.n and t[i + quotes] == '"':
            quotes += 1
        if not verbatim and quotes >= 3:
            return self.raw(i + quotes, quotes, dollars)
        i += 1
        while i < self.n:
            c = t[i]
            if c == '"':
                if verbatim and t.startswith('""', i):
                    i += 2
                    continue
                return i + 1
            if c == "\n" and not verbatim:
                return i
            if c == "\\" and not verbatim:
                ch, i = self.escape(i)
                self.chars.add(ch)
            elif dollars and c in "{}":
                if t.startswith(c * 2, i):
                    i += 2
                elif c == "{":
                    i = self.code(i + 1, in_hole=True)
                else:
                    i += 1
            else:
                self.chars.add(c)
                i += 1
        return i

    def raw(self, i, quotes, dollars):
        t, close = self.t, '"' * quotes
        while i < self.n:
            if t.startswith(close, i):
                return i + quotes
            if dollars and t.startswith("{" * dollars, i):
                run = dollars
                while t.startswith("{" * (run + 1), i):
                    run += 1
                i = self.code(i + run, in_hole=True)
                while dollars > 1 and i < self.n and t[i] == "}":
                    i += 1
                continue
            self.chars.add(t[i])
            i += 1
        return i

    def char(self, i):
        t = self.t
        j = i + 1
        if t[j : j + 1] == "\\":
            ch, j = self.escape(j)
        else:
            ch, j = t[j : j + 1], j + 1
        if t[j : j + 1] == "'":
            self.chars.add(ch)
            return j + 1
        return i + 1


def wanted(ch):
    cp = ord(ch)
    # Line and paragraph separators break lines; like controls they are never drawn.
    return not (unicodedata.category(ch) in ("Cc", "Cs", "Zl", "Zp") or cp == 0xFEFF)


chars = {chr(cp) for cp in range(0x20, 0x7F)}
for cs in sorted((root / "src").rglob("*.cs")):
    if {"bin", "obj"} & set(cs.relative_to(root).parts):
        continue
    scanner = LiteralScanner(cs.read_text(encoding="utf-8-sig"))
    scanner.code(0)
    chars |= {c for c in scanner.chars if ord(c) >= 0x80 and wanted(c)}
extra = root / "tools" / "font-extra-chars.txt"
chars |= {c for c in extra.read_text(encoding="utf-8") if wanted(c) and not c.isspace()}


def gb2312_rows(first, last):
    """The characters of GB2312's rows first..last (1-based), as Python's gb2312 or gbk codec reads them."""
    out = set()
    for row in range(0xA0 + first, 0xA0 + last + 1):
        for cell in range(0xA1, 0xFF):
            for codec in ("gb2312", "gbk"):
                try:
                    out.add(ord(bytes([row, cell]).decode(codec)))
                except UnicodeDecodeError:
                    pass
    return out


# Rows 1 and 3 are punctuation, symbols and full-width ASCII; rows 16 to 55 are the level-1 hanzi.
common = gb2312_rows(1, 1) | gb2312_rows(3, 3) | gb2312_rows(16, 55)
common |= set(range(0x3000, 0x3040)) | set(range(0xFF00, 0xFFF0))


def drawable(font):
    """The characters a font really draws: WenQuanYi maps a few (U+2103 ℃, pinyin with a caron) to empty glyphs."""
    glyf = font["glyf"]
    return {cp for cp, name in font.getBestCmap().items()
            if glyf[name].numberOfContours != 0 or unicodedata.category(chr(cp)) in ("Zs", "Cf")}


codepoints = {ord(c) for c in chars}
wqy = TTFont(wqy_path, fontNumber=0, recalcTimestamp=False)
dejavu = TTFont(dejavu_path, recalcTimestamp=False)
# The common set is taken where either font draws it; only the game's own characters must be found.
main = (codepoints | common) & drawable(wqy)
fallback = ((codepoints | common) - main) & drawable(dejavu)
missing = codepoints - main - fallback
if missing:
    sys.exit("no font has: " + " ".join(f"U+{cp:04X}" for cp in sorted(missing)))

options = subset.Options()
options.hinting = False
options.layout_features = []
options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
options.name_languages = [0x409]
options.notdef_outline = True
options.drop_tables += ["FFTM", "GDEF", "GPOS", "GSUB", "vhea", "vmtx", "gasp", "kern", "DSIG", "MATH"]
options.recalc_timestamp = False

for font, cps, name in ((wqy, main, "twirlix-cjk.ttf"), (dejavu, fallback, "twirlix-fallback.ttf")):
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=sorted(cps))
    subsetter.subset(font)
    path = out_dir / name
    font.save(path)
    print(f"{path.relative_to(root)}: {len(cps)} characters, {path.stat().st_size} bytes")

wide_cps = set(TTFont(wqy_path, fontNumber=0, recalcTimestamp=False).getBestCmap())
wide = TTFont(wqy_path, fontNumber=0, recalcTimestamp=False)
subsetter = subset.Subsetter(options)
subsetter.populate(unicodes=sorted(wide_cps))
subsetter.subset(wide)
path = out_dir / "twirlix-wide.ttf"
wide.save(path)
print(f"{path.relative_to(root)}: {len(wide_cps)} characters, {path.stat().st_size} bytes")
PY
