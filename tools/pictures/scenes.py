"""The full-stage launch pictures: a small town at night sinking into mist, under the game's title."""

import math
import random
from dataclasses import dataclass

import numpy as np
from PIL import Image

import palette as pal
from canvas import (blurred, fitted_font, font, mask, multiply, paint, polyline, radial_glow, rgb, rounded_rect,
                    star_points, text_mask, thick_polygon, vertical_gradient)
from picture import Picture

STAGE_W, STAGE_H = 1080, 2341
# Big masks are drawn at twice the size: enough for smooth edges at this scale.
SCENE_SCALE = 2


@dataclass
class SceneStyle:
    title: str
    tagline: str
    ground: list            # gradient stops of the fog below the town, positions in stage height
    lamp_fade_end: float    # where the foreground lamp post has gone into the fog
    seed: int


def launch_background(variant):
    if variant == "XCX":
        style = SceneStyle(
            title="词影迷踪", tagline="字里藏影 · 言中寻踪",
            # light fog low down, where the progress bar and the dark tip line sit
            ground=[(0.60, pal.MIST), (0.68, pal.MIST_LIGHT), (0.76, rgb(0xC6BDE6)), (0.86, rgb(0xD8D1F0)),
                    (1.0, rgb(0xE6E1F6))],
            lamp_fade_end=0.73, seed=11)
    else:
        style = SceneStyle(
            title="迷雾小镇", tagline="拨开迷雾 · 找出真相",
            ground=[(0.60, pal.MIST_DARK), (0.70, rgb(0x4E429E)), (0.86, rgb(0x2C2270)), (1.0, rgb(0x1A1448))],
            lamp_fade_end=1.0, seed=7)
    img = draw_scene(style, variant)
    where = ("mini-program launch screen, full stage 1080 x 2341, scaled to cover the canvas"
             if variant == "XCX" else "standard variant's full-stage launch picture 1080 x 2341")
    return Picture("launch_background", img, "simple", where, save_mode="P", colors=256, dither=True)


def draw_scene(style, variant):
    size = (STAGE_W, STAGE_H)
    rnd = random.Random(style.seed)
    img = vertical_gradient(size, [(0.0, pal.NIGHT_TOP), (0.22, pal.NIGHT_HIGH), (0.42, pal.NIGHT_MID),
                                   (0.58, pal.NIGHT_LOW), (0.66, pal.MIST_DARK)])
    paint(img, radial_glow(size, (230, 560), 640, rgb(0x5B3FD0, 120), 1.6))
    paint(img, radial_glow(size, (880, 980), 520, rgb(0x3A4DB8, 80), 1.8))
    draw_stars(img, rnd)
    draw_moon(img)
    draw_bubbles(img)
    draw_title(img, style)
    draw_far_town(img, rnd)
    draw_mist_band(img, 1235, 26, 620, 0.3, pal.MIST_DARK, 0.45)
    draw_near_town(img, rnd)
    draw_mist(img, style)
    draw_lamp(img, style)
    draw_motes(img, rnd)
    if variant == "XCX":
        draw_age_badge(img)
        draw_health_footer(img)
    else:
        draw_maker_mark(img)
    return img.convert("RGB").convert("RGBA")


def draw_stars(img, rnd):
    size = img.size
    dots = []
    for _ in range(260):
        y = rnd.random() ** 1.4 * 1250
        dots.append((rnd.uniform(0, STAGE_W), y, rnd.uniform(0.8, 2.3), rnd.uniform(0.35, 1.0)))

    def draw(d, s):
        for x, y, r, a in dots:
            d.ellipse(((x - r) * s, (y - r) * s, (x + r) * s, (y + r) * s), fill=int(255 * a))

    paint(img, rgb(0xF4F0FF), mask(size, draw, SCENE_SCALE))
    for _ in range(9):
        x, y = rnd.uniform(40, STAGE_W - 40), rnd.uniform(60, 1000)
        r = rnd.uniform(9, 16)
        paint(img, radial_glow(size, (x, y), r * 3.2, rgb(0xFFF1C2, 90), 2.0))
        spark = mask(size, lambda d, s, x=x, y=y, r=r: thick_polygon(d, s, star_points(x, y, r, r * 0.22, 0, 4), 0.3),
                     SCENE_SCALE)
        paint(img, pal.GOLD_PALE, spark)


