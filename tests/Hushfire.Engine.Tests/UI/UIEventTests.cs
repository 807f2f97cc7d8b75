/*
 * Checks how UIEvent runs its listeners: authored PersistentCall entries, which find a component
 * and method by name, and delegates added at runtime. The constructor makes one object with a
 * MenuActions on it, and the tests aim calls at it through Call, invoke the event and compare the
 * recorded strings. Failing listeners are expected to show up in Logs.Errors rather than as
 * exceptions from Invoke, so tests check both the calls and the log. MenuActions also serves the
 * scene in UIContentTests, so its method names and recorded strings are relied on there too.
 */
using System.Collections;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

/// <summary>
/// An authored argument may name a value or give its number, so the order matters: 1 has to stay
/// Fast.
/// </summary>
public enum MenuMode { Slow, Fast }

/// <summary>Methods that content wires buttons and sliders to; each call is written to <see cref="Calls"/>.</summary>
public sealed class MenuActions : Behaviour
{
    public List<string> Calls = new();

    public void Open() => Calls.Add("open");
    /// <summary>
    /// Private, yet still reachable by name from an authored call.
    /// </summary>
    void Pay(int amount) => Calls.Add($"pay {amount}");
    public void SetVolume(float v) => Calls.Add($"volume {v}");
    public void Say(string s) => Calls.Add($"say {s}");
    public void SetMode(MenuMode m) => Calls.Add($"mode {m}");
    public void Show(GameObject go) => Calls.Add($"show {go.Name}");
    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Lets a test target a property: both "Speed" and "set_Speed" must reach the setter, which
    /// does the recording.
    /// </summary>
    public float Speed
    {
        get => 0;
        set => Calls.Add($"speed {value}");
    }

    /// <summary>
    /// Calling an iterator method runs none of its body, so a recorded "later" proves that the
    /// event started it as a coroutine. "later done" needs the coroutine to be resumed after the
    /// yield.
    /// </summary>
    public IEnumerator Later()
    {
        Calls.Add("later");
        yield return null;
        Calls.Add("later done");
    }
}

public class UIEventTests : UITest
{
    readonly MenuActions actions;

    public UIEventTests()
    {
        actions = new GameObject("Actions").AddComponent<MenuActions>();
    }

    /// <summary>
    /// Builds an authored call on the shared object, and the argument's runtime type picks the
    /// field to fill: 3 goes to Int and 0.5f to Float. With null no field is set, which is how a
    /// call without an authored argument looks.
    /// </summary>
    PersistentCall Call(string method, object? arg = null, string component = nameof(MenuActions))
    {
        var c = new PersistentCall { Target = actions.GameObject, Component = component, Method = method };
        switch (arg)
        {
            case int i: c.Int = i; break;
            case float f: c.Float = f; break;
            case string s: c.String = s; break;
            case bool b: c.Bool = b; break;
        }
        return c;
    }

