using System.Numerics;

namespace Hushfire.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Through the Euler angles as given, so 360 or more turns fully.</summary>
    FastBeyond360,
}

/// <summary>Tweens on transforms. Each has the transform as its target.</summary>
public static class TransformTweens
{
    static Tweener<T> On<T>(this Tweener<T> t, Transform target) where T : struct => t.SetTarget(target);

    public static Tweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, end, duration).On(t);

    public static Tweener<float> TweenMoveX(this Transform t, float end, float duration) =>
        Tween.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration).On(t);

    public static Tweener<float> TweenMoveY(this Transform t, float end, float duration) =>
        Tween.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).On(t);

    public static Tweener<float> TweenMoveZ(this Transform t, float end, float duration) =>
        Tween.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, end, duration).On(t);

    public static Tweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).On(t);

    public static Tweener<float> TweenLocalMoveX(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).On(t);

    public static Tweener<float> TweenLocalMoveY(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).On(t);

    public static Tweener<float> TweenLocalMoveZ(this Transform t, float end, float duration) =>
        Tween.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, end, duration).On(t);

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tween.To(() => t.Rotation, q => t.Rotation = q, Rotation.Euler(endEuler), duration).On(t)
            : Tween.To(() => t.EulerAngles, e => t.EulerAngles = e, endEuler, duration).On(t);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        mode == RotateMode.Fast
            ? Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, Rotation.Euler(endEuler), duration).On(t)
            : Tween.To(() => t.LocalEulerAngles, e => t.LocalEulerAngles = e, endEuler, duration).On(t);

    public static Tweener<Quaternion> TweenRotate(this Transform t, Quaternion end, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, end, duration).On(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).On(t);

    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end), duration);

    /// <summary>Punches the local position towards <paramref name="punch"/> and back.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(() => t.LocalEulerAngles, e => t.LocalEulerAngles = e, punch, duration, vibrato, elasticity), t);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis, on top of other writes.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Add(ShakeTween.ForVector(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, fadeOut), t);

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees per axis, on top of other writes.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Add(ShakeTween.ForRotation(() => t.LocalRotation, q => t.LocalRotation = q, duration, strength, vibrato, fadeOut), t);

    public static Tween TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, bool fadeOut = true) =>
        t.TweenShakeRotation(duration, new Vector3(strength), vibrato, fadeOut);

    /// <summary>A punch on any 3-vector value (UI positions, sizes).</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(getter, setter, punch, duration, vibrato, elasticity), null);

    /// <summary>A shake on any 3-vector value, added on top of other writes.</summary>
    public static Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true) =>
        Add(ShakeTween.ForVector(getter, setter, duration, strength, vibrato, fadeOut), null);

    /// <summary>Kills the tweens whose target is this object (for a scene object, also those on its components).</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.KillTweens(target, complete);

    static Tween Add(Tween tween, Transform? target)
    {
        tween.Target = target;
        tween.Ease = Ease.Linear;
        TweenSystem.Add(tween);
        return tween;
    }
}
