#!/usr/bin/python3
"""Lays the generated pictures out as the launcher's screens place them (sliced, tiled, tinted, masked) and
writes a contact sheet, so the art can be judged in place before it is committed.

    /usr/bin/python3 tools/pictures/preview.py OUT.png
"""

import json
import os
import sys

import numpy as np
from PIL import Image

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

from canvas import font, mask, paint, rgb, rounded_rect, sidecar_path, text_mask  # noqa: E402

RESOURCES = os.path.normpath(os.path.join(HERE, "..", "..", "resources"))
STAGE = (1080, 2341)

# colour schemes of the pop-up frame: outer, inner, tag, stars, title outline
SCHEMES = [(0x4A83EA, 0xF0F2FF, 0x66A0F6, 0xE7EEFE, 0x2E64D9), (0xFC6A8F, 0xFCF0F4, 0xFD8DAF, 0xFDEAF0, 0xC94E86),
           (0x734AEA, 0xF1EFFF, 0x7F5EF2, 0xECEBFD, 0x6112E6), (0xF5A74C, 0xFFFAEF, 0xF9B55F, 0xFFF5E4, 0xD97A2E)]


def load(variant, name):
    path = os.path.join(RESOURCES, variant, "launch", name + ".png")
    image = Image.open(path).convert("RGBA")
    border, ppu = (0, 0, 0, 0), 100
    side_path = sidecar_path(path)
    if os.path.exists(side_path):
        with open(side_path, encoding="utf-8") as f:
            side = json.load(f)
        border, ppu = tuple(side["border"]), side["pixelsPerUnit"]
    return image, border, ppu


def sliced(image, border, size):
    """Nine-slice: corners kept, edges stretched one way, the centre both ways."""
    left, bottom, right, top = border
    w, h = image.size
    tw, th = size
    xs = [(0, left, 0, left), (left, w - right, left, tw - right), (w - right, w, tw - right, tw)]
    ys = [(0, top, 0, top), (top, h - bottom, top, th - bottom), (h - bottom, h, th - bottom, th)]
    out = Image.new("RGBA", (tw, th), (0, 0, 0, 0))
    for sx0, sx1, dx0, dx1 in xs:
        for sy0, sy1, dy0, dy1 in ys:
            if sx1 > sx0 and sy1 > sy0 and dx1 > dx0 and dy1 > dy0:
                piece = image.crop((sx0, sy0, sx1, sy1)).resize((dx1 - dx0, dy1 - dy0), Image.BILINEAR)
                out.paste(piece, (dx0, dy0))
    return out


def tiled(image, ppu, multiplier, size):
    tile_w = max(1, round(image.size[0] * 100 / ppu / multiplier))
    tile_h = max(1, round(image.size[1] * 100 / ppu / multiplier))
    tile = image.resize((tile_w, tile_h), Image.BICUBIC)
    out = Image.new("RGBA", size, (0, 0, 0, 0))
    for y in range(0, size[1], tile_h):
        for x in range(0, size[0], tile_w):
            out.paste(tile, (x, y))
    return out


def tint(image, color, pure=False):
    """Multiplies by a colour, or with the pure-colour material takes the colour through the picture's alpha."""
    data = np.asarray(image, dtype=np.float64).copy()
    c = np.array(rgb(color)[:3], dtype=np.float64)
    data[..., :3] = c if pure else data[..., :3] * c / 255
    return Image.fromarray(data.clip(0, 255).astype(np.uint8), "RGBA")


def clip_to(image, shape):
    data = np.asarray(image, dtype=np.float64).copy()
    data[..., 3] *= np.asarray(shape.getchannel("A"), dtype=np.float64) / 255
    return Image.fromarray(data.astype(np.uint8), "RGBA")


def place(stage, image, x, y):
    """Puts an image with its centre at (x, y) stage units from the stage centre, y up."""
    left = int(round(STAGE[0] / 2 + x - image.size[0] / 2))
    top = int(round(STAGE[1] / 2 - y - image.size[1] / 2))
    layer = Image.new("RGBA", stage.size, (0, 0, 0, 0))
    layer.paste(image, (left, top))
    stage.alpha_composite(layer)


def label(text, size, color, bold=True, box=None):
    w, h = box or (int(len(text) * size * 1.1) + 20, int(size * 1.6))
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    return paint(img, rgb(color), text_mask((w, h), text, font(size, bold), (w / 2, h / 2)))


def outlined_label(text, size, color, outline, width):
    w, h = int(len(text) * size * 1.1) + 40, int(size * 1.8)
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    paint(img, rgb(outline), text_mask((w, h), text, font(size, True), (w / 2, h / 2), stroke=width))
    return paint(img, rgb(color), text_mask((w, h), text, font(size, True), (w / 2, h / 2)))


