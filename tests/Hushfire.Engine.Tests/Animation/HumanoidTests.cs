/*
 * Poses the humanoid template and measures its bones in world space, to show that the controller's
 * states look like what they are called. The constructor instantiates the template, takes the
 * animator from its Body child and steps one frame. Some tests then set parameters and step the
 * host, so transitions run in time, while others use Pose to jump to a state at a chosen phase and
 * read it at once. The measurements come from At and Sole, with Y up, the figure facing +Z and its
 * left side on -X.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Engine.Tests.Animation;

/// <summary>The game's humanoid template with its controller and clips, posed and measured.</summary>
public sealed class HumanoidTests : EngineTest
{
    readonly GameObject figure;
    readonly Animator animator;

    public HumanoidTests() : base(testContent: false)
    {
        figure = EngineObject.Instantiate(Resources.LoadTemplate("Prefabs/Humanoid")!);
        animator = figure.Transform.Find("Body")!.GetComponent<Animator>()!;
        Host.Step();
    }

    /// <summary>
    /// Searches under Body only. The ragdoll beside it uses the same bone names, so a search from
    /// the figure's root could return the wrong one.
    /// </summary>
    Transform Bone(string name) => figure.Transform.Find("Body")!.FindDeep(name)!;
    Vector3 At(string name) => Bone(name).Position;

    /// <summary>The lowest point of both soles (heel and toe of each foot).</summary>
    float Sole()
    {
        // Starts at the largest float, so the first point measured replaces it.
        float low = float.MaxValue;
        foreach (var foot in new[] { "LeftFoot", "RightFoot" })
        {
            var t = Bone(foot);
            // Heel and toe are offsets in the foot's own space, 0.07 below the joint, with the
            // heel 0.07 behind and the toe 0.17 ahead. TransformPoint applies the foot's rotation,
            // so on a tipped foot the lower end counts.
            low = MathF.Min(low, t.TransformPoint(new Vector3(0, -0.07f, -0.07f)).Y);
            low = MathF.Min(low, t.TransformPoint(new Vector3(0, -0.07f, 0.17f)).Y);
        }
        return low;
    }

    /// <summary>
    /// Jumps to a phase of a state without any transition. Play sets the time, and the zero update
    /// writes the pose to the bones without moving on, so positions can be read straight after.
    /// </summary>
    void Pose(string state, float normalizedTime)
    {
        animator.Play(state, 0, normalizedTime);
        animator.Update(0f);
    }

    /// <summary>
    /// Pairs each bool parameter with the state it must lead to, and each pair becomes one test run
    /// through MemberData. The strings have to match the controller exactly, odd spellings
    /// included.
    /// </summary>
    public static readonly TheoryData<string, string> Flags = new()
    {
        { "isRunning", "Run" }, { "isWalking", "Walk" }, { "isKicking", "Kick" },
        { "isPunching_Left", "Punch Left" }, { "isPunching_Right", "Punch Right" }, { "isDucking", "Duck" },
        { "isEmotionAngry", "Angry" }, { "isEmotionLaughStand", "Laugh" }, { "isTalkStand", "Talk 1" },
        { "isTalkStand2", "Talk 2" }, { "isTalkStand3", "Talk 3" }, { "isTalkStand4", "Talk 4" },
        { "isStrafingWalk", "Strafe Walk" }, { "isChiar", "Sit Chair" }, { "isChiarSleep", "Sit Chair Sleep" },
        { "isLieSleep", "Lie Sleep" }, { "isCrouchWalking", "Crouch Walk" }, { "isStandQuestion", "Question" },
        { "isClean01", "Clean 1" }, { "isClean02", "Clean 2" }, { "isFindEnemy", "Find Enemy" },
        { "isAttacking", "Attack" }, { "isStanding", "Standing" }, { "isDead", "Death Back" },
    };

    [Fact]
    public void Template_has_the_named_bones_in_proportion_and_a_ragdoll_beside_them()
    {
        foreach (var name in HumanoidRig.BoneNames) Assert.NotNull(Bone(name));
        // The crown is taken as 0.17 above the head bone, so the bone itself sits at about 1.58.
        Assert.Equal(1.75f, At("Head").Y + 0.17f, 2);
        Assert.Equal(0f, Sole(), 2);
        Assert.True(At("LeftHand").X < 0 && At("RightHand").X > 0, "left is -X");

        var ragdoll = figure.Transform.Find("Ragdoll")!;
        Assert.True(ragdoll.ChildCount >= 10);
        foreach (var bone in ragdoll.Children)
        {
            Assert.Contains(bone.GameObject.Name, HumanoidRig.BoneNames);
            // The ragdoll's bones lie side by side instead of forming a chain, so none may have a
            // child.
            Assert.Equal(0, bone.ChildCount);
        }
        // The mixer must pair every ragdoll bone, with none left over.
        Assert.Equal(ragdoll.ChildCount, figure.Transform.Find("Body")!.GetComponent<RagdollMixer>()!.Pairs.Count);
        Assert.Empty(Logs.Errors);
        Assert.Empty(Logs.Warnings);
    }

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_flag_leads_to_its_own_motion_and_back_to_idle(string flag, string state)
    {
        // Lets idle run a little before its pose is taken as the baseline.
        Host.Step(10);
        var idleHand = At("RightHand");
        var idleFoot = At("RightFoot");
        var idleHead = At("Head");

        animator.SetBool(flag, true);
        // Twenty frames, about 0.67 s, have to be enough for the fade to finish as well as start.
        Host.Step(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state), $"{flag} plays {animator.GetCurrentAnimatorStateInfo(0).Name}");
        Assert.False(animator.IsInTransition(0));
        // Something visibly moved away from idle.
        Host.Step(7);
        // Takes the largest of three shifts, so a motion that moves only a hand, a foot or the
        // head still counts. It has to exceed 8 cm.
        float moved = MathF.Max(Vector3.Distance(idleHand, At("RightHand")), MathF.Max(Vector3.Distance(idleFoot, At("RightFoot")), Vector3.Distance(idleHead, At("Head"))));
        Assert.True(moved > 0.08f, $"{state} looks like idle");

        animator.SetBool(flag, false);
        Host.Step(20);
        // Death is the one state that does not return to idle when its flag is cleared.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(flag == "isDead" ? "Death Back" : "Idle"));
    }

    [Fact]
    public void An_earlier_flag_wins_and_death_has_two_ways_to_fall()
    {
        animator.SetBool("isWalking", true);
        // Set after isWalking, yet it wins, so the order of the controller's transitions decides
        // and not the order of the calls.
        animator.SetBool("isRunning", true);
        Host.Step(30);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);
        // Looks again a second later, because two flags that are both true could make the states
        // keep swapping.
        Host.Step(30);
        Assert.Equal("Run", animator.GetCurrentAnimatorStateInfo(0).Name);

        // Set before isDead, so the choice is in place when the death transition is tested. Left
        // at its default, the fall is "Death Back".
        animator.SetInteger("DeathType", 1);
        animator.SetBool("isDead", true);
        Host.Step(10);
        Assert.Equal("Death Front", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Death"));
    }

    [Theory]
    [InlineData("Walk", 0.25f, 1)]
    [InlineData("Walk", 0.75f, -1)]
    [InlineData("Run", 0.25f, 1)]
    [InlineData("Run", 0.75f, -1)]
    [InlineData("Crouch Walk", 0.25f, 1)]
    [InlineData("Crouch Walk", 0.75f, -1)]
    public void Walking_swings_legs_and_arms_in_opposition(string state, float phase, int leftAhead)
    {
        Pose(state, phase);

        // Positive when the left side is ahead. Multiplying by leftAhead lets one check serve both
        // halves of the stride: at 0.75, feet of -0.3 times -1 gives 0.3, which passes.
        float feet = At("LeftFoot").Z - At("RightFoot").Z;
        float hands = At("LeftHand").Z - At("RightHand").Z;
        Assert.True(feet * leftAhead > 0.2f, $"feet {feet}");
        Assert.True(hands * leftAhead < -0.1f, $"hands {hands}");
        // The legs cross over half a pass later.
        Pose(state, phase + 0.5f);
        // From 0.75 the phase becomes 1.25, which the looping clip shows as 0.25.
        Assert.True((At("LeftFoot").Z - At("RightFoot").Z) * leftAhead < -0.2f);
    }

    [Theory]
    [InlineData("Sit Chair", 0.3f, "sit")]
    [InlineData("Sit Chair Sleep", 0.3f, "sit")]
    [InlineData("Lie Sleep", 0.3f, "lie")]
    [InlineData("Death Front", 1f, "face down")]
    [InlineData("Death Back", 1f, "face up")]
    [InlineData("Duck", 0.5f, "low")]
    [InlineData("SurpriseJump", 0.4f, "airborne")]
    [InlineData("Punch Left", 0.24f, "left jab")]
    [InlineData("Punch Right", 0.24f, "right jab")]
    [InlineData("Kick", 0.48f, "kick")]
    [InlineData("Question", 0.3f, "hand at head")]
    [InlineData("Look Round", 0.5f, "hand at head")]
    [InlineData("ForceExplosion", 1f, "spread")]
    [InlineData("Last Pose 03", 1f, "spread")]
    public void Motions_read_as_themselves(string state, float time, string fact)
    {
        Pose(state, time);
        var hip = At("LeftUpperLeg");
        var knee = At("LeftLowerLeg");
        var ankle = At("LeftFoot");
        var head = At("Head");
        // Several states share a fact, so a new state needs only a new row when one of these
        // labels fits it.
        switch (fact)
        {
            case "sit":
                // With unit vectors, a component above 0.95 means within about 18 degrees of that
                // axis.
                var thigh = Vector3.Normalize(knee - hip);
                var shin = Vector3.Normalize(ankle - knee);
                Assert.True(thigh.Z > 0.95f, $"thigh {thigh}");   // forward and level
                Assert.True(shin.Y < -0.95f, $"shin {shin}");     // straight down
                Assert.InRange(hip.Y, 0.4f, 0.55f);
                Assert.InRange(Sole(), -0.05f, 0.05f);
                break;
            case "lie":
                Assert.True(head.Y < 0.35f && At("Hips").Y < 0.3f, $"head {head}");
                // The head lies behind the hips along Z, so the body is stretched out and not just
                // low.
                Assert.True(head.Z < At("Hips").Z - 0.4f);
                break;
            case "face down":
            case "face up":
                bool down = fact == "face down";
                Assert.True(head.Y < 0.4f, $"head {head}");
                // A fall forward puts the head over a metre ahead of the ankle, and a fall
                // backward the same distance behind it.
                Assert.True(down ? head.Z > ankle.Z + 1f : head.Z < ankle.Z - 1f, $"head {head}, ankle {ankle}");
                // The chest's forward axis points at the floor or the sky, which tells the two
                // falls apart even if the body lies the same way.
                Assert.True(down ? Bone("Chest").Forward.Y < -0.8f : Bone("Chest").Forward.Y > 0.8f);
                break;
            case "low":
                Assert.True(head.Y < 1.1f, $"head {head}");
                Assert.InRange(Sole(), -0.06f, 0.06f);
                break;
            case "airborne":
                // Sole gives the lower foot, so this means that both are off the ground.
                Assert.True(Sole() > 0.1f, $"sole {Sole()}");
                Assert.True(At("LeftHand").Y > head.Y);
                break;
            case "left jab":
            case "right jab":
                string hand = fact == "left jab" ? "LeftHand" : "RightHand", other = fact == "left jab" ? "RightHand" : "LeftHand";
                // The fist must be out in front and also well ahead of the other one, so pushing
                // both arms forward does not pass as a jab.
                Assert.True(At(hand).Z > 0.45f && At(hand).Z > At(other).Z + 0.2f, $"{hand} {At(hand)}");
                break;
            case "kick":
                // The kick is made with the right leg, so the left leg's points read above are not
                // used.
                Assert.True(At("RightFoot").Y > 0.45f && At("RightFoot").Z > 0.4f, $"foot {At("RightFoot")}");
                break;
            case "hand at head":
                Assert.True(At("RightHand").Y > 1.45f, $"hand {At("RightHand")}");
                break;
            case "spread":
                Assert.True(At("RightHand").X - At("LeftHand").X > 1.2f);
                break;
        }
    }

    [Theory]
    [InlineData(180f, 0f, -1f)]   // shot from the front: thrown back
    [InlineData(-180f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]      // from behind: thrown forward
    [InlineData(-90f, -1f, 0f)]   // from the right: thrown to the left (-X)
    [InlineData(90f, 1f, 0f)]
    public void Hit_blend_throws_the_body_away_from_the_shot(float hitDir, float sideways, float forward)
    {
        // Set before Pose, whose update blends the tree with the value it finds at that moment.
        animator.SetFloat("HitDir", hitDir);
        Pose("Hit Blend Tree", 0.18f);
        var lean = At("Head") - At("Hips");

        // Zero means that this axis is not checked. Otherwise the sign turns the lean positive:
        // -0.2 times -1 gives 0.2, above the 0.1 needed.
        if (forward != 0) Assert.True(lean.Z * forward > 0.1f, $"lean {lean}");
        if (sideways != 0) Assert.True(lean.X * sideways > 0.1f, $"lean {lean}");
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Standing")]
    [InlineData("Walk")]
    [InlineData("Crouch Walk")]
    [InlineData("Strafe Walk")]
    [InlineData("Duck")]
    [InlineData("Talk 1")]
    [InlineData("Talk 3")]
    [InlineData("Angry")]
    [InlineData("Laugh")]
    [InlineData("Question")]
    [InlineData("Find Enemy")]
    [InlineData("Punch Left")]
    [InlineData("Kick")]
    [InlineData("Attack")]
    [InlineData("Clean 1")]
    [InlineData("Clean 2")]
    [InlineData("Sit Chair")]
    [InlineData("Stunned")]
    [InlineData("Last Pose 05")]
    public void Standing_motions_keep_a_foot_on_the_ground(string state)
    {
        // Samples the pass at twelve even steps, from 0 to 11/12.
        for (int i = 0; i < 12; i++)
        {
            Pose(state, i / 12f);
            // Sole is the lower foot, so the other may lift freely. The band also catches feet
            // that sink into the ground.
            Assert.InRange(Sole(), -0.07f, 0.06f);
        }
    }

    [Fact]
    public void Played_states_the_game_names_exist()
    {
        foreach (var state in new[] { "Stunned", "Hit Blend Tree", "SurpriseJump", "Look Round", "ForceExplosion", "Last Pose 01", "Last Pose 02", "Last Pose 03", "Last Pose 04", "Last Pose 05" })
        {
            // An unknown name is only logged, so the state is read back here and the warnings are
            // checked at the end.
            animator.Play(state);
            Host.Step();
            Assert.Equal(state, animator.GetCurrentAnimatorStateInfo(0).Name);
        }
        // A reaction plays once and goes back to idle.
        animator.Play("SurpriseJump");
        Host.StepSeconds(1.5);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);
        // "NULL" is the name of a state on the second layer, not a missing value.
        animator.Play("NULL", 1);
        Assert.Equal("NULL", animator.GetCurrentAnimatorStateInfo(1).Name);
        Assert.Empty(Logs.Warnings);
    }
}
