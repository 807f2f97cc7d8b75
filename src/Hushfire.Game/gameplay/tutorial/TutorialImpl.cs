/*
 * Drives the tutorial as a linear state machine. Start builds the helpers and enters the welcome
 * step; SetTutorialState then does the entry work of each step, such as texts, highlights,
 * controls and pointers. A step is left by the next button, by the TutorialAutoState timer or by a
 * check polled in Update, and these all go through GotoNextState, which adds one to the state. The
 * last state hides the tutorial and reports the game as finished.
 */
using System.Numerics;
using Hushfire.Engine;
using TutorialUtil;

/// <summary>
/// The tutorial stage's guide: nineteen steps of texts that move on by a press or by themselves,
/// and action steps that enable one control, point at it and wait until the player has used it.
/// Its presence in a scene is what makes the stage the tutorial.
/// </summary>
public class TutorialImpl : Behaviour
{
    /// <summary>
    /// The numeric order is the script: GotoNextState adds one, so a new step must be inserted at
    /// its place with the later values shifted and no gaps left.
    /// </summary>
    public enum TUTORIAL_STATE
    {
        TUTORIAL_NONE = 0,
        TUTORIAL_WELCOME = 1,
        TUTORIAL_GUIDE01 = 2,
        TUTORIAL_GUIDE02 = 3,
        TUTORIAL_GUIDE03 = 4,
        TUTORIAL_GUIDE04 = 5,
        TUTORIAL_FINDTARGET = 6,
        TUTORIAL_GUIDE05 = 7,
        TUTORIAL_VIEWTARGET = 8,
        TUTORIAL_GUIDE06 = 9,
        TUTORIAL_GUIDE07 = 10,
        TUTORIAL_CLICKZOOM = 11,
        TUTORIAL_GUIDE08 = 12,
        TUTORIAL_GUIDE09 = 13,
        TUTORIAL_TARGETING = 14,
        TUTORIAL_GUIDE10 = 15,
        TUTORIAL_GUIDE11 = 16,
        TUTORIAL_SHOOTING = 17,
        TUTORIAL_GUIDE99 = 18,
        TUTORIAL_COMPLETE = 19,
    }

    static TutorialImpl? instance;

    // a tutorial left from an earlier runtime is not the running scene's
    static TutorialImpl() => Runtime.Resetting += () => instance = null;

    /// <summary>The tutorial of the current scene; none outside the tutorial stage.</summary>
    public static TutorialImpl? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Seconds a guide text stays before it moves on by itself.</summary>
    public const float GuideSeconds = 7f;

    /// <summary>Seconds the look at the target stays.</summary>
    public const float ViewSeconds = 3f;

    /// <summary>
    /// The scene references from here on may be missing; the code that uses them skips a null one
    /// and the steps still advance.
    /// </summary>
    public GameObject? TutorialRoot;
    public GameObject? TutorialLayer1;
    public GameObject? TutorialLayer2;
    public GameObject? GuidePanel;
    public Text? GuideText;
    public Text? ContinueText;
    /// <summary>
    /// Filled by TutorialAutoState from 0 towards 1 while a timed step runs. Steps without a timer
    /// leave it as it was.
    /// </summary>
    public Image? AutoGuage;
    public Button? NextButton;
    public Image? UnmaskWanted;
    public Image? UnmaskJoystick;
    public Image? UnmaskTarget;
    public Image? UnmaskZoom;
    public Image? UnmaskShot;
    public GameObject? TutorialClick;
    public GameObject? TutorialDrag;

    TUTORIAL_STATE tutorialState = TUTORIAL_STATE.TUTORIAL_NONE;
    /// <summary>
    /// These four helpers stay null until Start has run, which is why the methods below reach them
    /// through null checks.
    /// </summary>
    TutorialPyongEffect? pyongEffect;
    TutorialAutoState? autoState;
    TutorialFunc? tutorialFunc;
    TutorialInput? tutorialInput;

