"""Writes content/scenes/Stage_Downtown.scene.json: the city centre at night, its rig, HUD and stage layers."""
import math
import os
from scenekit import obj, prim, write, glow
from stage_town import rig, stage_services, mark_static
from town_life import ground_area, perch, traffic
from stage_fx import burst, effect, fade_keys, grow, CONE

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Downtown.scene.json")
STEAM_OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "VisualEffects", "Steam.prefab.json")

ASPHALT = "#2C2D31"
PAVEMENT = "#5C5A58"
KERB = "#7C7A76"
STRIPE = "#E8E6DE"
LIT = ["#FFD98A", "#FFF1C8", "#BFE4FF", "#FFC46A"]
DARK_GLASS = "#1B2230"
ROAD_HALF = 4.0

# the roofs the layers stand people on
ROOFTOP = (13.0, 9.0, 13.0)  # the low office block's roof (north-east corner)
HELIPAD = (13.0, 12.0, -13.0)  # the tower's helipad (south-east corner)
BILLBOARD = (-13.0, 7.0, -9.5)  # the cinema's roof sign facing the crossing
HOTEL_DOOR = (-13.0, 0, 6.4)  # the hotel's revolving door on its south face
SUBWAY = (-6.2, 0, -5.6)  # the subway stairs: the scene's exit



def blink(on, off, start=True):
    return {"type": "OnOffObject", "onTimer": on, "offTimer": off, "startOn": start}


def obstacle(size, centre=None):
    return {"type": "NavMeshObstacle", "Center": list(centre or (0, size[1] / 2, 0)), "Size": list(size)}


def facade(prefix, w, h, z, face, floors_from=1, every=3.2, lit_seed=0, cols=None, start=0.0):
    """Rows of windows on one face: some lit warm or cold, the rest dark glass; a ledge under each row."""
    kids = []
    cols = cols or max(2, int(w // 2.2))
    f = 0
    y = start + every * floors_from - 1.4
    while y + 1.0 < h:
        for c in range(cols):
            x = -w / 2 + (c + 0.5) * w / cols
            k = (lit_seed * 7 + f * 5 + c * 3) % 11
            name = f"{prefix}W{f}{c}"
            if k < 6:
                kids.append(glow(name, "Cube", (x, y, z + face * 0.04), (w / cols * 0.62, 1.5, 0.04), LIT[k % 4]))
            else:
                kids.append(prim(name, "Cube", (x, y, z + face * 0.04), (w / cols * 0.62, 1.5, 0.04), DARK_GLASS, shadows=False))
        kids.append(prim(f"{prefix}Ledge{f}", "Cube", (0, y - 0.95, z + face * 0.08), (w, 0.12, 0.16), "#6A6A70", shadows=False))
        f += 1
        y += every
    return kids


def side_facade(prefix, d, h, x, face, lit_seed=0):
    """Windows down a side wall, turned to face along x."""
    kids = []
    for k in facade(prefix, d, h, 0, 1, lit_seed=lit_seed):
        px, py, pz = k["position"]
        sx, sy, sz = k["scale"]
        k["position"] = [x + face * 0.04, py, -px]
        k["scale"] = [sz, sy, sx]
        kids.append(k)
    return kids


def office_block():
    """The low office block on the north-east corner: its flat roof is where the deal is done."""
    w, h, d = 12.0, ROOFTOP[1], 12.0
    kids = [
        prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), "#4A4E5A", collider="mesh"),
        prim("Roof", "Cube", (0, h + 0.05, 0), (w - 0.4, 0.1, d - 0.4), "#3A3C40", collider="mesh", extra=[{"type": "NavMeshSurface"}]),
        prim("ParapetS", "Cube", (0, h + 0.45, -d / 2 + 0.1), (w, 0.8, 0.2), "#5A5E68", collider="mesh"),
        prim("ParapetN", "Cube", (0, h + 0.45, d / 2 - 0.1), (w, 0.8, 0.2), "#5A5E68", collider="mesh"),
        prim("ParapetW", "Cube", (-w / 2 + 0.1, h + 0.45, 0), (0.2, 0.8, d), "#5A5E68", collider="mesh"),
        prim("ParapetE", "Cube", (w / 2 - 0.1, h + 0.45, 0), (0.2, 0.8, d), "#5A5E68", collider="mesh"),
        # the stair hut, the water tank on its legs, the ducts
        prim("StairHut", "Cube", (3.5, h + 1.3, 3.5), (2.6, 2.6, 2.6), "#5A5E68", collider="mesh",
             children=[prim("Door", "Cube", (0, -0.12, -0.51), (0.38, 0.8, 0.02), "#2A2C30", shadows=False),
                       glow("Lamp", "Sphere", (0, 0.4, -0.53), (0.1, 0.06, 0.04), "#FFE2A0")]),
        prim("Tank", "Cylinder", (-3.2, h + 3.2, 3.4), (2.2, 1.2, 2.2), "#6E5A44", collider="mesh",
             children=[prim("Cap", "Sphere", (0, 1.0, 0), (1.05, 0.4, 1.05), "#5A4A38", shadows=False)]),
        *[prim(f"TankLeg{i}", "Cylinder", (-3.2 + dx, h + 1.0, 3.4 + dz), (0.12, 1.0, 0.12), "#2E2E2E", shadows=False)
          for i, (dx, dz) in enumerate(((-0.8, -0.8), (0.8, -0.8), (-0.8, 0.8), (0.8, 0.8)))],
        prim("Duct", "Cube", (0.5, h + 0.45, -3.8), (5.0, 0.7, 0.7), "#8A8E94", collider="mesh"),
        prim("Door", "Cube", (0, 1.2, -d / 2 - 0.05), (2.4, 2.4, 0.06), DARK_GLASS, shadows=False),
        glow("DoorLight", "Cube", (0, 2.55, -d / 2 - 0.1), (2.8, 0.12, 0.1), "#BFE4FF"),
        prim("Awning", "Cube", (0, 2.75, -d / 2 - 0.6), (3.2, 0.1, 1.2), "#22252C"),
    ]
    for i, (x, z) in enumerate(((-3.5, -1.5), (-1.5, -1.5))):
        kids.append(prim(f"AirCon{i}", "Cube", (x, h + 0.55, z), (1.3, 0.9, 1.0), "#A8ACB2", collider="mesh",
                         children=[prim("Grille", "Cylinder", (0, 0.52, 0), (0.7, 0.02, 0.7), "#3A3C40", shadows=False)]))
    kids += facade("Front", w, h, -d / 2, -1, lit_seed=1)
    kids += facade("Back", w, h, d / 2, 1, lit_seed=2)
    kids += side_facade("West", d, h, -w / 2, -1, lit_seed=3)
    # the neon name down the corner
    kids.append(obj("Neon", (-w / 2 - 0.2, 4.5, -d / 2 - 0.2), children=[
        prim("Board", "Cube", (0, 0, 0), (0.2, 5.0, 1.0), "#15161A"),
        *[glow(f"Letter{i}", "Cube", (-0.12, 2.0 - i * 1.0, 0), (0.06, 0.7, 0.7), "#FF3AB0",
               extra=[blink(2.0 + 0.2 * i, 0.15, True)]) for i in range(5)]]))
    return obj("OfficeBlock", (ROOFTOP[0], 0, ROOFTOP[2]), comps=[obstacle((w + 0.6, h - 0.6, d + 0.6))], children=kids)


