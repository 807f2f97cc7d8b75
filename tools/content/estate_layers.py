"""The stage layers of the estate: who is at the party in stages 11 to 15, and the things that can be shot."""
import math
from scenekit import obj, prim, glow  # noqa: F401 (the estate scene takes glow from here)
from town_layers import Layer, POLICE

GUARD = ("#202226", "#17181B")  # the house's own security in dark suits



def local(person, origin):
    """Moves a person placed in world space under an object standing at origin."""
    person["position"] = [person["position"][i] - origin[i] for i in range(3)]
    return person


def garage_door(layer):
    """The garage stays shut except on the evening the car goes out."""
    return obj("GarageDoor", (14, 0, 8.1), children=[
        prim("Panel", "Cube", (0, 1.45, 0), (6.4, 2.9, 0.12), "#B9AE9C", collider="mesh"),
        *[prim(f"Groove{i}", "Cube", (0, 0.5 + i * 0.6, -0.07), (6.3, 0.05, 0.03), "#8E8474", shadows=False) for i in range(4)]])


def layer11():
    """Guests and guards by the pool: three targets mingle with the party round the water; down the drive the first guests leave."""
    L = Layer("11")
    L.person("Target_PoolSide", (9.2, 0, 2.8), -120, "Target", "#C8553D", "#F2EBDD", health=20, style="Dress",
             tasks=[L.talk("Target_PoolSide"), L.flee_when_dead("Target_PoolSide", "Target_Swimmer", "Target_Bar", action="SurpriseAndFindEnemy")])
    L.person("Target_Swimmer", (-4, 0, -5), 90, "Target", "#2F6F8F", "#EDE6D6",
             tasks=[L.loop("Target_Swimmer", 0.9, (-4.6, 0, -5.2), (10.2, 0, -5.2), (10.2, 0, 3.4), (-4.6, 0, 3.4))], health=20)
    L.person("Target_Bar", (-6.2, 0, 8.6), 180, "Target", "#6A4A8A", "#2A2A2A", health=20, style="Jacket",
             tasks=[L.talk("Target_Bar"), L.flee_when_dead("Target_Bar", "Target_PoolSide", "Target_Swimmer", action="SurpriseAndFindEnemy")])
    L.person("GuestA", (10.2, 0, 2.2), 60, "Citizen", "#E8C85A", "#3A3A4A", tasks=[L.talk("GuestA"), L.flee_when_dead("GuestA", "Target_PoolSide")])
    L.person("GuestB", (-5.4, 0, 7.9), -30, "Citizen", "#E8E8E8", "#1E1E1E", style="Dress",
             tasks=[L.flag("GuestB", "isTalkStand3"), L.flee_when_dead("GuestB", "Target_Bar")])
    L.person("Dancer1", (-0.8, 0, 8.2), 0, "Citizen", "#E85A9A", "#2A2A2A", style="Dress", tasks=[L.flag("Dancer1", "isEmotionLaughStand")])
    L.person("Dancer2", (0.9, 0, 7.8), 180, "Citizen", "#5AD0C8", "#2A2A3A", tasks=[L.flag("Dancer2", "isTalkStand4")])
    L.person("Waiter", (4, 0, 6.5), 90, "Citizen", "#F4F4F4", "#151515", style="Apron",
             tasks=[L.loop("Waiter", 1.2, (-4.5, 0, 6.3), (9, 0, 6.3), (9, 0, 4.2), (-4.5, 0, 4.2))])
    L.person("GuardPool", (-6, 0, -3), 90, "Police", *GUARD, style="Jacket", hat=False, viewDistance=12, viewAngle=90, fovDraw=True,
             tasks=[L.loop("GuardPool", 0.9, (-6.5, 0, -4), (-6.5, 0, 3.5), (-3, 0, 4))])
    L.person("GuardSteps", (11, 0, 7), -120, "Police", *GUARD, style="Jacket", hat=False, viewDistance=13, viewAngle=80, fovDraw=True,
             tasks=[L.task("GuardStepsLook", "SetYAxisTask", angle=-120)])
    floats = obj("PoolToys", children=[
        prim("Ring", "Cylinder", (1, 0.3, -1.5), (1.3, 0.1, 1.3), "#F25A4A", shadows=False,
             children=[prim("Hole", "Cylinder", (0, 0.6, 0), (0.5, 0.5, 0.5), "#2D9BD0", shadows=False)]),
        prim("Ball", "Sphere", (5.5, 0.45, 0.5), (0.45, 0.45, 0.45), "#F2E24A", shadows=False,
             children=[prim("Stripe", "Sphere", (0, 0, 0), (1.02, 0.35, 1.02), "#3A8AE8", shadows=False)]),
        prim("Lilo", "Cube", (-2.5, 0.3, 1), (1.0, 0.12, 2.2), "#5AD07A", shadows=False)])
    leaving = [(x, -6.0 - 1.0 * k) for k in range(8) for x in (12.6, 16.4)]  # waiting down the drive for their cars
    for i, (x, z) in enumerate(leaving):
        name = f"Leaving{i}"
        L.person(name, (x, 0, z), 180 + (i * 37) % 60 - 30, "Citizen", ["#E8A0C8", "#A0C8E8", "#E8E0A0", "#C8A0E8", "#F2F2F2"][i % 5],
                 style=["Dress", "Jacket", "Casual", "Dress"][i % 4],
                 tasks=[L.flag(name, ["isTalkStand2", "isEmotionLaughStand", "isStanding"][i % 3]), L.wait(name, 8 + 4.5 * i),
                        L.task(f"{name}Leave", "WalkExitTask")])
    # the evening is over once fifteen guests have gone out through the gate
    return L.build(floats, garage_door(L), obj("Evening", comps=[{"type": "StageLogic44"}]))


