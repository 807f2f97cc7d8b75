"""The town's birds and its pedestrian traffic: landing places, the flock, and walkers on waypoint chains."""
import math
from scenekit import obj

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


def waypoints():
    chains = []
    for name, nodes in CHAINS.items():
        kids = []
        for i, (x, z) in enumerate(nodes):
            wp = {"type": "TrafficWaypoint", "width": 1.6, "branchRatio": 0.35}
            if i > 0:
                wp["previousWaypoint"] = ref(name, i - 1)
            if i < len(nodes) - 1:
                wp["nextWaypoint"] = ref(name, i + 1)
            if (name, i) in BRANCHES:
                wp["branches"] = [ref(c, j) for c, j in BRANCHES[(name, i)]]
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


def traffic():
    walkers = []
    for name, chain, node, shirt, trousers, speed in WALKERS:
        x, z = CHAINS[chain][node]
        k = sum(map(ord, name))
        outfit = {"shirt": shirt, "trousers": trousers, "skin": ["#E0AC85", "#C68A62", "#F1C6A5", "#8D5A3B"][k % 4],
                  "hair": ["#3B2A1E", "#1C1815", "#8A5A2E", "#D8B36A"][k % 4], "style": ["Casual", "Jacket", "Dress"][k % 3],
                  "hat": k % 4 == 0}
        walkers.append({"template": "Prefabs/Actors/Person", "name": name, "position": [x + 0.4, 0, z + 0.4],
                        "rotation": [0, (k * 37) % 360, 0], "overrides": {"Body": {
                            "components": {"Mover": {"role": "Citizen", "health": 10}, "ActorOutfit": outfit},
                            "add": [{"type": "TrafficWaypointNavigator", "currentWaypoint": ref(chain, node), "movementSpeed": speed}]}}})
    return [waypoints(), obj("TrafficMover", children=walkers)]


def town_life():
    return birds() + traffic()
