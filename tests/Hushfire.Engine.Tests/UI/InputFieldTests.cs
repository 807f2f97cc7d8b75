/*
 * Runs the InputField widget through whole frames and checks its text, what its label shows, its
 * focus and the events it raises. The constructor sets up an event system and a canvas, MakeField
 * builds a field with label and placeholder, and Play swaps in a scripted input source and steps
 * the host. Scripts address frames by number, counted from the moment the script takes over, so a
 * tap has to come some frames before the typing that depends on it. Listeners write to one shared
 * list, which lets a test compare the order of changes, submits and cancels.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

/// <summary>The text field driven through the input source: taps, typed characters and keys.</summary>
public class InputFieldTests : UITest
{
    /// <summary>
    /// The field spans 100 to 500 by 100 to 160, so its centre is (300, 130). Elsewhere lies above
    /// it and hits no widget.
    /// </summary>
    static readonly Vector2 FieldCentre = new(300, 130), Elsewhere = new(900, 500);

    /// <summary>
    /// Each line starts with the field's name, since several fields can write here. xUnit builds a
    /// new instance per test, so the list starts empty.
    /// </summary>
    readonly List<string> events = new();
    readonly Canvas canvas;

    public InputFieldTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        canvas = MakeCanvas();
    }

    /// <summary>A 400 by 60 field at (100, 100), font size 20: ten pixels a character with the test measurer.</summary>
    InputField MakeField(int limit = 0, string name = "Field", float x = 100)
    {
        var rt = At(canvas, name, x, 100, 400, 60);
        // The image is what a tap hits. Both texts lie on top of it and have their raycast target
        // turned off below.
        Add<Image>(rt);
        // Anchors from zero to one with a zero size stretch the label over the whole field, so 400
        // pixels are there for the text.
        var textRect = MakeRect(rt, "Text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var text = Add<Text>(textRect);
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleLeft;
        var placeholderRect = MakeRect(rt, "Placeholder", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var placeholder = Add<Text>(placeholderRect);
        placeholder.Content = "Account name";
        placeholder.RaycastTarget = false;
        text.RaycastTarget = false;
        var field = Add<InputField>(rt);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(v => events.Add($"{name} changed {v}"));
        field.OnSubmit.AddListener(v => events.Add($"{name} submit {v}"));
        field.OnCancel.AddListener(() => events.Add($"{name} cancel"));
        // One frame passes before input begins, so the new widgets have been through an update
        // when the first tap arrives.
        Host.Step();
        return field;
    }

    /// <summary>
    /// Twelve frames cover the latest action in the scripts that use the default, which is at frame
    /// 8. A script with later actions needs a larger count.
    /// </summary>
    void Play(ScriptedInput script, int frames = 12)
    {
        Input.Source = script;
        Host.Step(frames);
    }

    /// <summary>
    /// Each case holds a function instead of a script, so a new script is built when the case runs.
    /// With a limit of 5, "abcdefg" stops at "abcde", a backspace leaves "abcd", and of "xy" only
    /// the x fits. With a limit of 2, the emoji needs two chars after the "a"; as only one is free,
    /// the whole pair is refused.
    /// </summary>
    public static TheoryData<string, int, Func<ScriptedInput>, string> Typing => new()
    {
        { "typed after a tap", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "Ann Lee"), "Ann Lee" },
        { "typed without a tap: nothing", 0, () => new ScriptedInput().Type(3, "Ann"), "" },
        { "a tap elsewhere lets go", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "An").Tap(4, Elsewhere).Type(6, "n"), "An" },
        { "backspace takes the last one off", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "Anna").PressKey(Key.Backspace, 4), "Ann" },
        { "backspace on an empty field", 0, () => new ScriptedInput().Tap(1, FieldCentre).PressKey(Key.Backspace, 3).Type(5, "a"), "a" },
        { "backspace takes a surrogate pair whole", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "a\U0001F600").PressKey(Key.Backspace, 4), "a" },
        { "backspace takes a letter with its mark", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "ne\u0301").PressKey(Key.Backspace, 4), "n" },
        { "the limit stops typing", 5, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "abcdefg").Type(4, "x"), "abcde" },
        { "room again after a backspace", 5, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "abcdefg").PressKey(Key.Backspace, 4).Type(6, "xy"), "abcdx" },
        { "the limit never splits a pair", 2, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "a\U0001F600"), "a" },
        { "control characters and lone halves are dropped", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "a\tb\n\ud800c\u0008"), "abc" },
        { "typed tags stay text", 0, () => new ScriptedInput().Tap(1, FieldCentre).Type(3, "<b>x</b>"), "<b>x</b>" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void Typing_goes_into_the_focused_field(string why, int limit, Func<ScriptedInput> script, string expected)
    {
        var field = MakeField(limit);
        Play(script());
        // Assert.True is used instead of Assert.Equal so the failure message can name the case.
        Assert.True(expected == field.Text, $"{why}: got '{field.Text}'");
        // what is shown is the text itself, tags and all, with the caret after it while focused
        Assert.Equal(expected, field.TextComponent!.Content.TrimEnd(InputField.Caret));
        Assert.Equal(expected.Length == 0, field.Placeholder!.Enabled);
    }

    [Theory]
    [InlineData(Key.Enter, "Field changed Ann|Field submit Ann")]
    [InlineData(Key.Escape, "Field changed Ann|Field cancel")]
    public void Enter_submits_and_escape_cancels_and_both_let_go(Key key, string expected)
    {
        var field = MakeField();
        // The key at frame 5 ends the focus, so the "x" at 7 goes nowhere and the Enter at 8
        // submits nothing more. The three letters arrive in one frame and raise a single change
        // event.
        Play(new ScriptedInput().Tap(1, FieldCentre).Type(3, "Ann").PressKey(key, 5).Type(7, "x").PressKey(Key.Enter, 8));
        Assert.Equal(expected, string.Join("|", events));
        Assert.False(field.IsFocused);
        Assert.Equal("Ann", field.Text);
        Assert.Equal("Ann", field.TextComponent!.Content);
    }

    [Fact]
    public void Holding_backspace_repeats_after_a_delay()
    {
        var field = MakeField();
        // Focus is given from code, so typing can start at frame 0 without a tap.
        field.ActivateInputField();
        Play(new ScriptedInput().Type(0, "abcdefghijklmnopqrst").HoldKey(Key.Backspace, 1, 60), 1);
        Host.Step(1);
        // The press itself removes one letter at once, 20 to 19. The count then has to stand still
        // until the repeat delay is over.
        Assert.Equal("abcdefghijklmnopqrs", field.Text);
        Host.StepSeconds(InputField.RepeatDelay * 0.8);
        Assert.Equal("abcdefghijklmnopqrs", field.Text);
        // This completes the delay and adds five intervals, so five or six more letters go, from
        // 19 to about 14 or 13. The range of 12 to 15 leaves room for rounding to whole frames.
        Host.StepSeconds(InputField.RepeatDelay * 0.2 + 5 * InputField.RepeatInterval);
        Assert.InRange(field.Text.Length, 12, 15);
        Host.StepSeconds(1);
        Assert.Equal("", field.Text);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void One_field_is_focused_at_a_time()
    {
        var a = MakeField(name: "A");
        // B spans 600 to 1000, so the two fields do not overlap and the tap at (800, 130) hits
        // only B.
        var b = MakeField(name: "B", x: 600);
        Play(new ScriptedInput().Tap(1, FieldCentre).Type(3, "x").Tap(4, new Vector2(800, 130)).Type(6, "y"));
        Assert.Equal(("x", "y"), (a.Text, b.Text));
        Assert.True(b.IsFocused);
        // Deactivating the object has to clear the static Focused as well; otherwise the "z" typed
        // next would still reach B.
        b.GameObject.SetActive(false);
        Assert.Null(InputField.Focused);
        Play(new ScriptedInput().Type(1, "z"), 3);
        Assert.Equal(("x", "y"), (a.Text, b.Text));
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_lets_go()
    {
        var field = MakeField();
        field.Interactable = false;
        // Two rules are checked: a tap cannot focus a locked field, and a field locked while
        // focused gives the focus up by the next frame.
        Play(new ScriptedInput().Tap(1, FieldCentre).Type(3, "x"));
        Assert.Equal("", field.Text);
        field.Interactable = true;
        field.ActivateInputField();
        field.Interactable = false;
        Host.Step();
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void The_caret_blinks_and_a_long_text_shows_its_end()
    {
        var field = MakeField();
        field.ActivateInputField();
        Host.Step();
        Assert.Equal("|", field.TextComponent!.Content);
        // The caret is only in the label. The field's own text is still empty, so the placeholder
        // stays visible beside it.
        Assert.True(field.Placeholder!.Enabled);
        Host.StepSeconds(InputField.CaretBlinkSeconds);
        Assert.Equal("", field.TextComponent.Content);
        // forty characters and the caret are 410 pixels, ten too many for the field: the first one goes
        string forty = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        // The caret was hidden just before, but has to show again in the frame that receives the
        // typing.
        Play(new ScriptedInput().Type(0, forty), 1);
        Assert.Equal(forty[1..] + "|", field.TextComponent.Content);
        Assert.False(field.Placeholder.Enabled);
        field.DeactivateInputField();
        Host.Step();
        // Losing focus removes the caret but does not scroll back: the label still starts at the
        // second letter, although forty letters alone would measure exactly 400 pixels.
        Assert.Equal(forty[1..], field.TextComponent.Content);
    }

    [Fact]
    public void Text_set_from_code_loses_control_characters_and_keeps_to_the_limit()
    {
        var field = MakeField(limit: 4);
        // The newline is removed before the limit counts, so "ab\ncdef" becomes "abcdef" and then
        // "abcd"; cutting first would leave "abc".
        field.Text = "ab\ncdef";
        Assert.Equal("abcd", field.Text);
        field.SetTextWithoutNotify("x\ty");
        Assert.Equal("xy", field.Text);
        field.Text = null!;
        Assert.Equal("", field.Text);
        field.Text = "abcdef";
        // Lowering the limit cuts the present text at once and raises a change event.
        // SetTextWithoutNotify is the one step missing from the expected list, and null arrives
        // there as an empty string.
        field.CharacterLimit = 2;
        Assert.Equal("ab", field.Text);
        Assert.Equal(["Field changed abcd", "Field changed ", "Field changed abcd", "Field changed ab"], events);
    }
}
