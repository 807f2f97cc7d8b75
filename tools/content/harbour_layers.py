"""The stage layers of the harbour scene: who stands where in stages 6 to 10, and the things each one can shoot."""
from scenekit import obj, prim
from town_layers import Layer, POLICE, outline_hint
import stage_harbour as H

HIVIS = "#E8761E"  # the dockers' orange; targets among them wear it too
OVERALLS = "#2E3F5C"


def docker(L, name, pos, rot, tasks, shirt=HIVIS, role="Citizen", health=10):
    L.person(name, pos, rot, role, shirt, OVERALLS, style="Uniform", hat=True, health=health, tasks=tasks)


def layer6():
    """Among the crates: a dock worker target works the lane between the container stacks with his crew."""
    L = Layer("6")
    docker(L, "Target_Docker", (-14, 0, 9.6), 90, [L.loop("Target_Docker", 0.8, (-15.5, 0, 9.6), (-6.5, 0, 9.4), (-6.5, 0, 8.6), (-15.5, 0, 8.8))],
           role="Target", health=20)
    docker(L, "Lifter", (-8.5, 0, 9.9), -90, [L.flag("Lifter", "isClean01")])
    docker(L, "Checker", (-5.6, 0, 10.8), 200, [L.talk("Checker"), L.flee_when_dead("Checker", "Target_Docker")], shirt="#E0C23A")
    docker(L, "Sweeper", (-10, 0, -1.2), 90, [L.loop("Sweeper", 0.7, (-15, 0, -1.2), (-6, 0, -1.0))])
    L.person("Officer", (-1, 0, 4), -100, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("Officer", 0.9, (-1, 0, 4), (-1, 0, 12), (1.5, 0, 12), (1.5, 0, 4))])
    crates = [H.pallet_stack("Crates6A", (-12.5, 0, 11.0), 2), H.pallet_stack("Crates6B", (-8.8, 0, 7.8), 3, rot=15),
              H.pallet_stack("Crates6C", (-15.5, 0, 7.7), 1, rot=-20)]
    return L.build(obj("Props", children=crates), obj("Hook", children=H.hook_cable(10.5)))


def crane_load():
    """Crates slung under the crane's hook: shot, they fall on whoever stands below."""
    x, y, z = H.CRANE_HOOK[0], 7.0, H.CRANE_HOOK[2]
    kids, bodies = [], []
    for i, (dx, dz, dy) in enumerate([(-0.6, -0.5, 0), (0.6, -0.5, 0), (-0.6, 0.5, 0), (0.6, 0.5, 0), (0, 0, 1.0)]):
        name = f"Crate{i}"
        kids.append(prim(name, "Cube", (dx, dy, dz), (1.1, 0.95, 0.95), "#B07A3E" if i % 2 else "#8E6235", collider="box",
                         extra=[{"type": "Rigidbody", "Mass": 80}]))
        bodies.append(f"StagesEx/7/StageObjects/CraneLoad/{name}")
    kids.append(prim("Sling", "Cube", (0, 1.6, 0), (0.06, 0.5, 0.06), "#1E1E1E", shadows=False))
    load = obj("CraneLoad", pos=(x, y, z), comps=[{"type": "PhysicsObject", "damage": 40, "forceType": "Down", "power": 400,
                                                   "rigidbodies": bodies, "health": 1}], children=kids)
    return [load, obj("Cable", children=H.hook_cable(y + 1.55)[:1])]


def layer7():
    """Under the crane: the foreman and the clerk check the load that hangs above them."""
    L = Layer("7")
    x, z = H.CRANE_HOOK[0], H.CRANE_HOOK[2]
    L.person("Target_Foreman", (x - 0.5, 0, z + 0.3), 90, "Target", "#3A3A44", "#26262E", health=20, style="Jacket",
             tasks=[L.talk("Target_Foreman")])
    L.person("Target_Clerk", (x + 0.6, 0, z - 0.2), -90, "Target", "#D9D2C0", "#3B3B46", health=20,
             tasks=[L.loop("Target_Clerk", 0.4, (x + 0.6, 0, z - 0.3), (x + 0.4, 0, z + 0.6))])
    docker(L, "Signaller", (x + 4.5, 0, z - 3), -40, [L.flag("Signaller", "isStandQuestion"), L.flee_when_dead("Signaller", "Target_Foreman", "Target_Clerk")])
    docker(L, "Rigger", (x - 4, 0, z + 4), 140, [L.loop("Rigger", 0.9, (x - 4, 0, z + 4), (x - 4, 0, z - 5), (x - 7, 0, z - 5))])
    L.person("Guard", (x + 7, 0, z + 8), 200, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.task("GuardLook", "SetYAxisTask", angle=200)])
    return L.build(obj("StageObjects", children=crane_load()), outline_hint("StagesEx/7/StageObjects/CraneLoad"))