def chandelier():
    """A crystal chandelier hung from the gazebo's dome: one shot at it and it falls on the table below."""
    crystals = []
    for ring, (radius, y, count) in enumerate(((0.8, -0.2, 10), (0.45, -0.5, 6))):
        for i in range(count):
            a = math.radians(360 / count * i)
            crystals.append(glow(f"Crystal{ring}{i}", "Sphere", (radius * math.cos(a), y, radius * math.sin(a)), (0.12, 0.24, 0.12), "#FFF2C8"))
    for i in range(6):
        a = math.radians(60 * i + 30)
        crystals.append(glow(f"Flame{i}", "Sphere", (0.8 * math.cos(a), 0.12, 0.8 * math.sin(a)), (0.07, 0.12, 0.07), "#FFC04A"))
    return obj("Chandelier", (-12, 3.1, 0), comps=[
        {"type": "BoxCollider", "Size": [1.7, 0.9, 1.7]},
        {"type": "BrokenObject", "damage": 40, "bounds": 3.0, "damageDelay": 0.35, "effectPrefab": "res:VisualEffects/ImpactMetal",
         "destoryEffectTime": 2.0, "destoryTime": 0.4}], children=[
        prim("Chain", "Cylinder", (0, 0.65, 0), (0.03, 0.55, 0.03), "#C9A33A", shadows=False),
        prim("Hoop", "Cylinder", (0, 0, 0), (1.7, 0.04, 1.7), "#C9A33A", shadows=False),
        prim("HoopLow", "Cylinder", (0, -0.35, 0), (1.0, 0.03, 1.0), "#C9A33A", shadows=False),
        prim("Stem", "Cylinder", (0, -0.1, 0), (0.12, 0.4, 0.12), "#C9A33A", shadows=False),
        prim("Drop", "Sphere", (0, -0.6, 0), (0.26, 0.34, 0.26), "#F6EEDB", shadows=False),
        *crystals])


