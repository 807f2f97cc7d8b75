"""Draws the shop's weapon pictures and the gold packs' pictures as PNG files with sprite files beside them.

Each rifle is a side view made of parts (outline polygons with a colour and how round the part is);
a round part is lit like a cylinder from above, a flat one like a board. The pictures are rendered at
twice their size and averaged down so the edges are smooth.

    cd tools/content && python3 weapon_pictures.py
"""
import math
import os
from icons import png, inside

RES = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources")
WEAPONS = os.path.join(RES, "UI", "Weapons")
GOLD = os.path.join(RES, "Sprites", "Gold")
W, H = 480, 150
SUB = 2


def box(x0, y0, x1, y1):
    return [(x0, y0), (x1, y0), (x1, y1), (x0, y1)]


# part: (polygon in picture units, y down, 0..480 x 0..150), colour, roundness 0 (flat) .. 1 (cylinder)
AWP = [
    # stock, grip and fore-end in one olive piece, with the thumb hole cut by the grip part drawn over it
    ([(14, 62), (40, 56), (150, 60), (176, 66), (330, 66), (332, 84), (200, 86), (176, 92), (160, 122), (138, 124),
      (146, 92), (110, 92), (60, 104), (16, 110), (10, 96)], (86, 104, 58), 0.35),
    ([(10, 62), (20, 60), (20, 112), (10, 112)], (34, 36, 38), 0.2),             # butt pad
    ([(56, 74), (100, 72), (112, 86), (64, 92)], (64, 80, 42), 0.2),             # cheek rest
    (box(330, 70, 446, 78), (70, 76, 84), 1.0),                                  # barrel
    (box(440, 66, 470, 82), (46, 50, 56), 1.0),                                  # muzzle brake
    (box(448, 69, 452, 79), (20, 22, 24), 0.0),
    (box(458, 69, 462, 79), (20, 22, 24), 0.0),
    (box(176, 58, 300, 70), (52, 56, 62), 0.8),                                  # receiver
    ([(150, 32), (176, 26), (290, 26), (318, 32), (318, 44), (290, 50), (176, 50), (150, 44)], (30, 33, 38), 1.0),  # scope tube
    ([(318, 28), (336, 24), (336, 52), (318, 48)], (30, 33, 38), 1.0),           # objective bell
    (box(334, 27, 340, 49), (84, 150, 210), 0.6),                                # front lens
    (box(198, 50, 212, 60), (52, 56, 62), 0.3),                                  # scope rings
    (box(266, 50, 280, 60), (52, 56, 62), 0.3),
    (box(226, 18, 240, 27), (46, 50, 56), 0.6),                                  # turret
    ([(196, 64), (214, 64), (224, 84), (216, 88)], (80, 86, 94), 0.6),           # bolt handle
    ([(214, 84), (226, 82), (230, 92), (218, 94)], (36, 38, 42), 1.0),           # bolt knob
    (box(206, 84, 242, 108), (40, 44, 48), 0.4),                                 # magazine
    ([(164, 90), (200, 88), (196, 100), (172, 102)], (40, 44, 48), 0.2),         # trigger guard
    ([(300, 84), (306, 84), (352, 110), (346, 112)], (46, 50, 56), 0.5),         # folded bipod leg
]

RIFLE = [
    ([(12, 66), (30, 60), (120, 62), (128, 72), (126, 84), (30, 100), (12, 102)], (40, 42, 46), 0.3),   # stock
    (box(8, 62, 16, 104), (26, 28, 30), 0.2),                                    # butt pad
    (box(120, 64, 150, 74), (54, 58, 64), 1.0),                                  # buffer tube
    (box(146, 56, 264, 82), (58, 62, 70), 0.6),                                  # receiver
    ([(170, 80), (196, 80), (192, 118), (170, 120)], (36, 38, 42), 0.3),         # pistol grip
    ([(214, 80), (246, 80), (252, 124), (226, 128)], (48, 52, 58), 0.5),         # curved magazine
    ([(196, 82), (214, 82), (212, 94), (200, 94)], (30, 32, 34), 0.2),           # trigger guard
    (box(262, 58, 378, 82), (150, 128, 92), 0.7),                                # tan handguard
    (box(276, 64, 296, 68), (110, 92, 64), 0.0),                                 # vents
    (box(304, 64, 324, 68), (110, 92, 64), 0.0),
    (box(332, 64, 352, 68), (110, 92, 64), 0.0),
    (box(276, 72, 296, 76), (110, 92, 64), 0.0),
    (box(304, 72, 324, 76), (110, 92, 64), 0.0),
    (box(332, 72, 352, 76), (110, 92, 64), 0.0),
    (box(376, 66, 440, 73), (70, 76, 84), 1.0),                                  # barrel
    (box(436, 63, 460, 76), (46, 50, 56), 1.0),                                  # flash hider
    (box(150, 50, 372, 57), (44, 46, 52), 0.2),                                  # top rail
    ([(184, 30), (240, 30), (246, 36), (246, 46), (184, 46)], (34, 36, 40), 0.9),  # sight housing
    (box(240, 31, 248, 45), (200, 70, 60), 0.6),                                 # red lens
    (box(196, 46, 232, 51), (44, 46, 52), 0.3),                                  # sight mount
    ([(356, 40), (364, 40), (366, 50), (354, 50)], (44, 46, 52), 0.3),           # front sight
]



