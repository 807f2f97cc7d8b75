"""The stage layers of downtown: who is out in stages 16 to 20, the vehicles, signs and things that can be shot."""
from scenekit import obj, prim
from town_layers import Layer, POLICE, outline_hint
from harbour_layers import gold_event  # noqa: F401 (the scene places it)
import stage_downtown as D

SUITS = ("#1E1E24", "#141418")  # the night's bodyguards in black
ROOF = D.ROOFTOP[1] + 0.1
PAD = D.HELIPAD[1] + 0.1


def local(person, origin):
    person["position"] = [person["position"][i] - origin[i] for i in range(3)]
    return person


def crowd(L, prefix, spots, first, gap, colours, styles=("Casual", "Jacket", "Dress", "Apron")):
    """People who stand about, then one after another walk off down the subway stairs."""
    for i, (x, z, rot) in enumerate(spots):
        name = f"{prefix}{i}"
        L.person(name, (x, 0, z), rot, "Citizen", colours[i % len(colours)], ["#24242A", "#3A3A44", "#1E1E24"][i % 3],
                 style=styles[i % len(styles)], tasks=[L.talk(name) if i % 3 == 0 else L.flag(name, ["isStanding", "isTalkStand2", "isStandQuestion"][i % 3]),
                                                      L.wait(name, round(first + gap * i, 2)), L.task(f"{name}Leave", "WalkExitTask")])


def grid(x0, z0, cols, rows, dx, dz, rot, n):
    spots = []
    for r in range(rows):
        for c in range(cols):
            if len(spots) < n:
                spots.append((round(x0 + c * dx + (r % 2) * dx * 0.4, 2), round(z0 + r * dz, 2), rot + ((c * 37 + r * 11) % 50) - 25))
    return spots


def countdown(L, seconds):
    """The stage's own clock: the siren flashes at twenty and ten seconds, and when it runs out the chance is gone."""
    states = [
        {"Name": "Start", "Actions": [{"$type": "StartStageAction"}], "Transitions": [{"Event": "FINISHED", "To": "Count"}]},
        {"Name": "Count", "Actions": [{"$type": "SendMessageAction", "Method": "OnAction",
                                       "Argument": str(seconds)}, {"$type": "WaitAction", "Time": seconds}],
         "Transitions": [{"Event": "FINISHED", "To": "Over"}]},
        {"Name": "Over", "Actions": [{"$type": "GameFinishedAction", "success": False}]},
    ]
    return obj("Countdown", comps=[{"type": "GameCountDown"},
                                   {"type": "StateMachine", "FsmName": "Clock", "StartState": "Start", "States": states}])


def camera_zone(L, name, zone, centre, size, thing):
    """A box the camera enters when the player turns the view there; the thing is outlined for a few seconds then."""
    box = obj(name, centre, comps=[{"type": "BoxCollider", "Size": list(size), "IsTrigger": True}, {"type": "ZoneObject", "zoneType": zone}])
    script = obj(name + "Script", comps=[{"type": "StateMachine", "FsmName": "Zone", "StartState": "Start",
        "Variables": [{"$type": "GameObjectVariable", "Name": "thing", "Value": thing}],
        "States": [
            {"Name": "Start", "Actions": [{"$type": "StartStageAction"}], "Transitions": [{"Event": "FINISHED", "To": "Wait"}]},
            {"Name": "Wait", "Actions": [{"$type": "WaitZoneAction", "zoneType": zone}], "Transitions": [{"Event": "FINISHED", "To": "Mark"}]},
            {"Name": "Mark", "Actions": [
                {"$type": "OutlineEffectAttachAction", "actorObject": {"Variable": "thing"}, "mode": "OutlineVisible",
                 "color": [0.3, 1, 0.6, 1], "width": 4, "speed": 2},
                {"$type": "WaitAction", "Time": 6}], "Transitions": [{"Event": "FINISHED", "To": "Unmark"}]},
            {"Name": "Unmark", "Actions": [{"$type": "OutlineEffectDetachAction", "actorObject": {"Variable": "thing"}}]},
        ]}])
    return [box, script]


