"""Writes content/scenes/Stage_Town.scene.json: the town-square diorama, its rig, HUD and stage layers."""
import os
from scenekit import obj, prim, rect, ui, image, text, write, mat
from hud import hud, BOARD_REFS
from town_layers import layers
from stage_fx import sound_player, effect_spawner
from town_life import town_life

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_Town.scene.json")

PAVING = "#B8AA90"
GRASS = "#7FA65A"
ROAD = "#55575C"
KERB = "#9C968B"


def building(name, pos, size, wall, roof, windows=True, door=True, rot=0):
    w, h, d = size
    kids = [prim("Walls", "Cube", (0, h / 2, 0), (w, h, d), wall, collider="mesh"),
            prim("Roof", "Cube", (0, h + 0.2, 0), (w + 0.4, 0.4, d + 0.4), roof)]
    if windows:
        floors = max(1, int(h // 3))
        cols = max(1, int(w // 2.5))
        for f in range(floors):
            for c in range(cols):
                x = -w / 2 + (c + 0.5) * w / cols
                y = 1.8 + f * 3
                if door and f == 0 and c == cols // 2:
                    continue
                kids.append(prim(f"Window{f}{c}", "Cube", (x, y, -d / 2 - 0.03), (1.0, 1.3, 0.06), "#A9C4D6", shadows=False))
    if door:
        kids.append(prim("Door", "Cube", (0, 1.1, -d / 2 - 0.04), (1.2, 2.2, 0.08), "#6B4A2E", shadows=False))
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
    return obj(name, pos, comps=[{"type": "NavMeshObstacle", "Center": [0, 1, 0], "Size": [0.8, 2, 0.8]}], children=[
        prim("Trunk", "Cylinder", (0, 1.2 * size, 0), (0.3 * size, 1.2 * size, 0.3 * size), "#6A4A32", collider="mesh"),
        prim("Crown", "Sphere", (0, 3.2 * size, 0), (2.6 * size, 2.4 * size, 2.6 * size), "#3F7F3A", collider="mesh"),
    ])


def lamp(name, pos):
    return obj(name, pos, children=[
        prim("Post", "Cylinder", (0, 2, 0), (0.12, 2, 0.12), "#3A3D42", collider="mesh"),
        prim("Light", "Sphere", (0, 4.1, 0), (0.4, 0.4, 0.4), "#F6E9A8", shadows=False),
    ])


def car(name, pos, color, rot=0):
    return obj(name, pos, (0, rot, 0), comps=[{"type": "NavMeshObstacle", "Center": [0, 0.7, 0], "Size": [2, 1.4, 4.2]}], children=[
        prim("Body", "Cube", (0, 0.65, 0), (1.8, 0.8, 4.0), color, collider="mesh"),
        prim("Cabin", "Cube", (0, 1.35, -0.2), (1.6, 0.65, 2.2), "#2D3540", collider="mesh"),
        prim("WheelFL", "Cylinder", (-0.9, 0.35, 1.3), (0.7, 0.12, 0.7), "#1C1C1C", rot=(0, 0, 90)),
        prim("WheelFR", "Cylinder", (0.9, 0.35, 1.3), (0.7, 0.12, 0.7), "#1C1C1C", rot=(0, 0, 90)),
        prim("WheelBL", "Cylinder", (-0.9, 0.35, -1.3), (0.7, 0.12, 0.7), "#1C1C1C", rot=(0, 0, 90)),
        prim("WheelBR", "Cylinder", (0.9, 0.35, -1.3), (0.7, 0.12, 0.7), "#1C1C1C", rot=(0, 0, 90)),
    ])


def bus_stop(name, pos):
    return obj(name, pos, children=[
        prim("Roof", "Cube", (0, 2.6, 0), (4, 0.12, 1.6), "#D9D9D9", collider="mesh"),
        prim("Back", "Cube", (0, 1.3, 0.7), (4, 2.4, 0.06), "#9CC3D8", collider="mesh"),
        prim("Bench", "Cube", (0, 0.45, 0.3), (3, 0.1, 0.5), "#7A5230"),
        prim("Sign", "Cylinder", (2.3, 1.5, -0.5), (0.08, 1.5, 0.08), "#3A3D42"),
        prim("SignPlate", "Cube", (2.3, 2.9, -0.5), (0.7, 0.5, 0.06), "#2E6FB7"),
    ])


def town():
    # the walkable box is in the ground's own space: 60 x 60 m of the 70 m ground
    walk = round(60 / 7, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (7, 1, 7), GRASS, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}]),
        prim("Square", "Cube", (0, 0.01, 1), (34, 0.02, 26), PAVING, collider="mesh", shadows=False),
        prim("RoadSouth", "Cube", (0, 0.02, -17), (70, 0.02, 7), ROAD, collider="mesh", shadows=False),
        prim("RoadWest", "Cube", (-22, 0.02, 2), (7, 0.02, 40), ROAD, collider="mesh", shadows=False),
        prim("KerbSouth", "Cube", (0, 0.06, -13.4), (70, 0.12, 0.3), KERB, shadows=False),
        building("TownHall", (0, 0, 19), (16, 9, 8), "#E6DCC6", "#8A3B2E"),
        prim("HallSteps", "Cube", (0, 0.25, 14.4), (8, 0.5, 1.6), "#CFC8B8", collider="mesh"),
        prim("HallColumnL", "Cylinder", (-3, 3, 14.8), (0.6, 3, 0.6), "#F2EEE4", collider="mesh"),
        prim("HallColumnR", "Cylinder", (3, 3, 14.8), (0.6, 3, 0.6), "#F2EEE4", collider="mesh"),
        building("HouseWest1", (-15, 0, 14), (8, 7, 7), "#C0714F", "#5A3327", rot=0),
        building("HouseWest2", (-28, 0, 10), (7, 10, 8), "#D8C9A6", "#4A4A4A", rot=90),
        building("HouseEast1", (15, 0, 14), (8, 6, 7), "#9FB0C6", "#3F4A5A"),
        building("Cafe", (18, 0, 1), (7, 5, 9), "#E2B65E", "#7A3A1E", rot=-90),
        building("Shop", (-16, 0, -6), (6, 5, 6), "#B9C98E", "#4F5E34", rot=90),
        building("Apartments", (24, 0, -24), (12, 12, 8), "#C9B7A5", "#55433A"),
        building("Bakery", (-12, 0, -25), (9, 4, 6), "#D9A48C", "#6A3324", rot=180),
        stall("StallA", (-8, 0, 2), "#C83C3C"),
        stall("StallB", (-8, 0, -3), "#3C7AC8"),
        stall("StallC", (-3, 0, 6), "#E2A53A", rot=90),
        table("TableA", (11, 0, 3), "#D9503A"),
        table("TableB", (11, 0, -2), "#F0F0F0"),
        table("TableC", (7, 0, 6), "#3A8AD9"),
        bus_stop("BusStop", (10, 0, -12)),
        car("CarRed", (-21, 0, -6), "#B53A2E"),
        car("CarBlue", (-21, 0, 4), "#2E5AB5"),
        car("Van", (-24.5, 0, -10), "#E8E4D8"),
        prim("Fountain", "Cylinder", (3, 0.4, -3), (4, 0.4, 4), "#BFB8AA", collider="mesh",
             extra=[{"type": "NavMeshObstacle", "Center": [0, 0, 0], "Size": [1, 1, 1]}],
             children=[prim("Water", "Cylinder", (0, 0.55, 0), (0.9, 0.1, 0.9), "#5E9CC4", shadows=False)]),
        tree("Tree1", (-13, 0, 7)), tree("Tree2", (13, 0, 9), 1.1), tree("Tree3", (-12, 0, -10), 0.9),
        tree("Tree4", (6, 0, -9)), tree("Tree5", (-4, 0, 12), 0.8),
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
        obj("StagesEx", children=layers()),
        *town_life(),
        obj("Exit", pos=(-22, 0, -20)),
        game_mode(),
        sound_player(),
        effect_spawner(),
        kill_camera(),
        hud(),
        obj("EventSystem", comps=[{"type": "EventSystem"}]),
    ]}


if __name__ == "__main__":
    write(OUT, scene())