def layer12():
    """A dinner in the gazebo: the target dines under the chandelier, guards walk the garden paths."""
    L = Layer("12")
    L.person("Target_Diner", (-10.7, 0, 0), -90, "Target", "#3C3C6E", "#1E1E2A", health=20, style="Jacket", hat=False,
             tasks=[L.flag("Target_Diner", "isChiar")])
    L.person("Companion", (-13.3, 0, 0), 90, "Citizen", "#B03A5A", "#2A2A2A", style="Dress",
             tasks=[L.flag("Companion", "isChiar"), L.flee_when_dead("Companion", "Target_Diner")])
    L.person("Butler", (-12, 0, -1.4), 0, "Citizen", "#1A1A1A", "#1A1A1A", style="Jacket", hat=False,
             tasks=[L.loop("Butler", 0.9, (-12, 0, -2.2), (-6, 0, 3), (-4, 0, 7.6), (-6, 0, 3))])
    L.person("GuardPath", (-8, 0, -8), 0, "Police", *GUARD, style="Jacket", hat=False, viewDistance=12, viewAngle=90, fovDraw=True,
             tasks=[L.loop("GuardPath", 1.0, (-8, 0, -12), (-8, 0, 2.5), (-15.5, 0, 4.5), (-8, 0, 2.5))])
    L.person("GuardLawn", (-16, 0, -6), 30, "Police", *GUARD, style="Jacket", hat=False, viewDistance=11, viewAngle=80, fovDraw=True,
             tasks=[L.task("GuardLawnLook", "SetYAxisTask", angle=40)])
    L.person("Violinist", (-9.2, 0, 2.6), -140, "Citizen", "#F2F2F2", "#1A1A1A", style="Jacket", tasks=[L.flag("Violinist", "isTalkStand2"),
             L.flee_when_dead("Violinist", "Target_Diner")])
    L.person("Guest1", (2, 0, 8), 180, "Citizen", "#E8A04A", tasks=[L.talk("Guest1")])
    L.person("Guest2", (2.8, 0, 7.2), 0, "Citizen", "#4A8AE8", style="Dress", tasks=[L.talk("Guest2")])
    return L.build(obj("StageObjects", children=[chandelier()]), garage_door(L))


def alarm():
    """The alarm by the villa's corner; when it rings the guards come out of the house."""
    origin = (10.4, 0, 10.6)
    L = Layer("13")
    guards = []
    for name, pos, rot, loop in (("GuardA", (8.6, 0, 10.8), 200, ((8.6, 0, 6.8), (2, 0, -6.8), (-6, 0, -9))),
                                 ("GuardB", (10.4, 0, 9.4), 180, ((11, 0, 4), (11.5, 0, -10), (4, 0, -12))),
                                 ("GuardC", (7.4, 0, 10.8), 220, ((-7, 0, 5), (-10, 0, -4), (-4, 0, -12)))):
        L.person(name, pos, rot, "Police", *POLICE, viewDistance=13, viewAngle=90, fovDraw=True, tasks=[L.walk(name, 2.2, *loop)])
        guards.append(dict(local(L.people.pop(), origin), active=False))
    beacon = obj("Beacon", (0, 3.25, 0), active=False, comps=[{"type": "SelfRoationObject", "y": 30}], children=[
        glow("Lamp", "Sphere", (0, 0, 0), (0.35, 0.3, 0.35), "#FF2A1A"),
        glow("Beam", "Cube", (0, 0, 0.35), (0.2, 0.14, 0.5), "#FF6A4A"),
        obj("Flash", comps=[{"type": "Light", "Type": "Point", "Color": [1.0, 0.15, 0.1], "Intensity": 2.0, "Range": 10},
                            {"type": "OnOffObject", "onTimer": 0.3, "offTimer": 0.3}])])
    unit = obj("Alarm", origin, comps=[
        {"type": "BoxCollider", "Center": [0, 2.7, 0], "Size": [0.7, 0.8, 0.5]},
        {"type": "AlarmObject", "mesh": "StagesEx/13/StageObjects/Alarm/Box", "effectPrefab": "res:VisualEffects/ImpactMetal", "destoryEffectTime": 1.0}],
        children=[prim("Pole", "Cylinder", (0, 1.2, 0), (0.1, 1.2, 0.1), "#3A3A3A", collider="mesh"),
                  prim("Box", "Cube", (0, 2.7, 0), (0.6, 0.7, 0.4), "#C8281E", shadows=False,
                       children=[prim("Bell", "Cylinder", (0, 0, -0.6), (0.7, 0.15, 0.7), "#E8C84A", rot=(90, 0, 0), shadows=False)]),
                  beacon, *guards])
    return L, unit


