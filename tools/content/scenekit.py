"""Small helpers for writing scene and template JSON: objects, primitives, colliders and UI rects."""
import json
import struct
import zlib


def obj(name, pos=None, rot=None, scale=None, comps=None, children=None, **extra):
    o = {"name": name}
    if pos is not None: o["position"] = list(pos)
    if rot is not None: o["rotation"] = list(rot)
    if scale is not None: o["scale"] = list(scale) if isinstance(scale, (list, tuple)) else scale
    o.update(extra)
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o


def mat(color, shader="Standard"):
    return {"shader": shader, "color": color}


def textured(name, tiles, color="#FFFFFF"):
    """A lit material showing Textures/NAME repeated tiles = (across, along) times over a face."""
    m = mat(color)
    m["mainTexture"] = "Textures/" + name
    m["vectors"] = {"_MainTex_ST": [round(tiles[0], 4), round(tiles[1], 4), 0, 0]}
    return m


def prim(name, shape, pos, scale, color, rot=None, collider=None, shadows=True, children=None, extra=None, material=None):
    """A primitive mesh; collider is None, 'mesh' (shows bullet impacts) or 'box'; material replaces the plain colour."""
    comps = [{"type": "MeshFilter", "Primitive": shape},
             {"type": "MeshRenderer", "material": material or mat(color), **({} if shadows else {"ShadowCastingMode": "Off"})}]
    if collider == "mesh":
        comps.append({"type": "MeshCollider", "Primitive": shape if shape in ("Cube", "Sphere", "Cylinder", "Capsule", "Plane", "Quad") else "Cube"})
    elif collider == "box":
        comps.append({"type": "BoxCollider"})
    if extra: comps.extend(extra)
    return obj(name, pos, rot, scale, comps, children)


def rect(anchors=(0.5, 0.5, 0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5)):
    return {"anchors": list(anchors), "pos": list(pos), "size": list(size), "pivot": list(pivot)}


def ui(name, r, comps=None, children=None, active=True):
    o = {"name": name, "rect": r}
    if not active: o["active"] = False
    if comps: o["components"] = comps
    if children: o["children"] = children
    return o


def image(color, shape="Rectangle", radius=0, raycast=True, **kw):
    c = {"type": "Image", "color": color, "shape": shape, "raycastTarget": raycast}
    if radius: c["cornerRadius"] = radius
    c.update(kw)
    return c


def text(s, size=24, color="#FFFFFF", align="MiddleCenter", style="Normal", raycast=False):
    return {"type": "Text", "text": s, "fontSize": size, "color": color, "alignment": align, "fontStyle": style,
            "raycastTarget": raycast, "horizontalOverflow": "Overflow", "verticalOverflow": "Overflow"}


def write(path, data):
    with open(path, "w", newline="\n") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def glow(name, shape, pos, scale, color, rot=None, extra=None, children=None):
    """A primitive that lights itself: bulbs, lit glass, neon tubes, flames."""
    comps = [{"type": "MeshFilter", "Primitive": shape},
             {"type": "MeshRenderer", "material": {"shader": "Unlit", "color": color}, "ShadowCastingMode": "Off"}]
    if extra:
        comps.extend(extra)
    return obj(name, pos, rot, scale, comps, children)


def write_png(path, width, height, colour_type, rows):
    """Writes an 8-bit PNG from its rows of pixel bytes (colour type 0 grey, 2 RGB, 6 RGBA)."""
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, colour_type, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)