    /// <summary>
    /// Arguments are converted to the parameter's type: the integer 3 reaches SetVolume as a float,
    /// and MenuMode accepts "Fast" or 1. Method names match without regard to case, so "open" finds
    /// Open.
    /// </summary>
    [Theory]
    [InlineData("Open", null, "open")]
    [InlineData("Pay", 7, "pay 7")]
    [InlineData("SetVolume", 0.5f, "volume 0.5")]
    [InlineData("SetVolume", 3, "volume 3")]
    [InlineData("Say", "hi", "say hi")]
    [InlineData("SetMode", "Fast", "mode Fast")]
    [InlineData("SetMode", 1, "mode Fast")]
    [InlineData("Speed", 2f, "speed 2")]
    [InlineData("set_Speed", 4f, "speed 4")]
    [InlineData("open", null, "open")]
    [InlineData("Later", null, "later")]
    public void An_authored_listener_calls_its_method_by_name(string method, object? arg, string expected)
    {
        var e = new UIEvent();
        e.Calls.Add(Call(method, arg));
        e.Invoke();
        Assert.Equal(new[] { expected }, actions.Calls);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_valued_event_hands_its_value_to_a_method_that_takes_one()
    {
        var e = new UIEvent<float>();
        // Without an authored argument the method gets the event's own value, 0.25. The third call
        // has 9 written in, which takes precedence, and Open simply takes nothing.
        e.Calls.Add(Call("SetVolume"));
        e.Calls.Add(Call("Open"));
        e.Calls.Add(Call("SetVolume", 9f));
        float seen = 0;
        e.AddListener(v => seen = v);
        e.Invoke(0.25f);
        Assert.Equal(new[] { "volume 0.25", "open", "volume 9" }, actions.Calls);
        Assert.Equal(0.25f, seen);
    }

    [Fact]
    public void Objects_and_the_target_object_itself_can_be_called()
    {
        var other = new GameObject("Other");
        var e = new UIEvent();
        e.Calls.Add(new PersistentCall { Target = actions.GameObject, Component = nameof(MenuActions), Method = "Show", Object = other });
        // No component is named, so the method is looked up on the GameObject itself.
        e.Calls.Add(new PersistentCall { Target = other, Method = "SetActive", Bool = false });
        e.Invoke();
        Assert.Equal(new[] { "show Other" }, actions.Calls);
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void Broken_listeners_log_once_and_the_others_still_run()
    {
        var e = new UIEvent();
        e.Calls.Add(Call("Missing"));
        e.Calls.Add(Call("Open", component: "NoSuchComponent"));
        e.Calls.Add(new PersistentCall { Method = "Open" });
        e.Calls.Add(Call("Pay", "not a number"));
        e.Calls.Add(Call("Boom"));
        e.Calls.Add(Call("Open"));
        int runtime = 0;
        e.AddListener(() => throw new InvalidOperationException("runtime boom"));
        e.AddListener(() => runtime++);
        e.Invoke();
        // The second run separates the two kinds of failure: calls that cannot be bound are logged
        // once, while methods that throw are logged on each run.
        e.Invoke();
        Assert.Equal(new[] { "open", "open" }, actions.Calls);
        Assert.Equal(2, runtime);
        var errors = Logs.Errors.ToList();
        Assert.Single(errors, x => x.Contains("no method 'Missing'"));
        Assert.Single(errors, x => x.Contains("NoSuchComponent"));
        Assert.Single(errors, x => x.Contains("no target"));
        Assert.Single(errors, x => x.Contains("'Pay'"));
        // "runtime boom" also contains "boom", so it is excluded here to count the authored Boom
        // alone.
        Assert.Equal(2, errors.Count(x => x.Contains("boom") && !x.Contains("runtime")));
        Assert.Equal(2, errors.Count(x => x.Contains("runtime boom")));
        // The four calls that cannot be bound are found without running them. Boom binds correctly
        // and fails when it runs, so it is not among them.
        Assert.Equal(4, e.FindProblems().Count);
    }

    [Fact]
    public void Runtime_listeners_come_and_go_and_removing_all_keeps_the_authored_ones()
    {
        var e = new UIEvent();
        e.Calls.Add(Call("Open"));
        int n = 0;
        // Each use of Count as a delegate may create a new object, but delegates compare by target
        // and method, so RemoveListener still finds it.
        void Count() => n++;
        e.AddListener(Count);
        e.AddListener(Count);
        e.Invoke();
        e.RemoveListener(Count);
        e.Invoke();
        e.RemoveAllListeners();
        e.Invoke();
        // Added twice it runs twice, removing it takes away one entry, and after
        // RemoveAllListeners none is left: 2 + 1 + 0 = 3. The authored Open runs in all three
        // rounds.
        Assert.Equal(3, n);
        Assert.Equal(3, actions.Calls.Count);
    }

    [Fact]
    public void A_listener_on_a_destroyed_object_is_skipped_quietly()
    {
        var e = new UIEvent();
        e.Calls.Add(Call("Open"));
        // A target that was destroyed differs from one never set: the latter logs "no target", the
        // former is skipped without an error. The list in actions can still be read, because the
        // C# object outlives the engine object.
        EngineObject.DestroyImmediate(actions.GameObject);
        e.Invoke();
        Assert.Empty(actions.Calls);
        Assert.Empty(Logs.Errors);
    }
}