def draw_moon(img):
    size = img.size
    cx, cy, r = 830, 330, 92
    paint(img, radial_glow(size, (cx, cy), 380, rgb(0xFFE9A8, 110), 1.7))
    disc = mask(size, lambda d, s: d.ellipse(((cx - r) * s, (cy - r) * s, (cx + r) * s, (cy + r) * s), fill=255),
                SCENE_SCALE)
    paint(img, vertical_gradient(size, [(0.09, rgb(0xFFF8DF)), (0.19, rgb(0xF3D58A))]), disc)
    craters = [(-30, -22, 20), (26, 18, 28), (-18, 40, 13), (40, -36, 10)]
    pits = mask(size, lambda d, s: [d.ellipse(((cx + x - q) * s, (cy + y - q) * s, (cx + x + q) * s, (cy + y + q) * s),
                                              fill=255) for x, y, q in craters], SCENE_SCALE)
    paint(img, rgb(0xD9B460), multiply(pits, disc), opacity=0.35)
    # a wisp of cloud drifting across the moon
    puffs = [(-170, 62, 70, 26), (-90, 52, 64, 32), (-10, 66, 80, 28), (80, 74, 62, 22), (-240, 80, 60, 18)]
    wisp = mask(size, lambda d, s: [d.ellipse(((cx + x - rx) * s, (cy + y - ry) * s, (cx + x + rx) * s,
                                               (cy + y + ry) * s), fill=255) for x, y, rx, ry in puffs], SCENE_SCALE)
    paint(img, pal.NIGHT_LOW, blurred(wisp, 16), opacity=0.85)


def speech_bubble(d, s, box, tail_x, width, fill=255):
    x0, y0, x1, y1 = box
    d.rounded_rectangle((x0 * s, y0 * s, x1 * s, y1 * s), radius=(y1 - y0) * 0.42 * s, outline=fill,
                        width=int(width * s))
    polyline(d, s, [(tail_x, y1 - width / 2), (tail_x - 18, y1 + 30), (tail_x + 20, y1 - width / 2)], width, fill)


def draw_bubbles(img):
    size = img.size
    faint = mask(size, lambda d, s: (speech_bubble(d, s, (118, 880, 278, 980), 170, 5),
                                     speech_bubble(d, s, (826, 1000, 958, 1084), 912, 4)), SCENE_SCALE)
    dots = mask(size, lambda d, s: [d.ellipse(((x - 7) * s, (y - 7) * s, (x + 7) * s, (y + 7) * s), fill=255)
                                    for x, y in ((166, 930), (198, 930), (230, 930))], SCENE_SCALE)
    paint(img, pal.LAVENDER, faint, opacity=0.28)
    paint(img, pal.LAVENDER, dots, opacity=0.28)
    mark = text_mask(size, "?", font(52, True), (892, 1040))
    paint(img, pal.LAVENDER, mark, opacity=0.3)


def draw_title(img, style):
    size = img.size
    cx = STAGE_W / 2
    # emblem: a speech bubble holding a question mark
    emblem = mask(size, lambda d, s: speech_bubble(d, s, (cx - 70, 380, cx + 70, 490), cx - 6, 9), SCENE_SCALE)
    question = text_mask(size, "?", font(78, True), (cx, 436))
    gold = vertical_gradient(size, [(0.16, pal.GOLD_PALE), (0.22, pal.GOLD_WARM)])
    paint(img, pal.GOLD, blurred(emblem, 10), opacity=0.5)
    paint(img, gold, emblem)
    paint(img, gold, question)

    face = fitted_font(style.title, 800, 210, bold=True, serif=True, start=200)
    ty = 665
    glyphs = text_mask(size, style.title, face, (cx, ty), spacing=14)
    outline = text_mask(size, style.title, face, (cx, ty), spacing=14, stroke=9)
    paint(img, rgb(0xF2B632, 255), blurred(outline, 22), opacity=0.35)
    paint(img, pal.SILHOUETTE_FRONT, outline)
    title_fill = vertical_gradient(size, [(0.245, pal.GOLD_PALE), (0.28, pal.GOLD_LIGHT), (0.31, pal.GOLD_WARM)])
    paint(img, title_fill, glyphs)
    # a bright rim along the top of the letters
    rim = vertical_gradient(size, [(0.24, (255, 255, 255, 255)), (0.258, (255, 255, 255, 0))]).getchannel("A")
    paint(img, pal.WHITE, multiply(glyphs, rim), opacity=0.5)

    tag_face = font(44, bold=False)
    ty2 = 820
    paint(img, pal.MIST_PALE, text_mask(size, style.tagline, tag_face, (cx, ty2), spacing=10), opacity=0.92)
    half = tag_face.getlength(style.tagline) / 2 + 10 * len(style.tagline) / 2 + 30
    ornaments = mask(size, lambda d, s: [
        (polyline(d, s, [(cx - half - 150, ty2), (cx - half, ty2)], 3),
         polyline(d, s, [(cx + half, ty2), (cx + half + 150, ty2)], 3),
         thick_polygon(d, s, [(x, ty2 - 9), (x + 9, ty2), (x, ty2 + 9), (x - 9, ty2)], 0))
        for x in (cx - half - 160, cx + half + 160)], SCENE_SCALE)
    paint(img, pal.GOLD, ornaments, opacity=0.85)


