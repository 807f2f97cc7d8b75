"""Writes content/scenes/Stage_Town.scene.json: the town-square diorama, its rig, HUD and stage layers."""
import captions
import os
from scenekit import obj, prim, rect, ui, image, text, write, mat, textured
from textures import tiling
from hud import hud, BOARD_REFS
from town_layers import layers
from stage_fx import sound_player, effect_spawner
from town_life import town_life

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Town.scene.json")

PAVING = "#B8AA90"
GRASS = "#7FA65A"
ROAD = "#55575C"
KERB = "#9C968B"


FRAME = "#EEE9DE"
GLASS = "#5D7E98"


def window(name, x, y, z, face):
    """A framed window with its sill on the wall at depth z; face is -1 for the front, +1 for the back."""
    return [prim(name + "Frame", "Cube", (x, y, z + face * 0.035), (1.2, 1.5, 0.07), FRAME, shadows=False),
            prim(name, "Cube", (x, y + 0.02, z + face * 0.06), (0.95, 1.25, 0.03), GLASS, shadows=False),
            prim(name + "Sill", "Cube", (x, y - 0.8, z + face * 0.09), (1.35, 0.08, 0.18), FRAME, shadows=False)]


def balcony(name, x, y, z, rail):
    """A small balcony in front of a door-window: slab, railing and its posts."""
    return [prim(name, "Cube", (x, y, z - 0.4), (1.9, 0.12, 0.8), "#CFC8B8", collider="mesh"),
            prim(name + "Rail", "Cube", (x, y + 0.55, z - 0.78), (1.9, 0.06, 0.06), rail, shadows=False),
            prim(name + "RailL", "Cube", (x - 0.92, y + 0.3, z - 0.4), (0.05, 0.55, 0.8), rail, shadows=False),
            prim(name + "RailR", "Cube", (x + 0.92, y + 0.3, z - 0.4), (0.05, 0.55, 0.8), rail, shadows=False),
            prim(name + "Bars", "Cube", (x, y + 0.3, z - 0.78), (1.85, 0.5, 0.02), rail, shadows=False)]