def shade(color, roundness, t):
    """Colour of a part at height t (0 top, 1 bottom of the part) lit from above."""
    n = 1 - 2 * t  # the normal's upward part across a cylinder
    light = 0.62 + 0.38 * n * roundness + 0.18 * (1 - roundness)
    spec = roundness * max(0.0, 1 - abs(t - 0.28) * 7) * 0.5
    return tuple(min(255, c * light + 255 * spec * 0.6) for c in color)


def render_parts(parts, w, h):
    big_w, big_h = w * SUB, h * SUB
    rgba = [None] * (big_w * big_h)
    for poly, color, roundness in parts:
        xs = [p[0] for p in poly]
        ys = [p[1] for p in poly]
        y0, y1 = min(ys), max(ys)
        for py in range(int(y0 * SUB), min(big_h, int(math.ceil(y1 * SUB)) + 1)):
            y = (py + 0.5) / SUB
            t = (y - y0) / max(1e-6, y1 - y0)
            c = shade(color, roundness, t)
            for px in range(int(min(xs) * SUB), min(big_w, int(math.ceil(max(xs) * SUB)) + 1)):
                if inside(poly, (px + 0.5) / SUB, y):
                    rgba[py * big_w + px] = c
    # a dark rim where a part meets the empty background
    out_big = list(rgba)
    for py in range(big_h):
        for px in range(big_w):
            c = rgba[py * big_w + px]
            if c is None:
                continue
            edge = any(not (0 <= px + dx < big_w and 0 <= py + dy < big_h) or rgba[(py + dy) * big_w + px + dx] is None
                       for dx, dy in ((-2, 0), (2, 0), (0, -2), (0, 2)))
            if edge:
                out_big[py * big_w + px] = tuple(v * 0.45 for v in c)
    return downsample(out_big, w, h)


def downsample(big, w, h):
    out = bytearray(w * h * 4)
    big_w = w * SUB
    for y in range(h):
        for x in range(w):
            r = g = b = a = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    c = big[(y * SUB + sy) * big_w + x * SUB + sx]
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            i = (y * w + x) * 4
            if a:
                out[i:i + 4] = bytes((int(r / a), int(g / a), int(b / a), int(round(255 * a / (SUB * SUB)))))
    return out


def coin_pile(coins):
    """Gold coins seen from the front, stacked in piles: (centre x, base y, height in coins) in a 160 x 160 picture."""
    parts = []
    for cx, base, count in coins:
        for k in range(count):
            y = base - k * 9
            parts.append((ellipse(cx, y, 30, 12), (214, 160, 40), 0.9))
            parts.append((ellipse(cx, y - 3, 27, 9), (250, 206, 76), 0.2))
    return parts


def ellipse(cx, cy, rx, ry, n=28):
    return [(cx + rx * math.cos(2 * math.pi * i / n), cy + ry * math.sin(2 * math.pi * i / n)) for i in range(n)]


PACKS = {
    "gold_001": [(80, 132, 8)],
    "gold_002": [(52, 126, 4), (108, 126, 6), (80, 138, 3)],
    "gold_003": [(34, 128, 5), (80, 124, 9), (126, 128, 6), (56, 142, 3), (104, 142, 4)],
}


def save(folder, name, w, h, rgba):
    images = os.path.join(folder, "Images")
    os.makedirs(images, exist_ok=True)
    png(os.path.join(images, name + ".png"), w, h, rgba)
    rel = os.path.relpath(images, RES).replace(os.sep, "/")
    with open(os.path.join(folder, name + ".sprite.json"), "w", newline="\n") as f:
        f.write('{ "texture": "%s/%s", "rect": [0, 0, %d, %d] }\n' % (rel, name, w, h))


def main():
    for name, parts in (("AWP", AWP), ("Rifle", RIFLE)):
        save(WEAPONS, name, W, H, render_parts(parts, W, H))
    for name, coins in PACKS.items():
        save(GOLD, name, 160, 160, render_parts(coin_pile(coins), 160, 160))


if __name__ == "__main__":
    main()