# Walls run on below the street line into the fog, so that no hard edge shows where the houses stand.
WALL_BOTTOM = 1750


def street_block(base):
    """Fills the gaps between houses low down, where the fog thins them out."""
    return [(-10, base - 40), (STAGE_W + 10, base - 40), (STAGE_W + 10, WALL_BOTTOM), (-10, WALL_BOTTOM)]


def gabled_house(x, base, width, height, roof, chimney=None):
    """Outline of a house with a pitched roof, optionally with a chimney."""
    top = base - height
    pts = [(x, WALL_BOTTOM), (x, top), (x + width / 2, top - roof), (x + width, top), (x + width, WALL_BOTTOM)]
    shapes = [pts]
    if chimney is not None:
        cx = x + width * chimney
        shapes.append([(cx, top - roof * 0.55), (cx, top - roof - 18), (cx + 16, top - roof - 18), (cx + 16, base)])
    return shapes


def draw_far_town(img, rnd):
    """Roofs far off, with the clock tower; the mist in front of them makes them recede."""
    size = img.size
    base = 1350
    shapes, windows = [], []
    x = -30
    while x < STAGE_W + 40:
        w = rnd.uniform(70, 130)
        h = rnd.uniform(70, 190)
        shapes += gabled_house(x, base, w, h, rnd.uniform(24, 48))
        for _ in range(rnd.randint(0, 2)):
            windows.append((x + rnd.uniform(12, w - 24), base - rnd.uniform(30, h - 20)))
        x += w - rnd.uniform(0, 14)
    shapes.append(street_block(base))
    tx, tw = 680, 80
    shapes.append([(tx, WALL_BOTTOM), (tx, 1030), (tx + tw / 2, 962), (tx + tw, 1030), (tx + tw, WALL_BOTTOM)])
    shapes.append([(tx + tw / 2 - 4, 966), (tx + tw / 2, 912), (tx + tw / 2 + 4, 966)])
    shapes.append([(tx - 8, 1030), (tx + tw + 8, 1030), (tx + tw + 8, 1042), (tx - 8, 1042)])
    paint(img, pal.SILHOUETTE_FAR, mask(size, lambda d, s: [d.polygon([(px * s, py * s) for px, py in p], fill=255)
                                                             for p in shapes], SCENE_SCALE))
    ccx, ccy, r = tx + tw / 2, 1086, 23
    clock = mask(size, lambda d, s: d.ellipse(((ccx - r) * s, (ccy - r) * s, (ccx + r) * s, (ccy + r) * s), fill=255),
                 SCENE_SCALE)
    paint(img, radial_glow(size, (ccx, ccy), 100, rgb(0xFFC766, 110), 2))
    paint(img, rgb(0xFFE3A0), clock)
    hands = mask(size, lambda d, s: polyline(d, s, [(ccx, ccy - 15), (ccx, ccy), (ccx + 11, ccy + 6)], 3.5),
                 SCENE_SCALE)
    paint(img, pal.SILHOUETTE_FAR, hands)
    paint_windows(img, windows, 8, 11, 0.55)


