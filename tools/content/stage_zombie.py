"""Stage_ZombieYard: a fenced rail yard at night under floodlights; zombies come in waves through three gates
and make for the yard's generator. Also writes the zombie template and its animator."""
import captions
import os
from scenekit import obj, prim, write
from actors import humanoid_overrides, ROOT
from stage_fx import source
from stage_town import rig, stage_services

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "scenes", "Stage_ZombieYard.scene.json")

GRAVEL = "#5E6062"
CONCRETE = "#6E6C68"
RAIL = "#8A8F96"
SLEEPER = "#4A3526"
FENCE = "#9AA3A8"
RUST = "#8C4A2A"

ZOMBIE_SOUNDS = {"soundSpawn": ["Screaming"], "soundHit": ["Pain1", "Pain2", "Pain3"], "soundAttack": ["ActorHit"]}


def controller():
    """The zombie's animator: a base layer of idle, walks and deaths; layer 1 plays the hit and the strike over it."""
    def st(name, clip, **kw):
        return {"name": name, "clip": clip, **kw}
    back = [{"to": "NULL", "hasExitTime": True, "exitTime": 1, "duration": 0.15}]
    return {"name": "Zombie", "parameters": [{"name": "WalkSpeed", "type": "Float", "default": 1}, {"name": "isStandQuestion", "type": "Bool"}],
            "layers": [
                {"name": "Base Layer", "weight": 1, "defaultState": "Idle01", "states": [
                    st("Idle01", "Humanoid/ZombieIdle"),
                    st("Walk01", "Humanoid/ZombieWalk", speedParameter="WalkSpeed"),
                    st("Walk02", "Humanoid/ZombieWalk", speed=0.8, speedParameter="WalkSpeed"),
                    st("Walk03", "Humanoid/CrouchWalk", speed=0.7, speedParameter="WalkSpeed"),
                    st("Death01", "Humanoid/DeathFront", tag="Death"),
                    st("Death02", "Humanoid/DeathBack", tag="Death")]},
                {"name": "Upper Body", "weight": 1, "mask": ["Spine"], "defaultState": "NULL", "states": [
                    {"name": "NULL"},
                    st("Hit01", "Humanoid/HitFront", transitions=back),
                    st("Attack01", "Humanoid/ZombieAttack", loop=False, events=[{"normalizedTime": 0.55, "function": "TargetHit"}], transitions=back)]},
            ]}


def effect(name, colour, count, size, at=(0, 1.2, 0)):
    """A burst that starts hidden; the zombie shows it and plays it."""
    return obj(name, pos=at, active=False, comps=[{
        "type": "ParticleSystem", "PlayOnAwake": False, "Duration": 0.4, "Looping": False, "MaxParticles": count,
        "StartLifetime": {"Min": 0.4, "Max": 0.8}, "StartSpeed": {"Min": 0.8, "Max": 2.2}, "StartSize": {"Min": size * 0.6, "Max": size},
        "StartColor": {"Min": colour, "Max": colour}, "GravityModifier": 0.6,
        "Emission": {"RateOverTime": {"Constant": 0}, "Bursts": [{"Time": 0, "Count": count}]},
        "Shape": {"Type": "Sphere", "Radius": 0.2}, "AutoRandomSeed": False, "RandomSeed": 7,
        "ColorOverLifetime": {"Enabled": True, "Gradient": {"Keys": [{"Time": 0, "Color": [1, 1, 1, 1]}, {"Time": 1, "Color": [1, 1, 1, 0]}]}}}])


