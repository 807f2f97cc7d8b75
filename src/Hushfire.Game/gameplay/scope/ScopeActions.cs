/*
 * Shows, animates and hides the scope overlays held in ScopeActionManager's list. The manager's
 * Open starts one overlay and stores its index; Shot and Close then go to that overlay until Close
 * clears the index. An animated overlay activates its object, kills its old tweens, sets its
 * graphics to a starting state and runs a coroutine that starts tweens and waits beside them; a
 * finished close deactivates the object. The coroutines set isRunning, which together with the
 * object's active state decides whether the manager may open an overlay.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>Base of the scope overlays: open and close sequences, a pulse per shot.</summary>
public class ScopeActionBase : Behaviour
{
    /// <summary>
    /// True while an open or close coroutine is waiting. It follows the waits and not the tweens,
    /// some of which run longer.
    /// </summary>
    protected bool isRunning;

    public bool IsRunning => isRunning;

    public virtual void Open() => GameObject.SetActive(true);
    public virtual void Close() => GameObject.SetActive(false);
    public virtual void Shot() { }
    public virtual void SetScopeScale(float s) { }

    /// <summary>
    /// Not virtual, so no overlay can put an animation here. Prepare therefore has to cope, at the
    /// next Open, with graphics stopped half-way.
    /// </summary>
    public void CloseImmediate() => GameObject.SetActive(false);

    protected static void Show(Graphic? g, bool on) => g?.GameObject.SetActive(on);

    protected static RectTransform? Rt(Graphic? g) => g?.RectTransform;

    /// <summary>
    /// A missing graphic gives a null tween, hence the ?. before SetEase at the call sites. The
    /// overlay itself is the tween's target, which is how KillTweens(this) in Open finds it.
    /// </summary>
    protected Tween? Fade(Graphic? g, float alpha, float seconds, bool late = false)
    {
        if (g is null) return null;
        return Phase(Tween.To(() => g.Alpha, a => g.Alpha = a, alpha, seconds).SetTarget(this), late);
    }

    /// <summary>
    /// Replaces X alone and keeps the current Y, so MoveX and MoveY can run together on one ring
    /// with different times and eases.
    /// </summary>
    protected Tween? MoveX(Graphic? g, float x, float seconds, bool late = false)
    {
        if (Rt(g) is not { } rt) return null;
        return Phase(Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, seconds).SetTarget(this), late);
    }

    protected Tween? MoveY(Graphic? g, float y, float seconds, bool late = false)
    {
        if (Rt(g) is not { } rt) return null;
        return Phase(Tween.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = v }, y, seconds).SetTarget(this), late);
    }

    protected Tween? Size(Graphic? g, Vector2 size, float seconds, bool late = false)
    {
        if (Rt(g) is not { } rt) return null;
        return Phase(Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, size, seconds).SetTarget(this), late);
    }

    /// <summary>
    /// Late tweens go with WaitRealSeconds and the others with WaitSeconds; an overlay that mixes
    /// them lets its waits drift from its tweens when time is scaled.
    /// </summary>
    static Tween Phase(Tween t, bool late) => late ? t.SetUpdate(TweenUpdate.Late, true) : t;

    protected static void Place(Graphic? g, Vector2 pos)
    {
        if (Rt(g) is { } rt) rt.AnchoredPosition = pos;
    }

    protected static void SetColor(Graphic? g, Color c)
    {
        if (g != null) g.Color = c;
    }
}

/// <summary>
/// The usual scope: the ring swings in from the lower right with a slight overshoot while the
/// surround darkens; each shot grows it and settles it back, rolling it for slow-firing weapons.
/// </summary>
public class ScopeActionOutBack : ScopeActionBase
{
    public Graphic? scope;
    public Graphic? scopeEffect;
    public Graphic? scopeUnmask;
    public Graphic? alphaBack;
    /// <summary>
    /// Authored sizes, the base for every factor passed to TweenSizes.
    /// </summary>
    Vector2 scopeSize, scopeEffectSize, scopeUnmaskSize;
    bool sized;
    float opentime = 0.4f;
    float closetime = 0.15f;
    float recoilScaleUp = 1.25f;
    float recoilTimeOut = 0.05f;
    float recoilTimeIn = 0.3f;
    bool recoilRolling = true;

    public bool RecoilRolling => recoilRolling;
    public Vector3 Recoil => new(recoilScaleUp, recoilTimeOut, recoilTimeIn);

    static Vector2 SizeOf(Graphic? g) => Rt(g)?.SizeDelta ?? Vector2.Zero;

    void Prepare()
    {
        // The authored sizes are read once: an immediate close may leave a pulse or the opening half done.
        if (!sized)
        {
            scopeSize = SizeOf(scope);
            scopeEffectSize = SizeOf(scopeEffect);
            scopeUnmaskSize = SizeOf(scopeUnmask);
            sized = true;
        }
        // The ring starts at the lower right, one unit in size and transparent, so RunOpen has a
        // distance to move, grow and fade over.
        Place(scope, new Vector2(400, -600));
        SetSizes(Vector2.One, Vector2.One, Vector2.One);
        Show(scope, false);
        SetColor(scope, Color.White with { A = 0f });
        SetColor(scopeEffect, Color.White with { A = 0f });
        SetColor(alphaBack, Color.Black with { A = 0f });
        Show(alphaBack, false);
        // Read at each opening, so a changed weapon takes effect the next time the scope opens.
        // Without weapon data the earlier values stay, at first a growth of 1.25 over 0.05 s and
        // 0.3 s to settle. A rate of fire of 99 rolls the ring, 100 does not.
        if (GameMode.Instance?.weaponData is { } w)
        {
            recoilScaleUp = w.scopeRecoil.X;
            recoilTimeOut = w.scopeRecoil.Y;
            recoilTimeIn = w.scopeRecoil.Z;
            recoilRolling = w.rateOfFire < 100;
        }
    }

    void SetSizes(Vector2 a, Vector2 b, Vector2 c)
    {
        if (Rt(scope) is { } s) s.SizeDelta = a;
        if (Rt(scopeEffect) is { } e) e.SizeDelta = b;
        if (Rt(scopeUnmask) is { } u) u.SizeDelta = c;
    }

    /// <summary>
    /// Targets are the authored size times the factor, not the current size, so quick shots do not
    /// add up: a 200-wide ring at 1.25 aims for 250 however often it is fired.
    /// </summary>
    void TweenSizes(float factor, float seconds, Ease ease = Ease.OutQuad)
    {
        Size(scopeUnmask, scopeUnmaskSize * factor, seconds, late: true)?.SetEase(ease);
        Size(scopeEffect, scopeEffectSize * factor, seconds, late: true)?.SetEase(ease);
        Size(scope, scopeSize * factor, seconds, late: true)?.SetEase(ease);
    }

    public override void Open()
    {
        GameObject.SetActive(true);
        // Must come before Prepare, or a tween left from an earlier close or pulse would go on
        // writing over the starting state.
        Tween.KillTweens(this);
        Prepare();
        StartRoutine(RunOpen());
    }

    IEnumerator RunOpen()
    {
        isRunning = true;
        Show(alphaBack, true);
        Show(scope, true);
        TweenSizes(1f, opentime);
        MoveX(scope, 0f, opentime, late: true);
        // Takes 0.44 s against the 0.4 s wait below, so the end of the overshoot plays after
        // isRunning has dropped.
        MoveY(scope, 0f, opentime * 1.1f, late: true)?.SetEase(Ease.OutBack);
        Fade(alphaBack, 0.7f, opentime, late: true);
        Fade(scopeEffect, 1f, opentime, late: true);
        Fade(scopeUnmask, 1f, opentime, late: true);
        Fade(scope, 1f, opentime, late: true);
        yield return new WaitRealSeconds(opentime);
        isRunning = false;
    }

    public override void Close()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(RunClose());
    }

    IEnumerator RunClose()
    {
        isRunning = true;
        TweenSizes(1.3f, closetime);
        Fade(alphaBack, 0f, closetime, late: true);
        // The ring fades in half the closing time, 0.075 s, and is gone before it reaches its full
        // growth of 1.3.
        Fade(scope, 0f, closetime * 0.5f, late: true);
        Fade(scopeEffect, 0f, closetime, late: true);
        yield return new WaitRealSeconds(closetime);
        Show(alphaBack, false);
        Show(scope, false);
        yield return null;
        // Restored only once the ring is hidden and a frame has passed, so the jump back from 1.3
        // is not seen on it.
        SetSizes(scopeSize, scopeEffectSize, scopeUnmaskSize);
        isRunning = false;
        GameObject.SetActive(false);
    }

    public override void Shot()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(RunPulse());
        // Runs beside the pulse: one changes size and the other rotation, so they do not disturb
        // each other.
        if (recoilRolling) StartRoutine(RunRoll());
    }

    IEnumerator RunPulse()
    {
        // Grows, waits for that to end, then settles to factor 1; with the default values a pulse
        // lasts 0.35 s.
        TweenSizes(recoilScaleUp, recoilTimeOut);
        yield return new WaitRealSeconds(recoilTimeOut);
        TweenSizes(1f, recoilTimeIn, Ease.OutBack);
        yield return new WaitRealSeconds(recoilTimeIn);
    }

    IEnumerator RunRoll()
    {
        foreach (var g in new[] { scope, scopeEffect, scopeUnmask })
            if (g != null) g.Transform.TweenPunchRotation(new Vector3(0, 0, 1.2f), 0.3f, 10, 1f).SetUpdate(TweenUpdate.Late, true);
        yield return new WaitRealSeconds(0.3f);
    }

    /// <summary>
    /// Multiplies the current size, so calls compound: 1.5 twice gives 2.25. The next pulse or
    /// close tweens towards multiples of the authored size again.
    /// </summary>
    public override void SetScopeScale(float s)
    {
        foreach (var g in new[] { scope, scopeEffect, scopeUnmask })
            if (Rt(g) is { } rt) rt.SizeDelta *= s;
    }
}

/// <summary>Overlays that fade through black or slide the ring in; their sequences are steps of one table.</summary>
public abstract class ScopeActionSequence : ScopeActionBase
{
    /// <summary>
    /// Runs at each Open, before the sequence starts, and must set whatever an interrupted sequence
    /// could have changed.
    /// </summary>
    protected abstract void Prepare();
    protected abstract IEnumerator OpenSequence();
    protected abstract IEnumerator CloseSequence();

    /// <summary>Waits count real seconds for the late-phase overlay, scaled seconds for the others.</summary>
    protected virtual Wait Wait(float seconds) => new WaitSeconds(seconds);

    public override void Open()
    {
        GameObject.SetActive(true);
        Tween.KillTweens(this);
        Prepare();
        StartRoutine(Run(OpenSequence(), deactivate: false));
    }

    public override void Close()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(Run(CloseSequence(), deactivate: true));
    }

    IEnumerator Run(IEnumerator body, bool deactivate)
    {
        isRunning = true;
        // Waits for the whole nested sequence, so isRunning covers all its steps and deactivation
        // comes last.
        yield return body;
        isRunning = false;
        if (deactivate) GameObject.SetActive(false);
    }
}

/// <summary>Fades to black, shows the ring, fades back.</summary>
public class ScopeAction01 : ScopeActionSequence
{
    public Graphic? fade;
    public Graphic? scope;

    /// <summary>
    /// Null leaves the ring where it is; a position is applied while the ring is still hidden.
    /// </summary>
    protected virtual Vector2? ScopeStart => null;
    protected virtual Graphic? Back => null;

    protected override void Prepare()
    {
        SetColor(fade, Color.Black with { A = 0f });
        Show(fade, false);
        Show(scope, false);
        if (ScopeStart is { } p) Place(scope, p);
        Show(Back, false);
    }

    /// <summary>
    /// The ring and surround are switched on at 0.5 s, when the screen is fully black, so their
    /// appearance is covered. isRunning drops at 1.0 s.
    /// </summary>
    protected override IEnumerator OpenSequence()
    {
        Show(fade, true);
        Fade(fade, 1f, 0.5f);
        yield return Wait(0.5f);
        Show(Back, true);
        Show(scope, true);
        SlideIn();
        Fade(fade, 0f, FadeBackTime);
        yield return Wait(0.5f);
    }

    /// <summary>
    /// May exceed the 0.5 s wait that follows it: with 1.5 the black is gone at 2.0 s, one second
    /// after isRunning drops.
    /// </summary>
    protected virtual float FadeBackTime => 0.5f;

    protected virtual void SlideIn() { }

    protected virtual void SlideOut() { }

    protected override IEnumerator CloseSequence()
    {
        // The fade graphic was left active by the opening, so it needs no Show here. Black covers
        // the switch-off at 0.5 s and clears by 1.0 s.
        Fade(fade, 1f, 0.5f);
        SlideOut();
        yield return Wait(0.5f);
        Show(Back, false);
        Show(scope, false);
        Fade(fade, 0f, 0.5f);
        yield return Wait(0.5f);
        Show(fade, false);
    }
}

/// <summary>As the first, with a dark surround and the ring sliding in from the left.</summary>
public class ScopeAction02 : ScopeAction01
{
    public Graphic? alphaBack;

    protected override Vector2? ScopeStart => new Vector2(-100, 0);
    protected override Graphic? Back => alphaBack;
    protected override void SlideIn() => MoveX(scope, 0f, 1f);
}

/// <summary>As the second, the ring swinging up from the lower right and leaving to the lower left.</summary>
public class ScopeAction03 : ScopeAction02
{
    protected override Vector2? ScopeStart => new Vector2(200, -200);
    protected override float FadeBackTime => 1.5f;

    protected override void SlideIn()
    {
        MoveX(scope, 0f, 1f);
        MoveY(scope, 0f, 1.5f)?.SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The moves take 1 s but the ring is hidden at 0.5 s, so only their first half is seen, under
    /// the growing black.
    /// </summary>
    protected override void SlideOut()
    {
        MoveX(scope, -200f, 1f);
        MoveY(scope, -200f, 1f);
    }
}

/// <summary>The ring grows from a point in the lower right to full screen, in real time.</summary>
public class ScopeAction13 : ScopeActionSequence
{
    public Graphic? scope;
    public Graphic? alphaBack;
    public Graphic? scopeFinal;

    /// <summary>
    /// Real seconds, to match the late tweens used throughout this overlay.
    /// </summary>
    protected override Wait Wait(float seconds) => new WaitRealSeconds(seconds);

    protected override void Prepare()
    {
        Place(scope, new Vector2(600, -600));
        if (Rt(scope) is { } rt) rt.SizeDelta = new Vector2(10, 10);
        Show(scope, false);
        Show(alphaBack, false);
        Show(scopeFinal, false);
    }

    protected override IEnumerator OpenSequence()
    {
        Show(alphaBack, true);
        Show(scope, true);
        Size(scope, new Vector2(2048, 2048), 0.5f, late: true);
        MoveX(scope, 0f, 0.5f, late: true);
        // Outlasts the 0.5 s wait by 0.1 s, so the overshoot settles after isRunning drops.
        MoveY(scope, 0f, 0.6f, late: true)?.SetEase(Ease.OutBack);
        yield return Wait(0.5f);
    }

    protected override IEnumerator CloseSequence()
    {
        MoveX(scope, -200f, 1f, late: true);
        MoveY(scope, -200f, 1f, late: true);
        yield return Wait(0.5f);
        Show(alphaBack, false);
        Show(scope, false);
        // The ring is already hidden; this lets the 1 s moves run out before Run deactivates the
        // object.
        yield return Wait(0.5f);
    }
}

/// <summary>The scene's scope overlays; shows at most one, chosen by the weapon's scope index.</summary>
public class ScopeActionManager : Behaviour
{
    public List<ScopeActionBase> listScopeActions = new();
    /// <summary>
    /// Minus one means no overlay is open; InList rejects it like any other index out of range.
    /// </summary>
    int currentActionIndex = -1;

    public int CurrentActionIndex => currentActionIndex;

    protected override void Start()
    {
        foreach (var a in listScopeActions)
            if (a.IsAlive()) a.GameObject.SetActive(false);
    }

    bool InList(int index) => index >= 0 && index < listScopeActions.Count && listScopeActions[index].IsAlive();

    public void Open(int index)
    {
        if (!InList(index)) return;
        var action = listScopeActions[index];
        // An open overlay must be closed before another can open. Close frees the index at once,
        // so ActiveSelf is what refuses the same overlay while its closing sequence still plays.
        if (action.IsRunning || action.GameObject.ActiveSelf || currentActionIndex != -1) return;
        action.Open();
        currentActionIndex = index;
    }

    public void Close(bool immediate)
    {
        if (!InList(currentActionIndex)) return;
        var action = listScopeActions[currentActionIndex];
        if (immediate) action.CloseImmediate();
        else action.Close();
        currentActionIndex = -1;
        // Sent as the close begins, not when the animation ends, and only if an overlay was open.
        GameMode.Instance?.OnSniperModeChanged(false);
    }

    public void Shot()
    {
        if (InList(currentActionIndex)) listScopeActions[currentActionIndex].Shot();
    }
}