def draw_near_town(img, rnd):
    size = img.size
    base = 1445
    shapes, windows = [], []
    x = -60
    while x < STAGE_W + 60:
        w = rnd.uniform(110, 190)
        h = rnd.uniform(90, 170)
        shapes += gabled_house(x, base, w, h, rnd.uniform(36, 64), rnd.choice([None, 0.22, 0.7]))
        rows = 1 if h < 130 else 2
        for row in range(rows):
            for col in range(rnd.randint(1, 2)):
                if rnd.random() < 0.75:
                    windows.append((x + 22 + col * (w - 60) / 1.6, base - h + 26 + row * 52))
        x += w + rnd.uniform(-10, 18)
    shapes.append(street_block(base))
    paint(img, pal.SILHOUETTE_NEAR, mask(size, lambda d, s: [d.polygon([(px * s, py * s) for px, py in p], fill=255)
                                                              for p in shapes], SCENE_SCALE))
    paint_windows(img, windows, 14, 20, 1.0)


def paint_windows(img, windows, w, h, strength):
    size = img.size
    lights = mask(size, lambda d, s: [d.rounded_rectangle((x * s, y * s, (x + w) * s, (y + h) * s), radius=2 * s,
                                                          fill=255) for x, y in windows], SCENE_SCALE)
    paint(img, pal.WINDOW_LIGHT, blurred(lights, 9), opacity=0.55 * strength)
    paint(img, pal.WINDOW_LIGHT, lights, opacity=strength)


def wavy_band(size, top, amplitude, wavelength, phase):
    """Everything below a gently waving line."""
    w, h = size
    ys = np.arange(h)[:, None]
    xs = np.arange(w)[None, :]
    edge = top + amplitude * np.sin(xs / wavelength * 2 * math.pi + phase) \
        + amplitude * 0.5 * np.sin(xs / (wavelength * 0.43) * 2 * math.pi + phase * 1.7)
    cover = np.clip(ys - edge, 0, 1) * 255
    return Image.fromarray(cover.astype(np.uint8), "L")


def draw_mist(img, style):
    size = img.size
    layers = [(1340, 22, 520, 1.9, pal.MIST, 0.45), (1400, 30, 700, 4.1, pal.MIST_LIGHT, 0.5),
              (1470, 24, 560, 2.6, pal.MIST, 0.6)]
    for top, amp, wave, phase, color, alpha in layers:
        draw_mist_band(img, top, amp, wave, phase, color, alpha)
    ground = vertical_gradient(size, [(0.0, (0, 0, 0, 0))] + [(p, c) for p, c in style.ground])
    fade_in = vertical_gradient(size, [(0.60, (255, 255, 255, 0)), (0.68, (255, 255, 255, 255))]).getchannel("A")
    paint(img, ground, fade_in)
    # drifting wisps over the ground fog
    for top, phase, alpha in ((1560, 0.8, 0.22), (1840, 3.0, 0.26), (2080, 5.2, 0.2)):
        band = subtract_band(size, top, phase)
        paint(img, pal.WHITE, blurred(band, 24), opacity=alpha)


def draw_mist_band(img, top, amplitude, wavelength, phase, color, alpha):
    paint(img, color, blurred(wavy_band(img.size, top, amplitude, wavelength, phase), 18), opacity=alpha)


def subtract_band(size, top, phase):
    lower = np.asarray(wavy_band(size, top, 30, 640, phase), dtype=np.int32)
    upper = np.asarray(wavy_band(size, top + 90, 30, 520, phase + 1.3), dtype=np.int32)
    return Image.fromarray(np.clip(lower - upper, 0, 255).astype(np.uint8), "L")


def draw_lamp(img, style):
    size = img.size
    x, top = 76, 1440
    end = style.lamp_fade_end * STAGE_H
    post = mask(size, lambda d, s: (
        d.rectangle(((x - 8) * s, (top + 80) * s, (x + 8) * s, STAGE_H * s), fill=255),
        d.rectangle(((x - 16) * s, (top + 78) * s, (x + 16) * s, (top + 90) * s), fill=255),
        thick_polygon(d, s, [(x - 30, top + 8), (x + 30, top + 8), (x + 22, top + 78), (x - 22, top + 78)], 2),
        thick_polygon(d, s, [(x - 38, top + 8), (x, top - 24), (x + 38, top + 8)], 3)), SCENE_SCALE)
    rest = 0 if style.lamp_fade_end < 1 else 40
    fade = vertical_gradient(size, [(top / STAGE_H, (255, 255, 255, 255)), (end / STAGE_H, (255, 255, 255, rest))])
    paint(img, pal.SILHOUETTE_FRONT, multiply(post, fade.getchannel("A")))
    paint(img, radial_glow(size, (x, top + 44), 300, rgb(0xFFC766, 150), 1.8))
    glass = mask(size, lambda d, s: thick_polygon(d, s, [(x - 22, top + 16), (x + 22, top + 16), (x + 16, top + 70),
                                                          (x - 16, top + 70)], 1), SCENE_SCALE)
    paint(img, rgb(0xFFE3A0), glass)


