using Hushfire.Engine;

/// <summary>A speech bubble: its text and the pointer whose local position is the bubble's offset from the speaker.</summary>
public class Dialogue : Behaviour
{
    public Text? text;
    public RectTransform? pick;
}
