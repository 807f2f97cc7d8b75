using System.Globalization;
using System.Text;

namespace Hushfire.Engine.UI;

/// <summary>
/// A one-line text field. A tap focuses it (a press anywhere else, or disabling it, lets go); while
/// focused, typed characters go on the end up to <see cref="CharacterLimit"/>, Backspace takes the last
/// one off (repeating while held), Enter submits and Escape cancels, both letting go. Its text element
/// shows the end of the text that fits, with a blinking caret after it while focused; the placeholder
/// shows while the text is empty. Only one field is focused at a time.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public const char Caret = '|';

    /// <summary>Real seconds the caret is shown, then hidden, in turn.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    /// <summary>Real seconds Backspace is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    [Serialized] Text? textComponent;
    [Serialized] Graphic? placeholder;
    [Serialized] string text = "";
    [Serialized] int characterLimit;
    [Serialized] UIEvent<string> onValueChanged = new();
    [Serialized] UIEvent<string> onSubmit = new();
    [Serialized] UIEvent onCancel = new();

    static InputField? focused;
    float caretClock, backspaceHeld, nextRepeat;
    (string text, float width, int size, int metrics)? shown;
    string tail = "", tailWithCaret = "" + Caret;

    static InputField() => Runtime.Resetting += () => focused = null;

    /// <summary>The field typed into, if any.</summary>
    public static InputField? Focused => focused.IsAlive() && focused.IsActiveAndEnabled ? focused : null;

    public bool IsFocused => Focused == this;

    /// <summary>The element the text (and caret) is drawn with; its rich text is turned off, so typed tags stay text.</summary>
    public Text? TextComponent { get => textComponent; set { textComponent = value; shown = null; } }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get => placeholder; set => placeholder = value; }

    /// <summary>Most UTF-16 characters the text may hold; 0 for no limit. Setting it cuts a longer text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            Set(text, true);
        }
    }

    /// <summary>The text; set from code it loses line breaks and other control characters and is cut to the limit.</summary>
    public string Text { get => text; set => Set(value, true); }

    public void SetTextWithoutNotify(string value) => Set(value, false);

    public UIEvent<string> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<string>(); }

    /// <summary>Enter: the text as it stands.</summary>
    public UIEvent<string> OnSubmit { get => onSubmit; set => onSubmit = value ?? new UIEvent<string>(); }

    /// <summary>Escape.</summary>
    public UIEvent OnCancel { get => onCancel; set => onCancel = value ?? new UIEvent(); }

    /// <summary>Whether the caret is drawn in this frame.</summary>
    public bool CaretVisible => IsFocused && caretClock % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;

    /// <summary>Focuses the field (when it is active and interactable); the field focused before lets go.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (Focused is { } other && other != this) other.DeactivateInputField();
        focused = this;
        caretClock = 0;
        backspaceHeld = 0;
        UpdateView();
    }

    public void DeactivateInputField()
    {
        if (focused == this) focused = null;
        UpdateView();
    }

    public virtual void OnPointerClick(PointerEventData e) => ActivateInputField();

    /// <summary>A press landed on <paramref name="target"/>: the focused field lets go unless the press is on it.</summary>
    internal static void PressedOn(GameObject? target)
    {
        if (Focused is not { } f) return;
        if (target.IsAlive() && target.Transform.IsChildOf(f.Transform)) return;
        f.DeactivateInputField();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (focused == this) focused = null;
        base.OnDisable();
        UpdateView();
    }

    protected override void Update()
    {
        base.Update();
        if (IsFocused && !IsInteractable()) DeactivateInputField();
        if (IsFocused) Edit();
        UpdateView();
    }

    void Edit()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            onCancel.Invoke();
            return;
        }
        string before = text;
        Append(Input.InputString);
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetKeyDown(Key.Backspace))
        {
            RemoveLast();
            backspaceHeld = 0;
            nextRepeat = RepeatDelay;
        }
        else if (Input.GetKey(Key.Backspace))
        {
            backspaceHeld += dt;
            while (backspaceHeld >= nextRepeat && text.Length > 0)
            {
                RemoveLast();
                nextRepeat += RepeatInterval;
            }
        }
        caretClock = text == before ? caretClock + dt : 0;
        if (text != before) onValueChanged.Invoke(text);
        if (Input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
            onSubmit.Invoke(text);
        }
    }

    /// <summary>Adds whole characters (a surrogate pair or a letter with its marks) while they fit the limit.</summary>
    void Append(string typed)
    {
        if (typed.Length == 0) return;
        var sb = new StringBuilder(text);
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var piece = e.GetTextElement();
            if (characterLimit > 0 && sb.Length + piece.Length > characterLimit) break;
            sb.Append(piece);
        }
        text = sb.ToString();
    }

    void RemoveLast()
    {
        if (text.Length == 0) return;
        var starts = StringInfo.ParseCombiningCharacters(text);
        text = text[..starts[^1]];
    }

    void Set(string? value, bool notify)
    {
        var clean = new StringBuilder();
        foreach (var c in value ?? "")
            if (!char.IsControl(c)) clean.Append(c);
        string before = text;
        text = "";
        Append(clean.ToString());
        if (notify && text != before) onValueChanged.Invoke(text);
        UpdateView();
    }

    void UpdateView()
    {
        if (placeholder.IsAlive()) placeholder.Enabled = text.Length == 0;
        if (!textComponent.IsAlive()) return;
        textComponent.SupportRichText = false;
        float width = textComponent.RectTransform.Rect.Width;
        int size = textComponent.FontSize;
        if (shown is not { } s || s.text != text || s.width != width || s.size != size || s.metrics != TextMetrics.Version)
        {
            tail = FittingTail(textComponent, text, width);
            tailWithCaret = tail + Caret;
            shown = (text, width, size, TextMetrics.Version);
        }
        textComponent.Content = CaretVisible ? tailWithCaret : tail;
    }

    /// <summary>The end of the text that fits the width with the caret after it.</summary>
    static string FittingTail(Text t, string s, float width)
    {
        if (s.Length == 0 || width <= 0) return s;
        var m = TextMetrics.Measurer;
        bool bold = t.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, italic = t.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        float Width(string x) => m.Measure((x + Caret).AsSpan(), t.Font, t.FontSize, bold, italic);
        if (Width(s) <= width) return s;
        var starts = StringInfo.ParseCombiningCharacters(s);
        // the longest tail that fits: drop characters from the front until it does
        int lo = 1, hi = starts.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (Width(s[starts[mid]..]) <= width) hi = mid;
            else lo = mid + 1;
        }
        return s[starts[lo]..];
    }
}
