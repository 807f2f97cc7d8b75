/*
 * Drives a popup box through opening, clicking and closing in simulated time, and checks how stage
 * events reach state machines. The popup fixture builds a box by hand below a canvas, with three
 * buttons and an animator holding the states the popup plays. Each test opens it with callbacks
 * that write to a shared journal, advances the clock and reads journal, box and background. The
 * waits matter: clicks count only about a second and a half after opening, and a closing box stays
 * for about three quarters of a second.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Foundation;

public class PopupTests : GameTest
{
    readonly GameObject canvas;
    readonly Popup popup;
    readonly Animator animator;
    /// <summary>
    /// Holds one entry per callback run, so comparing the whole list catches a callback that ran
    /// twice or in the wrong order.
    /// </summary>
    readonly List<string> journal = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with its own box and an empty
    /// journal.
    /// </summary>
    public PopupTests()
    {
        canvas = MakeCanvasScene();
        ((RectTransform)canvas.Transform).SizeDelta = new System.Numerics.Vector2(1280, 720);
        // A sibling ahead of the popup, so a background put at the very front of the canvas would
        // not pass for one placed directly behind the box.
        new GameObject("Hud").Transform.SetParent(canvas.Transform);
        var box = new GameObject("Popup");
        box.EnsureRectTransform().SetParent(canvas.Transform);
        popup = box.AddComponent<Popup>();
        popup.message = Child(box, "Message").AddComponent<Text>();
        popup.okButton = Child(box, "Ok").AddComponent<Button>();
        popup.yesButton = Child(box, "Yes").AddComponent<Button>();
        popup.noButton = Child(box, "No").AddComponent<Button>();
        var controller = new AnimatorController();
        var layer = new AnimatorLayer { DefaultState = "Idle" };
        // The states carry no clips; only their names matter, as the tests ask the animator which
        // one is current.
        foreach (var name in new[] { "Idle", Popup.OpenState, Popup.CloseState }) layer.States.Add(new AnimatorState { Name = name });
        controller.Layers.Add(layer);
        animator = box.AddComponent<Animator>();
        animator.Controller = controller;
        // The box starts hidden, so Open itself has to activate it.
        box.SetActive(false);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.EnsureRectTransform().SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// Returns the callback without running it; the entry is written only when the popup calls it.
    /// </summary>
    DelegateFunc.call Note(string what) => () => journal.Add(what);

    /// <summary>
    /// Steps the host through this much time. With TimeScale at zero the steps still run, but the
    /// popup's own timing does not advance.
    /// </summary>
    void Wait(double seconds) => Host.StepSeconds(seconds);

    [Fact]
    public void AnOkBoxShowsOneButtonAndCoversTheScreenBehindItself()
    {
        popup.Open(Popup.PopupType.OK, "Not enough gold.", Note("okay"), null);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal((true, false, false), (popup.okButton!.GameObject.ActiveSelf, popup.yesButton!.GameObject.ActiveSelf, popup.noButton!.GameObject.ActiveSelf));
        Assert.Equal("Not enough gold.", popup.message!.Content);
        var bg = popup.Background!;
        Assert.Equal("PopupBackground", bg.Name);
        Assert.Same(canvas.Transform, bg.Transform.Parent);
        // The background sits one place before the box among the canvas children, so it covers the
        // rest of the screen but not the box.
        Assert.Equal(popup.Transform.GetSiblingIndex() - 1, bg.Transform.GetSiblingIndex());
        Assert.Equal(new System.Numerics.Vector2(1280, 720), ((RectTransform)bg.Transform).Rect.Size);
        var image = bg.GetComponent<Image>()!;
        // The image starts fully transparent and is opaque after 0.45 seconds, while the colour
        // itself is in the texture.
        Assert.Equal(0f, image.Alpha);
        var tex = Assert.IsType<Texture2D>(image.Sprite!.TextureAsset);
        Assert.Equal(popup.backgroundColor, tex.GetPixel(0, 0));
        Wait(0.45);
        Assert.Equal(1f, image.Alpha, 3);
        Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Popup.OpenState));
    }

    [Fact]
    public void AClickInTheFirstSecondAndAHalfDoesNothing()
    {
        popup.Open(Popup.PopupType.OK, "text", Note("a"), null);
        Wait(1.0);
        popup.okButton!.OnClick.Invoke();
        // The early click is dropped, not queued: the second wait passes the point where clicks
        // begin to count and the journal is still empty.
        Wait(1.0);
        Assert.Empty(journal);
        Assert.True(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ALaterClickRunsTheCallbackOnceAndTheBoxIsGoneThreeQuartersOfASecondLater()
    {
        popup.Open(Popup.PopupType.OK, "text", Note("a"), null);
        Wait(1.6);
        popup.okButton!.OnClick.Invoke();
        Assert.Equal(new[] { "a" }, journal);
        // Taken now because the popup lets go of its background on closing, and the test still
        // needs the object to see it destroyed.
        var bg = popup.Background!;
        // The animator needs a step before it reports the closing state.
        Host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(Popup.CloseState));
        Wait(0.6);
        // The background goes first: at 0.6 seconds it is gone while the box is still active, and
        // at 0.8 the box is gone too.
        Assert.False(bg.IsAlive());
        Assert.True(popup.GameObject.ActiveSelf);
        Wait(0.2);
        Assert.False(popup.GameObject.ActiveSelf);
        popup.okButton.OnClick.Invoke();
        Assert.Equal(new[] { "a" }, journal);
    }

    [Theory]
    [InlineData(true, "yes")]
    [InlineData(false, "no")]
    public void YesAndNoRunTheirOwnCallback(bool yes, string expected)
    {
        popup.Open(Popup.PopupType.YESNO, "Quit?", Note("yes"), Note("no"));
        Assert.Equal((false, true, true), (popup.okButton!.GameObject.ActiveSelf, popup.yesButton!.GameObject.ActiveSelf, popup.noButton!.GameObject.ActiveSelf));
        Wait(1.6);
        // The OK button does not belong to this kind of box, so even after the wait its click must
        // run neither callback.
        popup.okButton.OnClick.Invoke();
        Assert.Empty(journal);
        (yes ? popup.yesButton : popup.noButton).OnClick.Invoke();
        Assert.Equal(new[] { expected }, journal);
    }

    [Fact]
    public void InTheLobbyTheConfirmSoundPlaysBeforeTheCallback()
    {
        var lobby = new GameObject("LobbySound").AddComponent<LobbySound>();
        lobby.soundConfirm = new GameObject("Confirm").AddComponent<AudioSource>();
        lobby.soundConfirm.Clip = AudioSynth.Tone("confirm", 880, 0.2f);
        // The callback looks at the sound source at the moment it runs, so "sound" is noted only
        // if the confirm sound had already started.
        popup.Open(Popup.PopupType.YESNO, "Sign out?", () => journal.Add(lobby.soundConfirm.ActiveOneShots > 0 ? "sound" : "silent"), Note("no"));
        Wait(1.6);
        popup.yesButton!.OnClick.Invoke();
        Assert.Equal(new[] { "sound" }, journal);
    }

    /// <summary>
    /// The click has already begun the closing, so the extra Close and the second click must
    /// neither run the callback again nor keep the box open.
    /// </summary>
    [Fact]
    public void ClosingTwiceRunsNoCallbackTwice()
    {
        popup.Open(Popup.PopupType.OK, "text", Note("a"), null);
        Wait(1.6);
        popup.okButton!.OnClick.Invoke();
        popup.Close();
        popup.okButton.OnClick.Invoke();
        Wait(1.0);
        Assert.Equal(new[] { "a" }, journal);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Null(popup.Background);
    }

    /// <summary>
    /// Both waits follow scaled time. Three seconds at scale zero count for nothing, so the box
    /// needs a further 1.6 seconds before it takes a click, and a closing box stays active until
    /// time moves again.
    /// </summary>
    [Fact]
    public void WhileTimeStandsStillTheBoxStaysInertAndAClosingBoxStaysOnScreen()
    {
        Time.TimeScale = 0f;
        popup.Open(Popup.PopupType.OK, "paused", Note("a"), null);
        Wait(3);
        popup.okButton!.OnClick.Invoke();
        Assert.Empty(journal);
        Time.TimeScale = 1f;
        Wait(1.6);
        popup.okButton.OnClick.Invoke();
        Time.TimeScale = 0f;
        Wait(3);
        Assert.True(popup.GameObject.ActiveSelf);
        Time.TimeScale = 1f;
        Wait(0.8);
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondOpenStartsOverWithOneBackgroundAndTheNewCallbacks()
    {
        popup.Open(Popup.PopupType.OK, "first", Note("first"), null);
        Wait(1.6);
        popup.okButton!.OnClick.Invoke();
        Wait(0.3);
        // Reopened 0.3 seconds into the closing. The first closing would have hidden the box about
        // 0.45 seconds later, so finding it active after 1.0 shows that the old closing was
        // cancelled.
        popup.Open(Popup.PopupType.YESNO, "second", Note("second"), null);
        Wait(1.0);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Single(canvas.Transform.Children, c => c.GameObject.Name == "PopupBackground" && c.GameObject.IsAlive());
        // The wait before clicks count starts over with the second Open: at 1.0 seconds this click
        // is ignored, and at 1.6 the next one runs the new callback.
        popup.yesButton!.OnClick.Invoke();
        Assert.Equal(new[] { "first" }, journal);
        Wait(0.6);
        popup.yesButton.OnClick.Invoke();
        Assert.Equal(new[] { "first", "second" }, journal);
        Assert.Equal("second", popup.message!.Content);
    }
}

public class StageInfoTests : GameTest
{
    [Fact]
    public void EventsGoToEveryMachineInOrderAndALayerWithoutInfoDropsThem()
    {
        var layer = new GameObject("1");
        var info = layer.AddComponent<StageInfo>();
        var machines = new[] { Machine(layer), Machine(layer) };
        // The null between the two machines must be skipped without stopping the event from
        // reaching the second.
        info.stageControllStateMachines = new StateMachine?[] { machines[0], null, machines[1] };
        var seen = new List<(int, string)>();
        for (int i = 0; i < 2; i++)
        {
            // A copy for each pass; the handlers would otherwise share the loop variable and
            // report its final value.
            int index = i;
            machines[i].StateChanged += (_, _, to) => seen.Add((index, to));
        }
        Host.Step();
        // Drops whatever the machines reported while starting, so that only the changes caused by
        // the event are compared.
        seen.Clear();
        info.SendEvent("targeting");
        Assert.Equal(new[] { (0, "Alert"), (1, "Alert") }, seen);
        Assert.Null(new GameObject("2").GetComponent<StageInfo>());
    }

    /// <summary>
    /// Builds a machine whose first state, Idle, moves to Alert on "targeting", so one event gives
    /// exactly one change.
    /// </summary>
    static StateMachine Machine(GameObject layer)
    {
        var m = layer.AddComponent<StateMachine>();
        m.States = new List<FsmState>
        {
            new() { Name = "Idle", Transitions = { new FsmTransition("targeting", "Alert") } },
            new() { Name = "Alert" },
        };
        return m;
    }
}
