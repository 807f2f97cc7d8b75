/*
 * Gives UI controls their hover, press and disabled behaviour, and builds a push button, an on/off
 * toggle and a toggle group on top of it. Pointer handlers record flags and call UpdateState,
 * which derives the one current state and starts a tint fade that Update then advances frame by
 * frame. Update also derives the state again, so a change in a canvas group above shows without
 * any call to the control. Toggles register with their group while enabled, and Toggle.Set and the
 * group call each other to keep the on states consistent.
 */
namespace Hushfire.Engine.UI;

public enum Transition { None, ColorTint }

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints of a control's states.</summary>
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier = 1f;

    /// <summary>Real seconds a tint change takes.</summary>
    public float FadeDuration = 0.1f;

    public Color For(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return c * ColorMultiplier;
    }
}

/// <summary>
/// Base of controls: interactable (also through the canvas groups above), hover and press state,
/// and a colour tint on its target graphic per state.
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    [Serialized] bool interactable = true;
    [Serialized] Transition transition = Transition.ColorTint;
    [Serialized] ColorBlock colors = new();
    [Serialized] Graphic? targetGraphic;

    bool pointerInside, pointerDown;
    Color tintFrom = Color.White, tintTo = Color.White;
    /// <summary>
    /// Progress from tintFrom to tintTo, 0 to 1; at 1 no fade is running.
    /// </summary>
    float fade = 1f;
    /// <summary>
    /// False until the first OnEnable has applied a state. CurrentState starts out as Normal, so
    /// without this flag UpdateState could take that default for a state already shown.
    /// </summary>
    bool started;

    public bool Interactable { get => interactable; set { interactable = value; UpdateState(false); } }
    public Transition Transition { get => transition; set => transition = value; }
    public ColorBlock Colors { get => colors; set => colors = value ?? new ColorBlock(); }
    public Graphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }

    public SelectionState CurrentState { get; private set; }

    public bool IsPointerInside => pointerInside;
    public bool IsPointerDown => pointerDown;

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Evaluate(Transform).Interactable;

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        UISystem.Ensure();
    }

    protected override void OnEnable()
    {
        // Instant, so the tint is applied even when the state equals the one kept from before
        // disabling; OnDisable turned the graphic white.
        UpdateState(true);
        started = true;
    }

    protected override void OnDisable()
    {
        // Cleared here so that a control disabled under the pointer does not come back highlighted
        // or pressed.
        pointerInside = pointerDown = false;
        if (targetGraphic.IsAlive()) targetGraphic.TintColor = Color.White;
        fade = 1f;
    }

    protected override void Update()
    {
        UpdateState(false);
        if (fade < 1f && targetGraphic.IsAlive())
        {
            float d = colors.FadeDuration;
            // With a duration of 0.1 and frames of 0.02 seconds, fade grows by 0.2 a frame and
            // ends after about five. Testing d first avoids a division by zero if the duration is
            // set to 0 during a fade.
            fade = d <= 0 ? 1f : Math.Min(1f, fade + Time.UnscaledDeltaTime / d);
            targetGraphic.TintColor = Color.Lerp(tintFrom, tintTo, fade);
        }
    }

    SelectionState ComputeState()
    {
        // The order of the tests is the priority. A press dragged off the control gives Normal,
        // and Pressed again if the pointer comes back before release, because pointerDown stays
        // set.
        if (!IsInteractable()) return SelectionState.Disabled;
        if (pointerDown && pointerInside) return SelectionState.Pressed;
        if (pointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    void UpdateState(bool instant)
    {
        if (!HasGameObject) return;
        var s = ComputeState();
        if (s == CurrentState && started && !instant) return;
        CurrentState = s;
        if (transition != Transition.ColorTint || !targetGraphic.IsAlive()) return;
        var target = colors.For(s);
        if (instant || colors.FadeDuration <= 0)
        {
            targetGraphic.TintColor = target;
            tintTo = target;
            fade = 1f;
            return;
        }
        // Starts from the tint now on screen, not from the last state's colour, so a fade
        // interrupted halfway does not jump.
        tintFrom = targetGraphic.TintColor;
        tintTo = target;
        fade = 0f;
    }

    public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; UpdateState(false); }
    /// <summary>
    /// A press that starts while the control is not interactable is not remembered, so enabling it
    /// mid-press shows Highlighted, not Pressed.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pointerDown = true; UpdateState(false); }
    public virtual void OnPointerUp(PointerEventData e) { pointerDown = false; UpdateState(false); }
}

/// <summary>A clickable control: a click that both presses and releases on it runs <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [Serialized] UIEvent onClick = new();

    public UIEvent OnClick { get => onClick; set => onClick = value ?? new UIEvent(); }

    public virtual void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Clicks from code (keys mapped onto the button): only while active and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] bool isOn = true;
    [Serialized] ToggleGroup? group;
    [Serialized] Graphic? graphic;
    [Serialized] UIEvent<bool> onValueChanged = new();

    public UIEvent<bool> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<bool>(); }

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; UpdateMark(); } }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            // An inactive toggle only stores the group here; OnEnable registers it later.
            if (IsActiveAndEnabled && group != null)
            {
                group.Register(this);
                // Joining while on turns the group's other toggles off with their events, whereas
                // OnEnable does the same silently.
                if (isOn) group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        // Refuses to turn off the last toggle that is on when the group forbids it; a click on
        // that toggle changes nothing and raises no event.
        if (!value && group != null && IsActiveAndEnabled && !group.AllowSwitchOff && !group.AnyOtherOn(this)) return;
        isOn = value;
        // isOn must already be set here. If A is on and B turns on, the group calls Set(false) on
        // A, which passes the check above only because AnyOtherOn(A) finds B. A's event therefore
        // runs before B's.
        if (value && group != null && IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        UpdateMark();
        if (notify) onValueChanged.Invoke(isOn);
    }

    void UpdateMark()
    {
        if (graphic.IsAlive()) graphic.RendererAlpha = isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group != null)
        {
            group.Register(this);
            if (isOn) group.NotifyToggleOn(this, false);
        }
        UpdateMark();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The toggle keeps isOn but no longer counts in the group; if it is still on when enabled
        // again, it turns the others off.
        group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : Behaviour
{
    [Serialized] bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle except) => toggles.Any(t => t != except && t.IsOn);

    /// <summary>Turns every other toggle of the group off.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Loops over a copy, because a value-changed handler may enable, disable or regroup
        // toggles and so change the list.
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, since Toggle.Set would otherwise refuse to turn off the last one
        // that is on.
        allowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    protected override void Start() => EnsureValidState();

    /// <summary>With switching off not allowed, one toggle (the first) is on.</summary>
    public void EnsureValidState()
    {
        // The first in registration order is chosen, and its event is raised.
        if (!allowSwitchOff && toggles.Count > 0 && !AnyTogglesOn()) toggles[0].IsOn = true;
        var on = toggles.Where(t => t.IsOn).ToList();
        // Runs even when switching off is allowed: more than one on is invalid either way, and the
        // earliest registered stays on.
        if (on.Count > 1) NotifyToggleOn(on[0]);
    }
}
