"""Small pictures: the star badge and star tile, the back arrow, the spinner, the retry button, the message pictures."""

import math

import numpy as np
from PIL import Image

import palette as pal
from canvas import (SUPERSAMPLE, blurred, fitted_font, mask, multiply, paint, polyline, rounded_rect, shifted,
                    star_points, text_mask, thick_polygon, vertical_gradient)
from picture import Picture


def star_badge():
    """The pop-up frame's title badge: a gold sticker star that sticks out of the frame's top left corner."""
    w, h = 180, 167
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    star = star_points(90, 86, 72, 33, -10)
    sticker = mask((w, h), lambda d, s: thick_polygon(d, s, star, 10))
    rim = mask((w, h), lambda d, s: thick_polygon(d, s, star, 5))
    body = mask((w, h), lambda d, s: thick_polygon(d, s, star, 1.5))
    paint(img, pal.SHADOW, blurred(shifted(sticker, 0, 5), 3), opacity=0.35)
    paint(img, pal.WHITE, sticker)
    paint(img, pal.GOLD_DEEP, rim)
    paint(img, vertical_gradient((w, h), [(0.05, pal.GOLD_PALE), (0.45, pal.GOLD_LIGHT), (0.95, pal.GOLD_WARM)]), body)
    # light falls from the top left: a soft sheen on the upper arms
    sheen = mask((w, h), lambda d, s: d.ellipse((22 * s, 4 * s, 120 * s, 84 * s), fill=255))
    inner = mask((w, h), lambda d, s: thick_polygon(d, s, star_points(90, 86, 60, 26, -10), 0))
    paint(img, pal.WHITE, multiply(blurred(sheen, 6), inner), opacity=0.45)
    # a smaller star pressed into the middle gives the badge depth
    emboss = mask((w, h), lambda d, s: thick_polygon(d, s, star_points(90, 90, 26, 12, -10), 1.5))
    paint(img, pal.GOLD_DEEP, shifted(emboss, 0, 2), opacity=0.35)
    paint(img, pal.GOLD_PALE, emboss, opacity=0.9)
    for cx, cy, r in ((160, 22, 11), (20, 138, 7)):
        spark = mask((w, h), lambda d, s, cx=cx, cy=cy, r=r: thick_polygon(d, s, star_points(cx, cy, r, r * 0.28, 0, 4), 0.6))
        paint(img, pal.WHITE, spark)
    return Picture("launch_Tag18Pic", img, "simple",
                   "pop-up frame title badge 180 x 167, out of the frame's top left corner (own colours)")


# Where the stars of the tile lie: centre, outer radius, rotation; the tile repeats, so stars wrap at its edges.
TILE_STARS = [
    (34, 42, 20, -12), (128, 24, 11, 18), (170, 118, 22, 8), (74, 136, 14, -24),
    (20, 178, 9, 30), (118, 182, 8, -6), (96, 82, 7, 40),
]
TILE_DOTS = [(62, 10, 3), (152, 62, 3.5), (10, 104, 2.5), (136, 150, 2.5), (182, 178, 3)]
TILE_SPARKS = [(52, 88, 8), (178, 34, 7), (112, 128, 6)]


def star_tile():
    """The pop-up frame's star pattern: white stars on clear, drawn tiled in one colour."""
    size = 192
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))

    def draw(d, s):
        for ox in (-size, 0, size):
            for oy in (-size, 0, size):
                for cx, cy, r, rot in TILE_STARS:
                    thick_polygon(d, s, star_points(cx + ox, cy + oy, r, r * 0.45, rot), r * 0.12)
                for cx, cy, r in TILE_DOTS:
                    x, y = (cx + ox) * s, (cy + oy) * s
                    d.ellipse((x - r * s, y - r * s, x + r * s, y + r * s), fill=255)
                for cx, cy, r in TILE_SPARKS:
                    thick_polygon(d, s, star_points(cx + ox, cy + oy, r, r * 0.25, 0, 4), 0.4)

    paint(img, pal.WHITE, mask((size, size), draw))
    return Picture("launch_Tag20Pic", img, "tiled",
                   "pop-up frame star pattern, tiled over w x (h - 91) with a pixels-per-unit multiplier of "
                   "0.18 to 0.25, drawn with the pure-colour material",
                   pixels_per_unit=200)


def back_arrow():
    """The policy page's back arrow: a white chevron that the page tints black."""
    size = 100
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    chevron = mask((size, size), lambda d, s: polyline(d, s, [(58, 27), (35, 50), (58, 73)], 9))
    paint(img, pal.WHITE, chevron)
    return Picture("launch_YinSiBackBtn", img, "simple",
                   "policy page back button 100 x 100 at the top left, tinted black")


