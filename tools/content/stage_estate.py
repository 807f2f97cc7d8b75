"""Writes content/scenes/Stage_Estate.scene.json: the hillside villa at an evening party, its rig, HUD and stage layers."""
import captions
import math
import os
from scenekit import obj, prim, write, textured
from textures import tiling
from stage_town import rig, stage_services, mark_static
from town_life import ground_area, perch
from estate_layers import layers, glow

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Estate.scene.json")

LAWN = "#4F7A3E"
# the grass texture is the town's lighter green: this tint brings it to the lawn's
LAWN_TINT = "#9EBBB0"
GRAVEL = "#C9BBA0"
STONE = "#D8CDB8"
STUCCO = "#EFE7D8"
TERRACOTTA = "#A4543A"
LIT_WINDOW = "#FFD68A"
HEDGE = "#2F5A2C"


def obstacle(size, centre=None):
    return {"type": "NavMeshObstacle", "Center": list(centre or (0, size[1] / 2, 0)), "Size": list(size)}


def window(name, pos, lit=True):
    """A window with its frame and sill; lit windows glow warm from inside."""
    x, y, z = pos
    return obj(name, (x, y, z), children=[
        prim("Frame", "Cube", (0, 0, 0), (1.3, 1.7, 0.08), "#F8F4EC", shadows=False),
        (glow("Glass", "Cube", (0, 0, -0.03), (1.05, 1.45, 0.04), LIT_WINDOW) if lit else
         prim("Glass", "Cube", (0, 0, -0.03), (1.05, 1.45, 0.04), "#31465A", shadows=False)),
        prim("Mullion", "Cube", (0, 0, -0.06), (0.06, 1.45, 0.03), "#F8F4EC", shadows=False),
        prim("Sill", "Cube", (0, -0.9, -0.1), (1.5, 0.1, 0.25), STONE, shadows=False),
        prim("ShutterL", "Cube", (-0.85, 0, -0.02), (0.4, 1.7, 0.05), "#4E6E5A", shadows=False),
        prim("ShutterR", "Cube", (0.85, 0, -0.02), (0.4, 1.7, 0.05), "#4E6E5A", shadows=False),
    ])


def villa():
    """Two storeys of white stucco under a hipped tile roof; glass doors open on to the terrace, a balcony above."""
    w, h, d = 18.0, 7.0, 7.0
    front = -d / 2 - 0.05
    kids = [
        prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), STUCCO, collider="mesh"),
        prim("Plinth", "Cube", (0, 0.3, 0), (w + 0.2, 0.6, d + 0.2), STONE, collider="mesh"),
        prim("Eaves", "Cube", (0, h + 0.1, 0), (w + 1.0, 0.2, d + 1.0), "#F8F4EC", collider="mesh"),
        prim("RoofLow", "Cube", (0, h + 0.55, 0), (w + 0.6, 0.7, d + 0.6), TERRACOTTA, collider="mesh"),
        prim("RoofMid", "Cube", (0, h + 1.15, 0), (w - 1.4, 0.6, d - 1.6), TERRACOTTA, collider="mesh"),
        prim("RoofRidge", "Cube", (0, h + 1.6, 0), (w - 3.6, 0.35, d - 4.0), "#8E4630", collider="mesh"),
        prim("Chimney", "Cube", (5.5, h + 2.0, 1.2), (0.8, 1.6, 0.8), STUCCO, collider="mesh"),
        prim("Balcony", "Cube", (0, 3.6, front - 0.7), (6.0, 0.18, 1.4), STONE, collider="mesh"),
        prim("BalconyRail", "Cube", (0, 4.25, front - 1.35), (6.0, 0.08, 0.08), "#2B2B2B", shadows=False),
    ]
    for i in range(9):
        kids.append(prim(f"Baluster{i}", "Cube", (-2.9 + i * 0.725, 3.95, front - 1.35), (0.05, 0.6, 0.05), "#2B2B2B", shadows=False))
    # ground floor: three tall glass doors in the middle, windows to the sides
    for i, x in enumerate((-2.2, 0, 2.2)):
        kids.append(obj(f"GlassDoor{i}", (x, 1.35, front), children=[
            prim("Frame", "Cube", (0, 0, 0), (1.7, 2.7, 0.08), "#F8F4EC", shadows=False),
            glow("Glass", "Cube", (0, 0, -0.03), (1.45, 2.45, 0.04), LIT_WINDOW)]))
    for i, x in enumerate((-7, -4.6, 4.6, 7)):
        kids.append(window(f"WindowLow{i}", (x, 1.9, front), lit=i % 2 == 0))
    for i, x in enumerate((-7, -4.6, -1.5, 1.5, 4.6, 7)):
        kids.append(window(f"WindowHigh{i}", (x, 5.2, front), lit=i not in (1, 4)))
    return obj("Villa", (0, 0, 15), comps=[obstacle((w + 0.8, h, d + 0.8))], children=kids)


