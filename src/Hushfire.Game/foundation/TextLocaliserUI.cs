using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>Shows the localised text of its key on the text element of its object.</summary>
public class TextLocaliserUI : Behaviour
{
    /// <summary>The key; when empty, the text element's authored text is the key.</summary>
    public string key = "";
    bool started;

    protected override void Start()
    {
        started = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        if (started) Refresh();
    }

    /// <summary>Sent by localisation after the language changed.</summary>
    void OnLocalize() => Refresh();

    void Refresh()
    {
        var text = GetComponent<Text>();
        if (string.IsNullOrEmpty(key) && text != null) key = text.Content;
        if (string.IsNullOrEmpty(key) || text is null) return;
        var value = LocalisationSystem.Get(key, true);
        if (!string.IsNullOrEmpty(value)) text.Content = value;
    }
}
