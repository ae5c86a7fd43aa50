"""What the generator knows about one built-in picture."""

from dataclasses import dataclass
from typing import Optional, Tuple

from PIL import Image


@dataclass
class Picture:
    name: str
    image: Image.Image
    drawing: str            # simple, sliced or tiled: how the launcher draws it
    where: str              # which screen shows it and at what size
    border: Optional[Tuple[int, int, int, int]] = None   # left, bottom, right, top in pixels, when sliced
    pixels_per_unit: int = 100
    save_mode: str = "auto"
    colors: int = 256
    dither: bool = False

    @property
    def needs_sidecar(self):
        return self.border is not None or self.pixels_per_unit != 100