def hotel():
    """The hotel on the north-west corner: a tall slab with a glass lobby, a canopy and its vertical sign."""
    w, h, d = 12.0, 22.0, 11.0
    x, z = -13.0, 12.0
    front = -d / 2
    back = -2.0  # the lobby runs from the glass to here, under the first floor
    kids = [
        prim("Walls", "Cube", (0, h / 2 + 2, 0), (w, h - 4, d), "#6A5A50", collider="mesh"),
        prim("LobbyBack", "Cube", (0, 2.0, (back + d / 2) / 2), (w, 4.0, d / 2 - back), "#3A302A", collider="mesh"),
        prim("LobbyFloor", "Cube", (0, 0.05, (front + back) / 2), (w - 0.4, 0.1, back - front), "#C8B89A", shadows=False),
        prim("LobbyGlass", "Cube", (0, 2.0, front), (w - 0.4, 3.8, 0.05), "#2A3E52", shadows=False),
        glow("LobbyLight", "Cube", (0, 2.0, back - 0.03), (w - 1, 3.6, 0.05), "#FFE2A8"),
        prim("Desk", "Cube", (3.5, 0.55, back - 0.8), (2.6, 1.1, 0.7), "#5A3A2A", collider="mesh"),
        prim("Plant", "Sphere", (-5.2, 0.9, back - 0.6), (0.8, 1.4, 0.8), "#2A5A30", shadows=False),
        prim("Pillar", "Cube", (-w / 2 + 0.2, 2.0, front + 0.2), (0.4, 4.0, 0.4), "#4A3E36", collider="mesh"),
        prim("PillarE", "Cube", (w / 2 - 0.2, 2.0, front + 0.2), (0.4, 4.0, 0.4), "#4A3E36", collider="mesh"),
        prim("Canopy", "Cube", (0, 3.85, front - 1.2), (5.0, 0.16, 2.4), "#1E1A18", collider="mesh",
             children=[glow("Edge", "Cube", (0, -0.6, -0.52), (1.0, 0.5, 0.04), "#FFD27A")]),
        prim("CanopyPostL", "Cylinder", (-2.3, 1.9, front - 2.3), (0.08, 1.9, 0.08), "#C9A33A", shadows=False),
        prim("CanopyPostR", "Cylinder", (2.3, 1.9, front - 2.3), (0.08, 1.9, 0.08), "#C9A33A", shadows=False),
        prim("Carpet", "Cube", (0, 0.02, front - 1.6), (1.6, 0.03, 3.2), "#8A1E2A", shadows=False),
        prim("RevolvingDoor", "Cylinder", (0, 1.25, front), (1.8, 1.25, 1.8), "#2A3E52", shadows=False),
        prim("RoofTop", "Cube", (0, h + 0.2, 0), (w + 0.3, 0.4, d + 0.3), "#4A3E36"),
        prim("Crown", "Cube", (0, h + 1.2, 0.6), (w - 3, 1.6, d - 4), "#4A3E36"),
        glow("CrownLight", "Cube", (0, h + 1.2, 0.6 - (d - 4) / 2 - 0.03), (w - 3.4, 0.3, 0.02), "#FFD27A"),
    ]
    kids += facade("Front", w, h + 2, front, -1, floors_from=2, lit_seed=4, start=0.4)
    kids += side_facade("East", d, h + 2, w / 2, 1, lit_seed=5)
    # the upright sign on the corner: HOTEL, letters lit one after another
    sign = obj("Sign", (w / 2 + 0.6, 13, front + 1.2), children=[
        prim("Board", "Cube", (0, 0, 0), (0.3, 8.0, 1.4), "#101014"),
        *[glow(f"Letter{i}", "Cube", (0, 3.0 - i * 1.5, -0.72), (0.9, 1.1, 0.04), "#FF4A3A",
               extra=[blink(4.0, 0.4 + 0.3 * i, True)]) for i in range(5)],
        glow("Frame", "Cube", (0, 0, -0.71), (1.1, 7.8, 0.02), "#7A1A14")])
    kids.append(sign)
    return obj("Hotel", (x, 0, z), comps=[obstacle((w + 0.6, h, d / 2 - back + 0.6), (0, h / 2, (back + d / 2) / 2))], children=kids)


