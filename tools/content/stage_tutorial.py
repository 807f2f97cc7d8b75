"""Stage_Tutorial: a quiet firing range beside a warehouse yard, with the tutorial's overlay (guide texts,
highlights cut out of a dimmed screen, hand pointers). The one target stands behind a blast wall, out of
sight from where the camera starts, so the player has to turn the view round to find it."""
import os
from scenekit import obj, prim, rect, ui, image, text, write
from stage_town import rig, stage_services, mark_static
from town_layers import Layer
import pointers

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Tutorial.scene.json")

GRASS = "#7A9A5A"
GRAVEL = "#A39A88"
CONCRETE = "#9C9A94"
SAND = "#C8B487"
WOOD = "#7A5A3A"
STEEL = "#7F8A93"


def lane_target(name, x, z):
    """A paper target on two posts at the far end of a lane."""
    return obj(name, pos=(x, 0, z), children=[
        prim("PostL", "Cube", (-0.6, 0.8, 0), (0.1, 1.6, 0.1), WOOD),
        prim("PostR", "Cube", (0.6, 0.8, 0), (0.1, 1.6, 0.1), WOOD),
        prim("Board", "Cube", (0, 1.5, 0), (1.3, 1.3, 0.05), "#EDE6D2", collider="mesh"),
        prim("Ring", "Cylinder", (0, 1.5, 0.03), (0.8, 0.01, 0.8), "#2A2A2A", rot=(90, 0, 0), shadows=False),
        prim("Bull", "Cylinder", (0, 1.5, 0.04), (0.3, 0.01, 0.3), "#C0392B", rot=(90, 0, 0), shadows=False),
    ])


def sandbags(name, pos, length, rot=0):
    kids = [prim(f"Bag{i}{j}", "Capsule", (-length / 2 + 0.35 + i * 0.7 + (0.35 if j % 2 else 0), 0.2 + j * 0.34, 0), (0.34, 0.35, 0.34),
                 SAND, rot=(0, 0, 90), collider="box" if j == 0 else None)
            for j in range(3) for i in range(int(length / 0.7) - (1 if j % 2 else 0))]
    return obj(name, pos=pos, rot=(0, rot, 0), children=kids,
               comps=[{"type": "NavMeshObstacle", "Center": [0, 0.5, 0], "Size": [length, 1, 0.8]}])


def warehouse():
    """The yard's warehouse: corrugated walls, a roll-up door and a loading dock."""
    w, d, h = 14, 10, 6
    return obj("Warehouse", pos=(-20, 0, 6), comps=[{"type": "NavMeshObstacle", "Center": [0, h / 2, 0], "Size": [w + 1, h, d + 1]}], children=[
        prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), "#8E9AA3", collider="mesh"),
        prim("Roof", "Cube", (0, h + 0.15, 0), (w + 0.6, 0.3, d + 0.6), "#5C646B"),
        prim("Door", "Cube", (w / 2 + 0.02, 2, 0), (0.05, 4, 4.5), "#C7A13A", shadows=False),
        prim("Dock", "Cube", (w / 2 + 1.5, 0.6, 0), (3, 1.2, 6), CONCRETE, collider="mesh"),
        prim("Sign", "Cube", (w / 2 + 0.03, 5, 0), (0.05, 0.8, 5), "#2C3E50", shadows=False),
        prim("Stripe", "Cube", (0, 4.5, d / 2 + 0.02), (w, 0.3, 0.05), "#C0392B", shadows=False),
    ])


def container(name, pos, color, rot=0):
    return obj(name, pos=pos, rot=(0, rot, 0), comps=[{"type": "NavMeshObstacle", "Center": [0, 1.3, 0], "Size": [2.6, 2.6, 6.2]}], children=[
        prim("Box", "Cube", (0, 1.3, 0), (2.5, 2.6, 6), color, collider="mesh"),
        prim("Doors", "Cube", (0, 1.3, 3.01), (2.3, 2.4, 0.02), "#3A3A3A", shadows=False),
    ])


def pallet(name, pos):
    return obj(name, pos=pos, children=[
        prim("Base", "Cube", (0, 0.08, 0), (1.2, 0.16, 1.0), WOOD, collider="mesh"),
        prim("Load", "Cube", (0, 0.6, 0), (1.1, 0.9, 0.9), "#B58B55", collider="mesh"),
    ])