def terrace():
    """A stone terrace before the glass doors, a bar, a DJ's table and strings of party bulbs over it."""
    kids = [
        prim("Floor", "Cube", (0, 0.03, 0), (17, 0.06, 5), "#CDBFA6", collider="mesh", shadows=False,
             material=textured("StoneTiles", tiling("StoneTiles", 17, 5), "#F2EEE8")),
        prim("Step", "Cube", (0, 0.03, -2.7), (17, 0.06, 0.4), STONE, collider="mesh", shadows=False),
    ]
    for i, x in enumerate((-8.3, -4.15, 4.15, 8.3)):
        kids.append(prim(f"Urn{i}", "Cylinder", (x, 0.4, -2.3), (0.7, 0.4, 0.7), "#B8A88E", collider="mesh",
                         children=[prim("Shrub", "Sphere", (0, 1.2, 0), (1.2, 1.4, 1.2), "#3E6E36")]))
    bar = obj("Bar", (-6, 0, 0.6), comps=[obstacle((3.4, 1.2, 1.2))], children=[
        prim("Counter", "Cube", (0, 0.55, 0), (3.2, 1.1, 0.9), "#6A3F2A", collider="mesh"),
        prim("Top", "Cube", (0, 1.13, 0), (3.4, 0.06, 1.0), "#E9E2D2"),
        *[prim(f"Bottle{i}", "Cylinder", (-1.2 + i * 0.35, 1.35, 0.1), (0.09, 0.18, 0.09),
               ["#2F7A4A", "#8A2E2E", "#D9B44A", "#3A4A8A"][i % 4], shadows=False) for i in range(8)],
        *[prim(f"Glass{i}", "Cylinder", (-0.9 + i * 0.6, 1.22, -0.3), (0.08, 0.08, 0.08), "#DDEEF5", shadows=False) for i in range(4)]])
    dj = obj("DJ", (5.5, 0, 0.8), comps=[obstacle((2.6, 1.0, 1.0))], children=[
        prim("Table", "Cube", (0, 0.45, 0), (2.2, 0.9, 0.8), "#1E1E24", collider="mesh"),
        prim("DeckL", "Cylinder", (-0.5, 0.93, 0), (0.5, 0.03, 0.5), "#3A3A44", shadows=False),
        prim("DeckR", "Cylinder", (0.5, 0.93, 0), (0.5, 0.03, 0.5), "#3A3A44", shadows=False),
        prim("SpeakerL", "Cube", (-1.6, 0.7, 0.1), (0.7, 1.4, 0.6), "#141418", collider="mesh",
             children=[prim("Cone", "Cylinder", (0, 0.1, -0.32), (0.45, 0.02, 0.45), "#50505A", rot=(90, 0, 0), shadows=False)]),
        prim("SpeakerR", "Cube", (1.6, 0.7, 0.1), (0.7, 1.4, 0.6), "#141418", collider="mesh",
             children=[prim("Cone", "Cylinder", (0, 0.1, -0.32), (0.45, 0.02, 0.45), "#50505A", rot=(90, 0, 0), shadows=False)])])
    kids += [bar, dj]
    # posts carrying the bulb strings, and the strings themselves: bulbs on and off by turns
    posts = [(-8.4, -2.2), (-2.8, -2.2), (2.8, -2.2), (8.4, -2.2)]
    colours = ["#FFCF5A", "#FF6A5A", "#7AD0FF", "#B8FF7A", "#FF9AE0"]
    for i, (x, z) in enumerate(posts):
        kids.append(prim(f"Post{i}", "Cylinder", (x, 1.7, z), (0.1, 1.7, 0.1), "#3A2E26", collider="mesh"))
    for s in range(len(posts) - 1):
        (x0, z0), (x1, _) = posts[s], posts[s + 1]
        for b in range(7):
            t = (b + 0.5) / 7
            sag = 0.5 * 4 * t * (1 - t)
            kids.append(glow(f"Bulb{s}{b}", "Sphere", (x0 + (x1 - x0) * t, 3.3 - sag, z0), (0.16, 0.2, 0.16), colours[(s + b) % 5],
                             extra=[{"type": "OnOffObject", "onTimer": 0.5 + 0.1 * ((s * 7 + b) % 4), "offTimer": 0.25 + 0.05 * (b % 3),
                                     "startOn": (s + b) % 2 == 0}]))
    # strings back to the wall
    for i, x in enumerate((-8.4, 8.4)):
        for b in range(5):
            t = (b + 0.5) / 5
            kids.append(glow(f"SideBulb{i}{b}", "Sphere", (x, 3.3 - 0.4 * 4 * t * (1 - t) + 0.6 * t, -2.2 + 4.8 * t), (0.16, 0.2, 0.16),
                             colours[(i + b + 2) % 5], extra=[{"type": "OnOffObject", "onTimer": 0.6, "offTimer": 0.3, "startOn": b % 2 == 1}]))
    # a mirror ball over the dance floor
    kids.append(obj("MirrorBall", (0, 3.6, -1.0), comps=[{"type": "SelfRoationObject", "y": 4}], children=[
        prim("Cord", "Cylinder", (0, 0.6, 0), (0.02, 0.6, 0.02), "#202020", shadows=False),
        prim("Ball", "Sphere", (0, 0, 0), (0.55, 0.55, 0.55), "#D8E4EE", shadows=False),
        glow("Glint1", "Cube", (0.27, 0.05, 0), (0.06, 0.1, 0.1), "#FFFFFF"),
        glow("Glint2", "Cube", (-0.2, -0.1, 0.18), (0.1, 0.1, 0.06), "#FFFFFF")]))
    return obj("Terrace", (0, 0, 9), children=kids)