def zombie():
    """The humanoid as a zombie: grey-green skin, torn dark clothes, red eyes, a slower walk."""
    sounds = []
    fields = {}
    for field, clips in ZOMBIE_SOUNDS.items():
        fields[field] = ["./Sounds/" + c for c in clips]
        sounds += [source(c, c, 0.6) for c in clips]
    impl = {"type": "ZombieImpl", "role": "Zombie", "health": 30, "scaleMinMax": [0.92, 1.08], "speedMinMax": [0.8, 1.2],
            "spawnEffect": "./SpawnDust", "hitEffect": "./HitSplat", "deadEffect": "./DeadBurst", **fields}
    overrides = humanoid_overrides({
        "components": {"Animator": {"controller": "Animators/Zombie"}},
        "add": [impl,
                {"type": "ActorOutfit", "shirt": [0.38, 0.40, 0.32], "trousers": [0.28, 0.25, 0.22], "skin": [0.62, 0.72, 0.52],
                 "hair": [0.12, 0.12, 0.1], "shoes": [0.1, 0.09, 0.08], "style": "Jacket"},
                {"type": "NavMeshAgent", "Speed": 0.9, "Radius": 0.3, "Height": 1.75, "AngularSpeed": 240}],
        "children": [effect("SpawnDust", [0.35, 0.3, 0.25, 0.8], 20, 0.35, at=(0, 0.2, 0)),
                     effect("HitSplat", [0.35, 0.5, 0.15, 1], 14, 0.15),
                     effect("DeadBurst", [0.3, 0.42, 0.12, 1], 26, 0.25, at=(0, 0.8, 0)),
                     obj("Sounds", children=sounds)],
    })
    head = "Body/Hips/Spine/Chest/Neck/Head"
    overrides[head]["children"] = overrides[head].get("children", []) + [
        # glowing eyes over the drawn ones, and a wound on the brow
        prim("GlowL", "Sphere", (-0.04, 0.085, 0.112), (0.026, 0.026, 0.02), "#FF2A1A", shadows=False),
        prim("GlowR", "Sphere", (0.04, 0.085, 0.112), (0.026, 0.026, 0.02), "#FF2A1A", shadows=False),
        prim("Wound", "Sphere", (0.045, 0.15, 0.09), (0.05, 0.03, 0.03), "#5A0E0E", shadows=False)]
    chest = "Body/Hips/Spine/Chest"
    overrides[chest]["children"] = overrides[chest].get("children", []) + [
        prim("Tear", "Cube", (0.05, 0.05, 0.1), (0.09, 0.14, 0.01), "#4E6B3A", shadows=False)]
    return {"template": "Prefabs/Humanoid", "name": "Zombie", "overrides": overrides}


def floodlight(name, pos, aim):
    return obj(name, pos=pos, children=[
        prim("Mast", "Cylinder", (0, 4, 0), (0.25, 4, 0.25), "#55595E", collider="mesh"),
        prim("Lamp", "Cube", (0, 8.2, 0), (1.2, 0.5, 0.4), "#DADFC8", shadows=False),
        obj("Light", pos=(0, 8, 0), rot=aim, comps=[{"type": "Light", "Type": "Spot", "Color": [1, 0.95, 0.8], "Intensity": 2.4,
                                                     "Range": 40, "SpotAngle": 70}]),
    ])