def range_set():
    walk = round(56 / 8, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (8, 1, 8), GRASS, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}]),
        prim("Yard", "Cube", (-16, 0.01, 4), (20, 0.02, 26), GRAVEL, collider="mesh", shadows=False),
        prim("RangeFloor", "Cube", (8, 0.01, 0), (12, 0.02, 40), CONCRETE, collider="mesh", shadows=False),
        # the blast wall: seen from the firing line's side it hides who stands behind it
        prim("BlastWall", "Cube", (0, 1.5, -4), (9, 3, 0.5), "#B7B2A6", collider="mesh",
             extra=[{"type": "NavMeshObstacle", "Center": [0, 0, 0], "Size": [1.05, 1, 2]}]),
        prim("WallCap", "Cube", (0, 3.05, -4), (9.2, 0.12, 0.6), "#8D887E"),
        sandbags("FiringLine", (8, 0, 14), 10),
        obj("Bench", pos=(8, 0, 16), children=[
            prim("Top", "Cube", (0, 0.9, 0), (6, 0.08, 1.2), WOOD, collider="mesh"),
            prim("LegL", "Cube", (-2.8, 0.45, 0), (0.1, 0.9, 1.0), WOOD), prim("LegR", "Cube", (2.8, 0.45, 0), (0.1, 0.9, 1.0), WOOD),
            prim("Shade", "Cube", (0, 3, 0.4), (7, 0.1, 2.6), "#3E5F4A", shadows=False),
            prim("PoleL", "Cylinder", (-3.3, 1.5, 1.5), (0.08, 1.5, 0.08), STEEL), prim("PoleR", "Cylinder", (3.3, 1.5, 1.5), (0.08, 1.5, 0.08), STEEL),
        ]),
        lane_target("LaneTarget1", 5, -16), lane_target("LaneTarget2", 8, -16), lane_target("LaneTarget3", 11, -16),
        prim("Berm", "Cube", (8, 1.5, -19), (14, 3, 2), "#7B6A4E", collider="mesh"),
        warehouse(),
        container("ContainerA", (-12, 0, -10), "#2F6B8F", rot=90),
        container("ContainerB", (-18, 0, -14), "#B5552E"),
        pallet("PalletA", (-9, 0, 14)), pallet("PalletB", (-7.5, 0, 15.2)),
        prim("FenceBack", "Cube", (0, 1.1, -26), (56, 2.2, 0.06), "#9AA3A8", shadows=False),
        prim("Tower", "Cube", (18, 3, 10), (2, 6, 2), "#6B6F73", collider="mesh"),
        prim("TowerCab", "Cube", (18, 6.6, 10), (2.8, 1.4, 2.8), "#D8D3C4"),
    ]
    return mark_static(obj("Range", children=kids))


def layer():
    """The tutorial's people: the target behind the wall and two bystanders who are not to be shot."""
    L = Layer("Tutorial")
    L.person("Target_Range", (0, 0, -6.5), 180, "Target", "#A8322D", "#2E3138", health=10)
    L.person("RangeOfficer", (6, 0, -7.5), 200, "Citizen", "#3E5F4A", "#2E3138", style="Jacket")
    L.person("YardWorker", (-6.5, 0, -6), 160, "Citizen", "#D98A2B", "#34495E", style="Casual")
    return L.build()


# ---- the overlay -------------------------------------------------------------------------------

T = "Canvas/TutorialRoot/"
# the guide text is on the guide layer: an action step shows only its pointer, and nothing stays up after the shot
P = T + "TutorialLayer1/GuidePanel"
DIM = "#000000A8"


def unmask(name, r, shape, radius=0):
    """A highlight: a faint tint over the control, the rest of the screen dimmed round it."""
    return ui(name, r, active=False, comps=[image("#FFD54A38", shape=shape, radius=radius, raycast=False)], children=[
        ui("Hole", rect((0, 0, 1, 1), size=(0, 0)), comps=[image("#FFFFFF", shape=shape, radius=radius, raycast=False),
                                                            {"type": "Mask", "inverse": True, "showMaskGraphic": False}],
           children=[ui("Back", rect(size=(4000, 4000)), comps=[image(DIM, raycast=False)])]),
    ])