def pool():
    """The pool below the terrace: a stone rim, water lit from within, a ladder and a diving board."""
    kids = [
        prim("Rim", "Cube", (0, 0.12, 0), (13.2, 0.24, 7.2), STONE, collider="mesh"),
        prim("Water", "Cube", (0, 0.25, 0), (12, 0.02, 6), "#2D9BD0", collider="mesh", shadows=False),
        glow("Shine1", "Cube", (-2.5, 0.27, 1.2), (3.0, 0.005, 0.12), "#9FE6FF"),
        glow("Shine2", "Cube", (2.0, 0.27, -1.0), (2.2, 0.005, 0.1), "#9FE6FF"),
        glow("Shine3", "Cube", (3.5, 0.27, 1.9), (1.4, 0.005, 0.08), "#9FE6FF"),
        prim("LaneLine", "Cube", (0, 0.255, 0), (11, 0.005, 0.12), "#1C6E9C", shadows=False),
        prim("Board", "Cube", (-6.8, 0.6, 0), (2.4, 0.08, 0.55), "#F2F2F2", collider="mesh"),
        prim("BoardFoot", "Cube", (-7.7, 0.3, 0), (0.5, 0.6, 0.6), "#BDBDBD"),
        prim("LadderL", "Cylinder", (5.4, 0.7, -3.2), (0.05, 0.5, 0.05), "#C8CCD0", shadows=False),
        prim("LadderR", "Cylinder", (4.8, 0.7, -3.2), (0.05, 0.5, 0.05), "#C8CCD0", shadows=False),
        obj("UnderwaterLight", (0, 0.6, 0), comps=[{"type": "Light", "Type": "Point", "Color": [0.35, 0.8, 1.0], "Intensity": 1.4, "Range": 8}]),
    ]
    return obj("Pool", (3, 0, -1), comps=[obstacle((13.4, 1, 7.4))], children=kids)


