"""The hand pointers that show where to tap or drag (the tutorial's and the first stages' guide), and their hand icon."""
import math
import os
from scenekit import rect, ui, image
from icons import ROOT, SIZE, png, render


def _capsule(x, y, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy) - r


def _box(x, y, cx, cy, hw, hh, r):
    qx, qy = abs(x - cx) - hw + r, abs(y - cy) - hh + r
    return math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - r


def hand(x, y):
    # a hand pointing up with its index finger: white with a dark rim, so it reads on sky and on stone
    d = min(_capsule(x, y, -0.12, 0.0, -0.12, 0.78, 0.15),
            _box(x, y, 0.12, -0.42, 0.36, 0.42, 0.2),
            _capsule(x, y, -0.28, -0.2, -0.52, 0.08, 0.12))
    if d < -0.07:
        return (1.0, 1.0)
    if d < 0.0:
        return (0.15, 1.0)
    return None


def write_icon():
    png(os.path.join(ROOT, "Images", "Hand.png"), SIZE, SIZE, render(hand))
    with open(os.path.join(ROOT, "Hand.sprite.json"), "w", newline="\n") as f:
        f.write('{ "texture": "UI/Icons/Images/Hand", "rect": [0, 0, %d, %d] }\n' % (SIZE, SIZE))


# the fingertip is the pointer's pivot, so the hand hangs below the point it shows
TIP = (0.44, 0.96)


def click_pointer(name):
    return ui(name, rect(size=(84, 84), pivot=TIP), active=False, comps=[image("#FFFFFF", raycast=False, sprite="UI/Icons/Hand")],
              children=[ui("Ring", rect((0.44, 0.96, 0.44, 0.96), size=(46, 46)), comps=[image("#FFD54A70", shape="Circle", raycast=False)])])


def drag_pointer(name):
    return ui(name, rect(size=(84, 84), pivot=TIP), active=False, comps=[image("#FFFFFF", raycast=False, sprite="UI/Icons/Hand")],
              children=[ui("Track", rect((0.44, 0.96, 0.44, 0.96), size=(180, 14)),
                           comps=[image("#FFD54A90", shape="RoundedRectangle", radius=7, raycast=False)])])


def in_game_guide():
    """The first stages' guide: a canvas child over everything, so its pointer shows on the result board too."""
    p = "Canvas/InGameGuide/"
    return ui("InGameGuide", rect((0, 0, 1, 1), size=(0, 0)), active=False,
              comps=[{"type": "InGameGuide", "GuideClick": p + "GuideClick", "GuideDrag": p + "GuideDrag"}],
              children=[click_pointer("GuideClick"), drag_pointer("GuideDrag")])