def cinema():
    """The cinema on the south-west corner: a lit marquee over the doors, posters, and the roof billboard."""
    w, h, d = 12.0, BILLBOARD[1], 11.0
    x, z = -13.0, -13.0
    front = d / 2  # the doors face north, to the crossing
    kids = [
        prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), "#5A3A4A", collider="mesh"),
        prim("RoofTop", "Cube", (0, h + 0.15, 0), (w + 0.2, 0.3, d + 0.2), "#3A2A32"),
        prim("Booth", "Cube", (-2.5, h + 1.0, -2.5), (3.0, 1.7, 2.4), "#4A3440", collider="mesh",
             children=[glow("Slot", "Cube", (0, 0.1, 0.51), (0.5, 0.12, 0.02), "#FFE2A8")]),
        *[prim(f"Unit{i}", "Cube", (2.5 + 1.6 * i, h + 0.7, -3.0), (1.2, 0.8, 1.0), "#8A8E94", collider="mesh",
               children=[prim("Fan", "Cylinder", (0, 0.52, 0), (0.7, 0.02, 0.7), "#3A3C40", shadows=False)]) for i in range(2)],
        prim("Skylight", "Cube", (3.2, h + 0.4, 1.5), (3.0, 0.3, 2.0), "#2A3E52", shadows=False),
        prim("ParapetS", "Cube", (0, h + 0.55, -d / 2), (w + 0.2, 0.5, 0.2), "#4A3440", shadows=False),
        prim("ParapetW", "Cube", (-w / 2, h + 0.55, 0), (0.2, 0.5, d + 0.2), "#4A3440", shadows=False),
        prim("Marquee", "Cube", (0, 3.4, front + 0.9), (8.0, 0.9, 1.8), "#1A1418", collider="mesh",
             children=[glow("Front", "Cube", (0, 0, 0.51), (0.96, 0.7, 0.02), "#FFF1C8")]),
        prim("Doors", "Cube", (0, 1.3, front + 0.03), (5.0, 2.6, 0.05), "#2A1E24", shadows=False),
        glow("DoorGlow", "Cube", (0, 1.3, front + 0.06), (4.6, 2.3, 0.02), "#FFB46A"),
    ]
    for i in range(14):  # chaser bulbs along the marquee's edge
        kids.append(glow(f"Bulb{i}", "Sphere", (-3.9 + i * 0.6, 2.85, front + 1.82), (0.14, 0.14, 0.14), "#FFE07A",
                         extra=[blink(0.3, 0.3, i % 2 == 0)]))
    for i, (px, c) in enumerate(((-4.8, "#3A7AE8"), (4.8, "#E8A03A"))):
        kids.append(prim(f"Poster{i}", "Cube", (px, 1.6, front + 0.06), (1.4, 2.0, 0.04), "#111111", shadows=False,
                         children=[glow("Art", "Cube", (0, 0.05, 0.6), (0.85, 0.85, 0.3), c)]))
    kids += facade("Back", w, h, -d / 2, -1, lit_seed=6)
    kids += side_facade("West", d, h, -w / 2, -1, lit_seed=7)
    return obj("Cinema", (x, 0, z), comps=[obstacle((w + 0.6, h, d + 0.6))], children=kids)


def billboard_faces():
    """The two pictures on the roof billboard, each lit for four seconds while the other is dark."""
    faces = []
    for i, (bg, a, b) in enumerate((("#E83A5A", "#FFE07A", "#FFFFFF"), ("#2AB0E8", "#FFFFFF", "#1A1A5A"))):
        art = [glow("Art", "Cube", (0, 0, 0), (1, 1, 1), bg),
               glow("Disc", "Cylinder", (-0.25, 0.05, -0.6), (0.32, 0.5, 0.5), a, rot=(90, 0, 0)),
               glow("Bar1", "Cube", (0.18, 0.15, -0.6), (0.4, 0.1, 0.3), b),
               glow("Bar2", "Cube", (0.18, -0.1, -0.6), (0.3, 0.08, 0.3), b)]
        for part in art:
            part["components"].append(blink(4.0, 4.0, i == 0))
        faces.append(obj(f"Face{i}", (0, 0, -0.15 - 0.01 * i), scale=(7.6, 3.4, 0.05), children=art))
    return faces


def billboard():
    x, y, z = BILLBOARD
    return obj("Billboard", (x, y, z), children=[
        prim("LegL", "Cube", (-2.5, 1.0, 0.4), (0.25, 2.0, 0.25), "#2E2E32", shadows=False),
        prim("LegR", "Cube", (2.5, 1.0, 0.4), (0.25, 2.0, 0.25), "#2E2E32", shadows=False),
        obj("Panel", (0, 3.8, 0), (0, 180, 0), children=[
            prim("Back", "Cube", (0, 0, 0.05), (8.0, 3.8, 0.2), "#34343C", collider="mesh"),
            *[prim(f"Strut{i}", "Cube", (0, -1.2 + 1.2 * i, 0.2), (7.8, 0.12, 0.1), "#52525C", shadows=False) for i in range(3)],
            *[prim(f"Rib{i}", "Cube", (-3.6 + 2.4 * i, 0, 0.22), (0.12, 3.7, 0.1), "#52525C", shadows=False) for i in range(4)],
            *[prim(f"Brace{i}", "Cube", (-2.4 + 4.8 * i, -2.6, 0.9), (0.1, 0.1, 1.9), "#3A3A42", rot=(-40, 0, 0), shadows=False) for i in range(2)],
            prim("Catwalk", "Cube", (0, -2.0, -0.5), (8.0, 0.06, 0.7), "#3A3A40", shadows=False),
            *billboard_faces(),
            *[glow(f"Spot{i}", "Sphere", (-3 + 2 * i, -2.1, -0.7), (0.22, 0.12, 0.22), "#FFF6D8") for i in range(4)]]),
    ])