def forklift(name, path_ref, pos, rot, speed):
    """A forklift that drives its loop; its four wheels are shot one by one to stop it counting as driving."""
    wheels, refs = [], []
    for n, p in H.WHEELS.items():
        wheels.append(H.wheel(n, p, extra=[{"type": "StaticObject", "health": 1, "role": "None"}]))
        refs.append(f"StagesEx/8/{name}/{n}")
    return obj(name, pos, (0, rot, 0), comps=[{"type": "VehicleObject", "pathNodes": path_ref, "moveSpeed": speed, "rotationSpeed": 2.0,
                                               "wheels": refs, "role": "None"}],
               children=H.forklift_body() + wheels)


def layer8():
    """Forklift patrol: two forklifts circle the container stacks while the yard's two checkers walk with them."""
    L = Layer("8")
    # both drive the same loop round the middle stacks, half a lap apart
    loop = [(-4, 0, 9.6), (-18.5, 0, 9.6), (-19.5, 0, 4.4), (-18.5, 0, -1.2), (-4, 0, -1.2), (-2.5, 0, 4.4)]
    paths = [obj("FL1", children=[obj(f"P{i}", pos=p) for i, p in enumerate(loop)]),
             obj("FL2", children=[obj(f"P{i}", pos=p) for i, p in enumerate(loop[3:] + loop[:3])])]
    lifts = [forklift("Forklift1", "StagesEx/8/LiftPaths/FL1", (-2.5, 0, 4.4), 0, 2.2),
             forklift("Forklift2", "StagesEx/8/LiftPaths/FL2", (-19.5, 0, 4.4), 180, 2.2)]
    L.person("Target_Tally", (-12, 0, 10.8), 90, "Target", "#5A6B3A", "#2B2B2B", health=20, style="Jacket",
             tasks=[L.loop("Target_Tally", 0.9, (-15.5, 0, 10.9), (-6, 0, 10.9))])
    docker(L, "Target_Yardman", (-8, 0, 0.2), -90, [L.loop("Target_Yardman", 1.0, (-6, 0, 0.2), (-15.5, 0, 0.2), (-15.5, 0, 1.4), (-6, 0, 1.4))],
           role="Target", health=20)
    docker(L, "Banksman", (-0.5, 0, 4.2), -90, [L.flag("Banksman", "isStandQuestion")], shirt="#E0C23A")
    L.person("Watchman", (-1.2, 0, 12.2), -100, "Watch", "#3A3A3A", "#1E1E1E", viewDistance=14, viewAngle=90, fovDraw=True,
             tasks=[L.task("WatchmanLook", "SetYAxisTask", angle=-100)])
    cones = [prim(f"Cone{i}", "Cylinder", (-0.9, 0.35, 6.6 + i * 1.2), (0.3, 0.35, 0.3), "#F26A1E", shadows=False) for i in range(3)]
    return L.build(obj("LiftPaths", children=paths), *lifts, obj("Props", children=cones), obj("Hook", children=H.hook_cable(10.5)))