def static_gun(L, owner, shots):
    """A guard's pistol: a flash and a bang each time his fire motion plays."""
    tasks = []
    for i, pause in enumerate(shots):
        tasks += [L.wait(owner, pause, f"G{i}"), L.flag(owner, "isAttacking", f"Fire{i}"), L.wait(owner, 0.8, f"H{i}"),
                  L.flag(owner, "isStanding", f"Rest{i}")]
    gun = {"type": "StaticGunObject", "Owner": f"StagesEx/{L.name}/{owner}/Body", "muzzleFlashEffectPrefab": "res:VisualEffects/MuzzleFlash",
           "animationClipName": "Attack", "muzzleFlashEffectDestroyTime": 1.0}
    return tasks, gun


def deal_table(pos):
    return obj("DealTable", pos, children=[
        prim("Crate", "Cube", (0, 0.4, 0), (1.0, 0.8, 0.7), "#6A5238", collider="mesh"),
        prim("Case", "Cube", (0, 0.9, 0), (0.55, 0.14, 0.38), "#B8B8BC", shadows=False,
             children=[prim("Handle", "Cube", (0, 0.7, 0), (0.3, 0.4, 0.1), "#2A2A2A", shadows=False)]),
        prim("Money", "Cube", (0.3, 0.86, 0.15), (0.2, 0.06, 0.1), "#4A8A4A", shadows=False),
        D.glow("Torch", "Sphere", (-0.35, 0.86, 0.1), (0.08, 0.08, 0.08), "#FFF6D8")])


def roof_fan(name, pos):
    """A turning fan on the roof's air unit."""
    x, y, z = pos
    return obj(name, pos, comps=[{"type": "SelfAxisRoationObject", "axis": [x, y, z], "rotation": [0, 1, 0], "speed": 220}], children=[
        prim("BladeA", "Cube", (0, 0, 0), (0.9, 0.03, 0.14), "#2A2C30", shadows=False),
        prim("BladeB", "Cube", (0, 0, 0), (0.14, 0.03, 0.9), "#2A2C30", shadows=False)])


def layer16():
    """The rooftop deal: two targets trade at a crate on the office roof, a bodyguard watches, the buyer's man tries his pistol."""
    L = Layer("16")
    x, _, z = D.ROOFTOP
    L.person("Target_Dealer", (x - 0.2, ROOF, z - 1.9), 0, "Target", "#3A3A44", "#1E1E24", health=20, style="Jacket", hat=True,
             tasks=[L.talk("Target_Dealer"), L.flee_when_dead("Target_Dealer", "Target_Buyer", action="SurpriseAndFindEnemy")])
    L.person("Target_Buyer", (x - 0.2, ROOF, z + 0.3), 180, "Target", "#7A2E3A", "#24242A", health=20, style="Jacket",
             tasks=[L.flag("Target_Buyer", "isTalkStand3"), L.flee_when_dead("Target_Buyer", "Target_Dealer", action="SurpriseAndFindEnemy")])
    L.person("Bodyguard", (x + 2.5, ROOF, z - 3.5), -40, "Watch", *SUITS, style="Jacket", hat=False, viewDistance=14, viewAngle=100,
             fovDraw=True, tasks=[L.task("BodyguardLook", "SetYAxisTask", angle=-40)])
    fire, gun = static_gun(L, "Gunman", (10, 16, 22))
    L.person("Gunman", (x - 2.6, ROOF, z + 0.9), 120, "Citizen", "#2A2A30", "#1E1E24", style="Jacket", hat=True, tasks=fire)
    L.person("Lookout", (x + 3.8, ROOF, z + 1.5), 90, "Citizen", "#4A4A3A", "#24242A", style="Jacket",
             tasks=[L.flag("Lookout", "isStandQuestion"), L.flee_when_dead("Lookout", "Target_Dealer", "Target_Buyer")])
    L.person("Officer", (8, 0, -6), 200, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("Officer", 0.9, (8, 0, -6), (16, 0, -6), (16, 0, -5.2))])
    L.person("Smoker", (7.2, 0.16, 5.6), 200, "Citizen", "#8A6A4A", tasks=[L.flag("Smoker", "isStanding")])
    props = obj("Props", children=[
        deal_table((x - 0.2, ROOF, z - 0.8)),
        roof_fan("Fan", (x - 3.5, ROOF + 0.95, z - 1.5)),
        obj("RoofVent", (x + 0.5, ROOF, z + 5.0), comps=[{"type": "PlayEffectObject", "effectPrefab": "res:VisualEffects/Steam", "replayTime": 2.5}],
            children=[prim("Stack", "Cylinder", (0, 0.5, 0), (0.4, 0.5, 0.4), "#8A8E94", collider="mesh")])])
    # the pistol sits on the gunman himself
    next(p for p in L.people if p["name"] == "Gunman")["overrides"]["Body"]["add"] = [gun]
    return L.build(props, countdown(L, 75))


