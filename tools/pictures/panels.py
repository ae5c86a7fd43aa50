"""Sliced panels, the pop-up frame's pieces and the progress bar pieces."""

from PIL import Image

import palette as pal
from canvas import (mask, multiply, paint, polyline, rounded_rect, scale_mask, shifted, star_points, subtract,
                    thick_polygon, vertical_gradient)
from picture import Picture

# The pop-up frame's outer corner; the corner tag rounds its own corner to match.
FRAME_RADIUS = 44
# How far the inner panel stands in from the outer panel's sides and bottom.
FRAME_MARGIN = 14
INNER_RADIUS = 30


def slice_round30():
    """White dialog panel, corner radius 30 with a faint lavender rim."""
    size, radius, rim = 96, 30, 2
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    outer = mask((size, size), lambda d, s: rounded_rect(d, s, (0, 0, size, size), radius))
    inner = mask((size, size), lambda d, s: rounded_rect(d, s, (rim, rim, size - rim, size - rim), radius - rim))
    paint(img, pal.PANEL_RIM, outer)
    paint(img, pal.WHITE, inner)
    return Picture("launch_SliceRound30Pic", img, "sliced",
                   "privacy summary panel 764 x 1634, retry prompt panel 764 x 375 (own colours)",
                   border=(40, 40, 40, 40))


def slice_bg2():
    """Outer panel of the pop-up frame: a white shape tinted by the colour scheme, with a darker bottom lip."""
    size, lip = 128, 8
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    shape = mask((size, size), lambda d, s: rounded_rect(d, s, (0, 0, size, size), FRAME_RADIUS))
    paint(img, (205, 205, 205, 255), shape)
    top_part = multiply(shape, shifted(shape, 0, -lip))
    paint(img, pal.WHITE, top_part)
    edge = FRAME_RADIUS + 8
    return Picture("launch_SliceBGPic2", img, "sliced",
                   "pop-up frame outer panel w x h, tinted with the scheme's outer colour",
                   border=(edge, edge, edge, edge))


def slice_bg4():
    """Inner panel of the pop-up frame and the clip shape of its star pattern: inset on three sides."""
    size, m = 128, FRAME_MARGIN
    img = Image.new("RGBA", (size, size), (0, 0, 0, 0))
    shape = mask((size, size), lambda d, s: rounded_rect(d, s, (m, 0, size - m, size - m), INNER_RADIUS))
    paint(img, pal.WHITE, shape)
    side = m + INNER_RADIUS + 6
    return Picture("launch_SliceBGPic4", img, "sliced",
                   "pop-up frame inner panel and star mask w x (h - 91), drawn with the pure-colour material",
                   border=(side, side, side, INNER_RADIUS + 6))


def tag21():
    """Corner tag of the pop-up frame's header: a slanted plate with a magnifying glass and sparkles let into it."""
    w, h = 210, 89
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    plate = mask((w, h), lambda d, s: thick_polygon(d, s, [(40, 4), (w + 20, 4), (w + 20, h - 4), (8, h - 4)], 4))
    corner = mask((w, h), lambda d, s: rounded_rect(d, s, (-80, 0, w, h + 80), FRAME_RADIUS))
    shape = multiply(plate, corner)

    def cut_outs(d, s):
        for x in (26, 44, 62):
            polyline(d, s, [(x + 27, 10), (x, h - 10)], 6)
        cx, cy, r = 146, 40, 15
        d.ellipse(((cx - r) * s, (cy - r) * s, (cx + r) * s, (cy + r) * s), outline=255, width=6 * s)
        polyline(d, s, [(cx + 12, cy + 12), (cx + 24, cy + 24)], 8)
        thick_polygon(d, s, star_points(188, 24, 9, 3, 0, 4), 0.5)
        thick_polygon(d, s, star_points(112, 66, 6, 2, 0, 4), 0.5)

    holes = mask((w, h), cut_outs)
    paint(img, pal.WHITE, subtract(shape, scale_mask(holes, 0.55)))
    return Picture("launch_Tag21Pic", img, "simple",
                   "pop-up frame corner tag 210 x 89, top right of the header, tinted with the scheme's tag colour")


# Bar pieces are drawn at twice the density, 24 pixels for the bar's 12 units, so the slices keep a centre.
BAR_PIXELS_PER_UNIT = 200
BAR_SIZE = (64, 24)
BAR_BORDER = (12, 10, 12, 10)


def progress_track(name, color):
    w, h = BAR_SIZE
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    paint(img, color, mask((w, h), lambda d, s: rounded_rect(d, s, (0, 0, w, h), h / 2)))
    return Picture(name, img, "sliced", "progress bar track, any length x 12, for a bar drawn from pictures "
                   "(the launch screens draw theirs as rounded rectangles of the same colours)",
                   border=BAR_BORDER, pixels_per_unit=BAR_PIXELS_PER_UNIT)


def progress_fill(name, top, bottom):
    """A rounded fill with a light top edge, for a bar drawn from pictures instead of rounded rectangles."""
    w, h = BAR_SIZE
    img = Image.new("RGBA", (w, h), (0, 0, 0, 0))
    shape = mask((w, h), lambda d, s: rounded_rect(d, s, (0, 0, w, h), h / 2))
    paint(img, vertical_gradient((w, h), [(0, top), (1, bottom)]), shape)
    return Picture(name, img, "sliced", "progress bar fill, any length x 12, for a bar drawn from pictures",
                   border=BAR_BORDER, pixels_per_unit=BAR_PIXELS_PER_UNIT)


def progress_pieces(variant):
    """Pieces matching the variant's bar: dark track and white fill, or light track and gold fill."""
    if variant == "APP":
        return [progress_track("launch_ProgressBGPic", (0x2E, 0x2E, 0x2E, 255)),
                progress_fill("launch_ProgressPic", pal.WHITE, (0xF1, 0xEC, 0xFF, 255))]
    return [progress_track("launch_ProgressBGPic", (0xE9, 0xE9, 0xE9, 255)),
            progress_fill("launch_ProgressPic", pal.GOLD_LIGHT, pal.GOLD_WARM)]


def all_panels(variant):
    return [slice_round30(), slice_bg2(), slice_bg4(), tag21()] + progress_pieces(variant)