def layer9():
    """The yacht: two men meet on the aft deck; a bodyguard watches the quay, police stand by the gangway."""
    L = Layer("9")
    L.person("Target_Owner", (-10.9, 1.01, -17.9), 70, "Target", "#F2F0EA", "#2B3A55", health=20, style="Jacket", hat=False,
             tasks=[L.talk("Target_Owner"), L.flee_when_dead("Target_Owner", "Target_Guest", action="SurpriseAndFindEnemy")])
    L.person("Target_Guest", (-9.1, 1.01, -16.2), -110, "Target", "#7A2E3A", "#202020", health=20, style="Casual",
             tasks=[L.talk("Target_Guest"), L.flee_when_dead("Target_Guest", "Target_Owner", action="SurpriseAndFindEnemy")])
    L.person("Bodyguard", (-8.2, 1.01, -18.7), 20, "Watch", "#202020", "#202020", style="Jacket", hat=False,
             viewDistance=14, viewAngle=100, fovDraw=True, tasks=[L.task("BodyguardLook", "SetYAxisTask", angle=20)])
    L.person("Deckhand", (-1.2, 1.01, -17.6), 180, "Citizen", "#EDEDED", "#1F3C66", tasks=[L.flag("Deckhand", "isClean01")])
    L.person("OfficerA", (-10, 0, -12.2), 160, "Police", *POLICE, viewDistance=13, viewAngle=80, fovDraw=True,
             tasks=[L.task("OfficerALook", "SetYAxisTask", angle=160)])
    L.person("OfficerB", (-2, 0, -12.5), 0, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("OfficerB", 0.8, (-2, 0, -12.5), (6, 0, -12.5))])
    van = obj("PoliceVan", (-14, 0, -9), (0, 80, 0), comps=[H.obstacle((0, 1, 0), (2.2, 2, 5))], children=[
        prim("Body", "Cube", (0, 1.1, 0), (2.0, 1.7, 4.8), "#F2F2F2", collider="mesh"),
        prim("Stripe", "Cube", (0, 1.0, 0), (2.04, 0.3, 4.84), "#1F3C8C", shadows=False),
        prim("Glass", "Cube", (0, 1.55, 1.9), (1.9, 0.6, 0.9), "#1C2630", shadows=False),
        H.with_blink(H.glow("LightBar", "Cube", (0, 2.05, 1.4), (1.2, 0.15, 0.3), "#3A6AFF"), 0.3, 0.3),
        *[H.wheel(n, (x * 1.6, 0.35, z * 2.3)) for n, (x, _, z) in H.WHEELS.items()]])
    return L.build(obj("Props", children=[van]), obj("Hook", children=H.hook_cable(10.5)))


def layer10():
    """Market close: a gold runner dashes about the quay while the fishmonger waits for his buyer, who turns up later."""
    L = Layer("10")
    L.person("Target_Fishmonger", (15.8, 0, 3.0), -90, "Target", "#F2F0EA", "#2E3138", health=20, style="Apron", hat=False,
             tasks=[L.talk("Target_Fishmonger")])
    L.person("Target_Buyer", (12.4, 0, 6), 90, "Target", "#2F5E8C", "#3A3A3A", health=20, style="Jacket",
             tasks=[L.loop("Target_Buyer", 0.7, (12.4, 0, 7.8), (12.4, 0, -1.5))])
    L.person("Seller", (15.8, 0, -1.5), -90, "Citizen", "#F2F0EA", "#2E3138", style="Apron", tasks=[L.flag("Seller", "isStandQuestion")])
    L.person("Shopper", (13.0, 0, 1.2), 80, "Citizen", "#B05A9A", style="Dress", tasks=[L.talk("Shopper"), L.flee_when_dead("Shopper", "Target_Fishmonger", "Target_Buyer")])
    docker(L, "Porter", (9, 0, -6), 0, [L.loop("Porter", 1.1, (9, 0, -6), (9, 0, 10), (11, 0, 10), (11, 0, -6))])
    L.person("Officer", (4, 0, 8), 120, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.task("OfficerLook", "SetYAxisTask", angle=120)])
    # the buyer comes down the quay a while into the stage
    buyer = next(p for p in L.people if p["name"] == "Target_Buyer")
    buyer["active"] = False
    arrivals = obj("Arrivals", comps=[{"type": "StageLogic46", "targets": ["StagesEx/10/Target_Buyer"], "spawnTime": [12]}])
    return L.build(obj("Hook", children=H.hook_cable(10.5)), arrivals)


def gold_event():
    """The gold runner the stage controller copies into gold-event stages: it dashes about the quay with a gold bar."""
    L = Layer("GoldEvent")
    L.person("GoldRunner", (0, 0, -4), 0, "GoldEventObj", "#2A2A2A", "#1E1E1E", health=30, style="Jacket", hat=True)
    runner = L.people[-1]
    runner["template"] = "Prefabs/Actors/GoldRunner"
    runner["active"] = False
    comps = runner["overrides"]["Body"]["components"]
    comps["GoldEventObject"] = comps.pop("Mover") | {"speed": 3.6, "moveRadius": 7, "dwellTime": 45, "point": 40, "waitTime": 1.5}
    return obj("GoldEvent", comps=[{"type": "DioramaEventObject", "goldEventObj": "GoldEvent/GoldRunner"}], children=[runner])


def layers():
    return [layer6(), layer7(), layer8(), layer9(), layer10()]
