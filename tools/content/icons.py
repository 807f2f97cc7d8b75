"""Draws the HUD's icons (star, coin, bullet, scope mark, the four skills) as small PNG files with sprite files beside them.

The icons are white and grey so that an image's colour tints them (a gold star, a grey empty one).
Each pixel is the coverage of 4 x 4 samples, so the edges are smooth.
"""
import math, os

from scenekit import write_png

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "UI", "Icons")
SIZE = 64
SUB = 4


def png(path, w, h, rgba):
    write_png(path, w, h, 6, (rgba[y * w * 4:(y + 1) * w * 4] for y in range(h)))


def render(shade):
    """shade(x, y) -> (grey, alpha) or None for a point in [-1, 1]^2 (y up); returns RGBA bytes."""
    out = bytearray(SIZE * SIZE * 4)
    for py in range(SIZE):
        for px in range(SIZE):
            g_sum = a_sum = 0.0
            for sy in range(SUB):
                for sx in range(SUB):
                    x = ((px + (sx + 0.5) / SUB) / SIZE) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / SUB) / SIZE) * 2
                    s = shade(x, y)
                    if s:
                        g_sum += s[0] * s[1]
                        a_sum += s[1]
            n = SUB * SUB
            a = a_sum / n
            g = g_sum / a_sum if a_sum > 0 else 0
            i = (py * SIZE + px) * 4
            v = int(round(g * 255))
            out[i:i + 4] = bytes((v, v, v, int(round(a * 255))))
    return out


def inside(poly, x, y):
    c = False
    j = len(poly) - 1
    for i in range(len(poly)):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            c = not c
        j = i
    return c


def star_points(r_out, r_in, cy=-0.04):
    pts = []
    for k in range(10):
        a = math.pi / 2 + k * math.pi / 5
        r = r_out if k % 2 == 0 else r_in
        pts.append((r * math.cos(a), cy + r * math.sin(a)))
    return pts


OUTER = star_points(0.98, 0.42)
INNER = star_points(0.80, 0.33)


def star(x, y):
    if inside(INNER, x, y):
        # a lighter upper half gives the star a little bevel
        return (1.0 if y > -0.04 else 0.86, 1.0)
    if inside(OUTER, x, y):
        return (0.62, 1.0)
    return None


def coin(x, y):
    r = math.hypot(x, y)
    if r > 0.95:
        return None
    if r > 0.80:
        return (0.62, 1.0)
    if 0.62 < r < 0.68:
        return (0.70, 1.0)
    # a raised bar in the middle, like a stamped mark
    if abs(x) < 0.12 and abs(y) < 0.42:
        return (0.72, 1.0)
    return (1.0 if y > 0 else 0.9, 1.0)


def bullet(x, y):
    # upright cartridge: rim, case, neck and a rounded tip
    if -0.95 < y < -0.82 and abs(x) < 0.36:
        return (0.62, 1.0)
    if -0.82 <= y < 0.22 and abs(x) < 0.30:
        return (1.0 if x < 0.08 else 0.85, 1.0)
    if 0.22 <= y < 0.32 and abs(x) < 0.30 - (y - 0.22) * 0.8:
        return (0.9, 1.0)
    tip_h = 0.62
    if 0.32 <= y < 0.32 + tip_h:
        t = (y - 0.32) / tip_h
        half = 0.22 * math.sqrt(max(0.0, 1 - t * t))
        if abs(x) < half:
            return (0.55 if x > 0.05 else 0.68, 1.0)
    return None


def scope(x, y):
    r = math.hypot(x, y)
    if 0.74 < r < 0.94:
        return (1.0, 1.0)
    if r <= 0.74 and (abs(x) < 0.06 or abs(y) < 0.06) and r > 0.22:
        return (1.0, 1.0)
    return None


def hourglass(x, y):
    # two glass bulbs between caps, sand in the lower one: the slow-time skill
    if abs(y) > 0.82 and abs(y) < 0.95 and abs(x) < 0.62:
        return (0.62, 1.0)
    if abs(y) <= 0.82:
        half = 0.08 + 0.44 * (abs(y) / 0.82) ** 0.8
        if abs(x) < half:
            sand = (y < -0.25 and abs(x) < half - 0.06) or (0 < y < 0.35 and abs(x) < 0.05 + (0.35 - y) * 0.3)
            if sand:
                return (1.0, 1.0)
            if abs(x) > half - 0.07:
                return (0.85, 1.0)
            return (0.5, 0.55)
    return None


def magnifier(x, y):
    # a lens with a handle toward the lower right: the search skill
    cx, cy = -0.18, 0.18
    r = math.hypot(x - cx, y - cy)
    if 0.44 < r < 0.62:
        return (1.0, 1.0)
    if r <= 0.44:
        glint = math.hypot(x - cx + 0.16, y - cy - 0.16) < 0.1
        return (1.0, 0.9) if glint else (0.55, 0.45)
    # the handle, a thick bar along the diagonal
    u = (x - cx + y - cy) / math.sqrt(2)
    v = (x - cx - (y - cy)) / math.sqrt(2)
    if 0.55 < v < 1.25 and abs(u) < 0.13:
        return (0.8, 1.0)
    return None


def bullets_plus(x, y):
    # a cartridge with a plus beside it: the extra-bullet skills
    b = bullet((x + 0.35) * 1.25, y * 1.05)
    if b:
        return b
    if (abs(x - 0.55) < 0.34 and abs(y + 0.35) < 0.09) or (abs(x - 0.55) < 0.09 and abs(y + 0.35) < 0.34):
        return (1.0, 1.0)
    return None


def burst(x, y):
    # a hit burst round a tip: the hollow-point skill
    a = math.atan2(y, x)
    r = math.hypot(x, y)
    spike = 0.62 + 0.3 * max(0.0, math.cos(a * 8))
    if r < 0.3:
        return (1.0, 1.0)
    if r < spike and r > 0.42:
        return (0.8, 1.0)
    return None


def main():
    os.makedirs(os.path.join(ROOT, "Images"), exist_ok=True)
    for name, fn in (("Star", star), ("Coin", coin), ("Bullet", bullet), ("ScopeMark", scope), ("SkillSlow", hourglass),
                     ("SkillSearch", magnifier), ("SkillBullets", bullets_plus), ("SkillDamage", burst)):
        png(os.path.join(ROOT, "Images", name + ".png"), SIZE, SIZE, render(fn))
        with open(os.path.join(ROOT, name + ".sprite.json"), "w", newline="\n") as f:
            f.write('{ "texture": "UI/Icons/Images/%s", "rect": [0, 0, %d, %d] }\n' % (name, SIZE, SIZE))


if __name__ == "__main__":
    main()