def vehicle(L, name, colour, path, start, rot, speed, taxi=False):
    """A car on its loop; the four wheels can be shot out."""
    kids = D.car_body(colour, taxi=taxi)
    refs = []
    for n, p in D.CAR_WHEELS.items():
        w = D.wheel_mesh(n, p)
        w["components"] = [{"type": "BoxCollider", "Size": [0.3, 0.72, 0.72]},
                           {"type": "BrokenObject", "damage": 0, "bounds": 0.5, "destoryTime": 0.1,
                            "effectPrefab": "res:VisualEffects/ImpactMetal", "destoryEffectTime": 1.5}]
        kids.append(w)
        refs.append(f"StagesEx/{L.name}/{name}/{n}")
    car = obj(name, start, (0, rot, 0), comps=[{"type": "VehicleObject", "wheels": refs, "pathNodes": f"StagesEx/{L.name}/CarPaths/{name}",
                                                "moveSpeed": speed, "rotationSpeed": 3.0}], children=kids)
    path = obj(name, children=[obj(f"P{i}", pos=p) for i, p in enumerate(path)])
    return car, path


def layer17():
    """Rush hour at the crossing: a taxi and a saloon round the blocks, commuters cross for the subway, the courier among them."""
    L = Layer("17")
    L.person("Target_Courier", (6.5, 0.16, -6.5), 0, "Target", "#E8C83A", "#24242A", health=20, style="Jacket", hat=True,
             tasks=[L.loop("Target_Courier", 1.1, (6.3, 0, -6.3), (6.3, 0, 6.3), (-6.3, 0, 6.3), (-6.3, 0, -6.3))])
    L.person("Target_Vendor", (5.6, 0.16, 9.3), 180, "Target", "#F2F0EA", "#2E3138", health=20, style="Apron", hat=False,
             tasks=[L.talk("Target_Vendor")])
    L.person("Customer", (4.9, 0.16, 8.4), 20, "Citizen", "#3A7AE8", tasks=[L.flag("Customer", "isTalkStand2"),
             L.flee_when_dead("Customer", "Target_Vendor")])
    L.person("Officer", (-6.6, 0.16, 6.6), 135, "Police", *POLICE, viewDistance=13, viewAngle=80, fovDraw=True,
             tasks=[L.task("OfficerLook", "SetYAxisTask", angle=135)])
    crowd(L, "Commuter", grid(7.4, 4.8, 4, 2, 0.9, 0.8, 200, 8) + grid(-9.5, -4.8, 4, 2, -0.9, -0.8, 40, 8), 16, 4.5,
          ["#8A4A3A", "#3A5A8A", "#6A8A3A", "#8A3A6A", "#C8A05A", "#5AC8C8", "#A0A0A8"])
    taxi, taxi_path = vehicle(L, "Taxi", "#E8B41A", [(24, 0, -2), (24, 0, 2), (-24, 0, 2), (-24, 0, -2)], (-18, 0, -2), 90, 3.6, taxi=True)
    saloon, saloon_path = vehicle(L, "Saloon", "#2A3A6A", [(-2, 0, -24), (2, 0, -24), (2, 0, 24), (-2, 0, 24)], (-2, 0, 16), 180, 3.2)
    zone = camera_zone(L, "NorthEastView", "green", (22, 21, 22), (16, 22, 16), "StagesEx/17/Taxi")
    return L.build(taxi, saloon, obj("CarPaths", children=[taxi_path, saloon_path]), obj("Rush", comps=[{"type": "StageLogic44"}]), *zone)


