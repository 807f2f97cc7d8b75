"""Writes the few shaped meshes the town needs beyond the built-in primitives, as OBJ files under Meshes/."""
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "resources", "Meshes")


def write_obj(name, verts, faces, comment):
    """faces: (normal, [vertex indices, counter-clockwise seen from outside])."""
    lines = ["# " + comment]
    lines += ["v %g %g %g" % v for v in verts]
    normals = []
    for n, _ in faces:
        if n not in normals:
            normals.append(n)
    lines += ["vn %g %g %g" % n for n in normals]
    for n, idx in faces:
        k = normals.index(n) + 1
        lines.append("f " + " ".join("%d//%d" % (i + 1, k) for i in idx))
    with open(os.path.join(ROOT, name + ".obj"), "w", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def gable_roof():
    # 1 x 1 x 1: eaves at y 0 along x = +-0.5, the ridge at y 1 over x 0, gables at z = +-0.5
    v = [(-0.5, 0, -0.5), (0.5, 0, -0.5), (0, 1, -0.5), (-0.5, 0, 0.5), (0.5, 0, 0.5), (0, 1, 0.5)]
    s = 0.894427, 0.447214  # the slope's normal for a 1 : 0.5 pitch
    faces = [((0, 0, -1), [0, 2, 1]), ((0, 0, 1), [3, 4, 5]),
             ((-s[0], s[1], 0), [0, 3, 5, 2]), ((s[0], s[1], 0), [1, 2, 5, 4]),
             ((0, -1, 0), [0, 1, 4, 3])]
    write_obj("GableRoof", v, faces, "gable roof, unit size, ridge along z")


def main():
    os.makedirs(ROOT, exist_ok=True)
    gable_roof()


if __name__ == "__main__":
    main()