    public TUTORIAL_STATE State => tutorialState;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own entry, so a tutorial destroyed after a newer one has woken does not
        // wipe out the newer one.
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        NextButton?.OnClick.AddListener(OnNextButtonClick);
        // The helpers have to exist before StartTutorial: SetTutorialState skips null ones
        // silently, and the first steps would lack timers, pulses and control positions.
        pyongEffect = new TutorialPyongEffect(this);
        autoState = new TutorialAutoState(this);
        tutorialFunc = new TutorialFunc(this);
        tutorialInput = new TutorialInput();
        StartTutorial();
    }

    public void StartTutorial()
    {
        if (TutorialRoot != null)
        {
            TutorialRoot.SetActive(true);
            var canvas = GameObject.Find("Canvas");
            // Reparented only when a Canvas is found and is not already the parent, so repeated
            // starts do no extra work.
            if (canvas != null && TutorialRoot.Transform.Parent != canvas.Transform) TutorialRoot.Transform.SetParent(canvas.Transform, false);
        }
        SetTutorialState(TUTORIAL_STATE.TUTORIAL_WELCOME);
    }

    protected override void Update() => UpdateTutorialState();

    void UpdateTutorialState()
    {
        var func = tutorialFunc;
        // Null means Start has not run yet, so there is nothing to poll.
        if (func is null) return;
        switch (tutorialState)
        {
            case TUTORIAL_STATE.TUTORIAL_FINDTARGET:
                // True while the rig's yaw is strictly between -65 and 65 degrees. A raw angle of
                // 300 reads as -60 and passes; 290 reads as -70 and does not.
                if (func.CheckTargetFound())
                {
                    // An empty mask hides all six controls, so the view is not turned by the
                    // joystick during the texts that follow.
                    tutorialInput?.SetInputActive((int)CONTROL_TYPE.CONTROL_NONE);
                    GotoNextState();
                }
                break;
            case TUTORIAL_STATE.TUTORIAL_CLICKZOOM:
                // Needs both the zoom mode and a completed field-of-view change, so the next text
                // waits for the zoom movement to end and not merely for the press.
                if (func.CheckControlZoom()) GotoNextState();
                break;
            case TUTORIAL_STATE.TUTORIAL_TARGETING:
                // Met as soon as the off-screen indicator manager lists at least one target.
                if (func.CheckTargeting()) GotoNextState();
                // the shooting check notes the bullet count on its first run, whatever the step
                CheckShooting(func);
                break;
            case TUTORIAL_STATE.TUTORIAL_SHOOTING:
                CheckShooting(func);
                break;
        }
    }

    static void CheckShooting(TutorialFunc func)
    {
        // A changed bullet count only takes both hand pointers away; the state is left as it is.
        if (func.CheckShooting()) func.ShowTutorialAction(TUTORIAL_ACTION.TUTORIAL_ACTION_NONE, Vector3.Zero);
    }

    public void SetTutorialState(TUTORIAL_STATE state)
    {
        // Pulse and timer of the old step end before the new one begins. A timer left running
        // would call GotoNextState later and cut the new step short. When the timer itself caused
        // this call, it has already cleared its own handle, so it is not stopped from within.
        pyongEffect?.StopPyongEffect();
        autoState?.StopAutoState();
        tutorialState = state;
        var input = tutorialInput;
        var func = tutorialFunc;
        Vector3 At(CONTROL_TYPE type) => input?.GetInputPosition(type) ?? Vector3.Zero;
        switch (state)
        {
            // No timer is started here, so the welcome text waits for the next button.
            case TUTORIAL_STATE.TUTORIAL_WELCOME:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_GUIDE);
                SetContinueText(LocalisationSystem.Get("ID_TUTORIAL_CONTINUE"));
                SetGuideText(LocalisationSystem.Get("ID_TUTORIAL_WELCOME"));
                SetNextButtonActive(true);
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE01:
                Guide("ID_TUTORIAL_G01");
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE02:
                Guide("ID_TUTORIAL_G02");
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE03:
                Guide("ID_TUTORIAL_G03");
                Highlight(UnmaskWanted);
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE04:
                // Each step removes the highlight of the one before it. Jumping to a state out of
                // order therefore leaves an earlier highlight on screen.
                SetObjectActive(UnmaskWanted?.GameObject, false);
                Guide("ID_TUTORIAL_G04");
                Highlight(UnmaskJoystick, At(CONTROL_TYPE.CONTROL_JOYSTICK));
                break;
            case TUTORIAL_STATE.TUTORIAL_FINDTARGET:
                SetObjectActive(UnmaskJoystick?.GameObject, false);
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_ACTION);
                // Shows the joystick alone; the drag pointer is then laid on its position.
                input?.SetInputActive((int)CONTROL_TYPE.CONTROL_JOYSTICK);
                func?.ShowTutorialAction(TUTORIAL_ACTION.TUTORIAL_ACTION_DRAG, At(CONTROL_TYPE.CONTROL_JOYSTICK));
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE05:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_GUIDE);
                Guide("ID_TUTORIAL_G05");
                func?.ShowTargetEmoticon();
                break;
            case TUTORIAL_STATE.TUTORIAL_VIEWTARGET:
                // The panel goes but the next button stays, so the three-second look can be cut
                // short by a press. The panel returns with the next guide text, because
                // SetGuideText activates it.
                SetGuidePanelActive(false);
                SetNextButtonActive(true);
                autoState?.StartAutoState(ViewSeconds);
                func?.ShowTargetEmoticon();
                Highlight(UnmaskTarget);
                // Highlight was given no position, so the image is moved here to the target's
                // screen point. Without a main camera or a target it stays where it was.
                func?.CalculateUnmaskTarget(UnmaskTarget);
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE06:
                SetObjectActive(UnmaskTarget?.GameObject, false);
                Guide("ID_TUTORIAL_G06");
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE07:
                Guide("ID_TUTORIAL_G07");
                Highlight(UnmaskZoom, At(CONTROL_TYPE.CONTROL_ZOOM));
                // The zoom button is switched on here, one step ahead, because CLICKZOOM only
                // points at it and does not set the controls itself.
                input?.SetInputActive((int)CONTROL_TYPE.CONTROL_ZOOM);
                break;
            case TUTORIAL_STATE.TUTORIAL_CLICKZOOM:
                SetObjectActive(UnmaskZoom?.GameObject, false);
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_ACTION);
                func?.ShowTutorialAction(TUTORIAL_ACTION.TUTORIAL_ACTION_CLICK, At(CONTROL_TYPE.CONTROL_ZOOM));
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE08:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_GUIDE);
                Guide("ID_TUTORIAL_G08");
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE09:
                Guide("ID_TUTORIAL_G09");
                break;
            case TUTORIAL_STATE.TUTORIAL_TARGETING:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_ACTION);
                // The pointer goes three quarters across and halfway up the screen: on 1920 by
                // 1080 that is (1440, 540). No control sits behind it, since the next line hides
                // them all.
                func?.ShowTutorialAction(TUTORIAL_ACTION.TUTORIAL_ACTION_DRAG, new Vector3(ScreenInfo.Width * 0.75f, ScreenInfo.Height * 0.5f, 0f));
                input?.SetInputActive((int)CONTROL_TYPE.CONTROL_NONE);
                func?.RemoveTargetProgressDelay();
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE10:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_GUIDE);
                Guide("ID_TUTORIAL_G10");
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE11:
                Guide("ID_TUTORIAL_G11");
                break;
            case TUTORIAL_STATE.TUTORIAL_SHOOTING:
                SetTutorialLayer(TUTORIAL_LAYER.TUTORIAL_LAYER_ACTION);
                func?.ShowTutorialAction(TUTORIAL_ACTION.TUTORIAL_ACTION_CLICK, At(CONTROL_TYPE.CONTROL_SHOT));
                input?.SetInputActive((int)CONTROL_TYPE.CONTROL_SHOT);
                break;
            case TUTORIAL_STATE.TUTORIAL_GUIDE99:
                // Sets the text directly instead of through Guide, so no timer runs and the
                // closing text stays until the button is pressed.
                SetGuideText(LocalisationSystem.Get("ID_TUTORIAL_G99"));
                SetNextButtonActive(true);
                break;
            case TUTORIAL_STATE.TUTORIAL_COMPLETE:
                EndTutorial();
                break;
        }
    }

    /// <summary>A guide text: the panel with the text, the next button and the auto-advance timer.</summary>
    void Guide(string key)
    {
        SetGuideText(LocalisationSystem.Get(key));
        SetNextButtonActive(true);
        // Starting the timer stops any earlier one, so each text gets its full seven seconds.
        autoState?.StartAutoState(GuideSeconds);
    }

    void Highlight(Image? image, Vector3? at = null)
    {
        if (image is null) return;
        // Without a position the image keeps its place in the layout; with one it is moved before
        // it becomes visible.
        if (at is { } p) image.Transform.Position = p;
        image.GameObject.SetActive(true);
        pyongEffect?.StartPyongEffect(image);
    }

    public void OnNextButtonClick() => GotoNextState();

    public void GotoNextState()
    {
        // At 19 the call does nothing, so a late press cannot finish the game a second time. From
        // NONE the step up leads to WELCOME.
        if (tutorialState >= TUTORIAL_STATE.TUTORIAL_COMPLETE) return;
        SetTutorialState(tutorialState + 1);
    }

    public void EndTutorial()
    {
        TutorialRoot?.SetActive(false);
        GameMode.Instance?.GameFinished(true);
    }

    public void SetTutorialLayer(TUTORIAL_LAYER layer)
    {
        // The layers exclude each other, and TUTORIAL_LAYER_NONE hides both.
        TutorialLayer1?.SetActive(layer == TUTORIAL_LAYER.TUTORIAL_LAYER_GUIDE);
        TutorialLayer2?.SetActive(layer == TUTORIAL_LAYER.TUTORIAL_LAYER_ACTION);
    }

    public void SetGuideText(string text)
    {
        GuidePanel?.SetActive(true);
        if (GuideText != null) GuideText.Content = text;
    }

    public void SetGuidePanelActive(bool active) => GuidePanel?.SetActive(active);

    public void SetContinueText(string text)
    {
        if (ContinueText != null) ContinueText.Content = text;
    }

    public void SetNextButtonActive(bool active) => NextButton?.GameObject.SetActive(active);

    public void SetObjectActive(GameObject? obj, bool active) => obj?.SetActive(active);
}