def deck_chair(name, pos, towel, rot=0):
    # no obstacle: the navigation would push whoever lies in it off the chair
    return obj(name, pos, (0, rot, 0), children=[
        prim("Frame", "Cube", (0, 0.3, 0), (0.7, 0.08, 1.9), "#E9E3D6", collider="mesh"),
        prim("Back", "Cube", (0, 0.65, 0.75), (0.7, 0.08, 0.8), "#E9E3D6", rot=(-50, 0, 0), collider="mesh"),
        prim("Towel", "Cube", (0, 0.36, -0.1), (0.6, 0.03, 1.3), towel, shadows=False),
        prim("LegF", "Cube", (0, 0.13, -0.85), (0.7, 0.26, 0.06), "#BDB6A8", shadows=False),
        prim("LegB", "Cube", (0, 0.13, 0.85), (0.7, 0.26, 0.06), "#BDB6A8", shadows=False),
    ])


def parasol(name, pos, cloth):
    return obj(name, pos, children=[
        prim("Pole", "Cylinder", (0, 1.2, 0), (0.05, 1.2, 0.05), "#E8E0D0", shadows=False),
        prim("Cloth", "Sphere", (0, 2.45, 0), (2.6, 0.45, 2.6), cloth, collider="mesh"),
        prim("Tip", "Sphere", (0, 2.7, 0), (0.12, 0.12, 0.12), "#E8E0D0", shadows=False),
    ])


def gazebo():
    """The garden pavilion: white columns under a domed roof, a dinner table where the chandelier hangs."""
    kids = [prim("Floor", "Cylinder", (0, 0.08, 0), (7, 0.08, 7), STONE, collider="mesh", shadows=False)]
    for i in range(6):
        a = math.radians(60 * i + 30)
        x, z = 3.1 * math.cos(a), 3.1 * math.sin(a)
        kids.append(prim(f"Column{i}", "Cylinder", (x, 2.1, z), (0.32, 2.1, 0.32), "#F6F2EA", collider="mesh",
                         children=[prim("Capital", "Cube", (0, 1.05, 0), (1.5, 0.06, 1.5), "#F6F2EA", shadows=False)]))
    kids += [
        prim("Ring", "Cylinder", (0, 4.3, 0), (7.2, 0.2, 7.2), "#F6F2EA", collider="mesh"),
        prim("Dome", "Sphere", (0, 5.1, 0), (7.0, 2.0, 7.0), "#6F8E9C", collider="mesh"),
        prim("Finial", "Sphere", (0, 6.3, 0), (0.4, 0.6, 0.4), "#C9A33A", shadows=False),
        prim("Table", "Cylinder", (0, 0.75, 0), (1.8, 0.04, 1.8), "#F4F0E6", collider="mesh",
             children=[prim("Cloth", "Cylinder", (0, -8, 0), (1.04, 8, 1.04), "#E8DCCB", shadows=False)]),
        prim("Candle1", "Cylinder", (-0.3, 0.9, 0.1), (0.05, 0.12, 0.05), "#FFF5E0", shadows=False),
        prim("Candle2", "Cylinder", (0.3, 0.9, -0.1), (0.05, 0.12, 0.05), "#FFF5E0", shadows=False),
        glow("Flame1", "Sphere", (-0.3, 1.05, 0.1), (0.05, 0.08, 0.05), "#FFC04A"),
        glow("Flame2", "Sphere", (0.3, 1.05, -0.1), (0.05, 0.08, 0.05), "#FFC04A"),
    ]
    for i, (x, z) in enumerate(((1.3, 0), (-1.3, 0), (0, 1.3), (0, -1.3))):
        kids.append(prim(f"Chair{i}", "Cube", (x, 0.25, z), (0.45, 0.5, 0.45), "#D7CBB2",
                         children=[prim("Back", "Cube", (0.4 * (x > 0) - 0.4 * (x < 0), 0.8, 0.4 * (z > 0) - 0.4 * (z < 0)),
                                        (0.2 if x else 1, 1.2, 0.2 if z else 1), "#D7CBB2")]))
    return obj("Gazebo", (-12, 0, 0), comps=[obstacle((2.2, 1, 2.2))], children=kids)


