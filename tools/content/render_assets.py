"""The render resources the filters and outlines load by name: the siren's flat mask and the
outline, highlight and grey-scale materials (python3 render_assets.py)."""
import math
import os
import struct
import zlib

from scenekit import write

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "Shaders")


def png(path, width, height, pixel):
    """A grey-scale PNG; pixel(x, y) gives 0..255."""
    rows = b"".join(b"\x00" + bytes(pixel(x, y) for x in range(width)) for y in range(height))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 0, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def flat_mask(x, y, size=128):
    # dark in the middle, white towards the edges: where a flashing light shows
    u, v = (x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1
    d = min(1.0, math.sqrt(u * u * 0.8 + v * v * 0.8))
    t = max(0.0, min(1.0, (d - 0.35) / 0.6))
    return int(round(255 * t * t * (3 - 2 * t)))


def main():
    os.makedirs(os.path.join(ROOT, "Image"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "Objects", "Materials"), exist_ok=True)
    png(os.path.join(ROOT, "Image", "FlatMask.png"), 128, 128, flat_mask)
    mats = {
        "OutlineMask": {"shader": "Outline/Mask", "floats": {"_ZTest": 8}},
        "OutlineFill": {"shader": "Outline/Fill", "color": [1, 1, 1, 1], "floats": {"_ZTest": 8, "_OutlineWidth": 2}},
        "Highlight": {"shader": "Objects/Highlight", "floats": {"Vector1_C7CD8EDA": 2.57}},
        "UIGrayscale": {"shader": "UI/Default", "floats": {"_EffectAmount": 1}},
    }
    for name, m in mats.items():
        write(os.path.join(ROOT, "Objects", "Materials", name + ".mat.json"), m)


if __name__ == "__main__":
    main()
