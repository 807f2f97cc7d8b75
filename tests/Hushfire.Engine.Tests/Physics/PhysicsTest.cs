/*
 * Gives the physics tests short helpers for scenes made in code. Box, Sphere and Capsule make an
 * object with a collider and nothing else, which the engine treats as static; passing it to Body
 * adds the Rigidbody that makes it move. Run advances the inherited Host, and Near compares
 * vectors with a tolerance.
 */
using System.Numerics;
using Hushfire.Engine;

namespace Hushfire.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in code.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>
    /// The size is the full edge length, not half of it, and a null rotation leaves the object
    /// unturned.
    /// </summary>
    protected static GameObject Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    protected static GameObject Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go;
    }

    /// <summary>
    /// The height includes the round ends, so a radius of 0.1 and a height of 1 reach 0.5 m either
    /// side of the centre. Direction 1 stands the capsule along Y.
    /// </summary>
    protected static GameObject Capsule(string name, Vector3 position, float radius, float height, int direction = 1, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return go;
    }

    /// <summary>A 40 x 1 x 40 box whose top face is at y = 0.</summary>
    protected static GameObject Ground(string name = "Ground") => Box(name, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>A 40 x 40 mesh plane at y = 0 (a primitive plane scaled by 4).</summary>
    protected static GameObject MeshGround(string name = "MeshGround")
    {
        var go = new GameObject(name);
        go.Transform.LocalScale = new Vector3(4, 1, 4);
        go.AddComponent<MeshCollider>().Primitive = PrimitiveShape.Plane;
        return go;
    }

    /// <summary>
    /// A new body is dynamic and falls unless the caller turns off gravity or makes it kinematic.
    /// </summary>
    protected static Rigidbody Body(GameObject go, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Runs the frame loop for the given game seconds.</summary>
    protected void Run(float seconds) => Host.StepSeconds(seconds);

    protected static void Near(Vector3 expected, Vector3 actual, float tolerance, string what = "")
    {
        // Measures straight-line distance, not axis by axis: errors of 0.03 on X and 0.04 on Y
        // make 0.05 together.
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"{what}: expected {expected}, got {actual} (tolerance {tolerance})");
    }
}
