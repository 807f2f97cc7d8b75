"""Writes Prefabs/Actors/Person: the humanoid with an actor, body-part colliders and hit parts."""
import json, os
from scenekit import write, obj, prim, rect, ui, image, text

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources")

PARTS = {
    "Hips": "Hips", "Pelvis": "Hips", "Spine": "Body", "Chest": "Body", "Neck": "Head", "Head": "Head",
    "LeftUpperArm": "Shoulder", "RightUpperArm": "Shoulder", "LeftLowerArm": "Elbow", "RightLowerArm": "Elbow",
    "LeftHand": "Elbow", "RightHand": "Elbow", "LeftUpperLeg": "UpperLeg", "RightUpperLeg": "UpperLeg",
    "LeftLowerLeg": "LowerLeg", "RightLowerLeg": "LowerLeg", "LeftFoot": "LowerLeg", "RightFoot": "LowerLeg",
}


def bone_colliders(node, path, out):
    name = node["name"]
    here = f"{path}/{name}" if path else name
    mesh = next((c for c in node.get("children", []) if c["name"] == "Mesh"), None)
    if name in PARTS and mesh is not None:
        centre = mesh.get("position", [0, 0, 0])
        size = list(mesh.get("scale", [0.1, 0.1, 0.1]))
        shape = next((c.get("primitive") or c.get("Primitive") for c in mesh.get("components", []) if c["type"] == "MeshFilter"), "Cube")
        if shape in ("Capsule", "Cylinder"):
            size[1] *= 2  # these primitives are two units tall
        if name == "Head":
            collider = {"type": "SphereCollider", "Center": centre, "Radius": max(size) * 0.5}
        else:
            collider = {"type": "BoxCollider", "Center": centre, "Size": size}
        out[here] = {"add": [collider, {"type": "HitPart", "part": PARTS[name]}]}
    for c in node.get("children", []):
        if c["name"] != "Mesh":
            bone_colliders(c, here, out)


def humanoid_overrides(body, extras=None):
    """The humanoid's hit colliders, outfit pieces and ragdoll cores, extra children by bone, and the given overrides of its Body."""
    with open(os.path.join(ROOT, "Prefabs", "Humanoid.prefab.json")) as f:
        humanoid = json.load(f)
    rig = next(c for c in humanoid["children"] if c["name"] == "Body")
    overrides = {}
    for c in rig.get("children", []):
        bone_colliders(c, "Body", overrides)
    for bone, kids in outfit_parts().items():
        overrides.setdefault(bone, {})["children"] = kids
    # the ragdoll's trunk tells the kill camera when it hits a wall or the ground
    for bone in ("Hips", "Spine", "Head"):
        overrides.setdefault("Ragdoll/" + bone, {}).setdefault("add", []).append({"type": "HitCore"})
    for bone, kids in (extras or {}).items():
        overrides.setdefault(bone, {}).setdefault("children", []).extend(kids)
    overrides["Body"] = body
    return overrides


def person_overrides(actor, extras=None):
    """A walking actor on the humanoid: the actor on Body with its outfit and agent."""
    return humanoid_overrides({"add": [
        actor,
        {"type": "ActorOutfit"},
        {"type": "NavMeshAgent", "Speed": 1.2, "Radius": 0.3, "Height": 1.75},
    ]}, extras)


def main():
    os.makedirs(os.path.join(ROOT, "Prefabs", "Actors"), exist_ok=True)
    person = {"template": "Prefabs/Humanoid", "name": "Person", "overrides": person_overrides({"type": "Mover", "role": "Citizen", "health": 10})}
    write(os.path.join(ROOT, "Prefabs", "Actors", "Person.prefab.json"), person)
    # the gold runner carries a gold bar in its right hand
    hand = "Body/Hips/Spine/Chest/RightUpperArm/RightLowerArm/RightHand"
    bar = [prim("GoldBar", "Cube", (0, -0.06, 0.03), (0.07, 0.05, 0.16), "#F2C230")]
    runner = {"template": "Prefabs/Humanoid", "name": "GoldRunner",
              "overrides": person_overrides({"type": "GoldEventObject", "role": "GoldEventObj", "health": 30}, {hand: bar})}
    write(os.path.join(ROOT, "Prefabs", "Actors", "GoldRunner.prefab.json"), runner)
    presentation()