def pop_frame(stage, variant, w, h, scheme, x, y, title):
    outer, inner, tag_c, star_c, outline = SCHEMES[scheme]
    img, border, _ = load(variant, "launch_SliceBGPic2")
    place(stage, tint(sliced(img, border, (w, h)), outer), x, y)
    img4, border4, _ = load(variant, "launch_SliceBGPic4")
    shape = sliced(img4, border4, (w, h - 91))
    place(stage, tint(shape, inner, pure=True), x, y - 45.5)
    tag, _, _ = load(variant, "launch_Tag21Pic")
    place(stage, tint(tag, tag_c), x + (w - 210) / 2, y + (h - 89) / 2)
    star, _, ppu = load(variant, "launch_Tag20Pic")
    multiplier = 0.25 if h < 1026 else 0.23 if h < 1382 else 0.22 if h < 1722 else 0.18
    stars = clip_to(tint(tiled(star, ppu, multiplier, (w, h - 91)), star_c, pure=True), shape)
    place(stage, stars, x, y - 45.5)
    badge, _, _ = load(variant, "launch_Tag18Pic")
    place(stage, badge, x - (w - 180) / 2 - 30, y + (h - 167) / 2 + 38.5)
    place(stage, outlined_label(title, 50, 0xFFFFFF, outline, 5), x + 5, y + (h - 90) / 2)


def rounded(w, h, color, radius, alpha=255):
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    return paint(img, rgb(color, alpha), mask((w, h), lambda d, s: rounded_rect(d, s, (0, 0, w, h), radius)))


def dimmer(stage, alpha):
    stage.alpha_composite(Image.new("RGBA", stage.size, (0, 0, 0, int(255 * alpha))))


def standard_prompt_screen():
    stage = Image.new("RGBA", STAGE, (0, 0, 0, 255))
    place(stage, label("《健康游戏忠告》", 81, 0xFFFFFF), 0, 235)
    dimmer(stage, 0.8 * 0.5)
    img, border, _ = load("APP", "launch_SliceRound30Pic")
    place(stage, sliced(img, border, (764, 375)), 0, 0)
    place(stage, label("请检查您的网络连接", 40, 0x1D1E22, bold=False), 0, 70)
    place(stage, rounded(300, 104, 0x01BAFA, 52), 0, -90)
    place(stage, label("重新连接", 42, 0xFFFFFF), 0, -90)
    return stage


def pop_frames_screen():
    stage = Image.new("RGBA", STAGE, rgb(0x201955))
    for i, scheme in enumerate(range(4)):
        pop_frame(stage, "APP", 920, 460, scheme, 0, 880 - i * 560, "提示")
    return stage


def policy_page_screen():
    stage = Image.new("RGBA", STAGE, (255, 255, 255, 255))
    arrow, _, _ = load("APP", "launch_YinSiBackBtn")
    place(stage, tint(arrow, 0x000000), -481, 986)
    place(stage, label("迷雾小镇·隐私政策", 38, 0x36353B, bold=False), -103 + 0, 986)
    spin, _, _ = load("APP", "launch_LoadingPic")
    place(stage, spin, -50, 0)
    place(stage, label("加载中", 50, 0x454545, bold=False), 60, 0)
    return stage


def mini_program_screen(with_prompt):
    stage = Image.new("RGBA", STAGE, (0, 0, 0, 255))
    bg, _, _ = load("XCX", "launch_background")
    place(stage, bg, 0, 0)
    place(stage, rounded(910, 12, 0xE9E9E9, 6), 0, -602)
    place(stage, rounded(410, 12, 0xF8D56D, 6), -250, -602)
    tip, _, _ = load("XCX", "launch_LoadingMessagePic")
    place(stage, tip, 0, -568)
    if with_prompt:
        dimmer(stage, 0.4)
        place(stage, rounded(920, 602, 0xFFFFFF, 20), 0, 33)
        message, _, _ = load("XCX", "launch_RetryMessagePic")
        place(stage, message, 0, 50)
        button, _, _ = load("XCX", "launch_RetryBtnPic")
        place(stage, button, 0, -172)
    return stage


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "pictures-preview.png"
    screens = [mini_program_screen(False), mini_program_screen(True), standard_prompt_screen(), pop_frames_screen(),
               policy_page_screen()]
    half = [s.convert("RGB").resize((540, 1170), Image.LANCZOS) for s in screens]
    sheet = Image.new("RGB", (len(half) * 550 - 10, 1170), (255, 255, 255))
    for i, s in enumerate(half):
        sheet.paste(s, (i * 550, 0))
    sheet.save(out)
    print(out)


if __name__ == "__main__":
    main()