def alarm_script():
    """Half a minute into the party the night's security round sets the alarm off."""
    return obj("StageScript", comps=[{"type": "StateMachine", "FsmName": "Round", "StartState": "Start",
        "Variables": [{"$type": "GameObjectVariable", "Name": "alarm", "Value": "StagesEx/13/StageObjects/Alarm"}],
        "States": [
            {"Name": "Start", "Actions": [{"$type": "StartStageAction"}], "Transitions": [{"Event": "FINISHED", "To": "Party"}]},
            {"Name": "Party", "Actions": [{"$type": "WaitAction", "Time": 30}], "Transitions": [{"Event": "FINISHED", "To": "Ring"}]},
            {"Name": "Ring", "Actions": [{"$type": "OnTriggerAction", "actorObject": {"Variable": "alarm"}, "objectTriggerType": "TriggerHit"}]},
        ]}])


def layer13():
    """The lawn party before the alarm: two targets on the lawn, guards who come out once it rings."""
    L, unit = alarm()
    L.person("Target_Lawn", (-6.5, 0, -11), 30, "Target", "#8A6A3A", "#2A2A2A", health=20, style="Jacket",
             tasks=[L.talk("Target_Lawn"), L.flee_when_dead("Target_Lawn", "Target_Croquet", action="SurpriseAndFindEnemy")])
    L.person("Target_Croquet", (-12, 0, -14), 0, "Target", "#3A8A5A", "#EDE6D6", health=20,
             tasks=[L.loop("Target_Croquet", 0.7, (-13, 0, -14), (-10, 0, -16), (-7.5, 0, -14.5), (-10, 0, -12.5)),
                    L.flee_when_dead("Target_Croquet", "Target_Lawn", action="SurpriseAndFindEnemy")])
    L.person("Guest1", (-5.5, 0, -12.2), -60, "Citizen", "#E85A5A", style="Dress", tasks=[L.talk("Guest1"), L.flee_when_dead("Guest1", "Target_Lawn")])
    L.person("Guest2", (-7.4, 0, -12.4), 60, "Citizen", "#5A5AE8", tasks=[L.talk("Guest2"), L.flee_when_dead("Guest2", "Target_Lawn")])
    L.person("Guest3", (-2, 0, 8), 180, "Citizen", "#E8D05A", tasks=[L.flag("Guest3", "isTalkStand3")])
    L.person("Gardener", (6, 0, -14), 90, "Citizen", "#5A7A3A", "#3A3A2A", style="Uniform",
             tasks=[L.flag("Gardener", "isClean01"), L.wait("Gardener", 8), L.walk("Gardener", 0.8, (8, 0, -16), (10, 0, -13))])
    croquet = obj("Croquet", children=[
        *[prim(f"Hoop{i}", "Cube", (-13 + i * 1.6, 0.2, -15.5 + (i % 2)), (0.5, 0.4, 0.04), "#F2F2F2", shadows=False) for i in range(4)],
        prim("Peg", "Cylinder", (-7.2, 0.3, -15.2), (0.06, 0.3, 0.06), "#C83A3A", shadows=False),
        prim("BallR", "Sphere", (-11.5, 0.1, -14.8), (0.2, 0.2, 0.2), "#C83A3A", shadows=False),
        prim("BallB", "Sphere", (-9.8, 0.1, -15.3), (0.2, 0.2, 0.2), "#3A5AC8", shadows=False)])
    return L.build(obj("StageObjects", children=[unit]), alarm_script(), croquet, garage_door(L))