def building(name, pos, size, wall, roof, windows=True, door=True, rot=0, pitched=True, sign=None, balconies=True):
    w, h, d = size
    kids = [prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), wall, collider="mesh"),
            prim("Base", "Cube", (0, 0.25, 0), (w + 0.1, 0.5, d + 0.1), "#8C857A", shadows=False),
            prim("Eaves", "Cube", (0, h + 0.08, 0), (w + 0.5, 0.16, d + 0.5), "#E6E1D6")]
    if pitched:
        # the ridge runs along the longer side
        along_x = w > d
        rw, rd = (d + 0.6, w + 0.6) if along_x else (w + 0.6, d + 0.6)
        kids.append(obj("Roof", (0, h + 0.16, 0), (0, 90 if along_x else 0, 0), (rw, min(rw * 0.38, 3.2), rd),
                        comps=[{"type": "MeshFilter", "Mesh": "Meshes/GableRoof"}, {"type": "MeshRenderer", "material": mat(roof)}]))
    else:
        kids += [prim("Roof", "Cube", (0, h + 0.2, 0), (w + 0.4, 0.3, d + 0.4), roof),
                 prim("Parapet", "Cube", (0, h + 0.5, 0), (w + 0.2, 0.3, d + 0.2), roof)]
    if windows:
        floors = max(1, int(h // 3))
        cols = max(1, int(w // 2.5))
        for f in range(floors):
            for c in range(cols):
                x = -w / 2 + (c + 0.5) * w / cols
                y = 1.8 + f * 3
                if not (door and f == 0 and c == cols // 2):
                    kids += window(f"Window{f}{c}", x, y, -d / 2, -1)
                kids += window(f"WindowBack{f}{c}", x, y, d / 2, 1)
            if balconies and f == 1 and cols >= 2:
                kids += balcony("Balcony", -w / 2 + (cols // 2 + 0.5) * w / cols, y - 1.0, -d / 2, "#3A3D42")
    if door:
        kids += [prim("DoorFrame", "Cube", (0, 1.2, -d / 2 - 0.03), (1.5, 2.5, 0.06), FRAME, shadows=False),
                 prim("Door", "Cube", (0, 1.1, -d / 2 - 0.06), (1.15, 2.2, 0.05), "#6B4A2E", shadows=False),
                 prim("Knob", "Sphere", (0.4, 1.1, -d / 2 - 0.1), (0.08, 0.08, 0.08), "#D8B84A", shadows=False),
                 prim("Step", "Cube", (0, 0.08, -d / 2 - 0.35), (1.8, 0.16, 0.6), "#B8B1A3", shadows=False)]
        if sign:
            kids += [prim("Sign", "Cube", (0, 2.9, -d / 2 - 0.08), (min(w - 1, 4.2), 0.6, 0.1), sign, shadows=False),
                     prim("Canopy", "Cube", (0, 2.5, -d / 2 - 0.55), (2.4, 0.08, 1.0), sign, rot=(-12, 0, 0))]
    return obj(name, pos, (0, rot, 0), children=kids, comps=[{"type": "NavMeshObstacle", "Center": [0, h / 2, 0], "Size": [w + 0.6, h, d + 0.6]}])


def stall(name, pos, awning, rot=0):
    return obj(name, pos, (0, rot, 0), comps=[{"type": "NavMeshObstacle", "Center": [0, 0.5, 0], "Size": [3.2, 1, 1.6]}], children=[
        prim("Counter", "Cube", (0, 0.5, 0), (3, 1, 1.2), "#8A5A35", collider="mesh"),
        prim("Fruit1", "Sphere", (-0.8, 1.15, 0), (0.6, 0.3, 0.6), "#D9502E"),
        prim("Fruit2", "Sphere", (0, 1.15, 0), (0.6, 0.3, 0.6), "#E8C23A"),
        prim("Fruit3", "Sphere", (0.8, 1.15, 0), (0.6, 0.3, 0.6), "#6DAA3C"),
        prim("PoleL", "Cylinder", (-1.4, 1.2, 0.5), (0.08, 1.2, 0.08), "#5B4030"),
        prim("PoleR", "Cylinder", (1.4, 1.2, 0.5), (0.08, 1.2, 0.08), "#5B4030"),
        prim("Awning", "Cube", (0, 2.45, 0.1), (3.4, 0.1, 1.8), awning, rot=(12, 0, 0), collider="mesh"),
    ])


def table(name, pos, umbrella):
    return obj(name, pos, comps=[{"type": "NavMeshObstacle", "Center": [0, 0.4, 0], "Size": [1.2, 0.8, 1.2]}], children=[
        prim("Top", "Cylinder", (0, 0.75, 0), (1.0, 0.03, 1.0), "#EEE8DC", collider="mesh"),
        prim("Leg", "Cylinder", (0, 0.37, 0), (0.08, 0.37, 0.08), "#444444"),
        prim("Pole", "Cylinder", (0, 1.5, 0), (0.05, 0.75, 0.05), "#666666"),
        prim("Umbrella", "Sphere", (0, 2.3, 0), (2.4, 0.35, 2.4), umbrella, collider="mesh"),
        prim("ChairA", "Cube", (0.8, 0.25, 0), (0.45, 0.5, 0.45), "#7A5230"),
        prim("ChairB", "Cube", (-0.8, 0.25, 0), (0.45, 0.5, 0.45), "#7A5230"),
    ])


def tree(name, pos, size=1.0):
    k = size
    return obj(name, pos, comps=[{"type": "NavMeshObstacle", "Center": [0, 1, 0], "Size": [0.8, 2, 0.8]}], children=[
        prim("Trunk", "Cylinder", (0, 1.2 * k, 0), (0.3 * k, 1.2 * k, 0.3 * k), "#6A4A32", collider="mesh"),
        prim("Branch", "Cylinder", (0.25 * k, 2.3 * k, 0), (0.14 * k, 0.5 * k, 0.14 * k), "#6A4A32", rot=(0, 0, -35)),
        prim("Crown", "Sphere", (0, 2.9 * k, 0), (2.9 * k, 1.7 * k, 2.9 * k), "#3D7A38", collider="mesh"),
        prim("CrownMid", "Sphere", (0.15 * k, 3.7 * k, -0.1 * k), (2.3 * k, 1.5 * k, 2.3 * k), "#4A8C40"),
        prim("CrownTop", "Sphere", (-0.1 * k, 4.4 * k, 0.1 * k), (1.4 * k, 1.1 * k, 1.4 * k), "#5AA04C"),
    ])


def lamp(name, pos):
    return obj(name, pos, children=[
        prim("Foot", "Cylinder", (0, 0.2, 0), (0.3, 0.2, 0.3), "#2E3136"),
        prim("Post", "Cylinder", (0, 2, 0), (0.12, 2, 0.12), "#3A3D42", collider="mesh"),
        prim("Arm", "Cube", (0.3, 3.95, 0), (0.6, 0.06, 0.06), "#3A3D42", shadows=False),
        prim("Hood", "Cylinder", (0.55, 3.95, 0), (0.45, 0.06, 0.45), "#2E3136", shadows=False),
        prim("Light", "Sphere", (0.55, 3.82, 0), (0.3, 0.22, 0.3), "#F6E9A8", shadows=False),
    ])


def bench(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), children=[
        prim("Seat", "Cube", (0, 0.45, 0), (1.8, 0.08, 0.45), "#8A5A35", collider="mesh"),
        prim("Back", "Cube", (0, 0.8, 0.2), (1.8, 0.35, 0.06), "#8A5A35"),
        prim("LegL", "Cube", (-0.75, 0.22, 0), (0.08, 0.45, 0.45), "#2E3136"),
        prim("LegR", "Cube", (0.75, 0.22, 0), (0.08, 0.45, 0.45), "#2E3136"),
    ])


def bin_(name, pos):
    return obj(name, pos, children=[prim("Bin", "Cylinder", (0, 0.45, 0), (0.45, 0.45, 0.45), "#2F5A3A", collider="mesh"),
                                    prim("Lid", "Cylinder", (0, 0.92, 0), (0.5, 0.04, 0.5), "#24452C", shadows=False)])


def planter(name, pos):
    return obj(name, pos, children=[prim("Box", "Cube", (0, 0.3, 0), (1.2, 0.6, 1.2), "#A89F8E", collider="mesh"),
                                    prim("Bush", "Sphere", (0, 0.85, 0), (1.1, 0.7, 1.1), "#4A8C40")])


def car(name, pos, color, rot=0):
    glass = "#2D3540"
    kids = [prim("Body", "Cube", (0, 0.62, 0), (1.8, 0.7, 4.0), color, collider="mesh"),
            prim("Cabin", "Cube", (0, 1.24, -0.2), (1.6, 0.56, 2.2), color, collider="mesh"),
            prim("Windscreen", "Cube", (0, 1.24, 0.91), (1.45, 0.44, 0.02), glass, shadows=False),
            prim("RearWindow", "Cube", (0, 1.24, -1.31), (1.45, 0.44, 0.02), glass, shadows=False),
            prim("WindowsL", "Cube", (-0.81, 1.26, -0.2), (0.02, 0.4, 1.9), glass, shadows=False),
            prim("WindowsR", "Cube", (0.81, 1.26, -0.2), (0.02, 0.4, 1.9), glass, shadows=False),
            prim("Bumper", "Cube", (0, 0.38, 2.02), (1.82, 0.18, 0.08), "#2A2A2A", shadows=False),
            prim("BumperBack", "Cube", (0, 0.38, -2.02), (1.82, 0.18, 0.08), "#2A2A2A", shadows=False),
            prim("HeadlightL", "Cube", (-0.6, 0.72, 2.01), (0.35, 0.16, 0.04), "#F4F0D8", shadows=False),
            prim("HeadlightR", "Cube", (0.6, 0.72, 2.01), (0.35, 0.16, 0.04), "#F4F0D8", shadows=False),
            prim("TaillightL", "Cube", (-0.65, 0.75, -2.01), (0.3, 0.14, 0.04), "#C02020", shadows=False),
            prim("TaillightR", "Cube", (0.65, 0.75, -2.01), (0.3, 0.14, 0.04), "#C02020", shadows=False)]
    for side, sx in (("L", -0.9), ("R", 0.9)):
        for end_, z in (("F", 1.3), ("B", -1.3)):
            kids.append(prim(f"Wheel{end_}{side}", "Cylinder", (sx, 0.35, z), (0.7, 0.12, 0.7), "#1C1C1C", rot=(0, 0, 90)))
            kids.append(prim(f"Hub{end_}{side}", "Cylinder", (sx * 1.08, 0.35, z), (0.34, 0.02, 0.34), "#B8B8B8", rot=(0, 0, 90), shadows=False))
    return obj(name, pos, (0, rot, 0), comps=[{"type": "NavMeshObstacle", "Center": [0, 0.7, 0], "Size": [2, 1.4, 4.2]}], children=kids)


def bus_stop(name, pos):
    return obj(name, pos, children=[
        prim("Roof", "Cube", (0, 2.6, 0), (4, 0.12, 1.6), "#D9D9D9", collider="mesh"),
        prim("Back", "Cube", (0, 1.3, 0.7), (4, 2.4, 0.06), "#9CC3D8", collider="mesh"),
        prim("Bench", "Cube", (0, 0.45, 0.3), (3, 0.1, 0.5), "#7A5230"),
        prim("Sign", "Cylinder", (2.3, 1.5, -0.5), (0.08, 1.5, 0.08), "#3A3D42"),
        prim("SignPlate", "Cube", (2.3, 2.9, -0.5), (0.7, 0.5, 0.06), "#2E6FB7"),
    ])


def bus(name, pos, rot=0):
    kids = [prim("Body", "Cube", (0, 1.55, 0), (2.5, 2.5, 10), "#E8B830", collider="mesh"),
            prim("Stripe", "Cube", (0, 0.75, 0), (2.52, 0.3, 10.02), "#2E6FB7", shadows=False),
            prim("Roof", "Cube", (0, 2.85, 0), (2.3, 0.12, 9.6), "#D0D0D0", shadows=False),
            prim("Windscreen", "Cube", (0, 1.95, 5.01), (2.2, 1.1, 0.04), "#2D3540", shadows=False)]
    for side in (-1, 1):
        kids.append(prim("Windows%s" % ("L" if side < 0 else "R"), "Cube", (side * 1.26, 2.0, 0.3), (0.04, 0.9, 8.4), "#2D3540", shadows=False))
        for i, z in enumerate((-3.4, 3.4)):
            kids.append(prim("Wheel%s%d" % ("L" if side < 0 else "R", i), "Cylinder", (side * 1.2, 0.5, z), (1.0, 0.15, 1.0), "#1C1C1C", rot=(0, 0, 90)))
    return obj(name, pos, (0, rot, 0), children=kids,
               comps=[{"type": "NavMeshObstacle", "Center": [0, 1.4, 0], "Size": [2.7, 2.8, 10.2]}])


def barrier(name, pos, length, rot=0):
    n = max(2, int(length // 1.5) + 1)
    kids = [prim("Rail", "Cube", (0, 0.95, 0), (length, 0.12, 0.08), "#E0E0E0", collider="mesh"),
            prim("RailLow", "Cube", (0, 0.45, 0), (length, 0.08, 0.06), "#C83C3C", shadows=False)]
    for i in range(n):
        x = -length / 2 + i * length / (n - 1)
        kids.append(prim("Post%d" % i, "Cube", (x, 0.5, 0), (0.08, 1.0, 0.08), "#9A9A9A"))
    return obj(name, pos, (0, rot, 0), children=kids,
               comps=[{"type": "NavMeshObstacle", "Center": [0, 0.5, 0], "Size": [length + 0.2, 1.0, 0.4]}])


def crates(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), children=[
        prim("CrateA", "Cube", (0, 0.25, 0), (0.6, 0.5, 0.5), "#A07040", collider="mesh"),
        prim("CrateB", "Cube", (0.65, 0.25, 0.05), (0.6, 0.5, 0.5), "#8A5A35", collider="mesh"),
        prim("CrateC", "Cube", (0.3, 0.75, 0), (0.6, 0.5, 0.5), "#B0804A", collider="mesh"),
        prim("Apples", "Sphere", (0.3, 1.05, 0), (0.5, 0.15, 0.4), "#C83C2E"),
    ])


def menu_board(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), children=[
        prim("Board", "Cube", (0, 0.7, 0), (0.7, 1.0, 0.05), "#2A2A2A", rot=(-10, 0, 0)),
        prim("Frame", "Cube", (0, 0.7, -0.03), (0.8, 1.1, 0.04), "#7A5230", rot=(-10, 0, 0)),
        prim("Chalk", "Cube", (0, 0.8, 0.03), (0.5, 0.05, 0.01), "#F0F0F0", rot=(-10, 0, 0), shadows=False),
    ])


def stage_props():
    """What each stage adds to the square, so it reads as its own place."""
    return {
        "1": [stall("StallA", (-8, 0, 2), "#C83C3C"), stall("StallB", (-8, 0, -3), "#3C7AC8"),
              stall("StallC", (-3, 0, 6), "#E2A53A", rot=90), stall("StallD", (-12.5, 0, -1), "#6DAA3C", rot=90), stall("StallE", (-9.5, 0, 9.2), "#C83C3C"),
              crates("CratesA", (-9.5, 0, 5.2)), crates("CratesB", (-6.2, 0, -6.8), rot=30)],
        "2": [table("TableD", (7.5, 0, -4.5), "#D9503A"), table("TableE", (4.5, 0, 7.5), "#F0F0F0"),
              menu_board("MenuBoard", (9, 0, 8.5), rot=200), crates("Planters", (13, 0, 7.2), rot=90)],
        "3": [bus("Bus", (-4, 0, -16), rot=90)],
        "4": [car("OfficialCarA", (-2, 0, -16), "#151518", rot=90), car("OfficialCarB", (9.5, 0, 9.5), "#151518"),
              barrier("BarrierL", (-5.2, 0, 12.2), 3.5, rot=90), barrier("BarrierR", (5.8, 0, 12.2), 3.5, rot=90)],
        "5": [car("ParkedA", (-24.5, 0, 3), "#E0C040"), car("ParkedB", (-21, 0, 11), "#3A7A4A"),
              car("ParkedC", (-24.5, 0, -3), "#8A8A90"), car("ParkedD", (-21, 0, -13), "#7A2E5A")],
    }


def with_props(layer_objects):
    props = stage_props()
    for layer in layer_objects:
        extra = props.get(layer["name"])
        if extra:
            layer["children"] = list(layer.get("children", [])) + [obj("Props", children=extra)]
    return layer_objects


def fountain(name, pos):
    """A round stone basin with water in it, a bowl on a pillar and a jet that keeps spraying."""
    spray = {"type": "ParticleSystem", "Duration": 1, "Looping": True, "MaxParticles": 60, "GravityModifier": 0.6,
             "StartLifetime": {"Min": 0.7, "Max": 1.0}, "StartSpeed": {"Min": 2.4, "Max": 3.0}, "StartSize": {"Min": 0.12, "Max": 0.22},
             "StartColor": {"Min": [0.80, 0.90, 1.0, 0.7], "Max": [0.95, 0.98, 1.0, 0.6]},
             "Emission": {"RateOverTime": {"Constant": 40}}, "Shape": {"Type": "Cone", "Angle": 12, "Radius": 0.05, "Rotation": [-90, 0, 0]},
             "ColorOverLifetime": {"Enabled": True, "Gradient": {"Keys": [{"Time": 0, "Color": [1, 1, 1, 1]}, {"Time": 1, "Color": [1, 1, 1, 0]}]}},
             "AutoRandomSeed": False, "RandomSeed": 11}
    return obj(name, pos, comps=[{"type": "NavMeshObstacle", "Center": [0, 0.4, 0], "Size": [4, 0.8, 4]}], children=[
        prim("Basin", "Cylinder", (0, 0.4, 0), (4, 0.4, 4), "#BFB8AA", collider="mesh"),
        prim("Water", "Cylinder", (0, 0.81, 0), (3.6, 0.02, 3.6), "#3F86B8", shadows=False),
        prim("Ripple", "Cylinder", (0, 0.835, 0), (2.2, 0.005, 2.2), "#69A8D4", shadows=False),
        prim("Pillar", "Cylinder", (0, 1.3, 0), (0.45, 0.5, 0.45), "#CFC8B8", collider="mesh"),
        prim("Bowl", "Cylinder", (0, 1.85, 0), (1.5, 0.1, 1.5), "#D6D0C4"),
        prim("BowlWater", "Cylinder", (0, 1.96, 0), (1.3, 0.02, 1.3), "#4F96C8", shadows=False),
        prim("Jet", "Cylinder", (0, 2.3, 0), (0.1, 0.35, 0.1), "#CFE6F8", shadows=False),
        obj("Spray", (0, 2.6, 0), comps=[spray]),
    ])


def town():
    # the walkable box is in the ground's own space: 60 x 60 m of the 70 m ground
    walk = round(60 / 7, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (7, 1, 7), GRASS, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}], material=textured("Grass", tiling("Grass", 70, 70))),
        prim("Square", "Cube", (0, 0.01, 1), (34, 0.02, 26), PAVING, collider="mesh", shadows=False,
             material=textured("Paving", tiling("Paving", 34, 26))),
        prim("RoadSouth", "Cube", (0, 0.02, -17), (70, 0.02, 7), ROAD, collider="mesh", shadows=False),
        prim("RoadWest", "Cube", (-22, 0.02, 2), (7, 0.02, 40), ROAD, collider="mesh", shadows=False),
        prim("KerbSouth", "Cube", (0, 0.06, -13.4), (70, 0.12, 0.3), KERB, shadows=False),
        building("TownHall", (0, 0, 19), (16, 9, 8), "#E6DCC6", "#8A3B2E", sign="#2E4A7A"),
        prim("HallSteps", "Cube", (0, 0.25, 14.4), (8, 0.5, 1.6), "#CFC8B8", collider="mesh"),
        prim("HallColumnL", "Cylinder", (-3, 3, 14.8), (0.6, 3, 0.6), "#F2EEE4", collider="mesh"),
        prim("HallColumnR", "Cylinder", (3, 3, 14.8), (0.6, 3, 0.6), "#F2EEE4", collider="mesh"),
        building("HouseWest1", (-15, 0, 14), (8, 7, 7), "#C0714F", "#5A3327", rot=0),
        building("HouseWest2", (-28, 0, 10), (7, 10, 8), "#D8C9A6", "#4A4A4A", rot=90),
        building("HouseEast1", (15, 0, 14), (8, 6, 7), "#9FB0C6", "#3F4A5A"),
        building("Cafe", (18, 0, 1), (7, 5, 9), "#E2B65E", "#7A3A1E", rot=-90, sign="#B8322A"),
        building("Shop", (-16, 0, -6), (6, 5, 6), "#B9C98E", "#4F5E34", rot=90, sign="#2E6FB7"),
        building("Apartments", (24, 0, -24), (12, 12, 8), "#C9B7A5", "#55433A", pitched=False),
        building("Bakery", (-12, 0, -25), (9, 4, 6), "#D9A48C", "#6A3324", rot=180, sign="#E2A53A"),
        table("TableA", (11, 0, 3), "#D9503A"),
        table("TableB", (11, 0, -2), "#F0F0F0"),
        table("TableC", (7, 0, 6), "#3A8AD9"),
        bus_stop("BusStop", (10, 0, -12)),
        car("CarRed", (-21, 0, -6), "#B53A2E"),
        car("CarBlue", (-21, 0, 4), "#2E5AB5"),
        car("Van", (-24.5, 0, -10), "#E8E4D8"),
        fountain("Fountain", (3, 0, -3)),
        tree("Tree1", (-13, 0, 7)), tree("Tree2", (13, 0, 9), 1.1), tree("Tree3", (-12, 0, -10), 0.9),
        tree("Tree4", (6, 0, -9)), tree("Tree5", (-4, 0, 12), 0.8),
        bench("BenchSouth", (0, 0, -11.8), rot=180), bench("BenchHall", (-8, 0, 12.2)), bench("BenchEast", (13.5, 0, -4), rot=-90),
        bin_("BinA", (-5.5, 0, -11.5)), bin_("BinB", (7, 0, 12)), bin_("BinC", (-13.5, 0, 4)),
        planter("PlanterL", (-7.5, 0, 13.6)), planter("PlanterR", (7.5, 0, 13.6)),
        lamp("Lamp1", (-5, 0, -8)), lamp("Lamp2", (5, 0, 10)), lamp("Lamp3", (-14, 0, 1)), lamp("Lamp4", (14, 0, -6)),
    ]
    return mark_static(obj("Town", children=kids))


def mark_static(o):
    """Scenery never moves: the kill camera's side camera and the bounces test rays against it."""
    o["static"] = True
    for c in o.get("children", []):
        mark_static(c)
    return o


def kill_camera():
    """The kill camera and its effect templates (kept inactive under it)."""
    t = "DirectManager/Templates/"
    flash = obj("ColliderHit", active=False, children=[
        prim("Flash", "Sphere", (0, 0, 0), (0.3, 0.3, 0.3), "#FFF6C8", shadows=False)])
    burst = lambda name, color: obj(name, active=False, comps=[
        {"type": "ParticleSystem", "Duration": 0.6, "Looping": False, "PlayOnAwake": False, "MaxParticles": 60, "StartSpeed": {"Constant": 3},
         "StartSize": {"Constant": 0.25}, "StartLifetime": {"Constant": 0.8}, "StartColor": {"Constant": color}}])
    trail = obj("FootTail", active=False, comps=[{"type": "TrailRenderer", "Time": 0.6, "StartWidth": 0.08, "EndWidth": 0.0,
                                                   "StartColor": [1, 1, 1, 0.7], "EndColor": [1, 1, 1, 0]}])
    # the bullet is tweened out-cubic by its projectile mover: it leaves the camera fast and stays ahead of it;
    # slug and trail are drawn larger than life so they read from behind
    bullet = obj("Bullet", active=False, comps=[{"type": "ProjectileMover", "speed": 0}], children=[
        prim("Slug", "Capsule", (0, 0, 0), (0.12, 0.22, 0.12), "#F2C14E", rot=(90, 0, 0), shadows=False),
        obj("Trail", pos=(0, 0, -0.2), comps=[{"type": "TrailRenderer", "Time": 0.5, "StartWidth": 0.14, "EndWidth": 0.0,
                                                 "StartColor": [1, 0.95, 0.8, 0.9], "EndColor": [1, 1, 1, 0]}]),
    ])
    return obj("DirectManager", comps=[{"type": "DirectManager", "projectilePrefab": t + "Bullet",
                                        "colliderHit": t + "ColliderHit", "intakeExplosionPrefab": t + "IntakeExplosion",
                                        "forceExplosionPrefab": "res:VisualEffects/Explosion", "footTailPrefab": t + "FootTail",
                                        "soundShining": "DioramaSound/TargetSuccess", "soundFlyout": ["DioramaSound/DeathFly"],
                                        "enableShakeCamera": True}],
               children=[obj("Templates", children=[bullet, flash, burst("IntakeExplosion", [1, 0.8, 0.3, 1]), trail])])


def rig():
    cam = obj("Main Camera", tag="MainCamera", comps=[
        {"type": "Camera", "FieldOfView": 55, "NearClipPlane": 0.3, "FarClipPlane": 400, "ClearFlags": "Skybox"},
    ])
    return obj("DioramaController", comps=[
        {"type": "DioramaController", "cameraDistance": [30, 60, 38], "rotateAngleVertical": [8, 60, 28],
         "initRotateAngleHorizontal": 20, "fovRange": [40, 60, 55], "fovSpare": 10, "maxTransDistance": 16,
         "buttonLeft": "Canvas/BaseFrame/InputFrame/ButtonLeft", "buttonRight": "Canvas/BaseFrame/InputFrame/ButtonRight",
         "joystick": "Canvas/BaseFrame/InputFrame/Joystick", "crossHair": "Canvas/BaseFrame/CrossHair",
         "buttonOut": "Canvas/BaseFrame/InputFrame/ButtonOut", "buttonShot": "Canvas/BaseFrame/InputFrame/ButtonShot",
         "buttonZoom": "Canvas/BaseFrame/InputFrame/ButtonZoom",
         "swipeAllowedUI": ["Canvas/BaseFrame/ScopeOverlay"], "scopeActionManager": "Canvas/BaseFrame/ScopeOverlay"},
        {"type": "DioramaControlZoom", "enabled": False},
        {"type": "DioramaControlViewImpl"},
        {"type": "DioramaControlRotate"},
        {"type": "DioramaControlFov"},
        {"type": "DioramaControlTrans"},
        {"type": "DioramaControlShot"},
        {"type": "DioramaCutscene"},
    ], children=[cam])


# the game's filter sets in the stage's post-processing profile, all off until the game switches them
FILTER_SETS = ["ShockWaveFilter", "SirenFilter", "SuperComputerFilter", "SuperHexagonFilter", "GlitchFilter", "DrunkFilter",
               "MangaFlashFilter", "NightVisionFilter", "RadialBlurFilter", "DioramaFilter", "FadeWorldFilter"]

# the siren flashes red, then blue; the shock wave rings from the square's middle
FILTER_VALUES = {"Colors": {"SirenFilter.color": [1, 0.05, 0.05, 0.6], "ShockWaveFilter.color": [1, 1, 1, 1]},
                 "Floats": {"SirenFilter.stepSpeed": 1, "ShockWaveFilter.size": 1.6}}


def game_mode():
    # the stage's post-processing volume: the game looks it up on the controller's object
    return obj("GameMode", comps=[{"type": "Volume", "Sets": FILTER_SETS, **FILTER_VALUES}, {"type": "CoolGrayPlayer"}, {"type": "GameMode",
        "inputFrame": "Canvas/BaseFrame/InputFrame", "dioramaController": "DioramaController",
        "baseFrame": "Canvas/BaseFrame", "hpFrame": "Canvas/BaseFrame/HPFrame", "shotCount": "Canvas/BaseFrame/ShotCount",
        "gameStart": "Canvas/BaseFrame/GameStart", "gameEnd": "Canvas/BaseFrame/GameEnd", "gameFailed": "Canvas/BaseFrame/GameFailed",
        "titleDesc": "Canvas/BaseFrame/TitleDesc",
        "hpPrefab": "res:Prefabs/UI/HPItem", "dialoguePrefab": "res:Prefabs/UI/Dialogue", "exclamationPrefab": "res:Prefabs/Emoticons/Exclamation",
        "deadMotionEffect": ["res:VisualEffects/DeathBurst", "res:VisualEffects/DeathStain"],
        **BOARD_REFS},
        {"type": "SkillSystem"}])


def stage_services():
    """What every stage scene carries besides its set and people: the stage controller, sound, effects, the kill camera, the HUD and the event system."""
    return [game_mode(), sound_player(), effect_spawner(), kill_camera(), hud(), obj("EventSystem", comps=[{"type": "EventSystem"}])]


def scene():
    return {"objects": [
        obj("Sun", rot=(50, -30, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [1, 0.96, 0.88], "Intensity": 0.95, "Shadows": "Soft", "ShadowStrength": 0.8}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.45, 0.47, 0.52], "SkyMode": "Gradient",
             "SkyTop": [0.30, 0.52, 0.84], "SkyHorizon": [0.80, 0.87, 0.94], "SkyBottom": [0.52, 0.62, 0.44],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.80, 0.86, 0.93], "FogStart": 45, "FogEnd": 200, "ShadowDistance": 80},
            {"type": "ScopeLens"},
        ]),
        rig(),
        town(),
        obj("StagesEx", children=with_props(layers())),
        *town_life(),
        obj("Exit", pos=(-22, 0, -20)),
        *stage_services(),
    ]}


if __name__ == "__main__":
    write(OUT, captions.localise(scene()))