def transformer():
    """The neon's transformer box on the cinema's wall: shot, it blows up."""
    return prim("Transformer", "Cube", (-9.2, 0.9, -7.3), (1.0, 1.5, 0.6), "#8A8A40", collider="mesh", extra=[
        {"type": "ExplosionObject", "damage": 30, "radius": 3.6, "damageDelay": 0.15,
         "effectPrefab": "res:VisualEffects/Explosion", "destoryEffectTime": 4.0, "destoryTime": 1.0}],
        children=[prim("Warning", "Cube", (0, 0.15, 0.51), (0.5, 0.3, 0.02), "#F2D23A", shadows=False),
                  D.glow("Lamp", "Sphere", (0.35, 0.4, 0.52), (0.08, 0.08, 0.04), "#3AE06A", extra=[D.blink(0.5, 0.5)])])


def layer18():
    """The billboard: a promoter and a ticket tout work the cinema doors by the transformer; a star arrives from the hotel."""
    L = Layer("18")
    L.person("Target_Promoter", (-9.8, 0.16, -6.4), 0, "Target", "#E83A5A", "#1E1E24", health=20, style="Dress",
             tasks=[L.loop("Target_Promoter", 0.5, (-10.6, 0, -6.3), (-8.4, 0, -6.4))])
    L.person("Target_Tout", (-8.2, 0.16, -6.6), -60, "Target", "#4A6A2A", "#24242A", health=20, style="Jacket", hat=True,
             tasks=[L.talk("Target_Tout")])
    L.person("Target_Star", (-13, 0.16, 5.6), 180, "Target", "#F2F2F2", "#F2F2F2", health=20, style="Jacket", hat=False,
             tasks=[L.walk("Target_Star", 1.0, (-12, 0, 3.8), (-10, 0, -4.8), (-11.5, 0, -6.2)), L.flag("Target_Star", "isTalkStand4")])
    next(p for p in L.people if p["name"] == "Target_Star")["active"] = False
    L.person("Doorman", (-14.5, 0.16, -6.6), 20, "Watch", "#5A1A2A", "#1E1E24", style="Uniform", hat=True, viewDistance=13, viewAngle=90,
             fovDraw=True, tasks=[L.task("DoormanLook", "SetYAxisTask", angle=20)])
    L.person("Officer", (5.6, 0.16, -8), -90, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("Officer", 0.9, (5.6, 0, -8), (5.6, 0, -16))])
    crowd(L, "Viewer", grid(-17.2, -6.9, 7, 4, 0.75, 0.65, 10, 26), 10, 3,
          ["#C84A4A", "#4A7AC8", "#C8C84A", "#7A4AC8", "#4AC88A", "#C87A4A", "#E8E8E8", "#3A3A44"])
    arrivals = obj("Arrivals", comps=[{"type": "StageLogic46", "targets": ["StagesEx/18/Target_Star"], "spawnTime": [14]}])
    ending = obj("Ending", comps=[{"type": "StageLogic49", "lastBoss": "StagesEx/18/Doorman"}])
    zone = camera_zone(L, "WestView", "red", (-32, 16, -4), (18, 26, 34), "StagesEx/18/StageObjects/Transformer")
    return L.build(obj("StageObjects", children=[transformer()]), arrivals, ending, *zone)