def garage():
    """A garage of two bays with a flat roof; the drive runs from it down to the gate."""
    w, h, d = 7.0, 3.6, 8.0
    kids = [
        prim("Back", "Cube", (0, h / 2, d / 2 - 0.15), (w, h, 0.3), STUCCO, collider="mesh"),
        prim("SideW", "Cube", (-w / 2 + 0.15, h / 2, 0), (0.3, h, d), STUCCO, collider="mesh"),
        prim("SideE", "Cube", (w / 2 - 0.15, h / 2, 0), (0.3, h, d), STUCCO, collider="mesh"),
        prim("Lintel", "Cube", (0, h - 0.35, -d / 2 + 0.15), (w, 0.7, 0.3), STUCCO, collider="mesh"),
        prim("Roof", "Cube", (0, h + 0.12, 0), (w + 0.5, 0.25, d + 0.5), "#5E5448", collider="mesh"),
        prim("Floor", "Cube", (0, 0.02, 0), (w - 0.6, 0.04, d - 0.3), "#8E8A82", shadows=False),
        prim("Shelf", "Cube", (-2.8, 1.2, 1.5), (0.6, 0.08, 3), "#7A5A3A", shadows=False),
        prim("Can1", "Cylinder", (-2.8, 1.45, 1), (0.25, 0.2, 0.25), "#C23B2A", shadows=False),
        prim("Can2", "Cylinder", (-2.8, 1.45, 2), (0.25, 0.2, 0.25), "#2A6AC2", shadows=False),
        glow("Lamp", "Cube", (0, h - 0.05, 0), (1.6, 0.06, 0.3), "#FFF4D8"),
    ]
    side_w = obstacle((0.6, h, d), (-w / 2 + 0.15, h / 2, 0))
    return obj("Garage", (14, 0, 12), children=kids, comps=[side_w, obstacle((0.6, h, d), (w / 2 - 0.15, h / 2, 0)),
                                                           obstacle((w, h, 0.6), (0, h / 2, d / 2 - 0.15))])


def gate():
    """The gate out to the road, between stone piers with lanterns."""
    kids = [
        prim("PierW", "Cube", (-2.6, 1.3, 0), (0.8, 2.6, 0.8), STONE, collider="mesh"),
        prim("PierE", "Cube", (2.6, 1.3, 0), (0.8, 2.6, 0.8), STONE, collider="mesh"),
        glow("LanternW", "Sphere", (-2.6, 2.9, 0), (0.35, 0.45, 0.35), "#FFD27A"),
        glow("LanternE", "Sphere", (2.6, 2.9, 0), (0.35, 0.45, 0.35), "#FFD27A"),
        prim("Rail", "Cube", (-1.3, 2.0, 0.6), (2.4, 0.08, 0.06), "#1E1E1E", shadows=False),
    ]
    for i in range(7):  # one leaf stands open against the wall
        kids.append(prim(f"Bar{i}", "Cube", (-2.2 + i * 0.33, 1.05, 0.6), (0.05, 1.9, 0.05), "#1E1E1E", shadows=False))
    return obj("Gate", (14, 0, -19.5), comps=[obstacle((0.8, 2.6, 0.8), (-2.6, 1.3, 0)), obstacle((0.8, 2.6, 0.8), (2.6, 1.3, 0))], children=kids)