def draw_motes(img, rnd):
    size = img.size
    for _ in range(26):
        x, y = rnd.uniform(20, STAGE_W - 20), rnd.uniform(1280, 1700)
        r = rnd.uniform(10, 22)
        paint(img, radial_glow(size, (x, y), r, rgb(0xFFD98A, int(rnd.uniform(90, 170))), 1.5))


# What every portrait screen from 9:25 (1080 x 3000) to 3:4 (1536 x 2048) shows of the picture once it is scaled to
# cover the canvas, in picture pixels from the top left: the narrowest shows 843 of its 1080 columns, the widest
# 1440 of its 2341 rows. Whatever the picture prints stays inside.
SAFE_LEFT, SAFE_RIGHT = STAGE_W / 2 - 421, STAGE_W / 2 + 421
SAFE_TOP, SAFE_BOTTOM = STAGE_H / 2 - 720, STAGE_H / 2 + 720


def draw_age_badge(img):
    """The age-rating mark under the touch area that opens the age-rating prompt: (330, -285) from the centre,
    125 x 162, above the band that the progress bar (at -602 on the canvas) crosses at some scale."""
    size = img.size
    cx, cy = STAGE_W / 2 + 330, STAGE_H / 2 + 285
    x0, y0, x1, y1 = cx - 62.5, cy - 81, cx + 62.5, cy + 81
    plate = mask(size, lambda d, s: rounded_rect(d, s, (x0, y0, x1, y1 - 44), 16), SCENE_SCALE)
    label = mask(size, lambda d, s: rounded_rect(d, s, (x0, y1 - 40, x1, y1), 12), SCENE_SCALE)
    shadow = mask(size, lambda d, s: rounded_rect(d, s, (x0, y0 + 4, x1, y1 + 4), 16), SCENE_SCALE)
    paint(img, pal.SHADOW, blurred(shadow, 6), opacity=0.25)
    paint(img, vertical_gradient(size, [(y0 / STAGE_H, rgb(0xF8C84A)), ((y1 - 44) / STAGE_H, rgb(0xE89B1C))]), plate)
    paint(img, pal.WHITE, label)
    paint(img, pal.WHITE, text_mask(size, "CADPA", font(17, True), (cx, y0 + 17), spacing=2))
    paint(img, pal.WHITE, text_mask(size, "16+", font(58, True), (cx, y0 + 66)))
    paint(img, rgb(0xB8720E), text_mask(size, "适龄提示", font(24, True), (cx, y1 - 20)))


HEALTH_LINES = ["抵制不良游戏，拒绝盗版游戏。注意自我保护，谨防受骗上当。",
                "适度游戏益脑，沉迷游戏伤身。合理安排时间，享受健康生活。"]


def draw_health_footer(img):
    size = img.size
    face = font(24, bold=False)
    for i, line in enumerate(HEALTH_LINES):
        # below the progress bar at every scale, above the bottom of the part every screen shows
        paint(img, rgb(0x5E558F), text_mask(size, line, face, (STAGE_W / 2, STAGE_H / 2 + 662 + i * 38)), opacity=0.9)


def draw_maker_mark(img):
    size = img.size
    paint(img, pal.GOLD_PALE, text_mask(size, "青禾游戏 出品", font(30, bold=False), (STAGE_W / 2, SAFE_BOTTOM - 80),
                                        spacing=8), opacity=0.75)
    paint(img, pal.MIST_LIGHT, text_mask(size, "江城青禾网络科技有限公司", font(24, bold=False), (STAGE_W / 2, SAFE_BOTTOM - 34),
                                         spacing=2), opacity=0.6)