def tower():
    """The tower on the south-east corner with the helipad on its roof."""
    w, h, d = 12.0, HELIPAD[1], 12.0
    kids = [
        prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), "#3A4656", collider="mesh"),
        prim("Pad", "Cube", (0, h + 0.05, 0), (w - 0.2, 0.1, d - 0.2), "#34363A", collider="mesh", extra=[{"type": "NavMeshSurface"}]),
        prim("Circle", "Cylinder", (0.5, h + 0.11, 0.5), (7.2, 0.01, 7.2), "#E8E6DE", shadows=False,
             children=[prim("Inner", "Cylinder", (0, 0.2, 0), (0.9, 1, 0.9), "#34363A", shadows=False)]),
        prim("H1", "Cube", (-0.5, h + 0.12, 0.5), (0.35, 0.01, 2.6), "#E8E6DE", shadows=False),
        prim("H2", "Cube", (1.5, h + 0.12, 0.5), (0.35, 0.01, 2.6), "#E8E6DE", shadows=False),
        prim("H3", "Cube", (0.5, h + 0.12, 0.5), (2.0, 0.01, 0.35), "#E8E6DE", shadows=False),
        prim("Lift", "Cube", (-4.3, h + 1.3, -4.3), (2.4, 2.6, 2.4), "#4A5666", collider="mesh",
             children=[prim("Door", "Cube", (0.51, -0.12, 0), (0.02, 0.8, 0.4), "#1E2228", shadows=False)]),
        prim("Railing", "Cube", (0, h + 0.6, d / 2 - 0.1), (w, 0.06, 0.06), "#C8CCD0", shadows=False),
        prim("RailingW", "Cube", (-w / 2 + 0.1, h + 0.6, 0), (0.06, 0.06, d), "#C8CCD0", shadows=False),
        prim("Door", "Cube", (0, 1.2, d / 2 + 0.05), (2.4, 2.4, 0.06), DARK_GLASS, shadows=False),
        glow("DoorLight", "Cube", (0, 2.55, d / 2 + 0.1), (2.8, 0.12, 0.1), "#FFF1C8"),
    ]
    for i in range(12):  # the pad's edge lights
        px = -w / 2 + 0.4 + (i % 6) * (w - 0.8) / 5
        pz = -d / 2 + 0.3 if i < 6 else d / 2 - 0.3
        kids.append(glow(f"PadLight{i}", "Sphere", (px, h + 0.18, pz), (0.16, 0.1, 0.16), "#5AE06A" if i % 3 else "#FFFFFF",
                         extra=[blink(0.8, 0.4, i % 2 == 0)]))
    kids += facade("Front", w, h, d / 2, 1, lit_seed=8)
    kids += side_facade("West", d, h, -w / 2, -1, lit_seed=9)
    kids.append(obj("Logo", (0, h - 1.4, d / 2 + 0.12), children=[
        glow("Ring", "Cylinder", (0, 0, 0), (1.4, 0.04, 1.4), "#3AE0E8", rot=(90, 0, 0)),
        glow("Bar", "Cube", (0, 0, 0.03), (2.6, 0.3, 0.02), "#3AE0E8")]))
    return obj("Tower", (HELIPAD[0], 0, HELIPAD[2]), comps=[obstacle((w + 0.6, h - 0.6, d + 0.6))], children=kids)


def helicopter(name="Helicopter", pos=None, rot=150):
    """A small helicopter on the pad: rounded cabin, tail boom, skids; the rotor and tail rotor turn."""
    x, y, z = pos or (HELIPAD[0] + 0.5, HELIPAD[1] + 0.1, HELIPAD[2] + 0.5)
    mast = (x, y + 2.55, z)
    blades = [prim(f"Blade{i}", "Cube", (0, 0, 0), (0.3, 0.04, 8.0), "#202024", rot=(0, 90 * i, 0), shadows=False) for i in range(2)]
    return obj(name, (x, y, z), (0, rot, 0), children=[
        prim("Cabin", "Sphere", (0, 1.35, 0.3), (2.0, 1.9, 3.2), "#E8E6DE", collider="mesh"),
        prim("Glass", "Sphere", (0, 1.5, 1.05), (1.7, 1.4, 1.8), "#22304A", shadows=False),
        prim("Stripe", "Cube", (0, 1.0, 0.2), (2.02, 0.2, 2.6), "#C8281E", shadows=False),
        prim("Boom", "Capsule", (0, 1.65, -2.6), (0.45, 1.9, 0.45), "#E8E6DE", rot=(90, 0, 0), collider="mesh"),
        prim("Fin", "Cube", (0, 2.3, -4.3), (0.1, 1.1, 0.7), "#C8281E"),
        prim("SkidL", "Capsule", (-0.8, 0.12, 0.3), (0.12, 1.6, 0.12), "#2A2A2A", rot=(90, 0, 0), shadows=False),
        prim("SkidR", "Capsule", (0.8, 0.12, 0.3), (0.12, 1.6, 0.12), "#2A2A2A", rot=(90, 0, 0), shadows=False),
        prim("StrutL", "Cube", (-0.7, 0.45, 0.3), (0.08, 0.7, 0.08), "#2A2A2A", shadows=False),
        prim("StrutR", "Cube", (0.7, 0.45, 0.3), (0.08, 0.7, 0.08), "#2A2A2A", shadows=False),
        prim("Mast", "Cylinder", (0, 2.4, 0.2), (0.18, 0.2, 0.18), "#3A3A3A", shadows=False),
        glow("Beacon", "Sphere", (0, 2.3, -1.2), (0.14, 0.14, 0.14), "#FF2A1A", extra=[blink(0.2, 0.9)]),
        obj("Rotor", (0, 2.6, 0.2), comps=[{"type": "SelfAxisRoationObject", "axis": list(mast), "rotation": [0, 1, 0], "speed": 540}],
            children=blades + [prim("Hub", "Cylinder", (0, 0.02, 0), (0.4, 0.06, 0.4), "#2A2A2A", shadows=False)]),
        obj("TailRotor", (0.28, 2.3, -4.3), comps=[{"type": "SelfAxisRoationObject", "axis": [0, 0, 0], "rotation": [1, 0, 0], "speed": 900}],
            children=[prim("Blade", "Cube", (0, 0, 0), (0.03, 1.3, 0.16), "#202024", shadows=False)]),
    ])


