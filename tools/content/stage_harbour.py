"""Writes content/scenes/Stage_Harbour.scene.json: the docks at dusk, their rig, HUD and stage layers."""
import captions
import os
from scenekit import obj, prim, write, textured
from textures import tiling
from stage_town import rig, stage_services, mark_static
from town_life import ground_area, perch, traffic

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Harbour.scene.json")

CONCRETE = "#77716A"
ASPHALT = "#4B4A4C"
WATER = "#1C3C52"
RUST = "#8E3B26"
QUAY_EDGE = -14.0


def glow(name, shape, pos, scale, color, rot=None):
    """A lit part (lamp, window, beacon): drawn unlit so it reads bright in the dusk."""
    p = prim(name, shape, pos, scale, color, rot=rot, shadows=False)
    p["components"][1]["material"]["shader"] = "Unlit"
    return p


def obstacle(centre, size):
    return {"type": "NavMeshObstacle", "Center": list(centre), "Size": list(size)}


def container(name, pos, color, rot=0):
    """A 20-foot box with ribbed sides, corner posts and end doors."""
    kids = [prim("Box", "Cube", (0, 1.3, 0), (6.0, 2.5, 2.4), color, collider="mesh")]
    for i in range(9):
        x = -2.6 + i * 0.65
        kids.append(prim(f"RibN{i}", "Cube", (x, 1.3, 1.22), (0.12, 2.3, 0.05), color, shadows=False))
        kids.append(prim(f"RibS{i}", "Cube", (x, 1.3, -1.22), (0.12, 2.3, 0.05), color, shadows=False))
    for sx in (-1, 1):
        for sz in (-1, 1):
            kids.append(prim(f"Post{sx}{sz}", "Cube", (3.0 * sx, 1.3, 1.18 * sz), (0.14, 2.6, 0.14), "#2B2B2B", shadows=False))
    kids += [prim("DoorSeam", "Cube", (3.03, 1.3, 0), (0.03, 2.3, 0.04), "#2B2B2B", shadows=False),
             prim("BarL", "Cube", (3.04, 1.3, -0.5), (0.03, 2.2, 0.05), "#9A9A9A", shadows=False),
             prim("BarR", "Cube", (3.04, 1.3, 0.5), (0.03, 2.2, 0.05), "#9A9A9A", shadows=False),
             prim("Label", "Cube", (0, 2.1, -1.26), (1.6, 0.35, 0.02), "#EDEDED", shadows=False)]
    return obj(name, pos, (0, rot, 0), children=kids)


# container rows: (x, z, heights of the two boxes end to end, colours)
STACKS = [
    (-11.1, 16.0, (3, 2), ("#9E3A2A", "#2F5E8C", "#D0D0C8")),
    (-11.1, 13.4, (2, 3), ("#2F7D5A", "#C47A22", "#9E3A2A")),
    (-11.1, 5.8, (2, 1), ("#C47A22", "#5A5F6B", "#2F5E8C")),
    (-11.1, 3.2, (3, 2), ("#2F5E8C", "#9E3A2A", "#2F7D5A")),
    (-11.1, -5.6, (1, 2), ("#5A5F6B", "#C47A22", "#D0D0C8")),
]


def stacks():
    out = []
    for r, (x, z, heights, colours) in enumerate(STACKS):
        for end, h in enumerate(heights):
            for level in range(h):
                colour = colours[(level + end + r) % len(colours)]
                out.append(container(f"Container{r}{end}{level}", (x - 3.05 + end * 6.1, level * 2.6, z), colour))
        out.append(obj(f"StackBlock{r}", comps=[obstacle((x, 1.5, z), (12.4, 3, 2.6))]))
    return out


