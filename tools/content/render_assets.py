"""The render resources the filters and outlines load by name: the siren's flat mask and the
outline, highlight and grey-scale materials (python3 render_assets.py)."""
import math
import os

from scenekit import image, rect, text, ui, write, write_png

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "Shaders")


def png(path, width, height, pixel):
    """A grey-scale PNG; pixel(x, y) gives 0..255."""
    write_png(path, width, height, 0, (bytes(pixel(x, y) for x in range(width)) for y in range(height)))


def png_rgba(path, width, height, pixel):
    """An RGBA PNG; pixel(x, y) gives (r, g, b, a), 0..255."""
    write_png(path, width, height, 6, (b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height)))


def portrait(x, y, size=96):
    """A face on a blue ground: the developer panel's portrait."""
    u, v = (x + 0.5) / size, (y + 0.5) / size
    def inside(cx, cy, rx, ry):
        return ((u - cx) / rx) ** 2 + ((v - cy) / ry) ** 2 <= 1
    if inside(0.36, 0.47, 0.05, 0.045) or inside(0.64, 0.47, 0.05, 0.045):
        return (40, 30, 30, 255)
    if inside(0.5, 0.7, 0.14, 0.04) and v > 0.7:
        return (170, 50, 60, 255)
    if inside(0.5, 0.3, 0.34, 0.2) and v < 0.36:
        return (90, 55, 30, 255)
    if inside(0.5, 0.52, 0.3, 0.36):
        return (235, 190, 150, 255)
    if inside(0.5, 1.1, 0.5, 0.3):
        return (200, 60, 70, 255)
    return (int(60 + 80 * v), int(110 + 60 * v), 200, 255)


def showcase_panel():
    """The developer panel of what the UI draws: pixelated, shaped and masked images, inverse masks, italic text."""
    pic = "UI/Dev/Portrait"  # the sprite over Images/Portrait.png
    def cell(name, x, y, comps=None, children=None, label=""):
        # the label sits beside the shown image, so a mask on that image leaves it alone
        return ui(name, rect((0, 1, 0, 1), pos=(x, y), size=(120, 120), pivot=(0, 1)), children=[
            ui("Shown", rect(size=(120, 120)), comps=comps, children=children),
            ui("Label", rect((0.5, 0, 0.5, 0), pos=(0, -16), size=(160, 24)), comps=[text(label, 18)])])
    return ui("RenderShowcase", rect((1, 1, 1, 1), pos=(-20, -110), size=(430, 470), pivot=(1, 1)),
              comps=[image("#202630D0", shape="RoundedRectangle", radius=18, raycast=False)], children=[
        cell("Plain", 15, -15, [image("#FFFFFF", raycast=False, sprite=pic)], label="plain"),
        cell("Pixelated", 155, -15, [image("#FFFFFF", raycast=False, sprite=pic, pixelate=10)], label="pixelated"),
        cell("Circle", 295, -15, [image("#FFFFFF", shape="Circle", raycast=False, sprite=pic)], label="circle"),
        cell("Rounded", 15, -170, [image("#FFFFFF", shape="RoundedRectangle", radius=28, raycast=False, sprite=pic)], label="rounded"),
        cell("Masked", 155, -170, [image("#FFFFFF", shape="Circle", raycast=False), {"type": "Mask", "showMaskGraphic": False}],
             [ui("Picture", rect(pos=(30, -20), size=(170, 170)), comps=[image("#FFFFFF", raycast=False, sprite=pic)])], label="circle mask"),
        cell("StarMask", 295, -170, [image("#FFFFFF", raycast=False, sprite="UI/Icons/Star"), {"type": "Mask", "showMaskGraphic": False}],
             [ui("Picture", rect(size=(120, 120)), comps=[image("#FFFFFF", raycast=False, sprite=pic)])], label="image mask"),
        cell("Inverse", 15, -325, [image("#FFFFFF", raycast=False)],
             [ui("Picture", rect(size=(120, 120)), comps=[image("#FFFFFF", raycast=False, sprite=pic)]),
              ui("Hole", rect(size=(70, 70)), comps=[image("#FFFFFF", shape="Circle", raycast=False), {"type": "Mask", "inverse": True, "showMaskGraphic": False}],
                 children=[ui("Shade", rect(size=(120, 120)), comps=[image("#101010E0", raycast=False)])])], label="inverse mask"),
        ui("Italic", rect((0, 1, 0, 1), pos=(160, -340), size=(260, 90), pivot=(0, 1)),
           comps=[text("Italic text\n<b>and bold italic</b>", 24, style="Italic")]),
    ])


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
    os.makedirs(os.path.join(ROOT, "..", "UI", "Dev"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "..", "Prefabs", "Dev"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "..", "UI", "Dev", "Images"), exist_ok=True)
    png_rgba(os.path.join(ROOT, "..", "UI", "Dev", "Images", "Portrait.png"), 96, 96, portrait)
    write(os.path.join(ROOT, "..", "UI", "Dev", "Portrait.sprite.json"), {"texture": "UI/Dev/Images/Portrait", "rect": [0, 0, 96, 96]})
    write(os.path.join(ROOT, "..", "Prefabs", "Dev", "RenderShowcase.prefab.json"), showcase_panel())
    for name, m in mats.items():
        write(os.path.join(ROOT, "Objects", "Materials", name + ".mat.json"), m)


if __name__ == "__main__":
    main()