def spinner():
    """The loading spinner: a violet comet arc with a gold head; it turns clockwise, head first."""
    size = 59
    big = size * SUPERSAMPLE
    c = (big - 1) / 2
    ys, xs = np.mgrid[0:big, 0:big].astype(np.float64)
    dx, dy = xs - c, ys - c
    radius = np.hypot(dx, dy) / SUPERSAMPLE
    # angle behind the head, which sits at twelve o'clock; the tail runs anticlockwise from it
    behind = np.mod(-np.arctan2(dx, -dy), 2 * math.pi)
    span = math.radians(300)
    mid, half = 23.5, 3.6
    ring = np.clip(half + 0.5 - np.abs(radius - mid) * 1.0, 0, 1) * (behind <= span)
    fade = np.clip(1 - behind / span, 0, 1)
    alpha = ring * fade ** 1.2
    head_x, head_y = c, c - mid * SUPERSAMPLE
    head = np.clip(5.2 + 0.5 - np.hypot(xs - head_x, ys - head_y) / SUPERSAMPLE, 0, 1)
    violet = np.array(pal.VIOLET[:3], dtype=np.float64)
    lavender = np.array(pal.LAVENDER[:3], dtype=np.float64)
    gold = np.array(pal.GOLD_WARM[:3], dtype=np.float64)
    color = violet[None, None, :] * fade[..., None] + lavender[None, None, :] * (1 - fade[..., None])
    color = color * (1 - head[..., None]) + gold[None, None, :] * head[..., None]
    alpha = np.maximum(alpha, head)
    data = np.dstack([color, alpha[..., None] * 255])
    # premultiply before scaling down so the faded tail keeps its colour
    premul = data.copy()
    premul[..., :3] *= data[..., 3:4] / 255
    small = np.stack([np.asarray(Image.fromarray(premul[..., i].astype(np.float32), "F").resize((size, size), Image.BOX))
                      for i in range(4)], axis=2)
    a = small[..., 3:4]
    out = np.where(a > 0, small[..., :3] * 255 / np.maximum(a, 1e-6), 0)
    rgba = np.dstack([out, a]).clip(0, 255) + 0.5
    img = Image.fromarray(rgba.astype(np.uint8), "RGBA")
    return Picture("launch_LoadingPic", img, "simple",
                   "policy page spinner 59 x 59, left of the text \"加载中\" (own colours)")


def retry_button():
    """The mini-program retry button, shown at its own size: a violet pill with a gold rim and the label 重新连接."""
    w, h = 356, 124
    box = (8, 6, 348, 110)
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    pill = mask((w, h), lambda d, s: rounded_rect(d, s, box, 52))
    inner = mask((w, h), lambda d, s: rounded_rect(d, s, (box[0] + 4, box[1] + 4, box[2] - 4, box[3] - 4), 48))
    paint(img, pal.SHADOW, blurred(shifted(pill, 0, 7), 4), opacity=0.30)
    paint(img, vertical_gradient((w, h), [(0.05, pal.GOLD_LIGHT), (0.9, pal.GOLD_DEEP)]), pill)
    paint(img, vertical_gradient((w, h), [(0.08, pal.VIOLET_BRIGHT), (0.9, pal.VIOLET_DEEP)]), inner)
    gloss = mask((w, h), lambda d, s: rounded_rect(d, s, (box[0] + 14, box[1] + 8, box[2] - 14, 56), 24))
    paint(img, pal.WHITE, multiply(blurred(gloss, 3), inner), opacity=0.16)
    label = "重新连接"
    face = fitted_font(label, 200, 44, bold=True)
    centre = (w / 2, (box[1] + box[3]) / 2)
    paint(img, pal.SHADOW, text_mask((w, h), label, face, (centre[0], centre[1] + 2), spacing=4), opacity=0.35)
    paint(img, pal.WHITE, text_mask((w, h), label, face, centre, spacing=4))
    return Picture("launch_RetryBtnPic", img, "simple",
                   "mini-program retry prompt button at (0, -172), at its own size 356 x 124 (own colours)")


def message_picture(name, text, size, color, bold, where):
    w, h = size
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    face = fitted_font(text, w - 2, h - 2, bold=bold)
    paint(img, color, text_mask((w, h), text, face, (w / 2, h / 2)))
    return Picture(name, img, "simple", where)


def loading_message():
    return message_picture("launch_LoadingMessagePic", "资源加载中，请稍候…", (271, 30), pal.INK, True,
                           "mini-program tip line 271 x 30 at (0, -568), standing for every status message")


def retry_message():
    return message_picture("launch_RetryMessagePic", "网络异常，请检查网络连接", (348, 36), pal.INK_DARK, False,
                           "mini-program retry prompt message 348 x 36 at (0, 50) on the white panel")


def all_icons():
    return [star_badge(), star_tile(), back_arrow(), spinner(), retry_button(), loading_message(), retry_message()]
