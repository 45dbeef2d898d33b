#!/usr/bin/env python3
"""Builds src/FarmGame/Assets/Fonts/GameFont.ttf: the glyphs the game's sources show, cut from a free CJK font.

Every non-ASCII character in the C# sources (src/FarmGame, src/Engine*) and the Lua screens
(src/FarmGame/Lua), the names the reference server gives players and victims, plus printable ASCII and the CJK and full-width punctuation, is kept.
Run it again after adding texts: tools/make-font.sh
"""
import pathlib
import sys

from fontTools import subset
from fontTools.ttLib import TTFont

ROOT = pathlib.Path(__file__).resolve().parent.parent
OUT = ROOT / "src/FarmGame/Assets/Fonts/GameFont.ttf"
# WenQuanYi Micro Hei (Debian fonts-wqy-microhei, Apache-2.0): Droid Sans Fallback's CJK plus Droid Sans Latin,
# TrueType outlines, which the window's font rasteriser reads.
SOURCES = [
    ("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
]
SKIP_DIRS = {"bin", "obj"}


def source_files():
    src = ROOT / "src"
    roots = [src / "FarmGame"] + sorted(p for p in src.glob("Engine*") if p.is_dir())
    for r in roots:
        for p in sorted(r.rglob("*.cs")):
            if not SKIP_DIRS.intersection(p.relative_to(r).parts):
                yield p
    lua = src / "FarmGame/Lua"
    if not lua.is_dir():
        sys.exit("the Lua scripts are not at %s" % lua)
    yield from sorted(lua.rglob("*.lua"))
    # the embedded reference server names players and victims; the screens show those names
    for p in (src / "FarmServer/Game/GameRules.cs", src / "FarmServer/Farm/LoginHandlers.cs"):
        if p.is_file():
            yield p


def wanted_codepoints():
    cps = set(range(0x20, 0x7F))
    cps.update(range(0x3000, 0x3040))  # CJK punctuation
    cps.update(range(0xFF01, 0xFF5F))  # full-width forms
    cps.update(ord(c) for c in "¥·—‘’“”…※→←↑↓×÷√")
    for path in source_files():
        text = path.read_text(encoding="utf-8-sig", errors="replace")
        for ch in text:
            cp = ord(ch)
            if cp > 0x7E and ch.isprintable() and cp != 0xFEFF:
                cps.add(cp)
    return cps


def main():
    font_path, number = next(((p, n) for p, n in SOURCES if pathlib.Path(p).exists()), (None, None))
    if font_path is None:
        sys.exit("make-font: source font missing; install it with: apt-get install -y fonts-wqy-microhei")
    font = TTFont(font_path, fontNumber=number)
    cmap = font.getBestCmap()
    cps = wanted_codepoints()
    missing = sorted(c for c in cps if c not in cmap and c >= 0x80 and not (0x3000 <= c < 0x3040 or 0xFF01 <= c < 0xFF5F))
    for c in missing:
        print(f"make-font: warning: U+{c:04X} {chr(c)!r} is not in {font_path}", file=sys.stderr)
    keep = sorted(c for c in cps if c in cmap)

    opts = subset.Options()
    opts.layout_features = []
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.hinting = False
    opts.glyph_names = False
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=keep)
    sub.subset(font)
    OUT.parent.mkdir(parents=True, exist_ok=True)
    # Same sources, same bytes: keep the source font's timestamps instead of stamping today's date.
    font.recalcTimestamp = False
    font.save(str(OUT))
    print(f"make-font: {len(keep)} characters -> {OUT.relative_to(ROOT)} ({OUT.stat().st_size} bytes)")


if __name__ == "__main__":
    main()