def fix_tail_axis(heli):
    """The tail rotor turns about its own hub, wherever the helicopter stands and faces."""
    x, y, z = heli["position"]
    yaw = math.radians(heli["rotation"][1])
    tail = next(c for c in heli["children"] if c["name"] == "TailRotor")
    lx, ly, lz = tail["position"]
    wx = x + lx * math.cos(yaw) + lz * math.sin(yaw)
    wz = z - lx * math.sin(yaw) + lz * math.cos(yaw)
    comp = tail["components"][0]
    comp["axis"] = [round(wx, 4), round(y + ly, 4), round(wz, 4)]
    comp["rotation"] = [round(math.cos(yaw), 4), 0, round(-math.sin(yaw), 4)]
    return heli


def street_lamp(name, pos, rot=0, light=False):
    comps = [{"type": "Light", "Type": "Point", "Color": [1.0, 0.85, 0.6], "Intensity": 1.2, "Range": 9}] if light else None
    return obj(name, pos, (0, rot, 0), children=[
        prim("Post", "Cylinder", (0, 2.5, 0), (0.12, 2.5, 0.12), "#2A2C30", collider="mesh"),
        prim("Arm", "Cube", (0, 4.9, 0.7), (0.08, 0.08, 1.4), "#2A2C30", shadows=False),
        prim("Head", "Cube", (0, 4.85, 1.35), (0.3, 0.12, 0.6), "#2A2C30", shadows=False),
        glow("Lamp", "Cube", (0, 4.77, 1.35), (0.24, 0.04, 0.5), "#FFE2A8"),
        obj("Glow", (0, 4.5, 1.35), comps=comps),
    ])


def traffic_light(name, pos, rot, phase):
    """A signal post: red and green take turns (offset by phase), the amber between."""
    return obj(name, pos, (0, rot, 0), children=[
        prim("Post", "Cylinder", (0, 1.6, 0), (0.1, 1.6, 0.1), "#1E2024", collider="mesh"),
        prim("Box", "Cube", (0, 3.5, 0), (0.36, 1.0, 0.3), "#141518", shadows=False),
        glow("Red", "Sphere", (0, 3.82, -0.16), (0.22, 0.22, 0.06), "#FF2A1A", extra=[blink(6, 6, phase == 0)]),
        glow("Amber", "Sphere", (0, 3.5, -0.16), (0.22, 0.22, 0.06), "#FFB01A", extra=[blink(1, 11, False)]),
        glow("Green", "Sphere", (0, 3.18, -0.16), (0.22, 0.22, 0.06), "#3AE06A", extra=[blink(6, 6, phase == 1)]),
        prim("WalkBox", "Cube", (0.0, 2.2, -0.05), (0.3, 0.3, 0.24), "#141518", shadows=False,
             children=[glow("Figure", "Cube", (0, 0, -0.52), (0.5, 0.6, 0.05), "#F2F2F2", extra=[blink(6, 6, phase == 0)])]),
    ])


def parked_car(name, pos, colour, rot=0):
    """A rounded saloon at the kerb: lights off, nobody in it."""
    return obj(name, pos, (0, rot, 0), comps=[obstacle((2.0, 1.4, 4.4), (0, 0.7, 0))], children=car_body(colour, lit=False) + [
        wheel_mesh(n, p) for n, p in CAR_WHEELS.items()])


CAR_WHEELS = {"WheelFL": (-0.9, 0.36, 1.3), "WheelFR": (0.9, 0.36, 1.3), "WheelBL": (-0.9, 0.36, -1.3), "WheelBR": (0.9, 0.36, -1.3)}


def car_body(colour, lit=True, taxi=False):
    lights = "#FFF6D0" if lit else "#B8B6A8"
    tails = "#FF2A2A" if lit else "#6A1A1A"
    make = glow if lit else (lambda n, s, p, sc, c: prim(n, s, p, sc, c, shadows=False))
    kids = [
        prim("Body", "Capsule", (0, 0.66, 0), (1.8, 2.15, 0.9), colour, rot=(90, 0, 0), collider="mesh"),
        prim("Sill", "Cube", (0, 0.5, 0), (1.78, 0.4, 3.7), colour),
        prim("Cabin", "Sphere", (0, 1.15, -0.25), (1.6, 0.85, 2.4), colour, collider="mesh"),
        prim("Glass", "Sphere", (0, 1.2, -0.25), (1.5, 0.7, 2.3), "#1C2430", shadows=False),
        prim("Bumper", "Cube", (0, 0.38, 2.05), (1.7, 0.16, 0.1), "#1E1E1E", shadows=False),
        make("HeadL", "Sphere", (-0.6, 0.7, 2.06), (0.3, 0.2, 0.1), lights),
        make("HeadR", "Sphere", (0.6, 0.7, 2.06), (0.3, 0.2, 0.1), lights),
        make("TailL", "Cube", (-0.65, 0.72, -2.07), (0.32, 0.12, 0.05), tails),
        make("TailR", "Cube", (0.65, 0.72, -2.07), (0.32, 0.12, 0.05), tails),
    ]
    if taxi:
        kids.append(glow("TaxiSign", "Cube", (0, 1.65, -0.3), (0.6, 0.18, 0.25), "#FFE07A"))
        kids.append(prim("Checks", "Cube", (0, 0.7, 0), (1.82, 0.1, 1.6), "#1A1A1A", shadows=False))
    return kids