def overlay():
    guide_text = text("", 26, align="MiddleLeft")
    guide_text["horizontalOverflow"] = "Wrap"
    # the next button covers the screen, so any tap goes on; it lives on the guide layer and goes with it
    next_button = ui("NextButton", rect((0, 0, 1, 1), size=(0, 0)), active=False, comps=[image("#00000001"), {"type": "Button"}], children=[
        ui("ContinueText", rect((0.5, 0, 0.5, 0), pos=(0, 150), size=(400, 36)), comps=[text("", 24, color="#FFFFFFE0")]),
        ui("GaugeBack", rect((0.5, 0, 0.5, 0), pos=(0, 124), size=(240, 8)), comps=[image("#FFFFFF40", shape="RoundedRectangle", radius=4, raycast=False)],
           children=[ui("AutoGuage", rect((0, 0, 1, 1), size=(0, 0)), comps=[
               image("#FFD54A", raycast=False, imageType="Filled", fillMethod="Horizontal", fillAmount=0)])]),
    ])
    layer1 = ui("TutorialLayer1", rect((0, 0, 1, 1), size=(0, 0)), active=False, children=[
        # the wanted board is the strip of target portraits at the bottom
        unmask("UnmaskWanted", rect((0.5, 0, 0.5, 0), pos=(0, 42), size=(200, 100)), "RoundedRectangle", 16),
        unmask("UnmaskJoystick", rect((0, 0, 0, 0), size=(250, 250)), "Circle"),
        unmask("UnmaskTarget", rect((0, 0, 0, 0), size=(170, 170)), "Circle"),
        unmask("UnmaskZoom", rect((0, 0, 0, 0), size=(160, 110)), "RoundedRectangle", 20),
        unmask("UnmaskShot", rect((0, 0, 0, 0), size=(210, 210)), "Circle"),
        next_button,
    ])
    layer2 = ui("TutorialLayer2", rect((0, 0, 1, 1), size=(0, 0)), active=False,
                children=[pointers.click_pointer("TutorialClick"), pointers.drag_pointer("TutorialDrag")])
    panel = ui("GuidePanel", rect((0.5, 1, 0.5, 1), pos=(0, -195), size=(820, 118)), active=False,
               comps=[image("#141A24E8", shape="RoundedRectangle", radius=18, raycast=False)], children=[
                   ui("Badge", rect((0, 0.5, 0, 0.5), pos=(58, 0), size=(64, 64)), comps=[image("#FFD54A", shape="Circle", raycast=False)],
                      children=[ui("Mark", rect((0, 0, 1, 1), size=(0, 0)), comps=[text("!", 40, color="#141A24", style="Bold")])]),
                   ui("GuideText", rect((0, 0, 1, 1), pos=(50, 0), size=(-150, -24)), comps=[guide_text]),
               ])
    layer1["children"].append(panel)
    return ui("TutorialRoot", rect((0, 0, 1, 1), size=(0, 0)), active=False, children=[layer1, layer2])


def tutorial():
    return obj("Tutorial", comps=[{
        "type": "TutorialImpl", "TutorialRoot": T[:-1], "TutorialLayer1": T + "TutorialLayer1", "TutorialLayer2": T + "TutorialLayer2",
        "GuidePanel": P, "GuideText": P + "/GuideText",
        "ContinueText": T + "TutorialLayer1/NextButton/ContinueText", "AutoGuage": T + "TutorialLayer1/NextButton/GaugeBack/AutoGuage",
        "NextButton": T + "TutorialLayer1/NextButton",
        **{n: T + "TutorialLayer1/" + n for n in ("UnmaskWanted", "UnmaskJoystick", "UnmaskTarget", "UnmaskZoom", "UnmaskShot")},
        "TutorialClick": T + "TutorialLayer2/TutorialClick", "TutorialDrag": T + "TutorialLayer2/TutorialDrag"}])


def services():
    """The stage services with the search emoticon on the controller and the overlay drawn over the play HUD, under the popups and boards."""
    parts = stage_services()
    for part in parts:
        for comp in part.get("components", []):
            if comp["type"] == "GameMode":
                comp["searchPrefab"] = "res:Prefabs/Emoticons/Question"
            if comp["type"] == "Canvas":
                part["children"].insert(1, overlay())
    return parts


def scene():
    return {"objects": [
        obj("Sun", rot=(48, -140, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [1, 0.97, 0.9], "Intensity": 1.0,
                                              "Shadows": "Soft", "ShadowStrength": 0.75}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.47, 0.49, 0.53], "SkyMode": "Gradient",
             "SkyTop": [0.36, 0.56, 0.86], "SkyHorizon": [0.84, 0.89, 0.94], "SkyBottom": [0.5, 0.58, 0.42],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.82, 0.87, 0.93], "FogStart": 60, "FogEnd": 220, "ShadowDistance": 80},
            {"type": "ScopeLens"},
        ]),
        rig(),
        range_set(),
        obj("StagesEx", children=[layer()]),
        obj("Exit", pos=(-24, 0, 20)),
        tutorial(),
        *services(),
    ]}


if __name__ == "__main__":
    pointers.write_icon()
    write(OUT, scene())