def fuel_sling():
    """Fuel drums slung from the pad's davit over where the pilot stands: shot, they drop."""
    x, y, z = D.HELIPAD[0] - 3.2, PAD + 3.6, D.HELIPAD[2] + 3.6
    kids, bodies = [], []
    for i, (dx, dz) in enumerate(((-0.35, -0.35), (0.35, -0.35), (-0.35, 0.35), (0.35, 0.35))):
        n = f"Drum{i}"
        kids.append(prim(n, "Cylinder", (dx, 0, dz), (0.6, 0.45, 0.6), "#2456A8" if i % 2 else "#B8312F", collider="box",
                         extra=[{"type": "Rigidbody", "Mass": 90}]))
        bodies.append(f"StagesEx/19/StageObjects/FuelSling/{n}")
    kids.append(prim("Sling", "Cube", (0, 0.9, 0), (0.05, 0.9, 0.05), "#1E1E1E", shadows=False))
    davit = obj("Davit", (x, PAD, z + 1.4), children=[
        prim("Post", "Cube", (0, 2.4, 0), (0.25, 4.8, 0.25), "#C8A03A", collider="mesh"),
        prim("Jib", "Cube", (0, 4.7, -0.7), (0.2, 0.2, 1.6), "#C8A03A", shadows=False)])
    load = obj("FuelSling", (x, y, z), comps=[{"type": "PhysicsObject", "damage": 40, "forceType": "Down", "power": 400,
                                              "rigidbodies": bodies, "health": 1}], children=kids)
    return [load, davit]


def pad_alarm(L):
    """The pad's alarm: when it rings, two guards come up out of the lift."""
    origin = (D.HELIPAD[0] - 4.3, PAD, D.HELIPAD[2] - 2.8)
    guards = []
    for name, pos, rot in (("GuardA", (origin[0] + 1.0, PAD, origin[2] + 1.0), 30), ("GuardB", (origin[0] + 2.0, PAD, origin[2] - 0.6), 60)):
        L.person(name, pos, rot, "Police", *SUITS, style="Jacket", hat=False, viewDistance=13, viewAngle=90, fovDraw=True,
                 tasks=[L.task(f"{name}Look", "SetYAxisTask", angle=rot)])
        guards.append(dict(local(L.people.pop(), origin), active=False))
    return obj("Alarm", origin, comps=[
        {"type": "BoxCollider", "Center": [0, 1.9, 0], "Size": [0.6, 0.6, 0.4]},
        {"type": "AlarmObject", "mesh": "StagesEx/19/StageObjects/Alarm/Box", "effectPrefab": "res:VisualEffects/ImpactMetal", "destoryEffectTime": 1.0}],
        children=[prim("Pole", "Cylinder", (0, 0.9, 0), (0.08, 0.9, 0.08), "#3A3A3A", collider="mesh"),
                  prim("Box", "Cube", (0, 1.9, 0), (0.5, 0.5, 0.35), "#C8281E", shadows=False,
                       children=[D.glow("Lamp", "Sphere", (0, 0.7, 0), (0.5, 0.4, 0.5), "#FF6A4A", extra=[D.blink(0.4, 0.4)])]),
                  *guards])


def alarm_script(L):
    """Forty seconds in, the pad's security round sets the alarm off and the guards come up."""
    return obj("AlarmScript", comps=[{"type": "StateMachine", "FsmName": "Alarm", "StartState": "Start",
        "Variables": [{"$type": "GameObjectVariable", "Name": "alarm", "Value": f"StagesEx/{L.name}/StageObjects/Alarm"}],
        "States": [
            {"Name": "Start", "Actions": [{"$type": "StartStageAction"}], "Transitions": [{"Event": "FINISHED", "To": "Quiet"}]},
            {"Name": "Quiet", "Actions": [{"$type": "WaitAction", "Time": 40}], "Transitions": [{"Event": "FINISHED", "To": "Ring"}]},
            {"Name": "Ring", "Actions": [{"$type": "OnTriggerAction", "actorObject": {"Variable": "alarm"}, "objectTriggerType": "TriggerHit"}]},
        ]}])