def layer14():
    """The deck chairs: the target sleeps beside the host's daughter, her bodyguard watching over her."""
    L = Layer("14")
    L.person("Target_Sleeper", (1.5, 0, -6.7), 0, "Target", "#E8E0C8", "#3A6A8A", health=20, hat=True,
             tasks=[L.flag("Target_Sleeper", "isChiarSleep")])
    L.person("Daughter", (3.5, 0, -6.7), 0, "Protect", "#E85A8A", "#F2F2F2", health=10, style="Dress", hat=False,
             tasks=[L.flag("Daughter", "isChiar")])
    L.person("Bodyguard", (5.2, 0, -9.2), -30, "Watch", *GUARD, style="Jacket", hat=False, viewDistance=14, viewAngle=100, fovDraw=True,
             tasks=[L.task("BodyguardLook", "SetYAxisTask", angle=-30)])
    L.person("Swimmer", (-0.5, 0, -6.7), 0, "Citizen", "#4AA0E8", "#4AA0E8", tasks=[L.flag("Swimmer", "isChiarSleep")])
    L.person("Waiter", (7, 0, -4.6), 90, "Citizen", "#F4F4F4", "#151515", style="Apron",
             tasks=[L.loop("Waiter", 1.1, (-2, 0, -4.6), (8, 0, -4.6), (8, 0, 5), (-2, 0, 5))])
    L.person("GuardGate", (12, 0, -15), 200, "Police", *GUARD, style="Jacket", hat=False, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("GuardGate", 0.9, (12, 0, -15), (12, 0, -6), (8, 0, -10))])
    L.person("Guest", (-2, 0, 8), 160, "Citizen", "#C8A05A", tasks=[L.talk("Guest")])
    trolley = obj("Trolley", (6.8, 0, -6.2), comps=[{"type": "NavMeshObstacle", "Center": [0, 0.5, 0], "Size": [1.0, 1, 0.7]}], children=[
        prim("Tray", "Cube", (0, 0.8, 0), (0.9, 0.05, 0.55), "#C8CCD0", collider="mesh"),
        prim("Shelf", "Cube", (0, 0.3, 0), (0.9, 0.05, 0.55), "#C8CCD0"),
        prim("Jug", "Cylinder", (0.2, 0.95, 0), (0.15, 0.15, 0.15), "#F2A03A", shadows=False),
        prim("Radio", "Cube", (-0.2, 0.92, 0), (0.3, 0.18, 0.12), "#8A2A2A", shadows=False)])
    return L.build(trolley, garage_door(L))


