using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>Stage 1 of the town scene, loaded headless and started.</summary>
public abstract class StageFixture : GameTest
{
    protected GameMode Mode => GameMode.Instance!;
    protected DioramaController Rig => Mode.dioramaController!;
    protected DioramaControlShot Shot => Rig.GetComponent<DioramaControlShot>()!;
    protected Camera Cam => Camera.Main!;

    /// <summary>
    /// Loads the stage and taps through its briefing; the skill offer is left out unless asked for, and so is
    /// the first stages' guide (it holds controls back and identifies a target by itself).
    /// </summary>
    protected void StartStage(string weapon = "AWP", int level = 5, int stage = 0, bool skills = false, bool guide = false)
    {
        var manager = StageManager.Instance!;
        manager.stageData = TableManager.Instance!.GetStage(stage);
        manager.weaponData = TableManager.Instance!.GetWeaponData(weapon, level);
        manager.stageData!.skillActive = skills;
        Host.LoadScene("Stage_Town");
        if (!guide) Mode.inGameGuide = null;
        PassBriefing();
    }

    /// <summary>Taps the briefing's start button once it answers and waits for play (or the skill offer).</summary>
    protected void PassBriefing()
    {
        Assert.True(Host.RunUntil(() => Mode.gameIntroEx is { IsWaitingForStart: true }, 600));
        TapUi(Mode.gameIntroEx!.startButton!.GameObject);
        Host.RunUntil(() => Mode.state == GameMode.GameState.state_play || Mode.gameSelectSkillBoard is { IsChoosing: true }, 600);
    }

    /// <summary>A tap on a UI object through the input path.</summary>
    /// <summary>The rig's controls shown now, as the guides' control flags.</summary>
    protected int ShownControls()
    {
        int flags = 0;
        void Add(GameObject? c, TutorialUtil.CONTROL_TYPE f) { if (c != null && c.ActiveSelf) flags |= (int)f; }
        Add(Rig.joystick, TutorialUtil.CONTROL_TYPE.CONTROL_JOYSTICK);
        Add(Rig.buttonLeft, TutorialUtil.CONTROL_TYPE.CONTROL_LEFT);
        Add(Rig.buttonRight, TutorialUtil.CONTROL_TYPE.CONTROL_RIGHT);
        Add(Rig.buttonZoom, TutorialUtil.CONTROL_TYPE.CONTROL_ZOOM);
        Add(Rig.buttonOut, TutorialUtil.CONTROL_TYPE.CONTROL_OUT);
        Add(Rig.buttonShot, TutorialUtil.CONTROL_TYPE.CONTROL_SHOT);
        return flags;
    }

    protected void TapUi(GameObject target)
    {
        var previous = Input.Source;
        Input.Source = new ScriptedInput().Tap(1, ((RectTransform)target.Transform).WorldRect.Center);
        Host.Step(3);
        Input.Source = previous;
    }

    protected Mover Actor(string name) =>
        GameObject.Find("StagesEx/1/" + name + "/Body")?.GetComponent<Mover>() ?? throw new InvalidOperationException(name);

    protected static Vector3 PartCentre(BaseObject actor, HitPart.Parts part) =>
        actor.GetComponentsInChildren<HitPart>().First(p => p.part == part).GetComponent<Collider>()!.Bounds.Center;

    /// <summary>Points the camera at a world point and fires through the fire control, as the button does.</summary>
    protected void FireAt(Vector3 point)
    {
        Cam.Transform.LookAt(point);
        Shot.OnShotButtonClick();
    }

    /// <summary>Lets the shot delay and the bolt run out (real time on the test clock).</summary>
    protected void Reload() => Host.StepSeconds(3);

    /// <summary>Moves an actor (its whole humanoid) so that its body stands at a point.</summary>
    protected static void Place(BaseObject actor, Vector3 feet)
    {
        var root = actor.Transform.Parent!;
        root.Position = feet;
        actor.Transform.LocalPosition = Vector3.Zero;
        if (actor.GetComponent<NavMeshAgent>() is { } agent) agent.Enabled = false;
    }
}