def wheel_mesh(name, pos):
    x = pos[0]
    return obj(name, pos, children=[
        prim("Tyre", "Cylinder", (0, 0, 0), (0.72, 0.14, 0.72), "#141414", rot=(0, 0, 90), shadows=False),
        prim("Hub", "Cylinder", (0.08 if x > 0 else -0.08, 0, 0), (0.38, 0.04, 0.38), "#C8CCD0", rot=(0, 0, 90), shadows=False)])


def steam():
    """A puff of steam rising from a grate: the template the vents repeat."""
    return effect("Steam", [
        burst("Puff", 14, (1.6, 2.4), (0.6, 1.2), (0.5, 0.9), ([0.85, 0.86, 0.9, 0.45], [0.7, 0.72, 0.78, 0.35]), CONE(12, 0.3),
              gravity=-0.08, duration=1.5, rate=6, colour_over=fade_keys((0, [1, 1, 1, 0]), (0.2, [1, 1, 1, 0.8]), (1, [1, 1, 1, 0])),
              size_over=grow((0, 0.6), (1, 2.4)), spin=(-15, 15))], rot=(-90, 0, 0))


def manhole(name, pos):
    """A round cover in the road that steams every few seconds."""
    return obj(name, pos, comps=[{"type": "PlayEffectObject", "effectPrefab": "res:VisualEffects/Steam", "replayTime": 3.0}], children=[
        prim("Cover", "Cylinder", (0, 0.015, 0), (0.9, 0.01, 0.9), "#3A3A3C", shadows=False),
        prim("Ring", "Cylinder", (0, 0.012, 0), (1.05, 0.008, 1.05), "#202022", shadows=False)])


def roads():
    """The crossing: two avenues, kerbs, zebra crossings, lane marks, pavements."""
    kids = [
        prim("RoadEW", "Cube", (0, 0.01, 0), (60, 0.02, ROAD_HALF * 2), ASPHALT, collider="mesh", shadows=False),
        prim("RoadNS", "Cube", (0, 0.012, 0), (ROAD_HALF * 2, 0.02, 60), ASPHALT, collider="mesh", shadows=False),
    ]
    for i, (x, z, sx, sz) in enumerate(((-13, 0, 18, 0.12), (13, 0, 18, 0.12), (0, -13, 0.12, 18), (0, 13, 0.12, 18))):
        kids.append(prim(f"Centre{i}", "Cube", (x, 0.025, z), (sx, 0.01, sz), "#E8C84A", shadows=False))
    for side in (-1, 1):
        for q in range(6):  # dashed lane lines
            kids.append(prim(f"DashE{side}{q}", "Cube", (7 + q * 2.4, 0.025, side * 2.0), (1.2, 0.01, 0.1), STRIPE, shadows=False))
            kids.append(prim(f"DashW{side}{q}", "Cube", (-7 - q * 2.4, 0.025, side * 2.0), (1.2, 0.01, 0.1), STRIPE, shadows=False))
            kids.append(prim(f"DashN{side}{q}", "Cube", (side * 2.0, 0.025, 7 + q * 2.4), (0.1, 0.01, 1.2), STRIPE, shadows=False))
            kids.append(prim(f"DashS{side}{q}", "Cube", (side * 2.0, 0.025, -7 - q * 2.4), (0.1, 0.01, 1.2), STRIPE, shadows=False))
    for i in range(8):  # zebra stripes on all four arms
        o = -ROAD_HALF + 0.5 + i * 1.0
        kids.append(prim(f"ZebraN{i}", "Cube", (o, 0.026, 5.2), (0.55, 0.01, 2.2), STRIPE, shadows=False))
        kids.append(prim(f"ZebraS{i}", "Cube", (o, 0.026, -5.2), (0.55, 0.01, 2.2), STRIPE, shadows=False))
        kids.append(prim(f"ZebraE{i}", "Cube", (5.2, 0.026, o), (2.2, 0.01, 0.55), STRIPE, shadows=False))
        kids.append(prim(f"ZebraW{i}", "Cube", (-5.2, 0.026, o), (2.2, 0.01, 0.55), STRIPE, shadows=False))
    for sx in (-1, 1):
        for sz in (-1, 1):
            cx, cz = sx * 18, sz * 18
            kids.append(prim(f"Pavement{sx}{sz}", "Cube", (cx, 0.08, cz), (28, 0.16, 28), PAVEMENT, collider="mesh", shadows=False))
            kids.append(prim(f"KerbX{sx}{sz}", "Cube", (sx * 18, 0.09, sz * (ROAD_HALF + 0.1)), (28, 0.18, 0.2), KERB, shadows=False))
            kids.append(prim(f"KerbZ{sx}{sz}", "Cube", (sx * (ROAD_HALF + 0.1), 0.09, sz * 18), (0.2, 0.18, 28), KERB, shadows=False))
    return kids


