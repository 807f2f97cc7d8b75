"""Writes the bird templates: Prefabs/Birds/Pigeon and the flock's featherEmitter."""
import os
from scenekit import obj, prim, write
from stage_fx import burst, fade_keys, grow, SPHERE

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources")


def wing(name, side, colour):
    # the wing turns about its root at the shoulder; the feathers reach out sideways
    return obj(name, pos=(0.05 * side, 0.05, 0.0), children=[
        prim("Feathers", "Cube", (0.11 * side, 0, -0.01), (0.22, 0.014, 0.13), colour, shadows=False),
        prim("Tip", "Cube", (0.23 * side, 0, -0.04), (0.07, 0.012, 0.08), "#3E424C", shadows=False),
    ])


def pigeon():
    body = obj("Body", children=[
        prim("Torso", "Sphere", (0, 0.1, 0), (0.15, 0.13, 0.26), "#8B909D", shadows=False),
        prim("Breast", "Sphere", (0, 0.11, 0.07), (0.12, 0.11, 0.12), "#7C6F8F", shadows=False),
        prim("Head", "Sphere", (0, 0.2, 0.12), (0.085, 0.085, 0.09), "#5F6574", shadows=False),
        prim("Beak", "Cube", (0, 0.19, 0.175), (0.022, 0.018, 0.045), "#D9A441", shadows=False),
        prim("EyeL", "Sphere", (-0.035, 0.21, 0.145), (0.018, 0.018, 0.018), "#E8A33A", shadows=False),
        prim("EyeR", "Sphere", (0.035, 0.21, 0.145), (0.018, 0.018, 0.018), "#E8A33A", shadows=False),
        prim("Tail", "Cube", (0, 0.09, -0.17), (0.09, 0.014, 0.12), "#4D525E", rot=(-12, 0, 0), shadows=False),
        prim("LegL", "Cylinder", (-0.03, 0.025, 0.01), (0.012, 0.025, 0.012), "#C4604A", shadows=False),
        prim("LegR", "Cylinder", (0.03, 0.025, 0.01), (0.012, 0.025, 0.012), "#C4604A", shadows=False),
        wing("WingL", -1, "#9BA0AC"),
        wing("WingR", 1, "#9BA0AC"),
    ])
    return obj("Pigeon", comps=[{"type": "FlockBird"}], children=[body])


def feather_emitter():
    return burst("featherEmitter", 18, (1.2, 2.2), (0.6, 1.8), (0.05, 0.09), ([1, 1, 1, 1], [0.7, 0.72, 0.78, 1]), SPHERE(0.08),
                 gravity=0.08, colour_over=fade_keys((0, [1, 1, 1, 1]), (0.7, [1, 1, 1, 0.8]), (1, [1, 1, 1, 0])),
                 size_over=grow((0, 0.8), (1, 1.0)), spin=(-220, 220))


def main():
    write(os.path.join(ROOT, "Prefabs", "Birds", "Pigeon.prefab.json"), pigeon())
    write(os.path.join(ROOT, "featherEmitter.prefab.json"), feather_emitter())


if __name__ == "__main__":
    main()
