/*
 * Blends particle systems into a camera's view through a shared quad batch. The constructor bakes
 * the spot texture and its material once; each Draw then gathers the enabled, non-empty systems
 * whose layer is in the camera's culling mask, sorts them far to near and hands the batch one quad
 * per visible particle. The sorting list is a field refilled on each call, so Draw must not be
 * re-entered.
 */
using System.Numerics;
using ECamera = Hushfire.Engine.Camera;

namespace Hushfire.Engine.Desktop;

/// <summary>Particle systems drawn as camera-facing soft round quads in their particles' colours.</summary>
internal sealed class ParticlesRenderer
{
    readonly Material soft;
    readonly List<(float distance, ParticleSystem system)> order = new();

    public ParticlesRenderer()
    {
        // a round spot that fades to its edge, made once
        const int n = 64;
        var tex = new Texture2D(n, n) { Name = "Particle", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // Opacity is 1 at the centre and 0 from radius 1 outwards, which leaves the
                // corners clear; halfway out a is 0.5, smoothed to 0.25 * 2 = 0.5.
                float a = MathEx.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                tex.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        tex.Apply();
        soft = new Material("Particles/Alpha") { Name = "Particle", MainTexture = tex };
    }

    public void Draw(ECamera camera, QuadBatch batch)
    {
        order.Clear();
        var camPos = camera.Transform.Position;
        foreach (var s in ParticleSystem.Active)
        {
            if (!s.IsActiveAndEnabled || s.ParticleCount == 0) continue;
            if ((camera.CullingMask & (1 << s.GameObject.Layer)) == 0) continue;
            order.Add((Vector3.DistanceSquared(s.Transform.Position, camPos), s));
        }
        if (order.Count == 0) return;
        // Alpha blending needs the farther system drawn first. Systems are ordered by their own
        // positions; particles inside one keep their stored order.
        order.Sort(static (a, b) => b.distance.CompareTo(a.distance));
        batch.Use(soft);
        foreach (var (_, s) in order)
        {
            foreach (ref readonly var p in s.Particles)
            {
                var centre = s.ToWorld(p.Position);
                float size = p.Size;
                if (size <= 0 || p.Color.A <= 0) continue;
                var right = batch.CameraRight;
                var up = batch.CameraUp;
                if (p.Rotation != 0)
                {
                    // Both axes are computed from their old values: at 90 degrees right becomes
                    // up, and up becomes -right.
                    float r = p.Rotation * MathEx.Deg2Rad, c = MathF.Cos(r), sn = MathF.Sin(r);
                    (right, up) = (right * c + up * sn, up * c - right * sn);
                }
                batch.Quad(centre, right * size, up * size, p.Color);
            }
        }
    }
}
