#!/usr/bin/env python3
"""Draws the game's UI icons into content/Sprites/UI as RGBA PNG files.

Every icon is built here from signed distance functions of simple shapes (circles, boxes, triangles, a star,
an arc), so the game ships no downloaded pictures. Edges are anti-aliased from the distance itself.
Run from the repository root: python3 tools/make_ui_sprites.py
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Sprites", "UI")
SIZE = 256


# ---- PNG ------------------------------------------------------------------------------------------------------

def write_png(name, pixels, size=SIZE):
    write_png_file(os.path.join(OUT, name + ".png"), pixels, size)


def write_png_file(path, pixels, size):
    """Writes size x size RGBA pixels (rows from the top) as a PNG at path; tools/make_icon.py uses it too."""
    raw = bytearray()
    for y in range(size):
        raw.append(0)  # no filter
        row = pixels[y * size:(y + 1) * size]
        for r, g, b, a in row:
            raw += bytes((r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(png)
    print("wrote", os.path.normpath(path))


# ---- distance functions (units: the icon spans -1..1, y up) ----------------------------------------------------

def length(x, y):
    return math.sqrt(x * x + y * y)


def circle(px, py, cx, cy, r):
    return length(px - cx, py - cy) - r


def box(px, py, cx, cy, hx, hy, r=0.0):
    dx = abs(px - cx) - (hx - r)
    dy = abs(py - cy) - (hy - r)
    return length(max(dx, 0.0), max(dy, 0.0)) + min(max(dx, dy), 0.0) - r


def triangle(px, py, a, b, c):
    def sub(p, q):
        return (p[0] - q[0], p[1] - q[1])

    def dot(p, q):
        return p[0] * q[0] + p[1] * q[1]

    p = (px, py)
    e0, e1, e2 = sub(b, a), sub(c, b), sub(a, c)
    v0, v1, v2 = sub(p, a), sub(p, b), sub(p, c)

    def edge(v, e):
        t = max(0.0, min(1.0, dot(v, e) / dot(e, e)))
        return (v[0] - e[0] * t, v[1] - e[1] * t)

    pq0, pq1, pq2 = edge(v0, e0), edge(v1, e1), edge(v2, e2)
    s = 1.0 if e0[0] * e2[1] - e0[1] * e2[0] > 0 else -1.0
    d0 = (dot(pq0, pq0), s * (v0[0] * e0[1] - v0[1] * e0[0]))
    d1 = (dot(pq1, pq1), s * (v1[0] * e1[1] - v1[1] * e1[0]))
    d2 = (dot(pq2, pq2), s * (v2[0] * e2[1] - v2[1] * e2[0]))
    dist = min(d0[0], d1[0], d2[0])
    side = min(d0[1], d1[1], d2[1])
    return -math.sqrt(dist) * (1.0 if side > 0 else -1.0)


def star(px, py, r, inner):
    """A five-pointed star with its top point up: outer radius r, inner radius as a fraction of r."""
    ang = math.atan2(px, py)  # 0 at the top, clockwise
    seg = 2 * math.pi / 5
    a = (ang % seg) - seg / 2
    d = length(px, py)
    qx, qy = abs(d * math.sin(a)), d * math.cos(a)
    # Edge from the inner corner to the tip of this sector's point.
    tip = (0.0, r)
    corner = (r * inner * math.sin(seg / 2), r * inner * math.cos(seg / 2))
    ex, ey = tip[0] - corner[0], tip[1] - corner[1]
    vx, vy = qx - corner[0], qy - corner[1]
    t = max(0.0, min(1.0, (vx * ex + vy * ey) / (ex * ex + ey * ey)))
    dist = length(vx - ex * t, vy - ey * t)
    inside = (vx * ey - vy * ex) < 0
    return -dist if inside else dist


def arc(px, py, radius, width, start_deg, end_deg):
    """A ring of the given radius and half-width between two angles (degrees, counter-clockwise from +x), round ends."""
    ang = math.degrees(math.atan2(py, px)) % 360
    s, e = start_deg % 360, end_deg % 360
    within = (s <= ang <= e) if s <= e else (ang >= s or ang <= e)
    if within:
        return abs(length(px, py) - radius) - width
    best = 1e9
    for deg in (s, e):
        cx, cy = radius * math.cos(math.radians(deg)), radius * math.sin(math.radians(deg))
        best = min(best, circle(px, py, cx, cy, width))
    return best


# ---- drawing ---------------------------------------------------------------------------------------------------

def hex_rgb(h):
    h = h.lstrip("#")
    return tuple(int(h[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


def render(layers, size=SIZE):
    """layers: list of (sdf(x, y), colour(x, y) -> (r, g, b, a)), painted in order."""
    px_size = 2.0 / size
    out = []
    for j in range(size):
        y = 1.0 - (j + 0.5) * px_size
        for i in range(size):
            x = -1.0 + (i + 0.5) * px_size
            r = g = b = a = 0.0
            for sdf, colour in layers:
                cov = max(0.0, min(1.0, 0.5 - sdf(x, y) / px_size))
                if cov <= 0.0:
                    continue
                cr, cg, cb, ca = colour(x, y)
                sa = ca * cov
                na = sa + a * (1 - sa)
                if na > 0:
                    r = (cr * sa + r * a * (1 - sa)) / na
                    g = (cg * sa + g * a * (1 - sa)) / na
                    b = (cb * sa + b * a * (1 - sa)) / na
                a = na
            out.append((round(r * 255), round(g * 255), round(b * 255), round(a * 255)))
    return out


def solid(h, alpha=1.0):
    c = hex_rgb(h)
    return lambda x, y: (c[0], c[1], c[2], alpha)


def vertical(top, bottom, y0=-1.0, y1=1.0):
    t, b = hex_rgb(top), hex_rgb(bottom)

    def colour(x, y):
        k = max(0.0, min(1.0, (y - y0) / (y1 - y0)))
        return tuple(b[i] + (t[i] - b[i]) * k for i in range(3)) + (1.0,)

    return colour


WHITE = solid("#FFFFFF")


def home():
    roof = lambda x, y: triangle(x, y, (-0.78, 0.06), (0.0, 0.78), (0.78, 0.06)) - 0.07
    body = lambda x, y: box(x, y, 0.0, -0.33, 0.52, 0.42, 0.08)
    door = lambda x, y: box(x, y, 0.0, -0.47, 0.15, 0.30, 0.06)
    house = lambda x, y: max(min(roof(x, y), body(x, y)), -door(x, y))
    return [(house, WHITE)]


def restart():
    ring = lambda x, y: arc(x, y, 0.56, 0.13, 110, 400)
    # Arrowhead at the open end (110 degrees), pointing on into the gap (clockwise).
    a = math.radians(110)
    cx, cy = 0.56 * math.cos(a), 0.56 * math.sin(a)
    tx, ty = -math.sin(a), math.cos(a)  # tangent, counter-clockwise
    nx, ny = math.cos(a), math.sin(a)  # outward normal
    tip = (cx - tx * 0.36, cy - ty * 0.36)
    l = (cx + nx * 0.32 + tx * 0.06, cy + ny * 0.32 + ty * 0.06)
    r = (cx - nx * 0.32 + tx * 0.06, cy - ny * 0.32 + ty * 0.06)
    head = lambda x, y: triangle(x, y, l, tip, r) - 0.04
    return [(lambda x, y: min(ring(x, y), head(x, y)), WHITE)]


def play():
    tri = lambda x, y: triangle(x, y, (-0.42, -0.62), (-0.42, 0.62), (0.66, 0.0)) - 0.12
    return [(tri, WHITE)]


def star_icon():
    outline = lambda x, y: star(x, y + 0.06, 0.98, 0.5) - 0.02
    fill = lambda x, y: star(x, y + 0.06, 0.98, 0.5) + 0.09
    shine = lambda x, y: max(star(x, y + 0.06, 0.98, 0.5) + 0.2, circle(x, y, -0.25, 0.55, 0.55))
    return [
        (outline, solid("#C46A00")),
        (fill, vertical("#FFE45C", "#FFA41B")),
        (shine, solid("#FFFFFF", 0.35)),
    ]


def coin():
    rim = lambda x, y: circle(x, y, 0, 0, 0.96)
    face = lambda x, y: circle(x, y, 0, 0, 0.78)
    emblem = lambda x, y: star(x, y + 0.03, 0.5, 0.5)
    return [
        (rim, vertical("#F7B500", "#D17A00")),
        (face, vertical("#FFE066", "#FFB81C")),
        (emblem, solid("#E08A00")),
        (lambda x, y: arc(x, y, 0.64, 0.06, 105, 165), solid("#FFFFFF", 0.7)),
    ]


def gift():
    body = lambda x, y: box(x, y, 0.0, -0.34, 0.62, 0.44, 0.07)
    lid = lambda x, y: box(x, y, 0.0, 0.22, 0.74, 0.16, 0.07)
    gap_v = lambda x, y: box(x, y, 0.0, -0.1, 0.08, 0.8)
    gap_h = lambda x, y: box(x, y, 0.0, 0.04, 0.9, 0.03)
    boxes = lambda x, y: max(min(body(x, y), lid(x, y)), -gap_v(x, y), -gap_h(x, y))
    bow_l = lambda x, y: abs(circle(x, y, -0.26, 0.58, 0.2)) - 0.07
    bow_r = lambda x, y: abs(circle(x, y, 0.26, 0.58, 0.2)) - 0.07
    bow = lambda x, y: max(min(bow_l(x, y), bow_r(x, y)), -(y - 0.39))
    return [(lambda x, y: min(boxes(x, y), bow(x, y)), WHITE)]


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, layers in (
        ("IconHome", home()),
        ("IconRestart", restart()),
        ("IconPlay", play()),
        ("IconGift", gift()),
        ("Star", star_icon()),
        ("Coin", coin()),
    ):
        write_png(name, render(layers))


if __name__ == "__main__":
    main()
