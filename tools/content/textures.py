"""Draws the ground textures under Textures/: the town square's flagstones, the quay's concrete slabs, the
villa's stone tiles, gravel and grass (python3 textures.py).

Each image tiles seamlessly: every pattern and every noise repeats on the image's own width. The colours are
the surface's own (the materials are white), each a variation round the flat colour the surface had before,
so a scene keeps its tone from afar and shows joints, stones and grain close up through the scope.
"""
import math
import os
import random
from scenekit import write_png

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "Textures")
SIZE = 512

# metres one image covers on the ground; the scenes divide a surface's size by it to tile it
METRES = {"Paving": 4.0, "QuayConcrete": 6.0, "StoneTiles": 3.0, "Gravel": 3.0, "Grass": 4.0}


def tiling(name, width, depth):
    """How many times Textures/NAME repeats across a surface width x depth metres."""
    return width / METRES[name], depth / METRES[name]


def png_rgb(path, size, rows):
    write_png(path, size, size, 2, rows)


def rgb(hex_):
    return tuple(int(hex_[i:i + 2], 16) for i in (1, 3, 5))


class Noise:
    """Smooth value noise over a size x size image, repeating every `cells` lattice cells across it."""

    def __init__(self, rnd, cells, size=SIZE):
        self.cells, self.size = cells, size
        self.lattice = [[rnd.random() * 2 - 1 for _ in range(cells)] for _ in range(cells)]
        step = size / cells
        # per pixel column (and row): the lattice index on each side and the smoothed weight
        self.axis = []
        for p in range(size):
            f = (p + 0.5) / step - 0.5
            i = math.floor(f)
            t = f - i
            self.axis.append((i % cells, (i + 1) % cells, t * t * (3 - 2 * t)))

    def row(self, y):
        """The noise along pixel row y, -1..1."""
        i0, i1, ty = self.axis[y]
        a, b = self.lattice[i0], self.lattice[i1]
        line = [a[k] + (b[k] - a[k]) * ty for k in range(self.cells)]
        return [line[j0] + (line[j1] - line[j0]) * tx for j0, j1, tx in self.axis]


def fractal(rnd, octaves):
    """Noise rows summed over (cells, weight) octaves."""
    layers = [(Noise(rnd, c), w) for c, w in octaves]

    def row(y):
        out = [0.0] * SIZE
        for n, w in layers:
            for x, v in enumerate(n.row(y)):
                out[x] += v * w
        return out
    return row


def speckle(rnd):
    """Pixel-sized grain, -1..1."""
    return [[rnd.random() * 2 - 1 for _ in range(SIZE)] for _ in range(SIZE)]


def clamp8(v):
    return 0 if v < 0 else 255 if v > 255 else int(v + 0.5)


def layout_row(rnd, length, sizes):
    """Stone lengths in pixels along a row that add up to `length` exactly, so the row tiles."""
    out, left = [], length
    while left > 0:
        if left <= max(sizes):
            if left >= min(sizes) or not out:
                out.append(left)
            else:
                out[-1] += left
            break
        s = sizes[int(rnd.random() * len(sizes))]
        if left - s < min(sizes):
            s = left - min(sizes) if left - min(sizes) >= min(sizes) else left
        out.append(s)
        left -= s
    return out


def bond(rnd, rows, sizes):
    """A running bond: per row its height band and the (start, length) of each stone, with a random shift."""
    h = SIZE // rows
    bands = []
    for r in range(rows):
        shift = int(rnd.random() * SIZE)
        starts, x = [], shift
        for s in layout_row(rnd, SIZE, sizes):
            starts.append((x % SIZE, s))
            x += s
        bands.append((r * h, h, starts))
    return bands