def subway():
    """The subway stairs on the pavement by the cinema: a railing round the hole, a lit sign; walkers go down here."""
    x, _, z = SUBWAY
    return obj("Subway", (x, 0, z), children=[
        prim("Hole", "Cube", (0, 0.165, -0.6), (1.8, 0.01, 2.4), "#0E0E10", shadows=False),
        prim("RailL", "Cube", (-1.0, 0.7, -0.6), (0.06, 1.0, 2.4), "#2E6A3A", shadows=False),
        prim("RailR", "Cube", (1.0, 0.7, -0.6), (0.06, 1.0, 2.4), "#2E6A3A", shadows=False),
        prim("RailBack", "Cube", (0, 0.7, -1.8), (2.0, 1.0, 0.06), "#2E6A3A", shadows=False),
        prim("SignPost", "Cylinder", (1.3, 1.4, 0.6), (0.08, 1.4, 0.08), "#2A2C30", shadows=False),
        glow("Sign", "Sphere", (1.3, 2.9, 0.6), (0.5, 0.5, 0.5), "#3AE06A"),
        glow("SignM", "Cube", (1.3, 2.9, 0.34), (0.22, 0.24, 0.02), "#FFFFFF"),
    ])


def kiosk(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), comps=[obstacle((1.6, 2.4, 1.4))], children=[
        prim("Box", "Cube", (0, 1.2, 0), (1.5, 2.4, 1.3), "#2E4A3A", collider="mesh"),
        glow("Window", "Cube", (0, 1.3, -0.66), (1.1, 0.8, 0.02), "#FFE2A8"),
        prim("Roof", "Cube", (0, 2.5, -0.2), (1.8, 0.1, 1.8), "#1E2E24"),
        *[prim(f"Paper{i}", "Cube", (-0.4 + i * 0.4, 0.75, -0.7), (0.3, 0.4, 0.04), c, shadows=False)
          for i, c in enumerate(("#E8E6DE", "#E8C84A", "#E85A5A"))]])


def hydrant(name, pos):
    return obj(name, pos, children=[
        prim("Barrel", "Cylinder", (0, 0.4, 0), (0.3, 0.4, 0.3), "#C8281E", collider="mesh"),
        prim("Cap", "Sphere", (0, 0.85, 0), (0.3, 0.2, 0.3), "#C8281E", shadows=False),
        prim("Nozzle", "Cylinder", (0.2, 0.55, 0), (0.12, 0.1, 0.12), "#C8281E", rot=(0, 0, 90), shadows=False)])


def tree_pit(name, pos):
    return obj(name, pos, comps=[obstacle((0.9, 2, 0.9))], children=[
        prim("Grate", "Cube", (0, 0.17, 0), (1.2, 0.02, 1.2), "#1E1E20", shadows=False),
        prim("Trunk", "Cylinder", (0, 1.4, 0), (0.16, 1.3, 0.16), "#4A3A2E", collider="mesh"),
        prim("Crown", "Sphere", (0, 3.2, 0), (2.0, 1.8, 2.0), "#2A4A30", collider="mesh"),
        prim("CrownTop", "Sphere", (0.1, 3.9, 0.1), (1.3, 1.2, 1.3), "#345A38")])


def bench(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), comps=[obstacle((1.8, 0.6, 0.6))], children=[
        prim("Seat", "Cube", (0, 0.5, 0), (1.8, 0.08, 0.5), "#5A4030", collider="mesh"),
        prim("Back", "Cube", (0, 0.8, 0.22), (1.8, 0.5, 0.06), "#5A4030"),
        prim("LegL", "Cube", (-0.75, 0.25, 0), (0.08, 0.5, 0.45), "#1E1E20", shadows=False),
        prim("LegR", "Cube", (0.75, 0.25, 0), (0.08, 0.5, 0.45), "#1E1E20", shadows=False)])


