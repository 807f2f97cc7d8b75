"""The stage layers of the town scene: who stands where in stages 1 to 5, and what they do."""
from scenekit import obj

POLICE = ("#1F2E55", "#1A2240")
STYLES = ["Casual", "Jacket", "Dress", "Casual", "Jacket"]
SKINS = ["#E0AC85", "#C68A62", "#F1C6A5", "#8D5A3B", "#D9A07A"]
HAIRS = ["#3B2A1E", "#1C1815", "#8A5A2E", "#D8B36A", "#6B6B6B", "#5A2A1A"]


class Layer:
    """One stage layer: its people, their task templates and the points they walk between."""

    def __init__(self, name):
        self.name = name
        self.people = []
        self.tasks = []
        self.paths = []

    def path(self, owner, *points):
        """Named points for one walker; returns their reference paths."""
        kids = [obj(f"P{i}", pos=p) for i, p in enumerate(points)]
        self.paths.append(obj(owner, children=kids))
        return [f"StagesEx/{self.name}/Paths/{owner}/P{i}" for i in range(len(points))]

    def task(self, name, kind, children=None, **fields):
        self.tasks.append(obj(name, comps=[{"type": kind, **fields}], children=children))
        return f"StagesEx/{self.name}/Tasks/{name}"

    def person(self, name, pos, rot, role, shirt, trousers="#2E3138", skin=None, health=10, tasks=(), style=None, hat=None, **mover):
        fields = {"role": role, "health": health, **mover}
        if tasks:
            fields["actionTaskPool"] = list(tasks)
        k = sum(map(ord, self.name + name))  # a fixed pick per person, so the scene is the same every run
        if style is None:
            style = "Uniform" if role == "Police" else STYLES[k % len(STYLES)]
        outfit = {"shirt": shirt, "trousers": trousers, "skin": skin or SKINS[k % len(SKINS)],
                  "hair": HAIRS[(k // 3) % len(HAIRS)], "style": style, "hat": bool(k % 5 == 0) if hat is None else hat}
        overrides = {"Body": {"components": {
            "Mover": fields,
            "ActorOutfit": outfit,
        }}}
        self.people.append({"template": "Prefabs/Actors/Person", "name": name, "position": list(pos),
                            "rotation": [0, rot, 0], "overrides": overrides})

    def build(self, *extra):
        return obj(self.name, active=False, children=self.people + [obj("Tasks", children=self.tasks), obj("Paths", children=self.paths)] + list(extra))

    # task helpers
    def loop(self, owner, speed, *points):
        return self.task(f"{owner}Loop", "WaypointLoopTask", speed=speed, waypoints=self.path(owner, *points))

    def walk(self, owner, speed, *points, suffix="Walk"):
        return self.task(f"{owner}{suffix}", "WaypointTask", speed=speed, waypoints=self.path(owner + suffix, *points))

    def wander(self, owner, motions, *points):
        kids = [obj(f"P{i}", pos=p) for i, p in enumerate(points)]
        return self.task(f"{owner}Wander", "RandomWaypointsTask", children=kids, randomMotions=list(motions),
                         motionMinTime=4, motionMaxTime=8)

    def flag(self, owner, flag, suffix=""):
        return self.task(f"{owner}Flag{suffix}", "AnimationFlagTask", reset=True, flag=flag)

    def talk(self, owner):
        return self.task(f"{owner}Talk", "RandomTalkTask")

    def wait(self, owner, seconds, suffix=""):
        return self.task(f"{owner}Wait{suffix}", "WaitTask", time=seconds)

    def flee_when_dead(self, owner, *links, action="Exit"):
        return self.task(f"{owner}Watch", "SituationLinkTask", links=[f"StagesEx/{self.name}/{l}" for l in links],
                         situationState="Die", situationAction=action)


def layer1():
    """Market morning: two targets among shoppers at the fruit stalls; an officer on patrol."""
    L = Layer("1")
    L.person("Target_Fruit", (-8.2, 0, 0.9), 0, "Target", "#7E3C8F", "#3B3B3B", health=20,
             tasks=[L.loop("Target_Fruit", 0.8, (-9.2, 0, 0.7), (-6.6, 0, 0.5))])
    L.person("Target_Baker", (4.5, 0, 11.5), 150, "Target", "#2F7F63", "#4A3A2A", health=20, style="Apron",
             tasks=[L.talk("Target_Baker")])
    L.person("Shopper1", (-6.8, 0, 0.7), -20, "Citizen", "#D7A23C",
             tasks=[L.wander("Shopper1", ["isStandQuestion", "isTalkStand2"], (-5.5, 0, -0.5), (-10.5, 0, -0.8), (-5.5, 0, 3.8), (-1, 0, 1))])
    L.person("Shopper2", (-9.4, 0, -4.2), 10, "Citizen", "#A83232", "#2A2A55",
             tasks=[L.loop("Shopper2", 1.1, (-10.5, 0, -4.8), (-5.5, 0, -4.8), (-5.5, 0, -1.2), (-10.5, 0, -1.2))])
    L.person("Shopper3", (-2.2, 0, 4.8), -70, "Citizen", "#3C8FD7",
             tasks=[L.talk("Shopper3"), L.flee_when_dead("Shopper3", "Target_Fruit", "Target_Baker")])
    L.person("Diner", (11.8, 0, 3.0), -90, "Citizen", "#E2E2E2", "#404A5A", tasks=[L.flag("Diner", "isChiar")])
    L.person("Officer", (1.5, 0, -6), 30, "Police", *POLICE, viewDistance=12, viewAngle=90, fovDraw=True,
             tasks=[L.loop("Officer", 1.0, (1.5, 0, -6), (-3, 0, -8), (-6, 0, -6.5), (-3, 0, -8))])
    return L.build()


def layer2():
    """Cafe terrace: two targets at a table, a waiter going to and fro, diners who scatter."""
    L = Layer("2")
    L.person("Target_Talker", (11.9, 0, 3.0), -90, "Target", "#5A3C8F", "#2B2B2B", health=20,
             tasks=[L.talk("Target_Talker"), L.flee_when_dead("Target_Talker", "Target_Listener", action="SurpriseAndFindEnemy")])
    L.person("Target_Listener", (10.1, 0, 3.0), 90, "Target", "#8F6A3C", "#3A3A3A", health=20,
             tasks=[L.flag("Target_Listener", "isChiar"), L.flee_when_dead("Target_Listener", "Target_Talker", action="SurpriseAndFindEnemy")])
    L.person("Waiter", (12.6, 0, 0.5), 0, "Citizen", "#F4F4F4", "#151515", style="Apron",
             tasks=[L.loop("Waiter", 1.2, (12.6, 0, 0.4), (9.4, 0, 0.4), (9.4, 0, 4.8), (12.6, 0, 4.8))])
    L.person("DinerA", (11.9, 0, -2.0), -90, "Citizen", "#C04848", tasks=[L.flag("DinerA", "isChiar"), L.flee_when_dead("DinerA", "Target_Talker", "Target_Listener")])
    L.person("DinerB", (10.1, 0, -2.0), 90, "Citizen", "#48A0C0", "#30304A", tasks=[L.flag("DinerB", "isChiarSleep"), L.flee_when_dead("DinerB", "Target_Talker", "Target_Listener")])
    L.person("DinerC", (7.9, 0, 6.0), -90, "Citizen", "#6FBF5A", tasks=[L.talk("DinerC"), L.flee_when_dead("DinerC", "Target_Talker", "Target_Listener")])
    L.person("Passer", (2, 0, -1), 0, "Citizen", "#D9C36A",
             tasks=[L.wander("Passer", ["isEmotionLaughStand"], (2, 0, 1.5), (6, 0, -5), (-2, 0, 4), (5, 0, 9))])
    return L.build()


def layer3():
    """Bus stop: a target waits by the gas canister among the waiting passengers; an officer across the road."""
    L = Layer("3")
    L.person("Target_Waiting", (12.0, 0, -12.7), 180, "Target", "#3C6E8F", "#2A2A2A", health=20,
             tasks=[L.loop("Target_Waiting", 0.7, (12.2, 0, -12.7), (8.2, 0, -12.7))])
    L.person("Sitter", (9.6, 0, -11.6), 180, "Citizen", "#B05A9A", tasks=[L.flag("Sitter", "isChiar"), L.flee_when_dead("Sitter", "Target_Waiting")])
    L.person("Reader", (7.2, 0, -11.0), 160, "Citizen", "#E0E0A0", tasks=[L.flag("Reader", "isStandQuestion"), L.flee_when_dead("Reader", "Target_Waiting")])
    L.person("Cleaner", (4, 0, -10.5), 90, "Citizen", "#F08A24", "#4A4A4A", style="Uniform",
             tasks=[L.flag("Cleaner", "isClean01"), L.wait("Cleaner", 6), L.walk("Cleaner", 0.9, (0, 0, -10.5), (-4, 0, -10.5)), L.flag("Cleaner", "isClean02", "2")])
    L.person("Jogger", (-6, 0, -10.2), 90, "Citizen", "#30C090",
             tasks=[L.loop("Jogger", 2.6, (16, 0, -10.2), (-8, 0, -10.2))])
    L.person("Officer", (5, 0, -5), 160, "Police", *POLICE, viewDistance=14, viewAngle=80, fovDraw=True,
             tasks=[L.task("OfficerLook", "SetYAxisTask", angle=160)])
    return L.build(canister_hint())


def canister_hint():
    return outline_hint("StageObjects/GasCanister")


def outline_hint(thing):
    """Once play starts in the stage's view, the thing pulses with a yellow outline for a few seconds."""
    return obj("StageScript", comps=[{"type": "StateMachine", "FsmName": "Hint", "StartState": "Start",
        "Variables": [{"$type": "GameObjectVariable", "Name": "canister", "Value": thing}],
        "States": [
            {"Name": "Start", "Actions": [{"$type": "StartStageAction"}], "Transitions": [{"Event": "FINISHED", "To": "InView"}]},
            {"Name": "InView", "Actions": [{"$type": "WaitZoneAction", "zoneType": "none"}], "Transitions": [{"Event": "FINISHED", "To": "Mark"}]},
            {"Name": "Mark", "Actions": [
                {"$type": "OutlineEffectAttachAction", "actorObject": {"Variable": "canister"}, "mode": "OutlineVisible",
                 "color": [1, 0.85, 0.2, 1], "width": 4, "speed": 2},
                {"$type": "WaitAction", "Time": 6}], "Transitions": [{"Event": "FINISHED", "To": "Unmark"}]},
            {"Name": "Unmark", "Actions": [{"$type": "OutlineEffectDetachAction", "actorObject": {"Variable": "canister"}}]},
        ]}])


def layer4():
    """Town hall steps: the official walks to the hall while two targets close in; a watcher guards the steps."""
    L = Layer("4")
    L.person("Official", (-6, 0, 2), 30, "Protect", "#202020", "#202020", health=10, style="Jacket", hat=False,
             tasks=[L.walk("Official", 1.0, (-5, 0, 7.5), (0, 0, 10), (0.5, 0, 12.8)), L.talk("Official")])
    L.person("Target_West", (-12, 0, -4), 45, "Target", "#6B4F2F", "#2F2F2F", health=20,
             tasks=[L.walk("Target_West", 0.9, (-11, 0, 3.5), (-6, 0, 9)), L.flag("Target_West", "isStandQuestion")])
    L.person("Target_East", (12, 0, -6), -45, "Target", "#4F6B2F", "#2F2F2F", health=20,
             tasks=[L.walk("Target_East", 0.9, (9, 0, 0), (5, 0, 8)), L.flag("Target_East", "isStandQuestion")])
    L.person("Watcher", (3.5, 0, 12.6), 180, "Watch", "#3A3A3A", "#1E1E1E", viewDistance=14, viewAngle=100, fovDraw=True,
             tasks=[L.task("WatcherLook", "SetYAxisTask", angle=180)])
    L.person("Guard", (-3.5, 0, 12.6), 170, "Police", *POLICE, viewDistance=12, viewAngle=90, fovDraw=True,
             tasks=[L.loop("Guard", 0.9, (-3.5, 0, 12.6), (-6, 0, 11.5))])
    L.person("Clerk", (6, 0, 10), -90, "Citizen", "#C8C8F0", tasks=[L.talk("Clerk"), L.flee_when_dead("Clerk", "Official", "Target_West", "Target_East")])
    return L.build()


def layer5():
    """Side street: the alarmed target hurries to a parked car and then runs for the exit."""
    L = Layer("5")
    L.person("Target_Runner", (-6, 0, -7), -90, "Target", "#A0522D", "#26262E", health=20,
             tasks=[L.task("Target_RunnerLook", "AnimationCallTask", reset=True, call="Look Round"), L.wait("Target_Runner", 5),
                    L.task("Target_RunnerToCar", "MoveTask", speed=2.0, reachWait=True, moveFlag="isWalking",
                           point=L.path("Target_RunnerCar", (-19.0, 0, 4.0))[0]),
                    L.wait("Target_Runner", 3, "2"), L.task("Target_RunnerExit", "RunExitTask")])
    L.person("Walker", (-14, 0, 8), 180, "Citizen", "#8FA0B0",
             tasks=[L.loop("Walker", 1.1, (-17.5, 0, 8), (-17.5, 0, -12), (-13, 0, -12), (-13, 0, 8))])
    L.person("Smoker", (-16.5, 0, 0), 90, "Citizen", "#A08F70", tasks=[L.flag("Smoker", "isStanding"), L.flee_when_dead("Smoker", "Target_Runner")])
    L.person("Officer", (-10, 0, -11), -60, "Police", *POLICE, viewDistance=12, viewAngle=80, fovDraw=True,
             tasks=[L.loop("Officer", 1.0, (-10, 0, -11), (-4, 0, -11))])
    return L.build()


def layers():
    return [layer1(), layer2(), layer3(), layer4(), layer5()]