def stones(name, base, rnd, bands, joint, joint_shade, tones, bevel, grain, mottle):
    """Stones laid in `bands`: each stone a tone near `base`, darker rounded edges, mottled and grainy inside."""
    base = rgb(base)
    mot = fractal(rnd, mottle)
    grit = speckle(rnd)
    # per stone: a brightness factor and a slight tint, fixed per band and stone index
    looks = [[(rnd.random(), rnd.random(), rnd.random()) for _ in band[2]] for band in bands]
    rows = []
    for y in range(SIZE):
        band = next(b for b in range(len(bands)) if bands[b][0] <= y < bands[b][0] + bands[b][1])
        top, height, starts = bands[band]
        ly = y - top
        # which stone each pixel of the row is in, and how far it is from that stone's left and right edge
        owner = [0] * SIZE
        lx = [0] * SIZE
        width = [1] * SIZE
        for k, (s, length) in enumerate(starts):
            for d in range(length):
                x = (s + d) % SIZE
                owner[x], lx[x], width[x] = k, d, length
        m = mot(y)
        row = bytearray()
        for x in range(SIZE):
            k = owner[x]
            edge = min(lx[x], width[x] - 1 - lx[x], ly, height - 1 - ly)
            g = grit[y][x]
            if edge < joint:
                f = joint_shade * (1 + 0.05 * g + 0.04 * m[x])
                r, gg, b = base[0] * f, base[1] * f, base[2] * f
            else:
                bright, tint, _ = looks[band][k]
                tone = tones[int(bright * len(tones)) % len(tones)]
                f = tone * (1 + 0.08 * (tint - 0.5)) * (1 + mottle_amount(m[x]) + grain * g)
                if edge < joint + bevel:
                    f *= 0.9 + 0.1 * (edge - joint + 1) / (bevel + 1)
                warm = (tint - 0.5) * 0.06
                r, gg, b = base[0] * f * (1 + warm), base[1] * f, base[2] * f * (1 - warm)
            row += bytes((clamp8(r), clamp8(gg), clamp8(b)))
        rows.append(row)
    png_rgb(os.path.join(ROOT, name + ".png"), SIZE, rows)


def mottle_amount(v):
    return 0.07 * v


def paving(rnd):
    # flagstones 0.5 m deep and 0.6 to 1 m long in a running bond, 2.5 cm joints; quiet enough that the
    # people on them stand out in the overview
    bands = bond(rnd, 8, [80, 96, 112, 128])
    stones("Paving", "#B5A78E", rnd, bands, joint=3, joint_shade=0.74,
           tones=[0.94, 0.98, 1.0, 1.03, 0.96, 1.01, 1.05, 0.92], bevel=3, grain=0.03, mottle=[(8, 0.5), (32, 0.35)])


def quay(rnd):
    # poured slabs 3 m square with saw-cut joints, blotched by weather and oil
    h = SIZE // 2
    bands = [(0, h, [(0, h), (h, h)]), (h, h, [(h // 2, h), (h // 2 + h, h)])]
    stones("QuayConcrete", "#77716A", rnd, bands, joint=2, joint_shade=0.6,
           tones=[0.94, 1.0, 1.05, 0.97], bevel=1, grain=0.07, mottle=[(4, 0.9), (16, 0.6), (64, 0.3)])


def tiles(rnd):
    # square tiles 0.5 m a side in straight rows (six to the image), pale joints
    n = 6
    h = SIZE // n
    sizes = [h] * (n - 1) + [SIZE - h * (n - 1)]
    bands = []
    for r in range(n):
        top = r * h
        height = h if r < n - 1 else SIZE - top
        starts, x = [], 0
        for s in sizes:
            starts.append((x, s))
            x += s
        bands.append((top, height, starts))
    stones("StoneTiles", "#D6C9AE", rnd, bands, joint=2, joint_shade=0.8,
           tones=[0.93, 0.97, 1.0, 1.03], bevel=1, grain=0.03, mottle=[(8, 0.5), (48, 0.35)])


def grainy(name, base, rnd, mottle, grain, spots):
    """A loose surface: mottled tone, pixel grain and a sprinkle of lighter and darker spots (pebbles, clover)."""
    base = rgb(base)
    mot = fractal(rnd, mottle)
    grit = speckle(rnd)
    dots = speckle(rnd)
    rows = []
    for y in range(SIZE):
        m = mot(y)
        row = bytearray()
        for x in range(SIZE):
            f = 1 + m[x] + grain * grit[y][x]
            d = dots[y][x]
            if d > 1 - spots:
                f *= 1.12
            elif d < spots - 1:
                f *= 0.86
            row += bytes((clamp8(base[0] * f), clamp8(base[1] * f), clamp8(base[2] * f)))
        rows.append(row)
    png_rgb(os.path.join(ROOT, name + ".png"), SIZE, rows)


def main():
    os.makedirs(ROOT, exist_ok=True)
    paving(random.Random(14))
    quay(random.Random(6))
    tiles(random.Random(11))
    grainy("Gravel", "#C9BBA0", random.Random(3), [(16, 0.05), (64, 0.04)], 0.08, 0.1)
    grainy("Grass", "#7FA65A", random.Random(5), [(4, 0.07), (16, 0.06), (64, 0.03)], 0.06, 0.06)


if __name__ == "__main__":
    main()