def outfit_parts():
    """Shaped extras on the rig's bones: a face, hair, a cap, and the pieces that make a dress, an apron or a coat.
    ActorOutfit colours them and shows the ones the person's style wears."""
    H = "Body/Hips/Spine/Chest/Neck/Head"
    dark = "#1E1A18"
    return {
        H: [prim("Hair", "Sphere", (0, 0.115, -0.02), (0.205, 0.13, 0.215), "#3B2A1E"),
            prim("HairBack", "Sphere", (0, 0.06, -0.055), (0.19, 0.16, 0.14), "#3B2A1E"),
            prim("EyeL", "Sphere", (-0.04, 0.085, 0.106), (0.032, 0.036, 0.025), dark, shadows=False),
            prim("EyeR", "Sphere", (0.04, 0.085, 0.106), (0.032, 0.036, 0.025), dark, shadows=False),
            prim("Nose", "Sphere", (0, 0.05, 0.118), (0.035, 0.045, 0.04), "#E0AC85", shadows=False),
            prim("Cap", "Cylinder", (0, 0.15, -0.005), (0.215, 0.04, 0.225), "#1F2E55"),
            prim("CapBrim", "Cube", (0, 0.125, 0.1), (0.2, 0.015, 0.1), "#1A2240")],
        "Body/Hips/Pelvis": [prim("Skirt", "Cylinder", (0, -0.16, 0), (0.36, 0.17, 0.26), "#7E3C8F"),
                             prim("CoatHem", "Cube", (0, -0.06, 0), (0.34, 0.2, 0.22), "#2E3138")],
        "Body/Hips/Spine": [prim("Apron", "Cube", (0, 0.0, 0.095), (0.26, 0.42, 0.02), "#F2F0EA", shadows=False),
                            prim("Belt", "Cube", (0, 0.01, 0), (0.3, 0.035, 0.19), "#15151A", shadows=False)],
        "Body/Hips/Spine/Chest": [prim("Collar", "Cube", (0, 0.25, 0.02), (0.2, 0.04, 0.16), "#F2F0EA", shadows=False)],
    }


def presentation():
    """The HP bar, the speech bubble, the emoticons and the small actor effects."""
    prefabs = os.path.join(ROOT, "Prefabs")
    os.makedirs(os.path.join(prefabs, "UI"), exist_ok=True)
    os.makedirs(os.path.join(prefabs, "Emoticons"), exist_ok=True)
    os.makedirs(os.path.join(ROOT, "VisualEffects"), exist_ok=True)
    hp = ui("HPItem", rect(size=(90, 14)), comps=[image("#000000A0", shape="RoundedRectangle", radius=6, raycast=False),
                                                  {"type": "HPItem", "bar": "HPItem/Bar"}], children=[
        ui("Bar", rect((0, 0, 1, 1), size=(-4, -4)), comps=[image("#E03A2E", shape="RoundedRectangle", radius=5, raycast=False,
                                                                   imageType="Filled", fillMethod="Horizontal", fillAmount=1.0)]),
    ])
    write(os.path.join(prefabs, "UI", "HPItem.prefab.json"), hp)
    bubble = ui("Dialogue", rect(size=(240, 70), pivot=(0.5, 0)), comps=[image("#FFFFFFF0", shape="RoundedRectangle", radius=14, raycast=False),
                                                                         {"type": "Dialogue", "text": "Dialogue/Text", "pick": "Dialogue/Pick"}], children=[
        ui("Text", rect((0, 0, 1, 1), size=(-16, -10)), comps=[text("", 20, "#202020")]),
        ui("Pick", rect((0.5, 0, 0.5, 0), pos=(0, -8), size=(16, 16)), comps=[image("#FFFFFFF0", raycast=False)]),
    ])
    write(os.path.join(prefabs, "UI", "Dialogue.prefab.json"), bubble)

    def mark(name, color, question=False):
        kids = [prim("Bar", "Cube", (0, 0.32, 0), (0.09, 0.4, 0.09), color, shadows=False),
                prim("Dot", "Sphere", (0, 0.03, 0), (0.11, 0.11, 0.11), color, shadows=False)]
        if question:
            kids[0] = prim("Hook", "Cube", (0.06, 0.42, 0), (0.22, 0.08, 0.08), color, shadows=False)
            kids.append(prim("Stem", "Cube", (0, 0.25, 0), (0.08, 0.22, 0.08), color, shadows=False))
        return obj(name, children=kids)
    write(os.path.join(prefabs, "Emoticons", "Exclamation.prefab.json"), mark("Exclamation", "#F2C230"))
    write(os.path.join(prefabs, "Emoticons", "Question.prefab.json"), mark("Question", "#4FB3E8", question=True))
    write(os.path.join(ROOT, "VisualEffects", "FootDust.prefab.json"), obj("FootDust", comps=[
        {"type": "ParticleSystem", "Duration": 1, "Looping": True, "MaxParticles": 12, "GravityModifier": -0.02,
         "StartLifetime": {"Min": 0.4, "Max": 0.7}, "StartSpeed": {"Min": 0.1, "Max": 0.3}, "StartSize": {"Min": 0.12, "Max": 0.22},
         "StartColor": {"Min": [0.72, 0.68, 0.6, 0.35], "Max": [0.8, 0.76, 0.68, 0.25]}, "Emission": {"RateOverTime": {"Constant": 6}},
         "Shape": {"Type": "Hemisphere", "Radius": 0.15},
         "ColorOverLifetime": {"Enabled": True, "Gradient": {"Keys": [{"Time": 0, "Color": [1, 1, 1, 1]}, {"Time": 1, "Color": [1, 1, 1, 0]}]}}}]))
    write(os.path.join(ROOT, "VisualEffects", "DeathBurst.prefab.json"), death_burst())
    write(os.path.join(ROOT, "VisualEffects", "DeathStain.prefab.json"), death_stain())
    write(os.path.join(ROOT, "VisualEffects", "StunnedEffect.prefab.json"), obj("StunnedEffect", pos=(0, 0.3, 0), children=[
        prim("Star1", "Sphere", (0.2, 0, 0), (0.08, 0.08, 0.08), "#FFE14D", shadows=False),
        prim("Star2", "Sphere", (-0.1, 0, 0.17), (0.08, 0.08, 0.08), "#FFE14D", shadows=False),
        prim("Star3", "Sphere", (-0.1, 0, -0.17), (0.08, 0.08, 0.08), "#FFE14D", shadows=False)]))


