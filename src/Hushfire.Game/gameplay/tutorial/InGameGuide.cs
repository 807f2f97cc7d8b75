/*
 * Leads the player through the stages with index 0 to 2 by showing one control at a time and
 * pointing at it. Initialize must come first: it activates the object and builds the helpers, and
 * without it SetGuideLayout may find the object inactive and Update returns early. SetGuideLayout
 * then starts the timed opening of the running stage, while Update polls the player's actions and
 * moves guideState on. The routines and the polling share that state and the two pointers, so a
 * change in one has to be checked against the other.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using TutorialUtil;

/// <summary>
/// The first stages' guide: a hand pointer at the next control to use, controls held back until the
/// first one is used, a target identified by itself at the start, and the pointer at the result board's button.
/// </summary>
public class InGameGuide : Behaviour
{
    public GameObject? GuideClick;
    public GameObject? GuideDrag;
    TutorialInput? guideInput;
    TutorialFunc? guideFunc;
    /// <summary>
    /// Counts 0 to 3 through a stage's steps, then jumps to ResultShown. Both stages use the same
    /// numbers for different steps.
    /// </summary>
    public int guideState;
    public string horizontal = "Horizontal";

    /// <summary>The guide's step once the result board's pointer is up.</summary>
    public const int ResultShown = int.MaxValue;

    static GameMode? Mode => GameMode.Instance;

    /// <summary>The running stage's index; none before a stage has started.</summary>
    static int? Index => Mode?.stageData?.Index;

    static DioramaController? Rig => Mode?.dioramaController;

    static bool Zoomed => Rig?.DSniperMode == DioramaController.SniperMode.SNIPER_MODE_ZOOM;

    public void Initialize()
    {
        // Without a started stage the pattern fails and nothing is set up. Indexes 3 and 4 pass
        // and activate the object, though SetGuideLayout has no case for them.
        if (Index is not { } index || index > 4) return;
        GameObject.SetActive(true);
        // A second call keeps the existing helpers, and with them the rig found the first time and
        // the bullet count already noted.
        guideInput ??= new TutorialInput();
        guideFunc ??= new TutorialFunc(null);
    }

    public void SetGuideLayout()
    {
        if (!IsActive()) return;
        switch (Index)
        {
            case 0: StartStage1Guide(); break;
            case 1: StartStage2Guide(); break;
            case 2: StartStage3Guide(); break;
        }
    }

    public bool IsActive() => GameObject.ActiveSelf;

    public bool SkipSkillSelect() => IsActive() && Index == 0;

    public bool HideHintButton() => IsActive() && Index == 0;

    protected override void Update()
    {
        // Initialize fills guideFunc, so this test is what lets UpdateStage1 use it without a null
        // check.
        if (!IsActive() || guideFunc is null) return;
        if (Index == 0) UpdateStage1();
        else if (Index == 1) UpdateStage2();
    }

    public void StartStage1Guide() => StartRoutine(RunStage1());

    public void StartStage2Guide() => StartRoutine(RunStage2());

    /// <summary>Every explosive still unidentified is identified, one after the other.</summary>
    public void StartStage3Guide() => Mode?.targetProgressImpl?.ShowAllInteractiveTarget(typeof(ExplosionObject));

    public void StartStage4Guide() { }

    public void StartStage5Guide() { }

    IEnumerator RunStage1()
    {
        // The mask is exact: the zoom button is shown and the other five controls are hidden.
        SetGuideInputActive((int)CONTROL_TYPE.CONTROL_ZOOM);
        yield return new WaitSeconds(2f);
        Mode?.targetProgressImpl?.UseSkill(1);
        yield return new WaitSeconds(1f);
        // Update is already polling during these three seconds. If the player has zoomed by now,
        // step 0 is over and a pointer shown here would have no step left to hide it in time.
        if (!Zoomed) SetGuideClickActive(GetInputPosition(CONTROL_TYPE.CONTROL_ZOOM));
    }

    IEnumerator RunStage2()
    {
        SetGuideInputActive((int)CONTROL_TYPE.CONTROL_JOYSTICK);
        yield return new WaitSeconds(2f);
        Mode?.targetProgressImpl?.UseSkill(1);
        yield return new WaitSeconds(1f);
        SetGuideDragActive(GetInputPosition(CONTROL_TYPE.CONTROL_JOYSTICK));
    }

    void UpdateStage1()
    {
        switch (guideState)
        {
            case 0:
                if (Zoomed)
                {
                    SetGuideClickDeactive();
                    guideState = 1;
                }
                break;
            case 1:
                // The opening routine hid the fire button and this step does not bring it back; it
                // waits until the button is active and something is under the aim.
                if (GlobalFunc.GetRayTargetObject() != null && Rig?.buttonShot is { ActiveSelf: true })
                {
                    SetGuideClickActive(GetInputPosition(CONTROL_TYPE.CONTROL_SHOT));
                    guideState = 2;
                }
                break;
            case 2:
                // The first poll only notes the bullet count and returns false, so the step ends
                // at the earliest one frame later, when the count differs.
                if (guideFunc!.CheckShooting())
                {
                    SetGuideClickDeactive();
                    guideState = 3;
                }
                break;
        }
        CheckResultBoard();
    }

    void UpdateStage2()
    {
        switch (guideState)
        {
            case 0:
                // Joystick movement counts only once the drag pointer is up, so input during the
                // three-second opening does not end the step.
                if (IsGuideDragActive() && VirtualAxes.Get(horizontal) != 0f)
                {
                    // The flags combine to 1 + 8 = 9, which keeps the joystick and adds the zoom
                    // button.
                    SetGuideInputActive((int)(CONTROL_TYPE.CONTROL_JOYSTICK | CONTROL_TYPE.CONTROL_ZOOM));
                    SetGuideDragDeavtive();
                    guideState = 1;
                }
                break;
            case 1:
                // Yaw lies in (-180, 180], so facing backwards needs both tests: 185 degrees reads
                // as -175 and passes, 165 does not. A missing rig gives null and fails.
                if (TutorialFunc.RigYaw(Rig) is { } yaw && (yaw > 170f || yaw < -170f))
                {
                    SetGuideClickActive(GetInputPosition(CONTROL_TYPE.CONTROL_ZOOM));
                    guideState = 2;
                }
                break;
            case 2:
                if (Zoomed)
                {
                    SetGuideClickDeactive();
                    guideState = 3;
                }
                break;
        }
        CheckResultBoard();
    }

    /// <summary>Once the result board has opened, the pointer shows its next-stage button, else its replay button.</summary>
    void CheckResultBoard()
    {
        // Runs after the step switch in any step, so a stage that ends early still gets its
        // pointer. ResultShown matches no case, which ends the guide for good.
        if (guideState == ResultShown || Mode?.resultBoard is not { IsOpenComplete: true } board) return;
        var button = board.nextStageButton is { } next && next.GameObject.ActiveSelf ? next : board.replayButton;
        if (button?.Transform is RectTransform rt) SetGuideClickActive(rt);
        // Set even when no button was found, so the search is not repeated each frame.
        guideState = ResultShown;
    }

    public void SetGuideClickActive(Vector3 position) => Show(GuideClick, position);

    public void SetGuideClickActive(RectTransform rect)
    {
        var c = rect.WorldRect.Center;
        Show(GuideClick, new Vector3(c.X, c.Y, 0f));
    }

    public void SetGuideClickDeactive() => GuideClick?.SetActive(false);

    public bool IsGuideClickActive() => GuideClick?.ActiveSelf ?? false;

    public void SetGuideDragActive(Vector3 position) => Show(GuideDrag, position);

    public void SetGuideDragDeavtive() => GuideDrag?.SetActive(false);

    public bool IsGuideDragActive() => GuideDrag?.ActiveSelf ?? false;

    /// <summary>Both pointers go when the play HUD closes.</summary>
    public void HidePointers()
    {
        SetGuideClickDeactive();
        SetGuideDragDeavtive();
    }

    public void SetGuideInputActive(int type) => guideInput?.SetInputActive(type);

    public Vector3 GetInputPosition(CONTROL_TYPE type) => guideInput?.GetInputPosition(type) ?? Vector3.Zero;

    static void Show(GameObject? pointer, Vector3 position)
    {
        if (pointer is null) return;
        // Placed before it is activated, so the pointer does not appear at its previous spot.
        pointer.Transform.Position = position;
        pointer.SetActive(true);
    }
}
