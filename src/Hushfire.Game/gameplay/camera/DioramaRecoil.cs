/*
 * Turns shots into an angle that jumps away from rest and then eases back to zero. OnShot starts a
 * routine that swings recoilAngle from where it stands to a random end, while repeated calls to
 * UpdateRecoil pull it back and add it to the camera's rotation. The two share recoilBase,
 * recoilCurrent and recoilMax, which the routine rewrites as it goes, so the return picks up from
 * the angle the kick has reached. Initialize loads the weapon's ranges and restarts the return's
 * clock, so it belongs before the first update.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

namespace DioramaUtil
{
    /// <summary>The kick of each shot and its return to rest, in real time.</summary>
    public class DioramaRecoil
    {
        public Vector2 yawDirection = new(50, 50);
        public Vector2 yawMinMax = new(-2, 2);
        public Vector2 pitchMinMax = new(4, 6);
        public Vector2 timeMinMax = new(0.07f, 0.09f);
        public Vector2 returnMinMax = new(4, 6);
        public float returnSpeed = 5f;
        public AnimationCurve? returnCurve;
        public float recoilMax = 15f;
        public float recoilCurrent = 1f;
        public Vector3 recoilAngle;
        public Vector3 recoilBase;
        Routine? recoilCoroutine;
        Behaviour? recoilHost;
        float lastIntervalRecoilTime;

        /// <summary>Random source of the kicks; tests seed it.</summary>
        public Rng Random { get; set; } = Rng.Shared;

        public Vector3 RecoilAngle => recoilAngle;

        public void Initialize(WeaponData? weapon)
        {
            if (weapon != null)
            {
                yawDirection = weapon.yawDirection;
                yawMinMax = weapon.yawRange;
                pitchMinMax = weapon.pitchRange;
                timeMinMax = weapon.timeRange;
                returnMinMax = weapon.returnSpeed;
                returnCurve = weapon.returnCurve;
            }
            lastIntervalRecoilTime = Time.RealtimeSinceStartup;
        }

        public void OnShot(Behaviour host, float scale)
        {
            // Two kicks at once would both write recoilAngle, so the running one is stopped first,
            // on the host that started it, which need not be the new one.
            if (recoilCoroutine != null) recoilHost?.StopRoutine(recoilCoroutine);
            recoilHost = host;
            recoilCoroutine = host.StartRoutine(ShotRecoilApply(scale));
        }

        IEnumerator ShotRecoilApply(float scale)
        {
            float last = Time.RealtimeSinceStartup;
            returnSpeed = Random.Range(returnMinMax.X, returnMinMax.Y);
            var start = recoilAngle;
            // Only the sign of this draw matters, as it picks the side: with (50, 50) it is
            // positive, so yaw comes from 0 to yawMinMax.Y.
            float r = Random.Range(yawDirection.X, yawDirection.Y);
            float yaw = r < 0f ? Random.Range(yawMinMax.X, 0f) : Random.Range(0f, yawMinMax.Y);
            float pitch = Random.Range(pitchMinMax.X, pitchMinMax.Y);
            var end = new Vector3(-pitch, yaw, 0f) * scale;
            float rate = 1f / Random.Range(timeMinMax.X, timeMinMax.Y);
            float t = 0f;
            while (true)
            {
                float now = Time.RealtimeSinceStartup;
                t += (now - last) * rate;
                recoilAngle = Slerp(start, end, MathEx.Clamp01(t));
                float size = recoilAngle.Length();
                recoilMax = MathF.Max(recoilMax, size);
                if (size > 0f)
                {
                    // Stores the angle as a point on the return path. A size of 5 with recoilMax
                    // 15 gives a base of length 15 and recoilCurrent 2/3, and UpdateRecoil's lerp
                    // then yields 15 * 1/3 = 5 again.
                    recoilBase = recoilAngle * recoilMax / size;
                    recoilCurrent = 1f - size / recoilMax;
                }
                last = now;
                if (t >= 1f) break;
                yield return null;
            }
            yield return null;
        }

        /// <summary>Spherical interpolation of two vectors (direction and length).</summary>
        static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            float la = a.Length(), lb = b.Length();
            // A near-zero vector has no direction to turn, as on a first shot from rest, so the
            // lengths are blended straight.
            if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
            var na = a / la;
            var nb = b / lb;
            float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            float angle = MathF.Acos(dot) * t;
            var rel = nb - na * dot;
            rel = rel.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(rel);
            var dir = na * MathF.Cos(angle) + rel * MathF.Sin(angle);
            return dir * MathEx.LerpUnclamped(la, lb, t);
        }

        public void UpdateRecoil(Transform? camera)
        {
            float now = Time.RealtimeSinceStartup;
            if (recoilAngle != Vector3.Zero)
            {
                float k = returnCurve is { Keys.Count: > 0 } ? returnCurve.Evaluate(recoilCurrent) : 1f;
                recoilCurrent += k * (now - lastIntervalRecoilTime) * returnSpeed;
                recoilAngle = Vector3.Lerp(recoilBase, Vector3.Zero, MathEx.Clamp01(recoilCurrent));
            }
            if (camera != null) camera.LocalRotation = Rotation.Euler(camera.LocalEulerAngles + recoilAngle);
            // Kept current at rest too, or the first return step after a pause would count the
            // whole idle time.
            lastIntervalRecoilTime = now;
        }
    }
}
