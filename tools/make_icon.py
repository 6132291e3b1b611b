#!/usr/bin/env python3
"""Draws the window icon, content/Sprites/Icon.png (128 x 128 RGBA): the actor's face under the cut rope.

A rounded sky-blue tile; the rope comes down from the top edge, red and white striped, cut across on a slant with a
small gap, and its lower piece runs into the top of the actor's head; the face below has the actor's brown hair, big
eyes with a glint, pink cheeks and an open mouth. Every shape is a signed distance function, anti-aliased from the
distance, so the picture is made here and nothing is downloaded.
Run from the repository root: python3 tools/make_icon.py
"""
import math
import os

# The PNG writer and the distance functions the UI sprites are drawn with.
from make_ui_sprites import box, circle, hex_rgb, length, write_png_file

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Sprites", "Icon.png")
SIZE = 128


# ---- distance functions (the icon spans -1..1, y up) -----------------------------------------------------------

def ellipse(px, py, cx, cy, rx, ry):
    # Good enough near the edge for shapes this round.
    k = length((px - cx) / rx, (py - cy) / ry)
    return (k - 1.0) * min(rx, ry)


SKY_TOP, SKY_BOTTOM = hex_rgb("#9ADCFF"), hex_rgb("#4AA3EE")
OUTLINE = hex_rgb("#2B2D42")
SKIN, CHEEK = hex_rgb("#F6C9A0"), hex_rgb("#F28B9B")
HAIR = hex_rgb("#6B3F1F")
EYE, PUPIL = hex_rgb("#FFFFFF"), hex_rgb("#23202B")
MOUTH = hex_rgb("#8E1B2C")
ROPE_RED, ROPE_WHITE = hex_rgb("#E63946"), hex_rgb("#FFF4EC")

CUT_Y, CUT_GAP, CUT_SLANT = 0.5, 0.16, 0.45  # where the rope is cut, the gap, and the slant of the cut


def rope(px, py):
    """Distance to the rope (a band down the middle, minus the slanted cut), and its colour here."""
    d = box(px, py, 0.0, 0.62, 0.095, 0.5)
    cut = abs((py - CUT_Y) - CUT_SLANT * px) - CUT_GAP / 2  # inside the gap when negative
    d = max(d, -cut)
    stripe = ((py - 0.9 * px) * 5.5) % 1.0
    return d, ROPE_RED if stripe < 0.5 else ROPE_WHITE


def layers(px, py):
    """Shapes from the back to the front: (distance, colour) pairs."""
    out = []
    t = (py + 1.0) / 2.0
    sky = tuple(SKY_BOTTOM[i] + (SKY_TOP[i] - SKY_BOTTOM[i]) * t for i in range(3))
    out.append((box(px, py, 0.0, 0.0, 0.98, 0.98, 0.28), sky))
    # The rope, outlined, behind the head.
    d, colour = rope(px, py)
    out.append((d - 0.035, OUTLINE))
    out.append((d, colour))
    # Head: outline, ears, face, hair cap and fringe.
    out.append((circle(px, py, 0.0, -0.28, 0.6), OUTLINE))
    for ex in (-0.56, 0.56):
        out.append((ellipse(px, py, ex, -0.3, 0.14, 0.18) - 0.035, OUTLINE))
        out.append((ellipse(px, py, ex, -0.3, 0.14, 0.18), SKIN))
    out.append((circle(px, py, 0.0, -0.28, 0.565), SKIN))
    hair = max(circle(px, py, 0.0, -0.24, 0.585), -(py - 0.02 - 0.12 * math.cos(px * 3.2)))
    out.append((hair, HAIR))
    out.append((ellipse(px, py, 0.12, 0.06, 0.3, 0.1), HAIR))
    # Eyes with pupils and glints, cheeks, mouth.
    for ex in (-0.2, 0.2):
        out.append((ellipse(px, py, ex, -0.22, 0.13, 0.16), EYE))
        out.append((ellipse(px, py, ex * 0.95, -0.24, 0.085, 0.105), PUPIL))
        out.append((circle(px, py, ex * 0.95 + 0.035, -0.19, 0.028), EYE))
        out.append((ellipse(px, py, ex * 2.0, -0.46, 0.09, 0.05), CHEEK))
    out.append((ellipse(px, py, 0.0, -0.55, 0.075, 0.09), MOUTH))
    return out


def pixel(x, y, size):
    # 1.5 pixels of the picture span 3/size of the -1..1 square: edges soften over about one pixel.
    aa = 2.0 / size
    px = (x + 0.5) / size * 2.0 - 1.0
    py = 1.0 - (y + 0.5) / size * 2.0
    r = g = b = a = 0.0
    for d, (cr, cg, cb) in layers(px, py):
        cover = min(1.0, max(0.0, 0.5 - d / aa))
        if cover <= 0.0:
            continue
        # "over" compositing, straight alpha
        na = cover + a * (1.0 - cover)
        r = (cr * cover + r * a * (1.0 - cover)) / na
        g = (cg * cover + g * a * (1.0 - cover)) / na
        b = (cb * cover + b * a * (1.0 - cover)) / na
        a = na
    return tuple(int(round(v * 255)) for v in (r, g, b, a))


def main():
    pixels = [pixel(x, y, SIZE) for y in range(SIZE) for x in range(SIZE)]
    write_png_file(OUT, pixels, SIZE)


if __name__ == "__main__":
    main()
