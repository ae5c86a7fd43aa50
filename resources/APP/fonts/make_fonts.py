#!/usr/bin/python3
"""Builds the launcher's shipped fonts from Debian's Noto Sans CJK.

Takes the Simplified Chinese face out of the fonts-noto-cjk collections (regular and bold), subsets it to ASCII,
Latin-1 punctuation, general punctuation, CJK symbols and punctuation, full-width forms and every character of
GB 2312, drops hinting and vertical metrics, and writes one OpenType (CFF) file per weight next to this script,
with OFL.txt holding the copyright notice and the licence.

Needs: apt-get install fonts-noto-cjk python3-fonttools
Run:   /usr/bin/python3 resources/APP/fonts/make_fonts.py
"""

import io
import os
import re
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

SOURCE_DIR = "/usr/share/fonts/opentype/noto"
COPYRIGHT_FILE = "/usr/share/doc/fonts-noto-cjk/copyright"
FACE_NAME = "Noto Sans CJK SC"
WEIGHTS = {"Regular": "NotoSansCJK-Regular.ttc", "Bold": "NotoSansCJK-Bold.ttc"}
HERE = os.path.dirname(os.path.abspath(__file__))


def gb2312_characters():
    """Every character GB 2312 encodes: rows 0xA1..0xF7, cells 0xA1..0xFE."""
    found = set()
    for row in range(0xA1, 0xF8):
        for cell in range(0xA1, 0xFF):
            try:
                text = bytes([row, cell]).decode("gb2312")
            except UnicodeDecodeError:
                continue
            found.update(ord(ch) for ch in text)
    return found


def wanted_code_points():
    points = set(range(0x20, 0x7F))  # ASCII
    points.update(range(0xA0, 0x100))  # Latin-1 punctuation and signs (· × ÷ « »)
    points.update(range(0x2000, 0x2070))  # general punctuation (“ ” ‘ ’ … —)
    points.update(range(0x3000, 0x3040))  # CJK symbols and punctuation
    points.update(range(0xFF00, 0xFFF0))  # half-width and full-width forms
    points.update(gb2312_characters())
    return sorted(points)


def face_of(collection_path):
    collection = TTCollection(collection_path, lazy=False)
    for font in collection.fonts:
        if font["name"].getDebugName(1) == FACE_NAME or font["name"].getDebugName(1) == FACE_NAME + " Bold":
            return font
    sys.exit(f"{collection_path} holds no face named {FACE_NAME}")


def build(weight, collection_name, points):
    source = os.path.join(SOURCE_DIR, collection_name)
    if not os.path.exists(source):
        sys.exit(f"{source} is missing: apt-get install fonts-noto-cjk")
    font = face_of(source)
    font.recalcTimestamp = False  # the same sources make the same bytes
    # one face on its own first: the collection shares tables between faces, and readers take only the first face
    single = io.BytesIO()
    font.save(single)
    single.seek(0)

    options = subset.Options()
    options.hinting = False
    options.layout_features = ["kern"]
    options.drop_tables += ["VORG", "vhea", "vmtx", "BASE"]
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.recalc_bounds = True
    font = subset.load_font(single, options)
    font.recalcTimestamp = False
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=points)
    subsetter.subset(font)

    target = os.path.join(HERE, f"NotoSansSC-{weight}.otf")
    data = io.BytesIO()
    font.save(data)
    partial = target + ".partial"
    with open(partial, "wb") as f:
        f.write(data.getvalue())
    os.replace(partial, target)
    print(f"{target}: {os.path.getsize(target)} bytes, {len(font.getGlyphOrder())} glyphs")
    return font


def write_licence(font):
    with open(COPYRIGHT_FILE, encoding="utf-8") as f:
        copyright_text = f.read()
    match = re.search(r"^License: SIL-1\.1\n((?: .*\n)+)", copyright_text, re.M)
    if not match:
        sys.exit(f"no SIL-1.1 licence text in {COPYRIGHT_FILE}")
    licence = "\n".join("" if line.strip() == "." else line[1:] for line in match.group(1).splitlines())
    notice = font["name"].getDebugName(0)
    trademark = font["name"].getDebugName(7)
    header = (
        f"NotoSansSC-Regular.otf and NotoSansSC-Bold.otf are subsets of {FACE_NAME} (Regular, Bold)\n"
        "made by make_fonts.py from Debian's fonts-noto-cjk.\n\n"
        f"{notice}\n{trademark}\n\n"
        "This Font Software is licensed under the SIL Open Font License, Version 1.1.\n"
        "This license is copied below, and is also available with a FAQ at: https://openfontlicense.org\n\n"
    )
    target = os.path.join(HERE, "OFL.txt")
    with open(target + ".partial", "w", encoding="utf-8") as f:
        f.write(header + licence.strip() + "\n")
    os.replace(target + ".partial", target)


def main():
    points = wanted_code_points()
    print(f"{len(points)} code points")
    last = None
    for weight, collection in WEIGHTS.items():
        last = build(weight, collection, points)
    write_licence(last)


if __name__ == "__main__":
    main()