def layer19():
    """The helipad in the snow: the executive walks to the helicopter whose rotor is turning; it leaves when the clock runs out."""
    L = Layer("19")
    x, _, z = D.HELIPAD
    L.person("Target_Executive", (x - 4.3, PAD, z - 2.6), 40, "Target", "#2A2A3A", "#1E1E24", health=20, style="Jacket", hat=False,
             tasks=[L.wait("Target_Executive", 6), L.walk("Target_Executive", 0.8, (x - 2.5, PAD, z - 1.2), (x - 1.6, PAD, z + 0.2)),
                    L.talk("Target_Executive")])
    L.person("Target_Pilot", (x - 3.2, PAD, z + 3.6), 150, "Target", "#3A4A2A", "#3A4A2A", health=20, style="Uniform", hat=True,
             tasks=[L.flag("Target_Pilot", "isClean01")])
    L.person("Target_Aide", (x - 3.6, PAD, z - 3.8), 60, "Target", "#8A8A92", "#24242A", health=20, style="Jacket",
             tasks=[L.wait("Target_Aide", 9), L.walk("Target_Aide", 0.8, (x - 2.6, PAD, z - 2.6), (x - 0.8, PAD, z - 1.6)),
                    L.flag("Target_Aide", "isStandQuestion")])
    fire, gun = static_gun(L, "PadGuard", (8, 12, 15, 20))
    L.person("PadGuard", (x + 4.2, PAD, z - 4.2), -45, "Watch", *SUITS, style="Jacket", hat=False, viewDistance=14, viewAngle=100,
             fovDraw=True, tasks=fire)
    next(p for p in L.people if p["name"] == "PadGuard")["overrides"]["Body"]["add"] = [gun]
    L.person("Doorman", (13, 0.16, -6.4), 180, "Citizen", "#5A1A2A", "#1E1E24", style="Uniform", hat=True, tasks=[L.flag("Doorman", "isStanding")])
    heli = D.fix_tail_axis(D.helicopter())
    alarm = pad_alarm(L)
    return L.build(obj("StageObjects", children=[heli, *fuel_sling(), alarm]), countdown(L, 80), alarm_script(L))


def limo():
    """The long black car at the hotel's canopy."""
    kids = [prim("Body", "Capsule", (0, 0.66, 0), (1.9, 3.1, 0.9), "#0E0E12", rot=(90, 0, 0), collider="mesh"),
            prim("Sill", "Cube", (0, 0.5, 0), (1.88, 0.4, 5.8), "#0E0E12"),
            prim("Cabin", "Cube", (0, 1.2, -0.4), (1.7, 0.55, 3.8), "#0E0E12", collider="mesh"),
            prim("Glass", "Cube", (0, 1.22, -0.4), (1.72, 0.4, 3.6), "#1C2430", shadows=False),
            D.glow("HeadL", "Sphere", (-0.65, 0.7, 3.1), (0.3, 0.2, 0.1), "#FFF6D0"),
            D.glow("HeadR", "Sphere", (0.65, 0.7, 3.1), (0.3, 0.2, 0.1), "#FFF6D0")]
    kids += [D.wheel_mesh(n, (p[0], p[1], p[2] * 1.55)) for n, p in D.CAR_WHEELS.items()]
    return obj("Limo", (-15.5, 0.02, 2.4), (0, 90, 0), comps=[D.obstacle((2.1, 1.4, 6.6), (0, 0.7, 0))], children=kids)