def cypress(name, pos, h=5.5):
    return obj(name, pos, comps=[obstacle((0.9, 2, 0.9))], children=[
        prim("Trunk", "Cylinder", (0, 0.4, 0), (0.2, 0.4, 0.2), "#5A4030"),
        prim("Crown", "Sphere", (0, h / 2 + 0.4, 0), (1.3, h, 1.3), "#254A2A", collider="mesh"),
        prim("Tip", "Sphere", (0, h + 0.2, 0), (0.6, 1.4, 0.6), "#2C5530"),
    ])


def palm(name, pos, lean=8):
    leaves = [prim(f"Frond{i}", "Sphere", (0, 0, 0), (0.7, 0.12, 3.2), "#3E7A3A", rot=(-20, 60 * i, 0)) for i in range(6)]
    return obj(name, pos, comps=[obstacle((0.8, 2, 0.8))], children=[
        prim("Trunk", "Cylinder", (0, 2.6, 0), (0.35, 2.6, 0.35), "#8A6E4E", rot=(0, 0, lean), collider="mesh"),
        obj("Crown", (-0.75 * lean / 8, 5.2, 0), children=leaves + [prim("Nuts", "Sphere", (0, -0.1, 0), (0.5, 0.4, 0.5), "#5A4026")]),
    ])


def lantern(name, pos, light=False):
    comps = [{"type": "Light", "Type": "Point", "Color": [1.0, 0.78, 0.45], "Intensity": 1.0, "Range": 6}] if light else None
    return obj(name, pos, children=[
        prim("Post", "Cylinder", (0, 0.8, 0), (0.08, 0.8, 0.08), "#2A2A2A", collider="mesh"),
        prim("Cap", "Cube", (0, 1.95, 0), (0.34, 0.06, 0.34), "#2A2A2A", shadows=False),
        glow("Globe", "Sphere", (0, 1.75, 0), (0.28, 0.34, 0.28), "#FFD890"),
        obj("Glow", (0, 1.75, 0), comps=comps),
    ])


def hedge(name, pos, size):
    return prim(name, "Cube", (pos[0], size[1] / 2, pos[1]), size, HEDGE, collider="mesh", extra=[obstacle((1, 1, 1), (0, 0, 0))])


def flower_bed(name, pos, colours):
    kids = [prim("Soil", "Cube", (0, 0.1, 0), (3, 0.2, 1.2), "#5A4030", collider="mesh")]
    for i in range(6):
        kids.append(prim(f"Bloom{i}", "Sphere", (-1.2 + i * 0.48, 0.35, 0.2 * (i % 2) - 0.1), (0.45, 0.35, 0.45), colours[i % len(colours)], shadows=False))
    return obj(name, pos, comps=[obstacle((3.2, 0.6, 1.4))], children=kids)


def statue(name, pos):
    """A stone figure on a plinth at the end of the lawn."""
    return obj(name, pos, comps=[obstacle((1.4, 1, 1.4))], children=[
        prim("Plinth", "Cube", (0, 0.6, 0), (1.2, 1.2, 1.2), STONE, collider="mesh"),
        prim("Cornice", "Cube", (0, 1.25, 0), (1.4, 0.1, 1.4), STONE),
        prim("Robe", "Capsule", (0, 2.1, 0), (0.6, 0.8, 0.5), "#E6E0D2", collider="mesh"),
        prim("Head", "Sphere", (0, 3.05, 0), (0.34, 0.38, 0.34), "#E6E0D2"),
        prim("Arm", "Capsule", (0.35, 2.5, 0.1), (0.16, 0.4, 0.16), "#E6E0D2", rot=(0, 0, -35)),
        prim("Urn", "Sphere", (0.62, 2.9, 0.1), (0.3, 0.35, 0.3), "#E6E0D2"),
    ])


def bench(name, pos, rot):
    return obj(name, pos, (0, rot, 0), comps=[obstacle((1.8, 0.6, 0.6))], children=[
        prim("Seat", "Cube", (0, 0.45, 0), (1.8, 0.1, 0.5), STONE, collider="mesh"),
        prim("LegL", "Cube", (-0.7, 0.2, 0), (0.2, 0.4, 0.45), "#BDB09A"),
        prim("LegR", "Cube", (0.7, 0.2, 0), (0.2, 0.4, 0.45), "#BDB09A"),
    ])


