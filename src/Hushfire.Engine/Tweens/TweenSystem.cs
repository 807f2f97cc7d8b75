/*
 * Keeps the list of free-standing tweens and advances it each frame, and holds the factories, bulk
 * operations and chained settings that callers use. A factory builds a tween and passes it to Add,
 * which registers the system on first use. Update and LateUpdate each run Tick for their phase,
 * which makes two passes over the list and then removes killed and nested tweens. Bulk calls such
 * as KillTweens go through Apply, which matches tweens by key. User callbacks can run inside these
 * loops, so the loops are written to survive changes to the list.
 */
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>Advances every free-standing tween once per frame, in its phase and on its clock.</summary>
internal sealed class TweenSystem : EngineSystem
{
    public static readonly TweenSystem Instance = new();
    static bool registered;

    readonly List<Tween> tweens = new();

    public override int Order => 100;

    public IReadOnlyList<Tween> Tweens => tweens;

    public static void Add(Tween t)
    {
        // Registration waits for the first tween and happens once.
        if (!registered)
        {
            Runtime.RegisterSystem(Instance);
            registered = true;
        }
        Instance.tweens.Add(t);
    }

    public override void Update() => Tick(TweenUpdate.Normal);
    public override void LateUpdate() => Tick(TweenUpdate.Late);

    void Tick(TweenUpdate phase)
    {
        // Both passes share this count, so tweens added by callbacks during the tick are left for
        // a later one.
        int count = tweens.Count;
        if (count == 0) return;
        // Shakes last, so their offset lands on top of this frame's other writes.
        TickPass(phase, count, additive: false);
        TickPass(phase, count, additive: true);
        // Removal waits until both passes are over, so indexes do not shift while tweens are being
        // advanced. Nested tweens go too, since their sequence drives them.
        tweens.RemoveAll(static t => t.IsKilled || t.IsNested);
    }

    void TickPass(TweenUpdate phase, int count, bool additive)
    {
        int frame = Time.FrameCount;
        // The second test matters when a callback shortens the list, as Reset does by clearing it.
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsKilled || t.IsNested || t.UpdatePhase != phase || t.IsAdditive != additive) continue;
            // A tween is not advanced in the frame it was created, which leaves time for chained
            // settings or for adoption by a sequence.
            if (t.CreatedFrame >= frame) continue;
            try
            {
                // Tested before IsPlaying, so a paused tween whose target is gone is killed as
                // well.
                if (t.TargetDestroyed)
                {
                    t.KillInternal();
                    continue;
                }
                if (!t.IsPlaying) continue;
                t.Advance(t.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime);
                // With AutoKill off, a finished tween stays in the list, can still be matched by
                // key and counts as active.
                if (t.IsComplete && t.AutoKill) t.KillInternal();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween failed and was killed");
                // Killing can throw too; catching that here lets the remaining tweens still run
                // this frame.
                try { t.KillInternal(); }
                catch (Exception e2) { Log.Exception(e2, "Tween kill callback failed"); }
            }
        }
    }

    /// <summary>
    /// Empties the list without killing the tweens, so KillInternal is not called on them.
    /// </summary>
    public override void Reset() => tweens.Clear();

    public int Apply(object key, Action<Tween> action)
    {
        int n = 0;
        // Works on a copy because the action may run callbacks that add tweens, and changing a
        // list while enumerating it throws.
        foreach (var t in tweens.ToArray())
        {
            if (t.IsKilled || t.IsNested || !t.MatchesTargetOrId(key)) continue;
            action(t);
            // Counts matches, whether or not the action changed anything; IsTweening relies on
            // this by passing an action that does nothing. A tween killed by an earlier action in
            // the same call is not counted.
            n++;
        }
        return n;
    }
}

public abstract partial class Tween
{
    // ---- making tweens ----------------------------------------------------------------------

