/*
 * Checks the animator's transitions, fades, layers, events and clock against the small controller
 * at Animators/Switch. xUnit makes a new instance for each test, so the constructor builds a fresh
 * box and lid and steps one frame, which leaves state A playing. A test then sets parameters or
 * calls Play or CrossFade, steps the host, and reads the state's name and the position the clips
 * gave the box or lid. The position shows how far a clip or fade has come, and the expected
 * numbers rest on thirty frames a second.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Animation;

/// <summary>Counts the messages animation events send.</summary>
public sealed class EventCounter : Behaviour
{
    public int Ticks;
    public int Marks;
    public string? LastArgument;

    /// <summary>
    /// Reached by name from the clip's event, not by a call in code, so a rename would cut it off.
    /// The event supplies the argument.
    /// </summary>
    void OnTick(string argument)
    {
        Ticks++;
        LastArgument = argument;
    }

    /// <summary>
    /// Also reached by name, from an event set on the state instead of the clip, and without an
    /// argument.
    /// </summary>
    void OnStateMark() => Marks++;
}

/// <summary>The switch box fixture: its base layer moves the box along x, its top layer lifts the lid.</summary>
public sealed class AnimatorTests : EngineTest
{
    readonly GameObject box;
    readonly Transform lid;
    readonly Animator animator;

    public AnimatorTests()
    {
        box = new GameObject("Box");
        lid = new GameObject("Lid").Transform;
        lid.SetParent(box.Transform, false);
        animator = box.AddComponent<Animator>();
        animator.Controller = Resources.Load<AnimatorController>("Animators/Switch");
        // The first frame enters the default state. Tests count their own frames from here.
        Host.Step();
    }

    /// <summary>
    /// The one value the base layer's clips move, from 0 at rest to 1 at the far end.
    /// </summary>
    float X => box.Transform.LocalPosition.X;
    string State => animator.GetCurrentAnimatorStateInfo(0).Name;

    [Theory]
    [InlineData("Go", "bool", 1f, "B")]
    [InlineData("Level", "float", 0.7f, "C")]
    [InlineData("Level", "float", 0.5f, "A")]   // Greater is strict
    [InlineData("Count", "int", 3f, "D")]
    [InlineData("Count", "int", 2f, "A")]
    [InlineData("Poke", "trigger", 1f, "E")]
    [InlineData("Count", "int", 11f, "G")]      // an any-state transition
    public void Transitions_fire_on_their_conditions(string parameter, string kind, float value, string expected)
    {
        Assert.Equal("A", State);
        switch (kind)
        {
            // The value column is a float for all kinds: nonzero means true for a bool, an int is
            // cast, and a trigger ignores it.
            case "bool": animator.SetBool(parameter, value != 0); break;
            case "float": animator.SetFloat(parameter, value); break;
            case "int": animator.SetInteger(parameter, (int)value); break;
            default: animator.SetTrigger(parameter); break;
        }
        Host.Step();

        Assert.Equal(expected, State);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer." + expected));
        Host.Step();
        // The first step only enters the state and the second moves it on. B, C and D hold x at 1,
        // E has run one frame of its one-second ramp (1/30, about 0.033), and A and G leave x at
        // 0.
        Assert.Equal(expected is "B" or "C" or "D" ? 1f : expected == "E" ? 1f / 30f : 0f, X, 3);
    }

    [Fact]
    public void Transitions_return_when_their_conditions_lapse()
    {
        animator.SetFloat("Level", 0.9f);
        Host.Step();
        Assert.Equal("C", State);
        animator.SetFloat("Level", 0.1f);
        Host.Step();
        Assert.Equal("A", State);

        animator.SetInteger("Count", 3);
        Host.Step();
        // Four is above three, yet D is left: its condition holds for 3 itself, not for everything
        // from 3 up.
        animator.SetInteger("Count", 4);
        Host.Step();
        Assert.Equal("A", State);
    }

    [Fact]
    public void Trigger_is_consumed_by_the_transition_it_fires()
    {
        animator.SetTrigger("Poke");
        // A pending trigger reads as true through GetBool, which is how the test sees it being
        // used up.
        Assert.True(animator.GetBool("Poke"));
        Host.Step();
        Assert.Equal("E", State);
        Assert.False(animator.GetBool("Poke"));

        // E plays its ramp once and goes back to A, which does not see the trigger again.
        Host.StepSeconds(1.1);
        Assert.Equal("A", State);
        // Ten more frames give a trigger that was still pending the chance to fire again.
        Host.Step(10);
        Assert.Equal("A", State);

        // A trigger reset before the update fires nothing.
        animator.SetTrigger("Poke");
        animator.ResetTrigger("Poke");
        Host.Step();
        Assert.Equal("A", State);
    }

    [Fact]
    public void Exit_time_waits_for_the_end_of_the_pass()
    {
        animator.SetTrigger("Poke");
        Host.Step();
        Host.StepSeconds(0.9);
        Assert.Equal("E", State);
        Assert.InRange(X, 0.85f, 0.95f);
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.85f, 0.95f);
        // 0.9 + 0.15 s goes past the end of the one-second clip, so only now may the exit
        // transition fire.
        Host.StepSeconds(0.15);
        Assert.Equal("A", State);
    }

    [Fact]
    public void Cross_fade_blends_the_poses_over_its_duration()
    {
        animator.CrossFade("B", 1f);
        animator.SetBool("Go", true); // what keeps B playing once there
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // Fifteen frames are 0.5 s, half of the fade, so x is about halfway from 0 to 1. Until the
        // fade ends, A stays the current state and B is the next one.
        Host.Step(15);

        Assert.InRange(X, 0.45f, 0.55f);
        Assert.Equal("A", State);
        // Makes 31 frames in all, one more than the 30 the fade lasts.
        Host.Step(16);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("B", State);
        Assert.Equal(1f, X, 4);
    }

    [Fact]
    public void Transition_with_a_duration_fades_out_and_an_interrupted_fade_starts_from_the_pose_shown()
    {
        animator.SetBool("Go", true);
        Host.Step(2);
        Assert.Equal(1f, X, 4);
        animator.SetBool("Go", false);
        Host.Step(6); // 0.2 of the 0.5 s fade back to A
        Assert.True(animator.IsInTransition(0));
        // 0.2 of 0.5 s is 40 percent of the way from 1 to 0, so x is near 0.6.
        Assert.InRange(X, 0.55f, 0.7f);

        // The new fade lasts 1 s, so one frame may cover only about a thirtieth of the way from
        // here to 1. Starting over from A or from B would land outside the range checked below.
        float shown = X;
        animator.CrossFade("C", 1f);
        Host.Step();
        // From the pose shown toward C (x = 1), without a jump back to either end.
        Assert.InRange(X, shown, shown + 0.1f);
    }

    [Fact]
    public void Play_switches_at_once_and_keeps_a_playing_state_unless_told_a_time()
    {
        animator.Play("E");
        Assert.Equal("E", State);
        Host.Step(10);
        float t = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        // Without a time, Play on the state already playing leaves its clock alone. With one, as
        // below, it jumps there.
        animator.Play("E");
        Assert.Equal(t, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        animator.Play("E", 0, 0.5f);
        // A zero step writes the pose for the new time without moving the clock on.
        animator.Update(0f);
        Assert.Equal(0.5f, X, 3);
        // The clip lasts one second, so normalized time and seconds are the same number in these
        // tests.
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).Length, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]     // beyond the last threshold: the last motion
    [InlineData(-2f, 0f)]
    public void Blend_tree_mixes_the_motions_either_side_of_its_parameter(float blend, float x)
    {
        animator.SetFloat("Blend", blend);
        animator.Play("F");
        Host.Step();
        Assert.Equal(x, X, 3);
    }

    [Fact]
    public void Animation_events_call_their_method_once_per_pass()
    {
        // On the animator's own object, where its events are delivered.
        var counter = box.AddComponent<EventCounter>();
        animator.Play("G");
        // Stops before the fourth pass reaches its marks at 3.25 s and 3.5 s, so small timing
        // differences cannot change the counts.
        Host.StepSeconds(3.2);

        // The clip's event at 0.5 s and the state's at a quarter of each pass: 3 passes begun past both.
        Assert.Equal(3, counter.Ticks);
        Assert.Equal(3, counter.Marks);
        Assert.Equal("tock", counter.LastArgument);

        // Held still, no pass goes by and nothing is sent.
        animator.Speed = 0f;
        Host.StepSeconds(2);
        Assert.Equal(3, counter.Ticks);

        // Twice the rate: two passes a second.
        animator.Speed = 1f;
        animator.SetFloat("Rate", 2f);
        // Two passes take the clip from about 3.2 to 5.2, over the ticks at 3.5 and 4.5, so 3 + 2
        // = 5.
        Host.StepSeconds(1);
        Assert.Equal(5, counter.Ticks);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Layer_moves_only_its_masked_bones_by_its_weight()
    {
        Host.Step();
        Assert.Equal(0f, X, 4);                       // the top layer's push of the box is masked out
        Assert.Equal(0.5f, lid.LocalPosition.Y, 3);   // half its lift, at weight 0.5

        animator.SetLayerWeight(1, 1f);
        Host.Step();
        Assert.Equal(1f, lid.LocalPosition.Y, 3);
        // Looks up by name the layer set by index 1 above, so both ways must reach the same one.
        animator.SetLayerWeight(animator.GetLayerIndex("Top"), 0f);
        Host.Step();
        Assert.Equal(0f, lid.LocalPosition.Y, 3);
    }

    [Fact]
    public void Unknown_names_are_harmless_and_logged_once()
    {
        // Repeats each call, since the rule is one warning per name: nine calls with 'Nope' and
        // six with 'Nowhere' must leave one line each.
        for (int i = 0; i < 3; i++)
        {
            animator.SetFloat("Nope", 1f);
            animator.SetBool("Nope", true);
            animator.SetTrigger("Nope");
            animator.Play("Nowhere");
            animator.CrossFade("Nowhere", 0.2f);
        }
        // The wrong kind of setter must not turn the bool on, or the box would leave A.
        animator.SetFloat("Go", 1f); // a bool asked as a float
        Host.Step();

        Assert.False(animator.GetBool("Nope"));
        Assert.Equal(0f, animator.GetFloat("Nope"));
        Assert.False(animator.HasParameter("Nope"));
        Assert.True(animator.HasParameter("Go"));
        Assert.Equal("A", State);
        Assert.Single(Logs.Warnings, w => w.Contains("'Nope'"));
        Assert.Single(Logs.Warnings, w => w.Contains("'Nowhere'"));
        Assert.Single(Logs.Warnings, w => w.Contains("'Go'"));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Rebind_restores_the_rest_pose_default_state_and_parameters()
    {
        animator.SetBool("Go", true);
        animator.SetFloat("Rate", 3f);
        Host.Step(3);
        Assert.Equal(1f, X, 4);

        // Takes effect at once, without a step. The lid is at 0 here because this is the rest
        // pose, before any layer has been applied.
        animator.Rebind();
        Assert.Equal(0f, X, 4);
        Assert.Equal(0f, lid.LocalPosition.Y, 4);
        Assert.Equal("A", State);
        Assert.False(animator.GetBool("Go"));
        // Rate goes back to the controller's default of 1, not to zero.
        Assert.Equal(1f, animator.GetFloat("Rate"));
        // Evaluates the layers again without moving time, which brings back the top layer's half
        // lift.
        animator.Update(0f);
        Assert.Equal(0.5f, lid.LocalPosition.Y, 3);
    }

    [Fact]
    public void Disabled_animator_holds_its_pose()
    {
        animator.Play("E");
        Host.Step(5);
        float x = X;
        animator.Enabled = false;
        Host.Step(10);
        // Exact equality is right here, because nothing writes the position while the animator is
        // off.
        Assert.Equal(x, X);
        animator.Enabled = true;
        Host.Step(3);
        // The clip carries on from the held pose. A restart would give three frames at most, less
        // than x already shows.
        Assert.True(X > x);
    }

    [Fact]
    public void Animator_runs_on_scaled_time()
    {
        animator.Play("E");
        Time.TimeScale = 0.5f;
        Host.StepSeconds(1);
        // One second at half speed moves the one-second clip by 0.5.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.45f, 0.55f);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        Host.StepSeconds(0.3);
        // With game time stopped, the unscaled clock still adds 0.3 to 0.5, giving 0.8.
        Assert.InRange(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 0.75f, 0.85f);
    }

    [Fact]
    public void Faulty_controller_logs_its_faults_and_plays_what_is_sound()
    {
        var go = new GameObject("Faulty");
        var a = go.AddComponent<Animator>();
        a.Controller = Resources.Load<AnimatorController>("Animators/Broken");
        Host.Step();

        Assert.Contains(Logs.Errors, e => e.Contains("'Missing'"));
        Assert.Contains(Logs.Errors, e => e.Contains("'Ghost'"));
        Assert.Contains(Logs.Errors, e => e.Contains("'Clips/NoSuchClip'"));
        Assert.Contains(Logs.Warnings, w => w.Contains("'Nowhere'"));
        Assert.Equal("A", a.GetCurrentAnimatorStateInfo(0).Name);
        // The valid part of the controller must still work, so an ordinary transition is tried
        // after the faults are logged.
        a.SetBool("Go", true);
        Host.Step(3);
        Assert.Equal("B", a.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void Animator_without_controller_answers_defaults()
    {
        var go = new GameObject("Bare");
        var a = go.AddComponent<Animator>();
        a.SetBool("isWalking", true);
        a.Play("Walk");
        Host.Step();

        Assert.False(a.GetBool("isWalking"));
        Assert.False(a.IsInTransition(0));
        Assert.Null(a.GetCurrentAnimatorStateInfo(0).Name);
        // Setting, playing and stepping all meet the missing controller, yet together they log one
        // warning.
        Assert.Single(Logs.Warnings, w => w.Contains("no controller"));
    }
}