def crane():
    """A portal crane astride the quay edge: legs, a red tower, the jib out over the quay and a hook."""
    x, z = 2.0, -10.5
    kids = []
    for sx in (-1, 1):
        for sz in (-1, 1):
            kids.append(prim(f"Leg{sx}{sz}", "Cube", (2.6 * sx, 3.2, 2.2 * sz), (0.6, 6.4, 0.6), "#C9462C", collider="mesh"))
            kids.append(prim(f"Bogie{sx}{sz}", "Cube", (2.6 * sx, 0.3, 2.2 * sz), (1.1, 0.6, 1.3), "#2C2C2C"))
    kids += [prim("PortalN", "Cube", (0, 6.6, 2.2), (5.8, 0.6, 0.6), "#C9462C", collider="mesh"),
             prim("PortalS", "Cube", (0, 6.6, -2.2), (5.8, 0.6, 0.6), "#C9462C", collider="mesh"),
             prim("Deck", "Cube", (0, 7.05, 0), (5.8, 0.3, 5.0), "#5A5A5A", collider="mesh"),
             prim("Machinery", "Cube", (0, 8.3, -0.8), (3.8, 2.2, 3.0), "#E8E2D4", collider="mesh"),
             prim("MachineryRoof", "Cube", (0, 9.5, -0.8), (4.0, 0.2, 3.2), "#C9462C"),
             prim("Tower", "Cube", (0, 12.5, 0.6), (1.4, 8.0, 1.4), "#C9462C", collider="mesh"),
             prim("Cab", "Cube", (1.3, 10.2, 1.6), (1.4, 1.5, 1.6), "#E8E2D4", collider="mesh"),
             glow("CabWindow", "Cube", (1.3, 10.3, 2.42), (1.2, 0.8, 0.04), "#FFD9A0"),
             # the jib reaches north over the quay, the counter-jib south over the water
             prim("Jib", "Cube", (0, 16.8, 7.6), (0.9, 0.9, 15.0), "#C9462C", collider="mesh"),
             prim("JibChord", "Cube", (0, 16.0, 7.6), (0.12, 0.12, 15.0), "#8E2F1C", shadows=False),
             prim("CounterJib", "Cube", (0, 16.8, -3.8), (0.9, 0.9, 6.0), "#C9462C", collider="mesh"),
             prim("Counterweight", "Cube", (0, 15.6, -6.0), (1.6, 1.8, 1.6), "#55575C", collider="mesh"),
             prim("Apex", "Cube", (0, 18.6, 0.6), (0.5, 2.8, 0.5), "#C9462C"),
             prim("TieFront", "Cylinder", (0, 18.2, 6.2), (0.06, 5.9, 0.06), "#2C2C2C", rot=(-73, 0, 0), shadows=False),
             prim("TieBack", "Cylinder", (0, 18.2, -2.6), (0.06, 3.6, 0.06), "#2C2C2C", rot=(58, 0, 0), shadows=False),
             prim("Trolley", "Cube", (0, 16.2, 12.5), (1.2, 0.4, 1.0), "#2C2C2C")]
    for i in range(6):
        kids.append(prim(f"Lattice{i}", "Cube", (0, 9.2 + i * 1.3, 1.32), (1.3, 0.08, 0.06), "#8E2F1C", rot=(0, 0, 35), shadows=False))
    return obj("Crane", (x, 0, z), comps=[obstacle((0, 1, 0), (6.4, 2, 5.6))], children=kids)


CRANE_HOOK = (2.0, 16.0, 2.0)  # where the trolley's cable hangs from, in the scene


def hook_cable(load_top):
    """The cable from the trolley down to a load (or to the bare hook)."""
    x, y, z = CRANE_HOOK
    length = y - load_top
    return [prim("Cable", "Cylinder", (x, load_top + length / 2, z), (0.05, length / 2, 0.05), "#1E1E1E", shadows=False),
            prim("Hook", "Cube", (x, load_top - 0.15, z), (0.35, 0.3, 0.2), "#D9B23A", shadows=False)]