def burst(count, lifetime, speed, size, colors, gravity, radius, fade, grow=None, seed=1, at=(0, 1.1, 0)):
    """A one-shot particle burst that removes its object when the last particle is gone."""
    ps = {"type": "ParticleSystem", "Duration": 0.5, "Looping": False, "StartLifetime": {"Min": lifetime[0], "Max": lifetime[1]},
          "StartSpeed": {"Min": speed[0], "Max": speed[1]}, "StartSize": {"Min": size[0], "Max": size[1]},
          "StartRotation": {"Min": 0, "Max": 360}, "StartColor": {"Min": colors[0], "Max": colors[1]},
          "GravityModifier": gravity, "MaxParticles": count, "StopAction": "Destroy",
          "Emission": {"RateOverTime": {"Constant": 0}, "Bursts": [{"Time": 0, "Count": count}]},
          "Shape": {"Type": "Sphere", "Radius": radius, "Position": list(at)},
          "ColorOverLifetime": {"Enabled": True, "Gradient": {"Keys": [{"Time": 0, "Color": [1, 1, 1, 1]}, {"Time": fade, "Color": [1, 1, 1, 0.85]},
                                                                            {"Time": 1, "Color": [1, 1, 1, 0]}]}},
          "AutoRandomSeed": False, "RandomSeed": seed}
    if grow:
        ps["SizeOverLifetime"] = {"Enabled": True, "Curve": {"Keys": [{"Time": 0, "Value": 1}, {"Time": 1, "Value": grow}]}}
    return ps


def death_burst():
    """Where a person falls: a spray of red, a red mist and a flash that read from afar."""
    return obj("DeathBurst", comps=[burst(24, (0.5, 0.9), (1.6, 3.4), (0.5, 0.9), ([0.62, 0.03, 0.03, 1], [0.92, 0.10, 0.08, 1]), 1.0, 0.25, 0.5, seed=3)],
               children=[
                   obj("Puff", comps=[burst(10, (0.8, 1.2), (0.4, 1.1), (1.4, 2.2), ([0.62, 0.06, 0.05, 0.95], [0.82, 0.16, 0.12, 0.9]), -0.05, 0.35, 0.35,
                                            grow=1.8, seed=5, at=(0, 0.8, 0))]),
                   obj("Flash", comps=[burst(6, (0.15, 0.25), (0.2, 0.6), (1.8, 2.4), ([1, 0.92, 0.6, 1], [1, 1, 0.85, 1]), 0, 0.1, 0.2,
                                             grow=0.3, seed=7, at=(0, 1.2, 0))]),
               ])


def death_stain():
    """The mark a kill leaves on the ground for the rest of the stage."""
    return obj("DeathStain", children=[prim("Mark", "Cylinder", (0, 0.035, 0), (1.5, 0.005, 1.1), "#7A1414", shadows=False),
                                      prim("Splash", "Cylinder", (0.55, 0.036, 0.35), (0.5, 0.005, 0.4), "#7A1414", shadows=False)])


if __name__ == "__main__":
    main()
