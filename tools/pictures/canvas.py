"""Drawing helpers: supersampled masks, fills, gradients, glows, text and saving."""

import json
import math
import os

import numpy as np
from PIL import Image, ImageDraw, ImageFilter, ImageFont

# Shapes are drawn this many times larger and scaled down, which gives smooth edges.
SUPERSAMPLE = 4

FONT_DIR = "/usr/share/fonts/opentype/noto"
_font_cache = {}


def rgb(hex_value, alpha=255):
    """(r, g, b, a) from 0xRRGGBB."""
    return ((hex_value >> 16) & 0xFF, (hex_value >> 8) & 0xFF, hex_value & 0xFF, alpha)


def font(size, bold=True, serif=False):
    """The Simplified Chinese face of Noto CJK at a pixel size."""
    family = "Serif" if serif else "Sans"
    weight = "Bold" if bold else "Regular"
    path = os.path.join(FONT_DIR, f"Noto{family}CJK-{weight}.ttc")
    key = (path, size)
    if key not in _font_cache:
        if not os.path.exists(path):
            raise SystemExit(f"font file {path} is missing: install Debian's fonts-noto-cjk")
        for index in range(16):
            face = ImageFont.truetype(path, size, index=index)
            name = face.getname()[0]
            if name.endswith(" SC") and "Mono" not in name:
                _font_cache[key] = face
                break
        else:
            raise SystemExit(f"{path} has no Simplified Chinese face")
    return _font_cache[key]


def mask(size, draw, scale=SUPERSAMPLE):
    """An 8-bit coverage mask of `size`, drawn by draw(ImageDraw, scale) in scaled coordinates."""
    w, h = size
    big = Image.new("L", (w * scale, h * scale), 0)
    draw(ImageDraw.Draw(big), scale)
    return big.resize((w, h), Image.LANCZOS)


def scaled(points, s):
    return [(x * s, y * s) for x, y in points]


def rounded_rect(d, s, box, radius, fill=255):
    x0, y0, x1, y1 = box
    d.rounded_rectangle((x0 * s, y0 * s, x1 * s - 1, y1 * s - 1), radius=radius * s, fill=fill)


def thick_polygon(d, s, points, offset, fill=255):
    """The polygon grown by `offset` with round corners (an exact offset for convex and concave outlines)."""
    pts = scaled(points, s)
    d.polygon(pts, fill=fill)
    if offset > 0:
        width = int(round(2 * offset * s))
        d.line(pts + [pts[0]], fill=fill, width=width, joint="curve")
        r = offset * s
        for x, y in pts:
            d.ellipse((x - r, y - r, x + r, y + r), fill=fill)


def polyline(d, s, points, width, fill=255):
    """A stroked line with round joins and round caps."""
    pts = scaled(points, s)
    d.line(pts, fill=fill, width=int(round(width * s)), joint="curve")
    r = width * s / 2
    for x, y in (pts[0], pts[-1]):
        d.ellipse((x - r, y - r, x + r, y + r), fill=fill)


def star_points(cx, cy, outer, inner, rotation_deg=0.0, points=5):
    """Corners of a star, the first tip straight up before rotation."""
    result = []
    for i in range(points * 2):
        radius = outer if i % 2 == 0 else inner
        angle = math.radians(rotation_deg - 90 + i * 180 / points)
        result.append((cx + radius * math.cos(angle), cy + radius * math.sin(angle)))
    return result


def solid(size, color):
    return Image.new("RGBA", size, color)


def vertical_gradient(size, stops):
    """A top-to-bottom gradient through (position 0..1, (r, g, b, a)) stops."""
    w, h = size
    positions = np.array([p for p, _ in stops], dtype=np.float64)
    colors = np.array([c for _, c in stops], dtype=np.float64)
    t = (np.arange(h) + 0.5) / h
    column = np.stack([np.interp(t, positions, colors[:, i]) for i in range(4)], axis=1)
    data = np.repeat(column[:, None, :], w, axis=1)
    return Image.fromarray(np.clip(data + 0.5, 0, 255).astype(np.uint8), "RGBA")


def radial_glow(size, center, radius, color, falloff=2.0):
    """A soft round light: full at the centre, gone at `radius`."""
    w, h = size
    ys, xs = np.mgrid[0:h, 0:w].astype(np.float64)
    dist = np.hypot(xs - center[0], ys - center[1]) / radius
    strength = np.clip(1.0 - dist, 0.0, 1.0) ** falloff
    data = np.zeros((h, w, 4), dtype=np.float64)
    data[..., 0], data[..., 1], data[..., 2] = color[0], color[1], color[2]
    data[..., 3] = strength * color[3]
    return Image.fromarray(np.clip(data + 0.5, 0, 255).astype(np.uint8), "RGBA")


