#!/usr/bin/env python3
"""Rebuilds the shipped font: Noto Sans CJK SC Bold cut down to the characters the game shows, with
the few letters it lacks (Turkish ğ ı İ ş Ş) drawn from Noto Sans Bold into the same file.

The character set is every character of the text assets (content/**/*.txt), every non-ASCII
character of the game's and the server's C# sources (texts, log lines and the server's reply
messages are string literals there), printable
ASCII and a block of common punctuation. Beside the font it writes the list of the code points the
font maps (NotoSansSC-Bold.subset.codepoints.txt), which the game loads its glyphs by. Needs fontTools, the
Noto Sans CJK collection and Noto Sans (Debian: python3-fonttools, fonts-noto-cjk, fonts-noto-core).
"""
import argparse
import pathlib
import sys

from fontTools import subset
from fontTools.pens.boundsPen import BoundsPen
from fontTools.pens.t2CharStringPen import T2CharStringPen
from fontTools.ttLib import TTCollection, TTFont

ROOT = pathlib.Path(__file__).resolve().parents[2]
DEFAULT_SOURCE = pathlib.Path("/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc")
DEFAULT_COPYRIGHT = pathlib.Path("/usr/share/doc/fonts-noto-cjk/copyright")
FACE = "Noto Sans CJK SC"
# Fonts that give the characters the CJK face lacks, in turn: (font, its Debian copyright file).
DEFAULT_FALLBACKS = [
    (pathlib.Path("/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
     pathlib.Path("/usr/share/doc/fonts-noto-core/copyright")),
]
# The server's messages reach the player too (the reply's msg).
SOURCES = ["Game", "Protocol", "Server", "Platform", "Desktop"]
OUTPUT = ROOT / "assets" / "fonts" / "NotoSansSC-Bold.subset.otf"
LICENCE = ROOT / "assets" / "fonts" / "OFL.txt"
# Beside the font: the code points it maps, one hexadecimal number a line, which the game loads glyphs for.
CODEPOINTS_SUFFIX = ".codepoints.txt"

# Punctuation and symbols a Chinese interface uses even when no text asset has them yet.
COMMON = (
    "，。、；：？！…—–·“”‘’（）《》〈〉【】「」『』〔〕～￥％＋－×÷＝＜＞／＆＃＠＊"
    "・●○◆◇■□▲△▼▽★☆♥♦♣♠→←↑↓√✓①②③④⑤⑥⑦⑧⑨⑩"
    "°±¥©®™€£•…"
)


def game_characters():
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update(COMMON)
    chars.update(chr(c) for c in range(0xFF01, 0xFF5F))  # full-width forms
    for path in sorted((ROOT / "content").rglob("*.txt")):
        chars.update(path.read_text(encoding="utf-8-sig"))
    for folder in SOURCES:
        for path in sorted((ROOT / "src" / folder).rglob("*.cs")):
            if "bin" in path.parts or "obj" in path.parts:
                continue
            chars.update(c for c in path.read_text(encoding="utf-8-sig") if ord(c) > 0x7E)
    return {c for c in chars if c.isprintable() or c == "\u3000"}


def find_face(source):
    collection = TTCollection(str(source), lazy=True)
    for number, face in enumerate(collection.fonts):
        if face["name"].getDebugName(1) == FACE:
            return TTFont(str(source), fontNumber=number)
    sys.exit(f"{FACE} is not in {source}")


def licence_text(copyright_file, font, name):
    """The SIL Open Font License block of a Debian copyright file, with the font's own notice on top."""
    lines = copyright_file.read_text(encoding="utf-8").splitlines()
    # The last "License:" stanza of that name holds the text; the first only names it for "Files: *".
    names = [n for n in ("License: SIL-1.1", "License: OFL-1.1") if n in lines]
    if not names:
        sys.exit(f"no SIL Open Font License in {copyright_file}")
    start = max(len(lines) - lines[::-1].index(n) for n in names)
    body = []
    for line in lines[start:]:
        if line and not line.startswith(" "):
            break
        body.append("" if line.strip() == "." else line[1:])
    notice = font["name"].getDebugName(0)
    if not body:
        sys.exit(f"no SIL-1.1 licence text in {copyright_file}")
    return (f"{name}, subset for this game by tools/font/subset.py.\n"
            f"Copyright: {notice}\n\n" + "\n".join(body).strip("\n") + "\n")


def add_glyphs(font, source, chars):
    """Draws the characters' glyphs of another font into the subset's CFF, mapped in its cmap.

    The outlines go through a pen, so a TrueType source works too; both fonts have 1000 units per em
    and close Latin metrics, so the glyphs keep their size.
    """
    if source["head"].unitsPerEm != font["head"].unitsPerEm:
        sys.exit("the fallback font's units per em differ from the CJK face's")
    cff = font["CFF "].cff
    top = cff.topDictIndex[0]
    charstrings = top.CharStrings
    order = list(font.getGlyphOrder())
    cmap = font.getBestCmap()
    # The new glyphs take the Latin letters' font dictionary (CID-keyed fonts have several).
    model_gid = order.index(cmap[ord("s")])
    fd = top.FDSelect[model_gid] if hasattr(top, "FDSelect") else None
    private = top.FDArray[fd].Private if fd is not None else top.Private
    nominal = getattr(private, "nominalWidthX", 0)
    next_cid = max(int(n[3:]) for n in order if n.startswith("cid")) + 1 if fd is not None else None
    glyphs = source.getGlyphSet()
    source_cmap = source.getBestCmap()
    for ch in chars:
        source_name = source_cmap[ord(ch)]
        width = source["hmtx"][source_name][0]
        bounds = BoundsPen(glyphs)
        glyphs[source_name].draw(bounds)
        pen = T2CharStringPen(width - nominal, glyphs)
        glyphs[source_name].draw(pen)
        charstring = pen.getCharString(private=private, globalSubrs=cff.GlobalSubrs)
        if next_cid is not None:
            name = f"cid{next_cid:05d}"
            next_cid += 1
            top.FDSelect.append(fd)
        else:
            name = "fb_" + source_name
        charstrings.charStringsIndex.append(charstring)
        charstrings.charStrings[name] = len(charstrings.charStringsIndex) - 1
        top.charset.append(name)
        order.append(name)
        font["hmtx"].metrics[name] = (width, int(bounds.bounds[0]) if bounds.bounds else 0)
        for table in font["cmap"].tables:
            if table.isUnicode():
                table.cmap[ord(ch)] = name
    font.setGlyphOrder(order)


def main():
    parser = argparse.ArgumentParser(description=__doc__)
    parser.add_argument("--source", type=pathlib.Path, default=DEFAULT_SOURCE)
    parser.add_argument("--copyright", type=pathlib.Path, default=DEFAULT_COPYRIGHT)
    parser.add_argument("--output", type=pathlib.Path, default=OUTPUT)
    args = parser.parse_args()

    font = find_face(args.source)
    licences = [licence_text(args.copyright, font, FACE + " Bold")]
    cmap = font.getBestCmap()
    wanted = game_characters()
    missing = sorted(c for c in wanted if ord(c) not in cmap)
    present = sorted(ord(c) for c in wanted if ord(c) in cmap)
    borrowed = []
    for source_path, copyright_file in DEFAULT_FALLBACKS:
        if not missing:
            break
        source = TTFont(str(source_path))
        source_cmap = source.getBestCmap()
        taken = [c for c in missing if ord(c) in source_cmap]
        if taken:
            borrowed.append((source, taken))
            licences.append(licence_text(copyright_file, source, source["name"].getDebugName(4)))
            missing = [c for c in missing if c not in taken]

    options = subset.Options()
    options.layout_features = []  # the renderer draws glyph by glyph, no shaping
    options.hinting = False
    options.notdef_outline = True
    options.glyph_names = False
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.drop_tables += ["GSUB", "GPOS", "GDEF", "BASE", "VORG", "vhea", "vmtx", "DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=present)
    subsetter.subset(font)
    for source, taken in borrowed:
        add_glyphs(font, source, taken)

    args.output.parent.mkdir(parents=True, exist_ok=True)
    font.save(str(args.output))
    mapped = sorted(TTFont(str(args.output)).getBestCmap())
    codepoints = args.output.with_name(args.output.name.removesuffix(".otf") + CODEPOINTS_SUFFIX)
    codepoints.write_text("".join(f"{c:04X}\n" for c in mapped), encoding="ascii")
    (args.output.parent / LICENCE.name).write_text("\n\n".join(licences), encoding="utf-8")
    size = args.output.stat().st_size
    print(f"{args.output.relative_to(ROOT) if args.output.is_relative_to(ROOT) else args.output}: "
          f"{len(present) + sum(len(t) for _, t in borrowed)} characters "
          f"({sum(len(t) for _, t in borrowed)} from fallback fonts), {size // 1024} KB")
    if missing:
        print("not in the source font: " + " ".join(f"U+{ord(c):04X}" for c in missing), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
