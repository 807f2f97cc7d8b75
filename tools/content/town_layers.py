"""The stage layers of the town scene: who stands where in stages 1 to 5."""
from scenekit import obj


def person(name, pos, rot, role, shirt, trousers="#2E3138", skin="#E0AC85", health=10, state="Idle"):
    overrides = {
        "Body": {"components": {
            "Mover": {"role": role, "health": health},
            "ActorOutfit": {"shirt": shirt, "trousers": trousers, "skin": skin},
        }},
    }
    return {"template": "Prefabs/Actors/Person", "name": name, "position": list(pos), "rotation": [0, rot, 0], "overrides": overrides}


def layer1():
    return obj("1", active=False, children=[
        person("Target_Fruit", (-8.2, 0, 0.9), 0, "Target", "#7E3C8F", "#3B3B3B", health=20),
        person("Target_Baker", (4.5, 0, 11.5), 150, "Target", "#2F7F63", "#4A3A2A", health=20),
        person("Shopper1", (-6.8, 0, 0.7), -20, "Citizen", "#D7A23C"),
        person("Shopper2", (-9.4, 0, -4.2), 10, "Citizen", "#A83232", "#2A2A55"),
        person("Shopper3", (-2.2, 0, 4.8), -70, "Citizen", "#3C8FD7"),
        person("Diner", (11.8, 0, 3.0), -90, "Citizen", "#E2E2E2", "#404A5A"),
        person("Officer", (1.5, 0, -6), 30, "Police", "#1F2E55", "#1A2240"),
    ])


def empty_layer(name):
    return obj(name, active=False)


def layers():
    return [layer1(), empty_layer("2"), empty_layer("3"), empty_layer("4"), empty_layer("5")]