def paint(base, fill, coverage=None, opacity=1.0):
    """Composites `fill` (an image or a colour) over `base` through an optional coverage mask."""
    if not isinstance(fill, Image.Image):
        fill = solid(base.size, fill)
    if coverage is not None or opacity != 1.0:
        alpha = np.asarray(fill.getchannel("A"), dtype=np.float64)
        if coverage is not None:
            alpha = alpha * np.asarray(coverage, dtype=np.float64) / 255.0
        alpha *= opacity
        fill = fill.copy()
        fill.putalpha(Image.fromarray(np.clip(alpha + 0.5, 0, 255).astype(np.uint8), "L"))
    base.alpha_composite(fill)
    return base


def blurred(coverage, radius):
    return coverage.filter(ImageFilter.GaussianBlur(radius))


def shifted(coverage, dx, dy):
    """The mask moved by whole pixels, empty where it moved away."""
    out = Image.new("L", coverage.size, 0)
    out.paste(coverage, (dx, dy))
    return out


def scale_mask(coverage, factor):
    data = np.asarray(coverage, dtype=np.float64) * factor
    return Image.fromarray(np.clip(data + 0.5, 0, 255).astype(np.uint8), "L")


def subtract(coverage, cut):
    a = np.asarray(coverage, dtype=np.int32) - np.asarray(cut, dtype=np.int32)
    return Image.fromarray(np.clip(a, 0, 255).astype(np.uint8), "L")


def multiply(coverage, other):
    a = np.asarray(coverage, dtype=np.float64) * np.asarray(other, dtype=np.float64) / 255.0
    return Image.fromarray(np.clip(a + 0.5, 0, 255).astype(np.uint8), "L")


def text_mask(size, text, face, center, spacing=0, stroke=0):
    """Coverage of a single line of text centred on `center`, drawn supersampled; `spacing` adds pixels between characters."""
    big_face = face.font_variant(size=face.size * SUPERSAMPLE)
    w, h = size
    big = Image.new("L", (w * SUPERSAMPLE, h * SUPERSAMPLE), 0)
    d = ImageDraw.Draw(big)
    cx, cy = center[0] * SUPERSAMPLE, center[1] * SUPERSAMPLE
    if spacing == 0:
        d.text((cx, cy), text, font=big_face, fill=255, anchor="mm",
               stroke_width=stroke * SUPERSAMPLE, stroke_fill=255)
    else:
        widths = [big_face.getlength(ch) for ch in text]
        total = sum(widths) + spacing * SUPERSAMPLE * (len(text) - 1)
        x = cx - total / 2
        for ch, cw in zip(text, widths):
            d.text((x + cw / 2, cy), ch, font=big_face, fill=255, anchor="mm",
                   stroke_width=stroke * SUPERSAMPLE, stroke_fill=255)
            x += cw + spacing * SUPERSAMPLE
    return big.resize((w, h), Image.LANCZOS)


def fitted_font(text, box_w, box_h, bold=True, serif=False, start=None):
    """The largest face whose ink of `text` fits in box_w x box_h."""
    size = start or box_h
    while size > 6:
        face = font(size, bold, serif)
        x0, y0, x1, y1 = face.getbbox(text, anchor="mm")
        if x1 - x0 <= box_w and y1 - y0 <= box_h:
            return face
        size -= 1
    raise SystemExit(f"text {text!r} does not fit in {box_w} x {box_h}")


def save_png(image, path, mode="auto", colors=256, dither=False):
    """Writes a PNG as small as it stays faithful: grey+alpha for tint masks, palette for large opaque art."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if mode == "auto":
        mode = _best_mode(image)
    if mode == "LA":
        out = image.convert("LA")
    elif mode == "P":
        rgb_image = image.convert("RGB")
        out = rgb_image.quantize(colors=colors, method=Image.Quantize.MEDIANCUT, dither=Image.Dither.NONE)
        if dither:
            # the palette found, then the picture mapped onto it again with error diffusion against banding
            out = rgb_image.quantize(palette=out, dither=Image.Dither.FLOYDSTEINBERG)
    elif mode == "PA":
        out = image.quantize(colors=colors, method=Image.Quantize.FASTOCTREE,
                             dither=Image.Dither.NONE)
    else:
        out = image.convert(mode)
    out.save(path, optimize=True)
    return path


def _best_mode(image):
    data = np.asarray(image.convert("RGBA"))
    grey = np.all(data[..., 0] == data[..., 1]) and np.all(data[..., 1] == data[..., 2])
    opaque = np.all(data[..., 3] == 255)
    if grey:
        return "L" if opaque else "LA"
    return "RGB" if opaque else "RGBA"


def sidecar_path(png_path):
    """The sprite settings sit beside the picture under its resource name: NAME.png -> NAME.json."""
    return os.path.splitext(png_path)[0] + ".json"


def write_sidecar(png_path, border=(0, 0, 0, 0), pivot=(0.5, 0.5), pixels_per_unit=100):
    """The sprite settings beside a picture: border left, bottom, right, top in pixels; pivot; pixels per unit."""
    data = {"border": list(border), "pivot": list(pivot), "pixelsPerUnit": pixels_per_unit}
    with open(sidecar_path(png_path), "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f)
        f.write("\n")
