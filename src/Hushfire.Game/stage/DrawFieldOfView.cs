/*
 * Builds a flat fan mesh from an angle and a distance alone, without casting rays, and shows it on
 * a child object that moves and turns with its owner. Setup has to run before Start for its
 * material to reach the renderer. Angle, distance and resolution may change later, since
 * LateUpdate compares them with the last built shape and calls Build when they differ.
 */
using System.Numerics;
using Hushfire.Engine;

/// <summary>The sight cone drawn on the ground under police and watchers.</summary>
public class DrawFieldOfView : Behaviour
{
    public float viewDistance;
    public float viewAngle;
    public float meshResolution = 0.1f;
    public int edgeResolveIterations = 1;
    public float edgeDstThreshold = 1f;
    public Material? material;
    [NonSerialized] public Mesh? viewMesh;
    GameObject? cone;

    public void Setup(float angle, float distance)
    {
        viewAngle = angle;
        viewDistance = distance;
        var source = Resources.Load<Material>("Shaders/FieldOfView");
        // A copy per object, so changing one cone's material leaves the loaded one alone.
        material = source != null ? new Material(source) : null;
    }

    protected override void Start()
    {
        viewMesh = new Mesh { Name = "View Mesh" };
        cone = new GameObject("View Mesh");
        cone.Transform.SetParent(Transform, false);
        cone.AddComponent<MeshFilter>().Mesh = viewMesh;
        var r = cone.AddComponent<MeshRenderer>();
        r.Material = material;
        r.ShadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>Rays in the cone: at least one, so a narrow cone still draws a sliver.</summary>
    public int RayCount => Math.Max(1, (int)MathF.Round(viewAngle * meshResolution));

    protected override void LateUpdate()
    {
        if (viewMesh is null || cone is null) return;
        int count = RayCount;
        // the cone is in the object's own space: built again only when its shape changes
        if ((count, viewAngle, viewDistance) != builtFor) Build(count);
        var cc = GetComponent<CharacterController>();
        // Set every frame, outside the shape check, so the cone follows changes in the
        // controller's height.
        cone.Transform.LocalPosition = new Vector3(0f, cc != null ? cc.Height * 0.5f : 0.5f, 0f);
    }

    (int count, float angle, float distance) builtFor = (-1, 0f, 0f);

    void Build(int count)
    {
        // Recorded first so the next frame sees the shape as current. The initial count of -1 can
        // never equal a real one, which forces the first build.
        builtFor = (count, viewAngle, viewDistance);
        float step = viewAngle / count;
        var vertices = new Vector3[count + 2];
        vertices[0] = Vector3.Zero;
        for (int i = 0; i <= count; i++)
        {
            // Angles are centred on the forward axis. 90 degrees at resolution 0.1 gives 9 steps
            // of 10 degrees from -45 to 45: ten rim points plus the apex, 11 vertices.
            float a = (-viewAngle / 2f + step * i) * MathEx.Deg2Rad;
            vertices[i + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * viewDistance;
        }
        var triangles = new int[count * 3];
        for (int j = 0; j < count; j++)
        {
            // Neighbouring triangles share the apex and a rim point; with 9 steps the last one
            // uses 0, 9 and 10, the final vertex.
            triangles[j * 3] = 0;
            triangles[j * 3 + 1] = j + 1;
            triangles[j * 3 + 2] = j + 2;
        }
        // Cleared before the new arrays go in, so old triangle indexes never refer to a shorter
        // vertex list.
        viewMesh!.Clear();
        viewMesh.Vertices = vertices;
        viewMesh.Triangles = triangles;
        viewMesh!.RecalculateNormals();
        viewMesh.RecalculateBounds();
    }

    protected override void OnDestroy()
    {
        if (cone.IsAlive()) Destroy(cone);
    }
}