def gas_bottle():
    """The food truck's gas bottle by the limo: shot, it blows up."""
    return prim("GasBottle", "Cylinder", (-10.8, 0.66, 5.9), (0.5, 0.5, 0.5), "#D8D8D0", collider="mesh", extra=[
        {"type": "ExplosionObject", "damage": 30, "radius": 3.2, "damageDelay": 0.15,
         "effectPrefab": "res:VisualEffects/Explosion", "destoryEffectTime": 4.0, "destoryTime": 1.0}],
        children=[prim("Valve", "Cylinder", (0, 1.05, 0), (0.3, 0.12, 0.3), "#8A8A8A", shadows=False),
                  prim("Band", "Cylinder", (0, 0.3, 0), (1.04, 0.1, 1.04), "#E83A3A", shadows=False)])


def layer20():
    """The gala night: four targets about the hotel and the crossing, their watchers, the witness the police walk to the tower, and the premiere's crowd going home."""
    L = Layer("20")
    L.person("Target_Boss", (-15.0, 0.16, 5.6), 160, "Target", "#1A1A1E", "#1A1A1E", health=20, style="Jacket", hat=False,
             tasks=[L.talk("Target_Boss")])
    L.person("Target_Driver", (-13.2, 0.16, 4.3), 200, "Target", "#2A2A30", "#1E1E24", health=20, style="Uniform", hat=True,
             tasks=[L.flag("Target_Driver", "isStanding")])
    L.person("Target_Lieutenant", (13.5, ROOF, 11.5), 180, "Target", "#6A2A2A", "#24242A", health=20, style="Jacket",
             tasks=[L.loop("Target_Lieutenant", 0.6, (12, ROOF, 11.5), (15, ROOF, 11.5))])
    L.person("Target_Late", (17, 0.16, -5.6), -90, "Target", "#3A6A8A", "#24242A", health=20, style="Jacket",
             tasks=[L.walk("Target_Late", 1.1, (8, 0, -5.6), (6, 0, -2), (-6.4, 0, 2.0), (-12.8, 0, 0.6), (-16.2, 0, 0.6)), L.talk("Target_Late")])
    next(p for p in L.people if p["name"] == "Target_Late")["active"] = False
    L.person("WatchHotel", (-17.6, 0.16, 5.4), 150, "Watch", *SUITS, style="Jacket", hat=False, viewDistance=14, viewAngle=100,
             fovDraw=True, tasks=[L.task("WatchHotelLook", "SetYAxisTask", angle=150)])
    L.person("WatchRoof", (11, ROOF, 8.4), -140, "Watch", *SUITS, style="Jacket", hat=False, viewDistance=14, viewAngle=90,
             fovDraw=True, tasks=[L.task("WatchRoofLook", "SetYAxisTask", angle=-140)])
    L.person("Witness", (6.4, 0.16, 16), 180, "Protect", "#E8D8B8", "#3A3A44", health=10, style="Jacket", hat=False,
             tasks=[L.wait("Witness", 5), L.walk("Witness", 0.7, (6.4, 0, 6.4), (6.4, 0, -6.2), (13, 0, -6.4)), L.flag("Witness", "isStanding")])
    L.person("Escort", (5.4, 0.16, 16.8), 180, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.wait("Escort", 5), L.walk("Escort", 0.7, (5.4, 0, 6.8), (5.4, 0, -5.4), (14, 0, -5.4))])
    crowd(L, "Guest", grid(-17.4, -6.9, 8, 4, 0.68, 0.6, 10, 30), 15, 3.2,
          ["#E8C85A", "#C83A5A", "#3A5AC8", "#E8E8E8", "#5AC8A0", "#A05AC8", "#1E1E24", "#C8885A"], styles=("Dress", "Jacket", "Dress", "Casual"))
    arrivals = obj("Arrivals", comps=[{"type": "StageLogic46", "targets": ["StagesEx/20/Target_Late"], "spawnTime": [20]}])
    ending = obj("Ending", comps=[{"type": "StageLogic49", "lastBoss": "StagesEx/20/Witness"}])
    return L.build(obj("StageObjects", children=[gas_bottle()]), limo(), arrivals, ending)


def layers():
    return [layer16(), layer17(), layer18(), layer19(), layer20()]
