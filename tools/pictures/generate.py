#!/usr/bin/python3
"""Draws the launcher's built-in pictures into resources/APP/launch/ and resources/XCX/launch/, writes the
pure-colour material, and refreshes the picture list in this folder's README.

Run through make.sh, which installs what the drawing needs. Output is deterministic: running it again on the same
packages rewrites the same bytes.
"""

import argparse
import glob
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import icons  # noqa: E402
import panels  # noqa: E402
import scenes  # noqa: E402
from canvas import save_png, sidecar_path, write_sidecar  # noqa: E402

VARIANTS = ("APP", "XCX")
README_BEGIN = "<!-- picture list: written by generate.py -->"
README_END = "<!-- end of picture list -->"

# Every picture the launcher and its screens load by name; the generator refuses to finish without one of them.
LOADED_BY_NAME = (
    "launch_SliceRound30Pic", "launch_YinSiBackBtn", "launch_LoadingPic", "launch_SliceBGPic2", "launch_SliceBGPic4",
    "launch_Tag18Pic", "launch_Tag20Pic", "launch_Tag21Pic", "launch_background", "launch_LoadingMessagePic",
    "launch_RetryMessagePic", "launch_RetryBtnPic",
)

# Draws the graphic's colour through the picture's alpha: the picture gives the shape, the colour is exact.
PURE_COLOR_MATERIAL = {"shader": "PureColor", "floats": {}, "colors": {}}


def pictures_of(variant):
    return panels.all_panels(variant) + icons.all_icons() + [scenes.launch_background(variant)]


def write_variant(resources, variant):
    folder = os.path.join(resources, variant, "launch")
    os.makedirs(folder, exist_ok=True)
    made = []
    written = set()
    for picture in pictures_of(variant):
        path = os.path.join(folder, picture.name + ".png")
        save_png(picture.image, path, picture.save_mode, picture.colors, picture.dither)
        written.add(path)
        if picture.needs_sidecar:
            write_sidecar(path, picture.border or (0, 0, 0, 0), (0.5, 0.5), picture.pixels_per_unit)
            written.add(sidecar_path(path))
        made.append((picture, path))
    # a picture dropped from the generator must not linger in the folder
    for stale in glob.glob(os.path.join(folder, "launch_*.png")) + glob.glob(os.path.join(folder, "launch_*.json")):
        if stale not in written:
            os.remove(stale)
    return made


def check_variant(variant, made):
    """Reads back what was written: every named picture there, decoding at its size, its border inside it."""
    from PIL import Image

    problems = []
    names = {picture.name for picture, _ in made}
    for name in LOADED_BY_NAME:
        if name not in names:
            problems.append(f"{variant}: {name} was not drawn")
    for picture, path in made:
        with Image.open(path) as written:
            if written.size != picture.image.size:
                problems.append(f"{path}: {written.size} written, {picture.image.size} drawn")
        if picture.needs_sidecar:
            with open(sidecar_path(path), encoding="utf-8") as f:
                left, bottom, right, top = json.load(f)["border"]
            w, h = picture.image.size
            if left + right >= w or bottom + top >= h:
                problems.append(f"{sidecar_path(path)}: border {left, bottom, right, top} leaves no centre in {w} x {h}")
    if problems:
        raise SystemExit("\n".join(problems))


def write_material(resources):
    path = os.path.join(resources, "ColorPicMeterial.json")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(PURE_COLOR_MATERIAL, f, indent=2)
        f.write("\n")
    return path


def picture_table(made_by_variant):
    rows = ["| picture | folders | size (px) | drawn | slicing border L, B, R, T (px) | pixels per unit | bytes | where |",
            "|---|---|---|---|---|---|---|---|"]
    names = []
    for variant in VARIANTS:
        for picture, _ in made_by_variant[variant]:
            if picture.name not in names:
                names.append(picture.name)
    for name in names:
        entries = [(v, p, path) for v in VARIANTS for p, path in made_by_variant[v] if p.name == name]
        folders = ", ".join(v for v, _, _ in entries)
        sizes = {p.image.size for _, p, _ in entries}
        picture = entries[0][1]
        size = " / ".join(f"{w} x {h}" for w, h in sorted(sizes))
        border = ", ".join(str(b) for b in picture.border) if picture.border else "-"
        wheres = []
        for _, p, _ in entries:
            if p.where not in wheres:
                wheres.append(p.where)
        where = "; ".join(f"{v}: {p.where}" for v, p, _ in entries) if len(wheres) > 1 else wheres[0]
        byte_counts = " / ".join(str(os.path.getsize(path)) for _, _, path in entries)
        rows.append(f"| {name} | {folders} | {size} | {picture.drawing} | {border} | {picture.pixels_per_unit} | "
                    f"{byte_counts} | {where} |")
    return "\n".join(rows)


def update_readme(table):
    path = os.path.join(HERE, "README.md")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    start, end = text.find(README_BEGIN), text.find(README_END)
    if start < 0 or end < start:
        raise SystemExit(f"{path} lacks the markers {README_BEGIN!r} ... {README_END!r} around the picture list")
    text = text[:start + len(README_BEGIN)] + "\n" + table + "\n" + text[end:]
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--resources", default=os.path.normpath(os.path.join(HERE, "..", "..", "resources")),
                        help="the resources folder to write into (default: the repository's)")
    parser.add_argument("--no-readme", action="store_true", help="leave README.md as it is")
    args = parser.parse_args()

    made = {variant: write_variant(args.resources, variant) for variant in VARIANTS}
    for variant in VARIANTS:
        check_variant(variant, made[variant])
    material = write_material(args.resources)
    if not args.no_readme:
        update_readme(picture_table(made))
    for variant in VARIANTS:
        for picture, path in made[variant]:
            print(f"{os.path.relpath(path, args.resources)}  {picture.image.size[0]}x{picture.image.size[1]}  "
                  f"{os.path.getsize(path)} bytes")
    print(os.path.relpath(material, args.resources))


if __name__ == "__main__":
    main()
