/*
 * Shows the chosen entry of an option list in a caption and opens a pop-up list to change it. Show
 * copies the template, clones its item row for the options and ties each row's toggle to Pick,
 * which sets Value and then calls Hide. The Value setter goes through Set, which clamps the index,
 * refreshes the caption and only then raises the event. The list and blocker fields hold the open
 * pop-up; Hide destroys both and also runs when the component is disabled.
 */
using System.Numerics;

namespace Hushfire.Engine.UI;

/// <summary>One choice of a dropdown.</summary>
public sealed class OptionData
{
    public string Text = "";
    public Sprite? Image;

    public OptionData() { }
    public OptionData(string text, Sprite? image = null) { Text = text; Image = image; }
}

/// <summary>
/// A list of options with one chosen. A click opens a copy of the (inactive) template with one item
/// per option above everything else, plus a full-screen blocker behind it that closes it; picking an
/// item sets <see cref="Value"/>.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    [Serialized] RectTransform? template;
    [Serialized] Text? captionText;
    [Serialized] Image? captionImage;
    [Serialized] Text? itemText;
    [Serialized] Image? itemImage;
    /// <summary>
    /// Raw index, which can lie outside the options after loading or after the list is edited in
    /// place, so Value and the caption clamp it on reading.
    /// </summary>
    [Serialized] int value;
    [Serialized] List<OptionData> options = new();
    [Serialized] UIEvent<int> onValueChanged = new();

    GameObject? list, blocker;

    public RectTransform? Template { get => template; set => template = value; }
    public Text? CaptionText { get => captionText; set { captionText = value; RefreshShownValue(); } }
    public Image? CaptionImage { get => captionImage; set { captionImage = value; RefreshShownValue(); } }
    public Text? ItemText { get => itemText; set => itemText = value; }
    public Image? ItemImage { get => itemImage; set => itemImage = value; }
    public UIEvent<int> OnValueChanged { get => onValueChanged; set => onValueChanged = value ?? new UIEvent<int>(); }

    /// <summary>
    /// Keeps the given list itself, so edits made to it later reach the caption only on the next
    /// refresh. The index is clamped without an event: index 4 with three new options becomes 2.
    /// </summary>
    public List<OptionData> Options { get => options; set { options = value ?? new List<OptionData>(); Set(this.value, false); } }

    public int Value { get => Clamp(value); set => Set(value, true); }

    public bool IsExpanded => list.IsAlive();

    /// <summary>The open list, while it is shown.</summary>
    public GameObject? List => list.IsAlive() ? list : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// The empty case needs its own answer because Math.Clamp throws when the upper bound, here -1,
    /// is below the lower one.
    /// </summary>
    int Clamp(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    /// <summary>
    /// Compares after clamping, so at index 2 of three options a request for 9 raises nothing. The
    /// field and caption are updated before the event, so listeners read the new state.
    /// </summary>
    void Set(int v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var o = options.Count > 0 ? options[Clamp(value)] : null;
        if (captionText.IsAlive()) captionText.Content = o?.Text ?? "";
        if (captionImage.IsAlive())
        {
            captionImage.Sprite = o?.Image;
            captionImage.Enabled = o?.Image != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Corrects a loaded index that does not fit the options, without raising the event.
        value = Clamp(value);
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The blocker hangs under the root canvas, so it would not vanish together with this
        // object.
        Hide();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || !IsInteractable()) return;
        if (!template.IsAlive())
        {
            Log.Warning($"Dropdown '{Name}' has no template; it cannot open.");
            return;
        }
        var item = template.GameObject.GetComponentInChildren<Toggle>(includeInactive: true);
        if (item is null)
        {
            Log.Warning($"Dropdown '{Name}': the template has no item with a toggle.");
            return;
        }
        // The references point into the template, not into its copy, so they are turned into name
        // paths that can be looked up again in the copy and in each row.
        string itemPath = RelativePath(template.Transform, item.Transform);
        // Null means the row has no such text; an empty path means the text sits on the row object
        // itself.
        string? textPath = itemText.IsAlive() && itemText.Transform.IsChildOf(item.Transform) ? RelativePath(item.Transform, itemText.Transform) : null;
        string? imagePath = itemImage.IsAlive() && itemImage.Transform.IsChildOf(item.Transform) ? RelativePath(item.Transform, itemImage.Transform) : null;

        var copy = Instantiate(template.GameObject, template.Parent);
        copy.Name = "Dropdown List";
        var canvas = copy.GetComponent<Canvas>() ?? copy.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        // One above the blocker's 29999, so a click on a row reaches the row and a click elsewhere
        // reaches the blocker.
        canvas.SortingOrder = 30000;
        list = copy;
        MakeBlocker();
        copy.SetActive(true);

        var proto = (itemPath.Length == 0 ? copy.Transform : copy.Transform.Find(itemPath)) as RectTransform;
        if (proto is null) return;
        float step = proto.Rect.Height;
        var first = proto.AnchoredPosition;
        for (int i = 0; i < options.Count; i++)
        {
            // Option 0 uses the prototype row itself. Later rows are cloned from it after it was
            // filled in, so each row gets its own name, position and content below.
            var go = i == 0 ? proto.GameObject : Instantiate(proto.GameObject, proto.Parent);
            go.Name = $"Item {i}: {options[i].Text}";
            go.SetActive(true);
            var rt = (RectTransform)go.Transform;
            // Rows run downwards: with a first Y of -10 and a height of 20, the third row lies at
            // -50.
            rt.AnchoredPosition = new Vector2(first.X, first.Y - i * step);
            if (textPath != null && (textPath.Length == 0 ? go.Transform : go.Transform.Find(textPath))?.GameObject.GetComponent<Text>() is { } t)
                t.Content = options[i].Text;
            if (imagePath != null && (imagePath.Length == 0 ? go.Transform : go.Transform.Find(imagePath))?.GameObject.GetComponent<Image>() is { } img)
            {
                img.Sprite = options[i].Image;
                img.Enabled = options[i].Image != null;
            }
            var toggle = go.GetComponent<Toggle>()!;
            toggle.SetIsOnWithoutNotify(i == Value);
            // A for loop has one shared variable, so capturing i itself would hand every listener
            // its final value.
            int index = i;
            // The toggle's new state is ignored, so clicking the row already chosen also closes
            // the list.
            toggle.OnValueChanged.AddListener(_ => Pick(index));
        }
        // Five rows of 20 give 100, and an empty list still keeps one row's size. When the row's
        // parent is the copy itself, the copy keeps the template's size.
        if (proto.Parent is RectTransform content && content != copy.Transform)
            content.SetSizeWithCurrentAnchors(1, Math.Max(step, step * options.Count));
    }

    void MakeBlocker()
    {
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        if (root is null) return;
        var go = new GameObject("Blocker");
        go.Transform.SetParent(root.Transform, false);
        var rt = go.EnsureRectTransform();
        rt.Stretch();
        // Invisible, but gives the raycast a graphic to hit.
        go.AddComponent<Image>().Color = Color.Clear;
        var c = go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = 29999;
        go.AddComponent<Button>().OnClick.AddListener(Hide);
        blocker = go;
    }

    void Pick(int index)
    {
        Value = index;
        Hide();
    }

    public void Hide()
    {
        // Deactivating first takes the objects off the screen at once, whenever the destruction
        // itself takes effect.
        if (list.IsAlive()) { list.SetActive(false); Destroy(list); }
        if (blocker.IsAlive()) { blocker.SetActive(false); Destroy(blocker); }
        list = null;
        blocker = null;
    }

    /// <summary>
    /// Walks up from the target and reverses the names: a Label inside a Box inside the item gives
    /// "Box/Label", and the item itself gives an empty string.
    /// </summary>
    static string RelativePath(Transform from, Transform to)
    {
        var parts = new List<string>();
        for (var t = to; t != null && t != from; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