def fence_run(name, start, end, gap=None):
    """Posts and mesh panels from start to end (x, z); gap = (from, to) along the run is left open."""
    (x0, z0), (x1, z1) = start, end
    length = ((x1 - x0) ** 2 + (z1 - z0) ** 2) ** 0.5
    kids = []
    n = int(length // 4)
    for i in range(n):
        a, b = i / n, (i + 1) / n
        if gap and a * length < gap[1] and b * length > gap[0]:
            continue
        cx, cz = x0 + (x1 - x0) * (a + b) / 2, z0 + (z1 - z0) * (a + b) / 2
        horizontal = abs(z1 - z0) < 1e-6
        size = (length / n, 2.4, 0.05) if horizontal else (0.05, 2.4, length / n)
        kids.append(prim(f"Panel{i}", "Cube", (cx, 1.2, cz), size, FENCE, collider="mesh", shadows=False))
        kids.append(prim(f"Post{i}", "Cylinder", (x0 + (x1 - x0) * a, 1.3, z0 + (z1 - z0) * a), (0.12, 1.3, 0.12), "#6B7176"))
    return obj(name, children=kids)


def gate(name, pos, rot):
    """An open gate: two posts with a swung-open leaf; the spawner and its points wait outside."""
    return obj(name, pos=pos, rot=(0, rot, 0), comps=[{"type": "ZombieSpawner", "spawnPoint": ["./Point1", "./Point2"]}], children=[
        prim("PostL", "Cube", (-2.2, 1.5, 0), (0.3, 3, 0.3), "#3E4347", collider="mesh"),
        prim("PostR", "Cube", (2.2, 1.5, 0), (0.3, 3, 0.3), "#3E4347", collider="mesh"),
        prim("Leaf", "Cube", (-3.4, 1.2, 1.3), (0.06, 2.2, 2.4), FENCE, collider="mesh", shadows=False, rot=(0, 30, 0)),
        prim("Sign", "Cube", (0, 3.2, 0), (3.8, 0.5, 0.08), "#C8A23A", shadows=False),
        obj("Point1", pos=(-0.8, 0, 1.5), rot=(0, 180, 0)),
        obj("Point2", pos=(0.8, 0, 2.5), rot=(0, 180, 0)),
    ])


def boxcar(name, pos, color, rot=0):
    return obj(name, pos=pos, rot=(0, rot, 0), comps=[{"type": "NavMeshObstacle", "Center": [0, 1.6, 0], "Size": [3, 3.2, 11]}], children=[
        prim("Box", "Cube", (0, 2.1, 0), (2.8, 2.8, 10.5), color, collider="mesh"),
        prim("Roof", "Cube", (0, 3.55, 0), (2.9, 0.12, 10.6), "#3A3A3A"),
        prim("Door", "Cube", (1.42, 2.0, 0), (0.05, 2.2, 2.6), "#2E2E2E", shadows=False),
        prim("BogieA", "Cube", (0, 0.5, 3.6), (2.2, 0.6, 2.2), "#202020"),
        prim("BogieB", "Cube", (0, 0.5, -3.6), (2.2, 0.6, 2.2), "#202020"),
    ])


def track(name, x):
    kids = [prim("RailL", "Cube", (-0.72, 0.12, 0), (0.08, 0.12, 44), RAIL, shadows=False),
            prim("RailR", "Cube", (0.72, 0.12, 0), (0.08, 0.12, 44), RAIL, shadows=False)]
    kids += [prim(f"Sleeper{i}", "Cube", (0, 0.05, -21 + i * 1.5), (2.4, 0.1, 0.25), SLEEPER, shadows=False) for i in range(29)]
    return obj(name, pos=(x, 0, 0), children=kids)


def yard():
    walk = round(56 / 7, 4)
    kids = [
        prim("Ground", "Plane", (0, 0, 0), (7, 1, 7), GRAVEL, collider="mesh", shadows=False,
             extra=[{"type": "NavMeshSurface", "Size": [walk, 0, walk]}]),
        prim("Apron", "Cube", (0, 0.01, 0), (14, 0.02, 14), CONCRETE, collider="mesh", shadows=False),
        track("Track1", -12), track("Track2", 12),
        boxcar("BoxcarA", (-12, 0, -9), RUST), boxcar("BoxcarB", (12, 0, 8), "#2F4F6B"),
        prim("Container", "Cube", (-6, 1.3, -17), (6, 2.6, 2.5), "#B5552E", collider="mesh",
             extra=[{"type": "NavMeshObstacle", "Center": [0, 0, 0], "Size": [1.05, 1, 1.1]}]),
        prim("Crates", "Cube", (7, 0.6, -15), (2, 1.2, 2), "#8A6A3A", collider="mesh",
             extra=[{"type": "NavMeshObstacle", "Center": [0, 0, 0], "Size": [1.1, 1, 1.1]}]),
        fence_run("FenceNorth", (-24, 24), (24, 24), gap=(20, 28)),
        fence_run("FenceSouth", (-24, -24), (24, -24)),
        fence_run("FenceEast", (24, -24), (24, 24), gap=(20, 28)),
        fence_run("FenceWest", (-24, -24), (-24, 24), gap=(20, 28)),
        floodlight("FloodNE", (16, 0, 16), (60, -135, 0)), floodlight("FloodSW", (-16, 0, -16), (60, 45, 0)),
        floodlight("FloodNW", (-18, 0, 14), (60, 130, 0)),
    ]
    return obj("Yard", children=kids)


def target():
    """The yard's generator: what the zombies make for and strike."""
    return obj("Generator", pos=(0, 0, 0), tag="ZombieTarget",
               comps=[{"type": "BoxCollider", "Center": [0, 0.9, 0], "Size": [2.4, 1.8, 1.4]}, {"type": "ZombieTarget"}, {"type": "JiggleBone"}],
               children=[prim("Body", "Cube", (0, 0.9, 0), (2.4, 1.8, 1.4), "#D0A22A"),
                         prim("Grille", "Cube", (0, 1.0, 0.71), (1.6, 1.0, 0.02), "#2A2A2A", shadows=False),
                         prim("Exhaust", "Cylinder", (0.8, 2.1, -0.3), (0.15, 0.35, 0.15), "#3A3A3A"),
                         prim("Warning", "Cube", (-0.7, 1.5, 0.71), (0.5, 0.3, 0.02), "#E03020", shadows=False)])


GATES = {"North": ((0, 0, 24), 0), "East": ((24, 0, 0), 90), "West": ((-24, 0, 0), -90)}


def waves():
    """Three waves of 60 s; each turns the camera to its view and lets its zombies out in turn at the gates."""
    plan = [
        ((0, 25, 40), [("North", 1, 3, 4), ("East", 12, 2, 5), ("West", 24, 2, 5)]),
        ((90, 20, 36), [("East", 1, 3, 4), ("North", 10, 2, 5), ("West", 20, 2, 4)]),
        ((-90, 20, 36), [("West", 1, 3, 3), ("East", 8, 2, 4), ("North", 16, 3, 3)]),
    ]
    kids = []
    for i, (view, entries) in enumerate(plan, 1):
        spawns = [{"spawnTime": t, "zombieSpawner": "Gates/" + g, "zombieType": "res:Prefabs/Actors/Zombie", "spawnCount": n, "spawnDelay": d}
                  for g, t, n, d in entries]
        kids.append(obj(f"Wave{i}", comps=[{"type": "ZombieWave", "waveTime": 60, "waveCameraPosition": list(view),
                                              "zombieTarget": "Generator", "zombieSpawns": spawns}]))
    return kids


def scene():
    return {"objects": [
        obj("Moon", rot=(50, 25, 0), comps=[{"type": "Light", "Type": "Directional", "Color": [0.62, 0.70, 0.95], "Intensity": 0.7,
                                              "Shadows": "Soft", "ShadowStrength": 0.6}]),
        obj("Environment", comps=[
            {"type": "SceneRenderSettings", "AmbientColor": [0.34, 0.36, 0.44], "SkyMode": "Gradient",
             "SkyTop": [0.03, 0.05, 0.12], "SkyHorizon": [0.2, 0.23, 0.34], "SkyBottom": [0.08, 0.08, 0.08],
             "Fog": True, "FogMode": "Linear", "FogColor": [0.16, 0.18, 0.25], "FogStart": 50, "FogEnd": 160, "ShadowDistance": 70},
            {"type": "ScopeLens"},
        ]),
        rig(),
        yard(),
        target(),
        obj("Gates", children=[gate(name, pos, rot) for name, (pos, rot) in GATES.items()]),
        obj("ZombieMode", comps=[{"type": "ZombieMode"}], children=[
            obj("ZombieStage1", comps=[{"type": "ZombieStage"}], children=waves())]),
        *stage_services(),
    ]}


if __name__ == "__main__":
    write(os.path.join(ROOT, "Animators", "Zombie.controller.json"), controller())
    write(os.path.join(ROOT, "Prefabs", "Actors", "Zombie.prefab.json"), zombie())
    write(OUT, captions.localise(scene()))