    internal static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T end, float duration, ValueOps<T> ops) where T : struct
    {
        // Checked here so that a null delegate fails at the caller, not later inside a tick.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = new Tweener<T>(getter, setter, end, duration, ops);
        TweenSystem.Add(t);
        return t;
    }

    /// <summary>
    /// These overloads differ only in the ValueOps they pass, which matches the value type.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) => Make(getter, setter, end, duration, ValueOps.Float);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) => Make(getter, setter, end, duration, ValueOps.Vector2);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) => Make(getter, setter, end, duration, ValueOps.Vector3);
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) => Make(getter, setter, end, duration, ValueOps.Vector4);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) => Make(getter, setter, end, duration, ValueOps.Color);
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) => Make(getter, setter, end, duration, ValueOps.Quaternion);

    /// <summary>Tweens only the alpha of a colour, leaving red, green and blue as they are at each step.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float alpha, float duration)
    {
        // Make could not catch these nulls, because it receives the lambdas below, which are never
        // null themselves.
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Make(() => getter().A, a => setter(getter() with { A = a }), alpha, duration, ValueOps.Float);
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and the rest.</summary>
    public static TweenSequence Sequence()
    {
        var s = new TweenSequence();
        TweenSystem.Add(s);
        return s;
    }

    /// <summary>Calls back after a delay in seconds (scaled unless told otherwise).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var t = new EmptyTween(delay) { IgnoreTimeScale = ignoreTimeScale };
        // The callback is the tween's completion callback, so the returned tween can be paused or
        // killed like others to hold back the call.
        t.SetOnComplete(callback);
        TweenSystem.Add(t);
        return t;
    }

    // ---- managing tweens by id or target ----------------------------------------------------

    /// <summary>Kills the tweens with this id or on this target (a component's object matches too); returns how many.</summary>
    public static int KillTweens(object targetOrId, bool complete = false) =>
        TweenSystem.Instance.Apply(targetOrId, t => t.Kill(complete));

    public static int CompleteTweens(object targetOrId) => TweenSystem.Instance.Apply(targetOrId, t => t.Complete());
    public static int PauseTweens(object targetOrId) => TweenSystem.Instance.Apply(targetOrId, t => t.Pause());
    public static int PlayTweens(object targetOrId) => TweenSystem.Instance.Apply(targetOrId, t => t.Play());

    /// <summary>Whether a live tween has this id or target.</summary>
    public static bool IsTweening(object targetOrId) => TweenSystem.Instance.Apply(targetOrId, static _ => { }) > 0;

    public static void KillAllTweens(bool complete = false)
    {
        // Copied for the same reason as in Apply, so a tween created by a kill callback is not in
        // this round. Nested tweens are left to their sequence, which kills its children in
        // OnKilled.
        foreach (var t in TweenSystem.Instance.Tweens.ToArray())
            if (!t.IsNested) t.Kill(complete);
    }

    /// <summary>Live free-standing tweens (sequences count once).</summary>
    public static int ActiveTweenCount => TweenSystem.Instance.Tweens.Count(t => !t.IsKilled && !t.IsNested);
}

/// <summary>The chained settings of every tween.</summary>
public static class TweenSettings
{
    /// <summary>
    /// The generic T hands back the tween as its own type, so a chain on a TweenSequence can still
    /// call Append afterwards.
    /// </summary>
    public static T SetId<T>(this T t, object? id) where T : Tween { t.Id = id; return t; }
    public static T SetTarget<T>(this T t, object? target) where T : Tween { t.Target = target; return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayValue(seconds); return t; }

    public static T SetEase<T>(this T t, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        t.Ease = ease;
        // Drops a curve set by the other overload; that one leaves Ease and Overshoot untouched.
        t.EaseCurve = null;
        t.Overshoot = overshoot;
        return t;
    }

    /// <summary>Eases by a curve from progress 0..1 to eased progress.</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.EaseCurve = curve; return t; }

    /// <summary>Loops the tween; -1 loops forever, 0 and 1 play once.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        // A sequence adds up its children's full durations to place them, so an endless child
        // would have no usable end.
        if (t.IsNested && loops < 0)
        {
            Log.Warning("A tween inside a sequence cannot loop forever.");
            loops = 1;
        }
        // Normalises the count: -5 becomes -1, 0 becomes 1 and 3 stays 3.
        t.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        t.LoopType = type;
        return t;
    }

    /// <summary>The end value is read as a change from the start value.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween { t.IsRelative = relative; return t; }

    /// <summary>Runs on real time (ignoring the time scale) or on scaled time.</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.IgnoreTimeScale = ignoreTimeScale; return t; }

    /// <summary>
    /// Writes both settings, so calling it with only a phase puts a tween that ignored the time
    /// scale back on scaled time.
    /// </summary>
    public static T SetUpdate<T>(this T t, TweenUpdate phase, bool ignoreTimeScale = false) where T : Tween
    {
        t.UpdatePhase = phase;
        t.IgnoreTimeScale = ignoreTimeScale;
        return t;
    }

    /// <summary>
    /// When off, the tween outlives its completion and stays listed until something kills it.
    /// </summary>
    public static T SetAutoKill<T>(this T t, bool autoKill) where T : Tween { t.AutoKill = autoKill; return t; }

    public static T OnStart<T>(this T t, Action? a) where T : Tween { t.SetOnStart(a); return t; }
    public static T OnUpdate<T>(this T t, Action? a) where T : Tween { t.SetOnUpdate(a); return t; }
    public static T OnStepComplete<T>(this T t, Action? a) where T : Tween { t.SetOnStepComplete(a); return t; }
    public static T OnComplete<T>(this T t, Action? a) where T : Tween { t.SetOnComplete(a); return t; }
    public static T OnKill<T>(this T t, Action? a) where T : Tween { t.SetOnKill(a); return t; }
}
