"""The town's birds and its pedestrian traffic: landing places, the flock, and walkers on waypoint chains."""
import math
from scenekit import obj, prim

IGNORE_RAYCAST = 2  # landing areas must not stop bullets


def ground_area(name, pos, size):
    return obj(name, pos=pos, tag="BirdGround", layer=IGNORE_RAYCAST,
               comps=[{"type": "BoxCollider", "Size": list(size), "IsTrigger": True}])


def perch(name, pos):
    return obj(name, pos=pos, tag="BirdPerch", layer=IGNORE_RAYCAST,
               comps=[{"type": "SphereCollider", "Radius": 0.2, "IsTrigger": True}])


def birds():
    places = [
        ground_area("SquareNorth", (-2, 0.6, 8), (16, 1.2, 6)),
        ground_area("SquareSouth", (-6, 0.6, -7), (12, 1.2, 6)),
        perch("HallRoofW", (-5, 9.45, 19)), perch("HallRoofE", (5, 9.45, 19)),
        perch("HallRoofC", (0, 9.45, 17)),
        perch("HouseWestRoof", (-15, 7.45, 12)), perch("HouseEastRoof", (15, 6.45, 12)),
        perch("FountainRim", (4.9, 0.82, -3)), perch("FountainRimW", (1.1, 0.82, -3)),
    ]
    flock = obj("BirdFlock", comps=[{"type": "BirdFlockController", "idealNumberOfBirds": 7, "maximumNumberOfBirds": 10,
                                     "unspawnDistance": 75, "groundLayer": 1, "birdScale": 1.6}])
    return [obj("BirdPlaces", children=places), flock]


# chains of (x, z) nodes; each node's width spreads the walkers across the path
CHAINS = {
    "South": [(-12, -9.5), (-4, -10), (2, -10.5), (9, -10), (14.5, -8.5)],
    "North": [(9, 10.5), (2, 11.5), (-4, 11), (-10.5, 9)],
    "Middle": [(-4.5, -6.5), (-4.8, -0.5), (-5.5, 5.5)],
}
# (from chain, node) -> branches (chain, node)
BRANCHES = {
    ("South", 4): [("North", 0)],
    ("North", 3): [("South", 0)],
    ("South", 1): [("Middle", 0), ("North", 2)],
    ("Middle", 2): [("North", 2)],
}


def ref(chain, i):
    return f"TrafficWaypoints/{chain}/W{i}"


def waypoints(chains_=None, branches=None):
    chains_, branches = chains_ or CHAINS, branches or BRANCHES
    chains = []
    for name, nodes in chains_.items():
        kids = []
        for i, (x, z) in enumerate(nodes):
            wp = {"type": "TrafficWaypoint", "width": 1.6, "branchRatio": 0.35}
            if i > 0:
                wp["previousWaypoint"] = ref(name, i - 1)
            if i < len(nodes) - 1:
                wp["nextWaypoint"] = ref(name, i + 1)
            if (name, i) in branches:
                wp["branches"] = [ref(c, j) for c, j in branches[(name, i)]]
            # the width runs along the node's right axis: face along the chain
            nx, nz = nodes[min(i + 1, len(nodes) - 1)]
            px, pz = nodes[max(i - 1, 0)]
            yaw = round(math.degrees(math.atan2(nx - px, nz - pz)), 2)
            kids.append(obj(f"W{i}", pos=(x, 0, z), rot=(0, yaw, 0), comps=[wp]))
        chains.append(obj(name, children=kids))
    return obj("TrafficWaypoints", children=chains)


WALKERS = [
    ("Stroller1", "South", 0, "#6C8EBF", "#2E3138", 1.15),
    ("Stroller2", "South", 3, "#C9735B", "#3B3B46", 1.3),
    ("Stroller3", "North", 1, "#7FA36B", "#4A3B2E", 1.1),
    ("Stroller4", "Middle", 1, "#D6B04C", "#2B2F3A", 1.25),
    ("Stroller5", "North", 3, "#9C6FB0", "#30343C", 1.2),
]


def traffic(walkers_=None, chains=None, branches=None):
    """Walkers on the waypoint chains (the town's unless others are given)."""
    chains = chains or CHAINS
    walkers = []
    for name, chain, node, shirt, trousers, speed in walkers_ or WALKERS:
        x, z = chains[chain][node]
        k = sum(map(ord, name))
        outfit = {"shirt": shirt, "trousers": trousers, "skin": ["#E0AC85", "#C68A62", "#F1C6A5", "#8D5A3B"][k % 4],
                  "hair": ["#3B2A1E", "#1C1815", "#8A5A2E", "#D8B36A"][k % 4], "style": ["Casual", "Jacket", "Dress"][k % 3],
                  "hat": k % 4 == 0}
        walkers.append({"template": "Prefabs/Actors/Person", "name": name, "position": [x + 0.4, 0, z + 0.4],
                        "rotation": [0, (k * 37) % 360, 0], "overrides": {"Body": {
                            "components": {"Mover": {"role": "Citizen", "health": 10}, "ActorOutfit": outfit},
                            "add": [{"type": "TrafficWaypointNavigator", "currentWaypoint": ref(chain, node), "movementSpeed": speed}]}}})
    return [waypoints(chains, branches), obj("TrafficMover", children=walkers)]


def stage_objects():
    """The square's things to shoot: the gas canister by the bus stop, a weather vane and a blinking sign light."""
    canister = prim("GasCanister", "Cylinder", (13, 0.6, -12), (0.5, 0.6, 0.5), "#C23B2A", collider="mesh", extra=[
        {"type": "ExplosionObject", "damage": 30, "radius": 4.0, "damageDelay": 0.15,
         "effectPrefab": "res:VisualEffects/Explosion", "destoryEffectTime": 4.0, "destoryTime": 1.0}],
        children=[prim("Valve", "Cylinder", (0, 1.05, 0), (0.25, 0.1, 0.25), "#8A8A8A", shadows=False),
                  prim("Band", "Cylinder", (0, 0.3, 0), (1.04, 0.08, 1.04), "#F2D23A", shadows=False)])
    vane = obj("WeatherVane", pos=(0, 9.4, 19), children=[
        prim("Pole", "Cylinder", (0, 0.6, 0), (0.06, 0.6, 0.06), "#3A3A3A", shadows=False),
        obj("Arrow", pos=(0, 1.15, 0), comps=[{"type": "SelfRoationObject", "y": 1.5}], children=[
            prim("Shaft", "Cube", (0, 0, 0), (0.06, 0.06, 1.1), "#2E2E2E", shadows=False),
            prim("Head", "Cube", (0, 0, 0.55), (0.22, 0.06, 0.22), "#2E2E2E", rot=(0, 45, 0), shadows=False),
            prim("Tail", "Cube", (0, 0.08, -0.5), (0.04, 0.25, 0.3), "#B03A2E", shadows=False)])])
    beacon = prim("BusStopLight", "Sphere", (12.3, 3.3, -12.5), (0.18, 0.18, 0.18), "#FFC83A", shadows=False,
                  extra=[{"type": "OnOffObject", "onTimer": 0.7, "offTimer": 0.5}])
    return [obj("StageObjects", children=[canister, vane, beacon])]


def town_life():
    return birds() + traffic() + stage_objects()