def arbour(name, pos):
    """A rose arch over the end of the gravel path."""
    roses = [prim(f"Rose{i}", "Sphere", (-1.0 + (i % 5) * 0.5, 2.55 + 0.1 * (i % 2), -0.2 + 0.4 * (i // 5)), (0.5, 0.35, 0.5),
                  ["#C83A5A", "#3E6E36", "#F2A0B8"][i % 3], shadows=False) for i in range(10)]
    return obj(name, pos, children=[
        prim("PostL", "Cylinder", (-1.1, 1.2, 0), (0.1, 1.2, 0.1), "#F2F2F2", collider="mesh"),
        prim("PostR", "Cylinder", (1.1, 1.2, 0), (0.1, 1.2, 0.1), "#F2F2F2", collider="mesh"),
        prim("Top", "Cube", (0, 2.45, 0), (2.5, 0.1, 0.8), "#F2F2F2"),
        *roses])


def hillside():
    """The estate sits on a spur: retaining walls drop to the dark valley, where the town's lights come on."""
    kids = [
        prim("Spur", "Cube", (0, -6.02, 0), (52, 12, 52), "#8C7F6A", collider="mesh", shadows=False),
        prim("Valley", "Plane", (0, -12, 0), (40, 1, 40), "#2E3A2C", shadows=False),
    ]
    for i in range(40):
        x = -140 + (i * 37) % 280
        z = -120 + (i * 53) % 80 if i % 2 else 60 + (i * 29) % 70
        if abs(x) < 40 and abs(z) < 40:
            continue
        kids.append(glow(f"TownLight{i}", "Sphere", (x, -11.5, z), (0.9, 0.9, 0.9), ["#FFD37A", "#FFF0C0", "#FFB060"][i % 3]))
    return obj("Hillside", children=kids)


def estate():
    walk = round(40 / 5, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (5, 1, 5), LAWN, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}], material=textured("Grass", tiling("Grass", 50, 50), LAWN_TINT)),
        prim("Drive", "Cube", (14.5, 0.01, -5), (5.5, 0.02, 30), GRAVEL, collider="mesh", shadows=False,
             material=textured("Gravel", tiling("Gravel", 5.5, 30))),
        prim("GardenPath", "Cube", (-5, 0.01, 3), (16, 0.02, 1.6), GRAVEL, collider="mesh", shadows=False,
             material=textured("Gravel", tiling("Gravel", 16, 1.6))),
        prim("PoolPath", "Cube", (-8, 0.01, -6), (1.6, 0.02, 16), GRAVEL, collider="mesh", shadows=False,
             material=textured("Gravel", tiling("Gravel", 1.6, 16))),
        prim("PoolDeck", "Cube", (3, 0.01, -1), (16, 0.02, 11), "#DCCFB4", collider="mesh", shadows=False,
             material=textured("StoneTiles", tiling("StoneTiles", 16, 11))),
        prim("WallS", "Cube", (-4, 0.45, -24.6), (44, 0.9, 0.6), STONE, collider="mesh"),
        prim("WallE", "Cube", (24.6, 0.45, 0), (0.6, 0.9, 50), STONE, collider="mesh"),
        prim("WallW", "Cube", (-24.6, 0.45, 0), (0.6, 0.9, 50), STONE, collider="mesh"),
        villa(), terrace(), pool(), gazebo(), garage(), gate(),
        deck_chair("DeckChair1", (-0.5, 0, -6.6), "#E85A4A", 180), deck_chair("DeckChair2", (1.5, 0, -6.6), "#4AA0E8", 180),
        deck_chair("DeckChair3", (3.5, 0, -6.6), "#F2C94A", 180), deck_chair("DeckChair4", (5.5, 0, -6.6), "#7AD07A", 180),
        parasol("Parasol1", (2.5, 0, -8.0), "#F2F2F2"), parasol("Parasol2", (6.8, 0, -8.0), "#E85A4A"),
        hedge("HedgeW", (-19.5, 0), (1.2, 1.6, 34)), hedge("HedgeN", (-13.5, 16.5), (10, 1.6, 1.2)),
        hedge("HedgeS1", (-8, -19.5), (22, 1.4, 1.0)), hedge("HedgeS2", (5.5, -19.5), (3, 1.4, 1.0)),
        flower_bed("BedA", (-12, 0, 7), ["#E84A6A", "#F2E24A", "#FFFFFF"]), flower_bed("BedB", (-12, 0, -7), ["#B04AE8", "#FFFFFF", "#E8A04A"]),
        flower_bed("BedC", (9.5, 0, 5.5), ["#E84A4A", "#F29A4A"]),
        cypress("Cypress1", (-17, 0, 14)), cypress("Cypress2", (-17, 0, 10), 5), cypress("Cypress3", (-17, 0, -12), 6),
        cypress("Cypress4", (10, 0, 17), 6), cypress("Cypress5", (21, 0, 4)), cypress("Cypress6", (21, 0, -8), 5),
        palm("Palm1", (-3.5, 0, -8.5), 10), palm("Palm2", (10.5, 0, -6), -8), palm("Palm3", (-16, 0, 2), 6),
        lantern("Lantern1", (-8.8, 0, 3.9)), lantern("Lantern2", (11.6, 0, -12)),
        lantern("Lantern3", (-8.8, 0, -10), light=True), lantern("Lantern4", (11.6, 0, 0)), lantern("Lantern5", (-2, 0, 2.2)),
        statue("Statue", (-2, 0, -14)), bench("BenchA", (-4.6, 0, -14), 90), bench("BenchB", (0.6, 0, -14), -90),
        arbour("Arbour", (-8, 0, -14.5)), flower_bed("BedD", (-2, 0, -17), ["#E84A6A", "#FFFFFF"]),
        obj("TerraceLight", (0, 3.0, 9), comps=[{"type": "Light", "Type": "Point", "Color": [1.0, 0.72, 0.45], "Intensity": 1.5, "Range": 11}]),
        obj("GazeboLight", (-12, 3.0, 0), comps=[{"type": "Light", "Type": "Point", "Color": [1.0, 0.85, 0.6], "Intensity": 1.2, "Range": 7}]),
        hillside(),
    ]
    return mark_static(obj("Estate", children=kids))


