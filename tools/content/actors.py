"""Writes Prefabs/Actors/Person: the humanoid with an actor, body-part colliders and hit parts."""
import json, os
from scenekit import write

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


def main():
    with open(os.path.join(ROOT, "Prefabs", "Humanoid.prefab.json")) as f:
        humanoid = json.load(f)
    body = next(c for c in humanoid["children"] if c["name"] == "Body")
    overrides = {}
    for c in body.get("children", []):
        bone_colliders(c, "Body", overrides)
    overrides["Body"] = {"add": [
        {"type": "Mover", "role": "Citizen", "health": 10},
        {"type": "ActorOutfit"},
        {"type": "NavMeshAgent", "Speed": 1.2, "Radius": 0.3, "Height": 1.75},
    ]}
    person = {"template": "Prefabs/Humanoid", "name": "Person", "overrides": overrides}
    os.makedirs(os.path.join(ROOT, "Prefabs", "Actors"), exist_ok=True)
    write(os.path.join(ROOT, "Prefabs", "Actors", "Person.prefab.json"), person)


if __name__ == "__main__":
    main()