def car():
    """The host's convertible: it leaves the garage, drives round to the gate and back; its wheels can be shot out."""
    kids = [
        prim("Body", "Capsule", (0, 0.62, 0), (1.8, 2.1, 0.8), "#7A1E2A", rot=(90, 0, 0), collider="mesh"),
        prim("Sill", "Cube", (0, 0.45, 0), (1.78, 0.35, 3.6), "#6A1822"),
        prim("Bonnet", "Cube", (0, 0.82, 1.1), (1.6, 0.12, 1.5), "#8A2432", shadows=False),
        prim("Seats", "Cube", (0, 0.95, -0.5), (1.4, 0.4, 1.0), "#D8C8A8", shadows=False),
        prim("Screen", "Cube", (0, 1.2, 0.25), (1.5, 0.45, 0.05), "#9CC3D8", rot=(-25, 0, 0), shadows=False),
        glow("HeadL", "Sphere", (-0.6, 0.65, 2.05), (0.28, 0.2, 0.1), "#FFF6D0"),
        glow("HeadR", "Sphere", (0.6, 0.65, 2.05), (0.28, 0.2, 0.1), "#FFF6D0"),
        glow("TailL", "Cube", (-0.65, 0.7, -2.05), (0.3, 0.12, 0.05), "#FF2A2A"),
        glow("TailR", "Cube", (0.65, 0.7, -2.05), (0.3, 0.12, 0.05), "#FF2A2A"),
    ]
    for name, x, z in (("WheelFL", -0.92, 1.3), ("WheelFR", 0.92, 1.3), ("WheelBL", -0.92, -1.3), ("WheelBR", 0.92, -1.3)):
        kids.append(obj(name, (x, 0.36, z), comps=[
            {"type": "BoxCollider", "Size": [0.3, 0.72, 0.72]},
            {"type": "BrokenObject", "damage": 0, "bounds": 0.5, "destoryTime": 0.1,
             "effectPrefab": "res:VisualEffects/ImpactMetal", "destoryEffectTime": 1.5}], children=[
            prim("Tyre", "Cylinder", (0, 0, 0), (0.72, 0.14, 0.72), "#1A1A1A", rot=(0, 0, 90), shadows=False),
            prim("Hub", "Cylinder", (0.08 if x > 0 else -0.08, 0, 0), (0.38, 0.04, 0.38), "#C8CCD0", rot=(0, 0, 90), shadows=False)]))
    wheels = [f"StagesEx/15/StageObjects/Car/{w}" for w in ("WheelFL", "WheelFR", "WheelBL", "WheelBR")]
    vehicle = obj("Car", (14.5, 0, 11), (0, 180, 0), comps=[
        {"type": "VehicleObject", "wheels": wheels, "pathNodes": "StagesEx/15/CarPath", "moveSpeed": 3.2, "rotationSpeed": 2.5}], children=kids)
    path = obj("CarPath", children=[obj(f"P{i}", pos=p) for i, p in enumerate(
        [(15.6, 0, 4), (16.2, 0, -9), (14.5, 0, -15.5), (12.6, 0, -9), (13.2, 0, 4), (14.5, 0, 11)])])
    return vehicle, path


def layer15():
    """The car leaves the garage: the target walks from the house to the drive and then for the gate."""
    L = Layer("15")
    L.person("Target_Owner", (2, 0, 10.5), 90, "Target", "#2A2A3A", "#1E1E1E", health=20, style="Jacket", hat=True,
             tasks=[L.wait("Target_Owner", 4), L.walk("Target_Owner", 1.1, (9.5, 0, 8), (11, 0, 2)), L.wait("Target_Owner", 6, "2"),
                    L.task("Target_OwnerExit", "RunExitTask")])
    L.person("Chauffeur", (12, 0, 6.5), 200, "Citizen", "#1E1E1E", "#1E1E1E", style="Uniform", hat=True,
             tasks=[L.flag("Chauffeur", "isStanding"), L.flee_when_dead("Chauffeur", "Target_Owner")])
    L.person("Mechanic", (11.5, 0, 13), 90, "Citizen", "#3A5A8A", "#3A5A8A", style="Uniform",
             tasks=[L.flag("Mechanic", "isClean02"), L.flee_when_dead("Mechanic", "Target_Owner")])
    L.person("GuardGateW", (11.2, 0, -17.5), 20, "Police", *GUARD, style="Jacket", hat=False, viewDistance=12, viewAngle=90, fovDraw=True,
             tasks=[L.task("GuardGateWLook", "SetYAxisTask", angle=20)])
    L.person("GuardDrive", (18.5, 0, -4), -90, "Police", *GUARD, style="Jacket", hat=False, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("GuardDrive", 0.9, (18.5, 0, -12), (18.5, 0, 2))])
    L.person("Guest1", (-1, 0, 8), 180, "Citizen", "#E8A0C8", style="Dress", tasks=[L.talk("Guest1")])
    L.person("Guest2", (0, 0, 7.2), 0, "Citizen", "#A0E8C8", tasks=[L.talk("Guest2")])
    vehicle, path = car()
    return L.build(obj("StageObjects", children=[vehicle]), path)


def layers():
    return [layer11(), layer12(), layer13(), layer14(), layer15()]