def fish_market():
    """An open shed on the east quay: striped roof on posts, iced counters with fish, crates and a sign."""
    kids = [prim("Slab", "Cube", (0, 0.05, 0), (8.4, 0.1, 14.4), "#8C8880", collider="mesh", shadows=False)]
    for i, z in enumerate((-6.8, -2.3, 2.3, 6.8)):
        for sx in (-1, 1):
            kids.append(prim(f"Post{i}{sx}", "Cylinder", (3.9 * sx, 1.9, z), (0.2, 1.9, 0.2), "#3E5C73", collider="mesh"))
    for i in range(6):
        kids.append(prim(f"Roof{i}", "Cube", (0, 3.95, -6.25 + i * 2.5), (8.8, 0.16, 2.5), "#2E6FA8" if i % 2 else "#EDEDE6",
                         rot=(0, 0, 6), collider="mesh"))
    for c, z in enumerate((-4.5, 0.0, 4.5)):
        kids += [prim(f"Counter{c}", "Cube", (-1.2, 0.5, z), (1.4, 0.9, 3.4), "#B9B9B4", collider="mesh"),
                 prim(f"Ice{c}", "Cube", (-1.2, 0.98, z), (1.3, 0.08, 3.3), "#E6F1F5", shadows=False)]
        for f in range(5):
            tint = ("#A9B4BE", "#C9865A", "#8E9AA6", "#D5D9DE", "#B47050")[(f + c) % 5]
            kids.append(prim(f"Fish{c}{f}", "Sphere", (-1.2 + (0.3 if f % 2 else -0.3), 1.06, z - 1.3 + f * 0.65), (0.22, 0.09, 0.55), tint,
                             rot=(0, 25 * (f % 3 - 1), 0), shadows=False))
        kids.append(prim(f"Scale{c}", "Cube", (-0.4, 1.05, z + 1.2), (0.35, 0.18, 0.35), "#D8D8D8", shadows=False))
    for i in range(4):
        kids.append(prim(f"Crate{i}", "Cube", (2.4, 0.25 + (i // 2) * 0.5, -5.5 + (i % 2) * 0.9), (0.8, 0.45, 0.6), "#3F8FBF", collider="mesh"))
    kids += [prim("SignBoard", "Cube", (-4.3, 3.3, 0), (0.12, 1.0, 5.0), "#B8312F"),
             prim("SignStripe", "Cube", (-4.38, 3.3, 0), (0.03, 0.18, 4.6), "#F4F0E6", shadows=False),
             glow("SignLampA", "Sphere", (-4.5, 3.95, -1.5), (0.22, 0.22, 0.22), "#FFE3A8"),
             glow("SignLampB", "Sphere", (-4.5, 3.95, 1.5), (0.22, 0.22, 0.22), "#FFE3A8")]
    return obj("FishMarket", (16, 0, 3), comps=[obstacle((-1.2, 0.5, 0), (1.8, 1, 11)), obstacle((2.4, 0.5, -5), (1.2, 1, 2))], children=kids)


def warehouse():
    """The long shed behind the quay: corrugated walls, roller doors, a lit office strip and a sign."""
    w, h, d = 26, 9, 10
    kids = [prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), "#8A8F94", collider="mesh"),
            prim("Roof", "Cube", (0, h + 0.6, 0), (w + 0.6, 0.3, d + 1), "#5A5E63", rot=(0, 0, 0)),
            prim("RoofRidge", "Cube", (0, h + 1.1, 0), (w + 0.6, 0.8, 0.4), "#4A4E53"),
            prim("SignBoard", "Cube", (0, h - 1.3, -d / 2 - 0.1), (9, 1.4, 0.12), "#1F3C66", shadows=False),
            prim("SignText", "Cube", (0, h - 1.3, -d / 2 - 0.18), (7.6, 0.35, 0.03), "#F2F2F2", shadows=False)]
    for i in range(13):
        kids.append(prim(f"Rib{i}", "Cube", (-w / 2 + 1 + i * 2, h / 2, -d / 2 - 0.04), (0.1, h - 0.2, 0.08), "#767B80", shadows=False))
    for i, x in enumerate((-8, 0, 8)):
        kids += [prim(f"Door{i}", "Cube", (x, 2.4, -d / 2 - 0.08), (5, 4.8, 0.08), "#B4A37A", shadows=False),
                 prim(f"DoorBox{i}", "Cube", (x, 5.0, -d / 2 - 0.25), (5.4, 0.5, 0.4), "#5A5E63", shadows=False),
                 glow(f"DoorLamp{i}", "Sphere", (x, 5.6, -d / 2 - 0.4), (0.3, 0.2, 0.3), "#FFD38A")]
    for i in range(6):
        kids.append(glow(f"Window{i}", "Cube", (-10 + i * 4, 6.6, -d / 2 - 0.06), (2.2, 0.8, 0.04), "#F7C97A"))
    return obj("Warehouse", (-4, 0, 29), children=kids)


def harbour_office():
    """The harbour master's hut with a lit window, a flag pole and a steps."""
    kids = [prim("Walls", "Cube", (0, 1.6, 0), (5, 3.2, 4), "#D8D2C2", collider="mesh"),
            prim("Roof", "Cube", (0, 3.4, 0), (5.6, 0.3, 4.6), "#3B5E7A"),
            prim("Door", "Cube", (-1.2, 1.1, -2.03), (1.0, 2.1, 0.06), "#3B5E7A", shadows=False),
            glow("WindowA", "Cube", (0.9, 1.8, -2.03), (1.6, 1.0, 0.04), "#F9D48C"),
            prim("Sill", "Cube", (0.9, 1.25, -2.08), (1.8, 0.08, 0.12), "#F2F2F2", shadows=False),
            prim("FlagPole", "Cylinder", (3.2, 3.5, -1.5), (0.08, 3.5, 0.08), "#DADADA"),
            prim("Flag", "Cube", (3.75, 6.3, -1.5), (1.0, 0.6, 0.03), "#2456A8", shadows=False)]
    return obj("HarbourOffice", (15, 0, 17), comps=[obstacle((0, 1.5, 0), (5.6, 3, 4.6))], children=kids)


def bollard(name, pos):
    return obj(name, pos, children=[
        prim("Post", "Cylinder", (0, 0.35, 0), (0.34, 0.35, 0.34), "#2F2F33", collider="mesh"),
        prim("Cap", "Cylinder", (0, 0.74, 0), (0.46, 0.05, 0.46), "#2F2F33", shadows=False)])


def floodlight(name, pos, rot=0):
    return obj(name, pos, (0, rot, 0), children=[
        prim("Mast", "Cylinder", (0, 4, 0), (0.18, 4, 0.18), "#5A5E63", collider="mesh"),
        prim("Arm", "Cube", (0, 7.9, -0.5), (0.12, 0.12, 1.2), "#5A5E63", shadows=False),
        prim("Head", "Cube", (0, 7.85, -1.05), (0.7, 0.25, 0.45), "#3A3D42", shadows=False),
        glow("Lamp", "Cube", (0, 7.7, -1.05), (0.6, 0.06, 0.38), "#FFE6B0")])


def drums(name, pos, colours):
    kids = [prim(f"Drum{i}", "Cylinder", ((i % 2) * 0.65, 0.45, (i // 2) * 0.65), (0.58, 0.45, 0.58), c, collider="mesh")
            for i, c in enumerate(colours)]
    kids += [prim(f"Rim{i}", "Cylinder", ((i % 2) * 0.65, 0.91, (i // 2) * 0.65), (0.6, 0.02, 0.6), "#2A2A2A", shadows=False)
             for i in range(len(colours))]
    return obj(name, pos, comps=[obstacle((0.3, 0.5, 0.3), (1.4, 1, 1.4))], children=kids)


def pallet_stack(name, pos, rows=2, rot=0):
    kids = []
    for r in range(rows):
        y = r * 0.75
        kids += [prim(f"Pallet{r}", "Cube", (0, y + 0.07, 0), (1.2, 0.14, 1.0), "#A57B4A", shadows=False),
                 prim(f"Crate{r}", "Cube", (0, y + 0.44, 0), (1.1, 0.6, 0.9), "#B88C55" if r % 2 else "#9C7545", collider="mesh"),
                 prim(f"Strap{r}", "Cube", (0, y + 0.44, 0), (0.08, 0.62, 0.92), "#2E2E2E", shadows=False)]
    return obj(name, pos, (0, rot, 0), comps=[obstacle((0, 0.6, 0), (1.4, 1.2, 1.2))], children=kids)


def forklift_body(colour="#E8B321"):
    """The forklift's frame, mast, forks and cage (its wheels are added by whoever places it)."""
    return [prim("Chassis", "Cube", (0, 0.55, 0), (1.2, 0.6, 2.2), colour, collider="mesh"),
            prim("Counterweight", "Cube", (0, 0.75, -0.95), (1.2, 0.8, 0.5), "#3A3A3A", collider="mesh"),
            prim("Seat", "Cube", (0, 1.05, -0.3), (0.5, 0.2, 0.5), "#1E1E1E", shadows=False),
            prim("CagePostFL", "Cube", (0.5, 1.55, 0.4), (0.06, 1.4, 0.06), "#2A2A2A", shadows=False),
            prim("CagePostFR", "Cube", (-0.5, 1.55, 0.4), (0.06, 1.4, 0.06), "#2A2A2A", shadows=False),
            prim("CagePostBL", "Cube", (0.5, 1.55, -0.7), (0.06, 1.4, 0.06), "#2A2A2A", shadows=False),
            prim("CagePostBR", "Cube", (-0.5, 1.55, -0.7), (0.06, 1.4, 0.06), "#2A2A2A", shadows=False),
            prim("CageRoof", "Cube", (0, 2.25, -0.15), (1.1, 0.06, 1.25), colour),
            glow("Beacon", "Sphere", (0, 2.38, -0.15), (0.16, 0.16, 0.16), "#FF9A1E"),
            prim("MastL", "Cube", (0.35, 1.5, 1.2), (0.1, 2.6, 0.12), "#2A2A2A"),
            prim("MastR", "Cube", (-0.35, 1.5, 1.2), (0.1, 2.6, 0.12), "#2A2A2A"),
            prim("ForkL", "Cube", (0.3, 0.2, 1.75), (0.12, 0.06, 1.0), "#5A5A5A", shadows=False),
            prim("ForkR", "Cube", (-0.3, 0.2, 1.75), (0.12, 0.06, 1.0), "#5A5A5A", shadows=False),
            glow("Headlight", "Cube", (0, 0.95, 1.12), (0.6, 0.12, 0.04), "#FFF3CC")]


WHEELS = {"WheelFL": (0.62, 0.3, 0.7), "WheelFR": (-0.62, 0.3, 0.7), "WheelBL": (0.62, 0.3, -0.7), "WheelBR": (-0.62, 0.3, -0.7)}


def wheel(name, pos, extra=None):
    return prim(name, "Cylinder", pos, (0.6, 0.12, 0.6), "#1A1A1A", rot=(0, 0, 90), collider="mesh" if extra else None, extra=extra,
                children=[prim("Hub", "Cylinder", (0, 1.05, 0), (0.45, 0.1, 0.45), "#BDBDBD", shadows=False)])


def parked_forklift(name, pos, rot=0):
    kids = forklift_body() + [wheel(n, p) for n, p in WHEELS.items()]
    return obj(name, pos, (0, rot, 0), comps=[obstacle((0, 0.8, 0.4), (1.4, 1.6, 3.2))], children=kids)


def yacht():
    """The moored motor yacht: white hull with a navy stripe, teak deck, cabin with dark glass, flybridge and mast."""
    kids = [prim("Hull", "Cube", (0, 0.05, 0), (13.0, 1.7, 4.2), "#F4F4F0", collider="mesh"),
            prim("Bow", "Cube", (6.45, 0.05, 0), (2.97, 1.7, 2.97), "#F4F4F0", rot=(0, 45, 0), collider="mesh"),
            prim("Stripe", "Cube", (0.3, 0.45, 0), (13.4, 0.22, 4.26), "#1F3C66", shadows=False),
            prim("StripeBow", "Cube", (6.5, 0.45, 0), (3.05, 0.22, 3.05), "#1F3C66", rot=(0, 45, 0), shadows=False),
            prim("Waterline", "Cube", (0, -0.72, 0), (13.1, 0.15, 4.3), "#7A2222", shadows=False),
            prim("Deck", "Cube", (0.4, 0.95, 0), (13.6, 0.12, 3.9), "#B4875A", collider="mesh",
                 extra=[{"type": "NavMeshSurface"}]),
            prim("Cabin", "Cube", (-0.8, 1.8, 0), (5.6, 1.6, 3.0), "#F4F4F0", collider="mesh"),
            prim("CabinGlass", "Cube", (-0.8, 1.95, 0), (5.66, 0.6, 3.06), "#1C2630", shadows=False),
            glow("CabinLight", "Cube", (-2.6, 1.95, 1.54), (1.2, 0.45, 0.02), "#FFD79A"),
            prim("Windscreen", "Cube", (2.05, 1.9, 0), (0.5, 1.1, 2.8), "#1C2630", rot=(0, 0, 30), shadows=False),
            prim("Flybridge", "Cube", (-1.6, 2.78, 0), (3.6, 0.35, 2.6), "#F4F4F0", collider="mesh"),
            prim("Bimini", "Cube", (-1.8, 3.6, 0), (2.6, 0.08, 2.4), "#1F3C66"),
            prim("BiminiPostA", "Cylinder", (-0.6, 3.2, 1.1), (0.04, 0.4, 0.04), "#CCCCCC", shadows=False),
            prim("BiminiPostB", "Cylinder", (-0.6, 3.2, -1.1), (0.04, 0.4, 0.04), "#CCCCCC", shadows=False),
            prim("Mast", "Cylinder", (-2.8, 4.4, 0), (0.08, 1.2, 0.08), "#DADADA", shadows=False),
            glow("MastLight", "Sphere", (-2.8, 5.65, 0), (0.14, 0.14, 0.14), "#FFFFFF"),
            prim("Sofa", "Cube", (-5.3, 1.25, 0), (1.0, 0.5, 3.0), "#E9E1D0", collider="mesh"),
            prim("DeckTable", "Cylinder", (-4.3, 1.35, 0), (0.9, 0.04, 0.9), "#6B4A2E")]
    for side in (-1, 1):
        for i in range(8):
            kids.append(prim(f"Stanchion{side}{i}", "Cylinder", (-6 + i * 1.6, 1.35, 1.85 * side), (0.03, 0.4, 0.03), "#CCCCCC", shadows=False))
        kids.append(prim(f"Rail{side}", "Cube", (-0.4, 1.75, 1.85 * side), (11.4, 0.04, 0.04), "#CCCCCC", shadows=False))
        kids.append(prim(f"Fender{side}", "Capsule", (-3 + side * 2.5, 0.2, 2.15), (0.25, 0.35, 0.25), "#2456A8", shadows=False))
    return obj("Yacht", (-5, 0, -17.2), children=kids)


def gangway():
    return obj("Gangway", (-8, 0, -14.5), children=[
        prim("Plank", "Cube", (0, 0.5, -0.4), (1.0, 0.08, 2.2), "#8C8C8C", rot=(-22, 0, 0), collider="mesh"),
        prim("RailA", "Cube", (0.5, 1.0, -0.4), (0.04, 0.04, 2.2), "#CCCCCC", rot=(-22, 0, 0), shadows=False),
        prim("RailB", "Cube", (-0.5, 1.0, -0.4), (0.04, 0.04, 2.2), "#CCCCCC", rot=(-22, 0, 0), shadows=False)])


def pier():
    """A timber jetty out over the water with a beacon at its end (blinking)."""
    kids = [prim("Boards", "Cube", (0, -0.1, 0), (3.2, 0.2, 10), "#8A6A48", collider="mesh", extra=[{"type": "NavMeshSurface"}])]
    for i in range(5):
        for sx in (-1, 1):
            kids.append(prim(f"Pile{i}{sx}", "Cylinder", (1.5 * sx, -0.6, -4.5 + i * 2.25), (0.3, 0.9, 0.3), "#5A4632"))
    kids.append(prim("BeaconPost", "Cylinder", (1.3, 1.0, -4.6), (0.14, 1.0, 0.14), "#E8E2D4"))
    return obj("Pier", (11, 0, -19), children=kids)


def water():
    kids = [prim("Sea", "Plane", (0, -0.9, -40), (30, 1, 6.2), WATER, shadows=False)]
    # the low sun's glitter and a few swells
    for i, (x, z, w) in enumerate([(-30, -60, 22), (-18, -48, 14), (-40, -38, 10), (-8, -70, 26), (-24, -30, 7), (6, -44, 9)]):
        kids.append(glow(f"Glint{i}", "Cube", (x, -0.87, z), (w, 0.01, 0.35), "#E59A62"))
    for i in range(8):
        kids.append(prim(f"Swell{i}", "Cube", (-34 + i * 9, -0.88, -22 - (i % 3) * 5), (6, 0.01, 0.25), "#3A6482", shadows=False))
    return obj("Water", children=kids)


def skyline():
    """Far cranes and sheds across the basin, seen as dark shapes against the dusk."""
    kids = []
    for i, (x, z, h) in enumerate([(-50, -80, 18), (-20, -90, 24), (20, -85, 20), (45, -75, 14)]):
        kids += [prim(f"FarCrane{i}", "Cube", (x, h / 2, z), (1.5, h, 1.5), "#3D3340", shadows=False),
                 prim(f"FarJib{i}", "Cube", (x + 5, h, z), (14, 0.8, 0.8), "#3D3340", shadows=False),
                 glow(f"FarLight{i}", "Sphere", (x, h + 1, z), (0.8, 0.8, 0.8), "#FF5A3A")]
    for i, (x, z, w, h) in enumerate([(-35, -95, 30, 6), (5, -100, 40, 9), (40, -92, 26, 5)]):
        kids.append(prim(f"FarShed{i}", "Cube", (x, h / 2, z), (w, h, 8), "#4A3F4A", shadows=False))
    return obj("Skyline", children=kids)


def harbour():
    # the walkable box in the ground's own space: the quay from the edge 40 m wide and 34 m deep
    gx, gz, sx, sz = 0, 18, 8, 6.4
    kids = [
        prim("Ground", "Plane", (gx, 0, gz), (sx, 1, sz), CONCRETE, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Center": [0, 0, round((4 - gz) / sz, 4)], "Size": [round(40 / sx, 4), 0, round(34 / sz, 4)]}],
             material=textured("QuayConcrete", tiling("QuayConcrete", sx * 10, sz * 10))),
        prim("QuayWall", "Cube", (0, -0.7, QUAY_EDGE - 0.25), (80, 1.4, 0.5), "#5E5A55", collider="mesh"),
        prim("EdgeLine", "Cube", (0, 0.012, QUAY_EDGE + 0.35), (80, 0.02, 0.2), "#E0B52A", shadows=False),
        prim("Road", "Cube", (0, 0.01, 22.5), (80, 0.02, 5), ASPHALT, collider="mesh", shadows=False),
        prim("RailA", "Cube", (0, 0.04, -11.3), (80, 0.06, 0.12), "#6A6A6A", shadows=False),
        prim("RailB", "Cube", (0, 0.04, -9.7), (80, 0.06, 0.12), "#6A6A6A", shadows=False),
        prim("LaneMarkA", "Cube", (-3.6, 0.012, 4), (0.15, 0.02, 24), "#D8D8D0", shadows=False),
        prim("LaneMarkB", "Cube", (9.5, 0.012, 4), (0.15, 0.02, 24), "#D8D8D0", shadows=False),
        *stacks(), crane(), fish_market(), warehouse(), harbour_office(), yacht(), gangway(), pier(), water(), skyline(),
        drums("DrumsA", (-2.5, 0, 17.5), ["#2456A8", "#2456A8", "#B8312F"]),
        drums("DrumsB", (7.5, 0, -12.4), ["#3A7A3A", "#B8312F", "#B8312F", "#3A7A3A"]),
        pallet_stack("PalletsA", (1.5, 0, 14)), pallet_stack("PalletsB", (6.8, 0, 12), 3, rot=20),
        pallet_stack("PalletsC", (-2.5, 0, -3.5), rot=-10),
        floodlight("FloodA", (-8, 0, -13)), floodlight("FloodB", (9, 0, -13)),
        floodlight("FloodC", (-8, 0, 20), rot=180), floodlight("FloodD", (9, 0, 20), rot=180),
    ]
    for i in range(9):
        kids.append(bollard(f"Bollard{i}", (-19 + i * 4.5, 0, QUAY_EDGE + 0.5)))
    for i in range(6):
        kids.append(prim(f"Tyre{i}", "Cylinder", (-17 + i * 7, -0.5, QUAY_EDGE - 0.6), (0.8, 0.15, 0.8), "#151515", rot=(90, 0, 0), shadows=False))
    return mark_static(obj("Harbour", children=kids))


def gulls():
    places = [
        ground_area("QuayOpen", (0, 0.6, -4), (14, 1.2, 8)),
        ground_area("MarketFront", (9, 0.6, 4), (4, 1.2, 10)),
        perch("CraneJib", (2, 17.3, -4)), perch("CraneJibEnd", (2, 17.3, 3)),
        perch("WarehouseRidge", (-8, 10.6, 29)), perch("WarehouseRidgeE", (2, 10.6, 29)),
        perch("StackTop", (-14, 7.8, 16)), perch("StackTopB", (-8, 7.8, 3.2)),
        *[perch(f"BollardTop{i}", (-19 + i * 4.5, 0.8, QUAY_EDGE + 0.5)) for i in (1, 3, 5, 7)],
    ]
    flock = obj("BirdFlock", comps=[{"type": "BirdFlockController", "idealNumberOfBirds": 8, "maximumNumberOfBirds": 11,
                                     "unspawnDistance": 75, "groundLayer": 1, "birdScale": 1.3}])
    return [obj("BirdPlaces", children=places), flock]


# dock walkers: chains of (x, z) along the quay and between the market and the sheds
CHAINS = {
    "Quay": [(-19, -11.8), (-10, -12.2), (0, -12.4), (8, -12.2), (18, -11.6)],
    "Back": [(18, 19.5), (8, 19.6), (-2, 19.5), (-8, 19.4)],
    "Lane": [(-2.5, 17.5), (-2.2, 2), (-2.5, -11)],
}
BRANCHES = {("Quay", 4): [("Back", 0)], ("Back", 3): [("Lane", 0)], ("Lane", 2): [("Quay", 1)], ("Quay", 2): [("Back", 1)]}
WALKERS = [
    ("Docker1", "Quay", 0, "#E8761E", "#2E3138", 1.2),
    ("Docker2", "Quay", 3, "#3A5A8C", "#2B2F3A", 1.1),
    ("Docker3", "Back", 1, "#6E7F3A", "#3B3B46", 1.25),
    ("Docker4", "Lane", 1, "#C9C93A", "#30343C", 1.15),
]


def scene():
    from harbour_layers import layers, gold_event  # the layers place this module's props
    return {"objects": [
        obj("Sun", rot=(14, -140, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [1, 0.66, 0.42], "Intensity": 0.9,
                                              "Shadows": "Soft", "ShadowStrength": 0.7}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.42, 0.38, 0.48], "SkyMode": "Gradient",
             "SkyTop": [0.16, 0.2, 0.42], "SkyHorizon": [0.98, 0.58, 0.36], "SkyBottom": [0.22, 0.2, 0.26],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.78, 0.55, 0.46], "FogStart": 40, "FogEnd": 170, "ShadowDistance": 80},
            {"type": "ScopeLens"},
        ]),
        rig(),
        harbour(),
        obj("StagesEx", children=layers()),
        *gulls(),
        *traffic(WALKERS, CHAINS, BRANCHES),
        obj("StageObjects", children=decorations()),
        gold_event(),
        obj("Exit", pos=(-19, 0, 20)),
        *stage_services(),
    ]}


def decorations():
    """What blinks and turns in every stage: the crane's warning light, the yacht's radar and the pier beacon."""
    return [
        with_blink(glow("CraneWarning", "Sphere", (2.0, 20.2, -9.9), (0.3, 0.3, 0.3), "#FF3A2A"), 0.6, 0.6),
        obj("Radar", pos=(-7.8, 4.9, -17.2), comps=[{"type": "SelfRoationObject", "y": 2.5}], children=[
            prim("Bar", "Cube", (0, 0, 0), (1.3, 0.1, 0.16), "#EDEDED", shadows=False),
            prim("Hub", "Cylinder", (0, -0.1, 0), (0.2, 0.1, 0.2), "#9A9A9A", shadows=False)]),
        with_blink(glow("PierBeacon", "Sphere", (12.3, 2.15, -23.6), (0.34, 0.34, 0.34), "#3AE06A"), 0.4, 1.2),
    ]


def with_blink(o, on, off):
    o["components"].append({"type": "OnOffObject", "onTimer": on, "offTimer": off})
    return o


if __name__ == "__main__":
    write(OUT, captions.localise(scene()))