def skyline():
    """Towers beyond the blocks, their windows lit in bands; red lights on the tallest."""
    kids = []
    spots = [(-40, 36, 34, "#232838"), (-22, 44, 46, "#2A2E3E"), (0, 40, 30, "#262A36"), (22, 46, 52, "#20243A"), (42, 34, 28, "#2A2C38"),
             (46, 4, 36, "#262A38"), (44, -24, 44, "#23283A"), (20, -44, 30, "#2A2C3A"), (-6, -46, 40, "#242836"),
             (-30, -42, 34, "#282C3A"), (-46, -16, 48, "#20243A"), (-44, 14, 30, "#262A36")]
    for i, (x, z, h, c) in enumerate(spots):
        w = 9 + (i % 3) * 2
        kids.append(prim(f"Tower{i}", "Cube", (x, h / 2, z), (w, h, w), c, shadows=False))
        for b in range(int(h // 5)):
            if (i + b) % 3 == 0:
                continue
            col = LIT[(i + b) % 4]
            kids.append(glow(f"Band{i}_{b}", "Cube", (x, 3 + b * 5, z), (w + 0.05, 0.5, w + 0.05), col))
        if h > 40:
            kids.append(glow(f"Warn{i}", "Sphere", (x, h + 0.4, z), (0.6, 0.6, 0.6), "#FF2A1A", extra=[blink(1.0, 1.0, i % 2 == 0)]))
    return obj("Skyline", children=kids)


def downtown():
    walk = round(40 / 5, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (5, 1, 5), PAVEMENT, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}]),
        prim("Beyond", "Plane", (0, -0.05, 0), (14, 1, 14), "#1A1A1E", shadows=False),
        *roads(),
        office_block(), hotel(), cinema(), billboard(), tower(), subway(),
        kiosk("Kiosk", (5.6, 0.16, 10.6), 90),
        bench("BenchA", (-9.5, 0.16, 5.4), 180), bench("BenchB", (9.5, 0.16, -5.4), 0),
        hydrant("HydrantA", (4.8, 0.16, -6.5)), hydrant("HydrantB", (-4.8, 0.16, 11)),
        tree_pit("TreeA", (5.3, 0.16, 16)), tree_pit("TreeB", (-5.3, 0.16, -15)), tree_pit("TreeC", (16, 0.16, -5.3)),
        tree_pit("TreeD", (-18, 0.16, 5.3)),
        street_lamp("LampA", (5.0, 0.16, 5.0), -135, light=True), street_lamp("LampB", (-5.0, 0.16, -5.0), 45, light=True),
        street_lamp("LampC", (-5.0, 0.16, 5.0), 135), street_lamp("LampD", (5.0, 0.16, -5.0), -45),
        street_lamp("LampE", (14, 0.16, 4.9), 180), street_lamp("LampF", (-15, 0.16, -4.9), 0, light=True),
        street_lamp("LampG", (4.9, 0.16, -17), -90), street_lamp("LampH", (-4.9, 0.16, 18), 90, light=True),
        traffic_light("SignalNE", (4.6, 0.16, 4.6), 180, 0), traffic_light("SignalSW", (-4.6, 0.16, -4.6), 0, 0),
        traffic_light("SignalNW", (-4.6, 0.16, 4.6), 90, 1), traffic_light("SignalSE", (4.6, 0.16, -4.6), -90, 1),
        parked_car("ParkedA", (-16, 0.02, 2.6), "#3A3E48", 90), parked_car("ParkedB", (2.6, 0.02, 17), "#6A2A2A", 180),
        parked_car("ParkedC", (-2.6, 0.02, -17), "#C8C8C0", 0),
        obj("CrossingLight", (0, 5.5, 0), comps=[{"type": "Light", "Type": "Point", "Color": [0.9, 0.8, 1.0], "Intensity": 1.0, "Range": 14}]),
        obj("HotelLight", (-13, 3.0, 4.5), comps=[{"type": "Light", "Type": "Point", "Color": [1.0, 0.8, 0.5], "Intensity": 1.4, "Range": 9}]),
        obj("CinemaLight", (-13, 3.0, -6.0), comps=[{"type": "Light", "Type": "Point", "Color": [1.0, 0.7, 0.5], "Intensity": 1.2, "Range": 9}]),
        obj("RoofLight", (13, ROOFTOP[1] + 3, 13), comps=[{"type": "Light", "Type": "Point", "Color": [0.7, 0.85, 1.0], "Intensity": 1.2, "Range": 10}]),
        obj("PadLight", (13, HELIPAD[1] + 3, -13), comps=[{"type": "Light", "Type": "Point", "Color": [0.8, 1.0, 0.85], "Intensity": 1.0, "Range": 10}]),
        skyline(),
    ]
    return mark_static(obj("Downtown", children=kids))


def decorations():
    """What moves in every stage besides the signs: steam from two covers in the road."""
    return [manhole("ManholeA", (-2.0, 0, 9.5)), manhole("ManholeB", (9.5, 0, -2.0))]


def pigeons():
    places = [ground_area("CrossingNE", (8, 0.7, 7), (5, 1.2, 3)), ground_area("PavementW", (-10, 0.7, -6), (5, 1.2, 2)),
              perch("HotelCanopy", (-13, 3.6, 4.5)), perch("Marquee", (-13, 3.9, -6.6)), perch("OfficeParapet", (13, 9.9, 7.1)),
              perch("TowerRail", (8, 12.7, -13)), perch("KioskRoof", (5.8, 2.6, 9.5))]
    flock = obj("BirdFlock", comps=[{"type": "BirdFlockController", "idealNumberOfBirds": 4, "maximumNumberOfBirds": 6,
                                     "unspawnDistance": 60, "groundLayer": 1, "birdScale": 1.3}])
    return [obj("BirdPlaces", children=places), flock]


# night walkers on the pavements, round each block and over the zebra crossings
CHAINS = {
    "North": [(-17, 5.6), (-6, 5.6), (6, 5.6), (17, 5.6)],
    "South": [(17, -5.6), (6, -5.6), (-4.8, -4.8), (-17, -4.8)],
    "East": [(5.6, -17), (5.6, -6), (5.6, 6), (5.6, 17)],
    "West": [(-5.6, 17), (-5.6, 6), (-4.8, -4.8), (-4.8, -17)],
}
BRANCHES = {("North", 3): [("East", 3)], ("East", 3): [("West", 0)], ("West", 3): [("South", 3)], ("South", 3): [("North", 0)],
            ("North", 1): [("West", 2)], ("South", 1): [("East", 2)]}
WALKERS = [
    ("NightWalker1", "North", 0, "#6A4A8A", "#1E1E24", 1.2),
    ("NightWalker2", "South", 1, "#2A6A6A", "#24242A", 1.1),
    ("NightWalker3", "East", 0, "#8A6A3A", "#2A2A30", 1.25),
    ("NightWalker4", "West", 1, "#C8C8C0", "#1E1E24", 1.15),
]


def scene():
    from downtown_layers import layers, gold_event
    return {"objects": [
        obj("Moon", rot=(35, 150, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [0.55, 0.62, 0.9], "Intensity": 0.45,
                                               "Shadows": "Soft", "ShadowStrength": 0.55}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.26, 0.26, 0.38], "SkyMode": "Gradient",
             "SkyTop": [0.03, 0.04, 0.12], "SkyHorizon": [0.26, 0.16, 0.32], "SkyBottom": [0.06, 0.06, 0.09],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.16, 0.12, 0.22], "FogStart": 45, "FogEnd": 170, "ShadowDistance": 70},
            {"type": "ScopeLens"},
        ]),
        rig(),
        downtown(),
        obj("StagesEx", children=layers()),
        *pigeons(),
        *traffic(WALKERS, CHAINS, BRANCHES),
        obj("StageObjects", children=decorations()),
        gold_event(),
        obj("Exit", pos=SUBWAY),
        *stage_services(),
    ]}


if __name__ == "__main__":
    write(STEAM_OUT, steam())
    write(OUT, scene())
