/*
 * Turns swipes into a pitch and yaw offset for the camera, and chooses between recommended views
 * by yaw. OnAimingAction gathers the swipe into aimingAngle, and UpdateAiming later adds that
 * offset to the camera; the subclasses change only how a swipe feeds the angle. ClosestViewFinder
 * keeps no state: it measures each view's turn in one direction and returns the shortest.
 */
using System.Numerics;
using Hushfire.Engine;

namespace DioramaUtil
{
    /// <summary>The aiming offset that swipes move; added to the camera's local Euler angles every late update.</summary>
    public class DioramaAiming
    {
        public const float PixelToDegree = 0.017453292f;

        public Vector3 aimingAngle;
        public float aimingSensi = 2.5f;
        public float aimingMax = 90f;

        public float AimingSensi
        {
            get => aimingSensi;
            set => aimingSensi = value;
        }

        public void InitializeCamera(float pitch) => aimingAngle = new Vector3(pitch, 0, 0);

        public virtual void OnAimingAction(Vector2 delta)
        {
            // At sensitivity 2.5 a 100 pixel swipe adds about 4.36 degrees. Pitch subtracts the
            // vertical movement, and both axes stay within plus or minus aimingMax.
            aimingAngle.X = Math.Clamp(aimingAngle.X - delta.Y * PixelToDegree * aimingSensi, -aimingMax, aimingMax);
            aimingAngle.Y = Math.Clamp(aimingAngle.Y + delta.X * PixelToDegree * aimingSensi, -aimingMax, aimingMax);
        }

        public virtual void UpdateAiming(Transform? camera)
        {
            if (camera is null) return;
            // The offset is added to whatever rotation the camera has, so the caller must point
            // the camera afresh before each call or the offset piles up frame after frame.
            camera.LocalRotation = Rotation.Euler(camera.LocalEulerAngles + aimingAngle);
        }
    }

    /// <summary>The rig's aiming: half the finger movement.</summary>
    public class DioramaAimingSmooth1 : DioramaAiming
    {
        public Vector2 previosDelta;

        public override void OnAimingAction(Vector2 delta) => base.OnAimingAction((delta - previosDelta) * 0.5f);
    }

    /// <summary>Aiming eased through two interpolated deltas (not used by the rig).</summary>
    public class DioramaAimingSmooth2 : DioramaAiming
    {
        public InterpolationFloat aimingDeltaX = new();
        public InterpolationFloat aimingDeltaY = new();
        public bool onAimingAction;

        public override void OnAimingAction(Vector2 delta)
        {
            onAimingAction = true;
            aimingDeltaX.Speed = 200f;
            aimingDeltaY.Speed = 200f;
            aimingDeltaX.Target = delta.X;
            aimingDeltaY.Target = delta.Y;
        }

        public override void UpdateAiming(Transform? camera)
        {
            // With no swipe since the last call, values and targets drop to zero, so the view
            // stops at once instead of easing out.
            if (!onAimingAction)
            {
                aimingDeltaX.Value = 0f;
                aimingDeltaX.Target = 0f;
                aimingDeltaY.Value = 0f;
                aimingDeltaY.Target = 0f;
            }
            onAimingAction = false;
            aimingDeltaX.Update();
            aimingDeltaY.Update();
            aimingAngle.Y += aimingDeltaX.Value * PixelToDegree * aimingSensi;
            aimingAngle.X += aimingSensi * aimingDeltaY.Value * -PixelToDegree;
            aimingAngle.X = Math.Clamp(aimingAngle.X, -aimingMax, aimingMax);
            aimingAngle.Y = Math.Clamp(aimingAngle.Y, -aimingMax, aimingMax);
            base.UpdateAiming(camera);
        }
    }

    /// <summary>Picks the next recommended view clockwise or counter-clockwise from the current yaw.</summary>
    public static class ClosestViewFinder
    {
        public delegate float GetAngleDelta(float current, float target);

        public static float GetCWAngleDelta(float current, float target)
        {
            float d = MathEx.DeltaAngle(current, target);
            // Zero counts as a full turn, which makes a view at the current yaw the last choice.
            // From 350, a target of 10 gives 20, while 340 gives -10 and so 350.
            if (!(d > 0f)) d += 360f;
            return MathF.Abs(d);
        }

        public static float GetCCWAngleDelta(float current, float target)
        {
            float d = MathEx.DeltaAngle(current, target);
            if (!(d < 0f)) d += -360f;
            return MathF.Abs(d);
        }

        public static Vector3 FindClosestView(float current, IReadOnlyList<Vector3> views, GetAngleDelta delta)
        {
            // Needs at least one view, as an empty list throws here. The strict comparison below
            // keeps the earlier view on a tie; X holds a view's yaw.
            var best = views[0];
            foreach (var view in views)
                if (delta(current, best.X) > delta(current, view.X)) best = view;
            return best;
        }

        public static Vector3 FindLeftClosestView(float current, IReadOnlyList<Vector3> views) => FindClosestView(current, views, GetCWAngleDelta);

        public static Vector3 FindRightClosestView(float current, IReadOnlyList<Vector3> views) => FindClosestView(current, views, GetCCWAngleDelta);
    }
}
