"""The launcher's colours: a deep blue-violet night with warm gold accents and a pale lavender mist."""

from canvas import rgb

NIGHT_TOP = rgb(0x0B0822)
NIGHT_HIGH = rgb(0x17113F)
NIGHT_MID = rgb(0x251B63)
NIGHT_LOW = rgb(0x3C2E8C)
VIOLET = rgb(0x5B3FD0)
VIOLET_BRIGHT = rgb(0x7E60F2)
VIOLET_DEEP = rgb(0x4A2EBE)
LAVENDER = rgb(0xB9A8F5)
SILHOUETTE_FAR = rgb(0x201955)
SILHOUETTE_NEAR = rgb(0x150F40)
SILHOUETTE_FRONT = rgb(0x0E0A2C)

MIST_DARK = rgb(0x6F62B8)
MIST = rgb(0xA89DDA)
MIST_LIGHT = rgb(0xCFC7EC)
MIST_PALE = rgb(0xE2DCF4)

GOLD_PALE = rgb(0xFFF1C2)
GOLD_LIGHT = rgb(0xFFE28A)
GOLD = rgb(0xF8D56D)
GOLD_WARM = rgb(0xF2B632)
GOLD_DEEP = rgb(0xC7791C)
WINDOW_LIGHT = rgb(0xFFC766)

INK = rgb(0x2B292A)
INK_DARK = rgb(0x1D1E22)
SHADOW = rgb(0x1B1446)
WHITE = (255, 255, 255, 255)
PANEL_RIM = rgb(0xE2DCF4)