def birds():
    """A few doves about the lawn and the roofs."""
    places = [ground_area("Lawn", (-8, 0.6, -12), (12, 1.2, 8)), ground_area("LawnWest", (-14, 0.6, 10), (6, 1.2, 6)),
              perch("VillaRoofW", (-4, 8.8, 15)), perch("VillaRoofE", (4, 8.8, 15)), perch("GazeboFinial", (-12, 6.6, 0)),
              perch("GarageRoof", (14, 3.75, 12)), perch("PierW", (11.4, 2.65, -19.5))]
    flock = obj("BirdFlock", comps=[{"type": "BirdFlockController", "idealNumberOfBirds": 4, "maximumNumberOfBirds": 6,
                                     "unspawnDistance": 60, "groundLayer": 1, "birdScale": 1.4}])
    return [obj("BirdPlaces", children=places), flock]


def scene():
    return {"objects": [
        obj("Sun", rot=(12, -60, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [1.0, 0.66, 0.42], "Intensity": 0.85,
                                            "Shadows": "Soft", "ShadowStrength": 0.7}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.48, 0.42, 0.54], "SkyMode": "Gradient",
             "SkyTop": [0.16, 0.16, 0.38], "SkyHorizon": [0.96, 0.56, 0.38], "SkyBottom": [0.20, 0.18, 0.22],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.62, 0.44, 0.48], "FogStart": 55, "FogEnd": 200, "ShadowDistance": 70},
            {"type": "ScopeLens"},
        ]),
        rig(),
        estate(),
        obj("StagesEx", children=layers()),
        *birds(),
        obj("Exit", pos=(14, 0, -18.5)),
        *stage_services(),
    ]}


if __name__ == "__main__":
    write(OUT, captions.localise(scene()))
