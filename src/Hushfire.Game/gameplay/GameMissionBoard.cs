/*
 * Shows the stage's three missions as rows that Start parks off to the left and tweens then move
 * in and out. AllOpen and AllClose move the rows together, while Open marks one row completed and
 * shows it briefly. The timed sequences run as routines, which are started only while the board is
 * active in the hierarchy. The texts come from the stage data, fetched in Start or, if it was not
 * there yet, on the next opening.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The three mission rows of the HUD: they slide in from the left, and a completed mission's row slides in alone.</summary>
public class GameMissionBoard : Behaviour
{
    public RectTransform? step01, step02, step03;
    public GameObject? step01StarOn, step01StarOff, step02StarOn, step02StarOff, step03StarOn, step03StarOff;
    public GameObject? step01BackgroundOn, step01BackgroundOff, step02BackgroundOn, step02BackgroundOff, step03BackgroundOn, step03BackgroundOff;
    public Text? step01Text, step02Text, step03Text;
    public AudioSource? soundMissionSuccess;
    StageData? stageData;

    public const float HiddenX = -450f;

    RectTransform?[] Rows => new[] { step01, step02, step03 };
    Text?[] Texts => new[] { step01Text, step02Text, step03Text };

    protected override void Start()
    {
        float[] ys = { -50, -130, -210 };
        var rows = Rows;
        for (int i = 0; i < 3; i++)
            if (rows[i] != null) rows[i]!.AnchoredPosition = new Vector2(HiddenX, ys[i]);
        step01StarOn?.SetActive(false);
        step02StarOn?.SetActive(false);
        step03StarOn?.SetActive(false);
        step01StarOff?.SetActive(true);
        step02StarOff?.SetActive(true);
        step03StarOff?.SetActive(true);
        stageData = GameMode.Instance?.stageData;
        AddText();
    }

    public void AddText()
    {
        if (stageData is null) return;
        if (step01Text != null) step01Text.Content = GlobalFunc.GetMissionText(stageData.mission1Data);
        if (step02Text != null) step02Text.Content = GlobalFunc.GetMissionText(stageData.mission2Data);
        if (step03Text != null) step03Text.Content = GlobalFunc.GetMissionText(stageData.mission3Data);
    }

    /// <summary>
    /// Retries the lookup made in Start, which leaves stageData null when no GameMode exists at
    /// that moment; once it is set, the texts are not rebuilt here.
    /// </summary>
    void EnsureStage()
    {
        if (stageData is null)
        {
            stageData = GameMode.Instance?.stageData;
            AddText();
        }
    }

    /// <summary>
    /// A missing Text counts as empty, so RunAllOpen slides nothing in when no row has words to
    /// show.
    /// </summary>
    public bool IsAllMissionEmpty() => Texts.All(t => t is null || string.IsNullOrEmpty(t.Content));

    /// <summary>
    /// Left edge for a shown row: with a screen 2400 wide and a safe area 2200 wide starting at
    /// 100, rows stop at 100; with a full-width safe area they stop at 0.
    /// </summary>
    static float ShownX()
    {
        var safe = Device.SafeArea;
        return safe.Width < ScreenInfo.Width ? safe.X : 0f;
    }

    static void Slide(RectTransform? row, float x, float seconds)
    {
        if (row is null) return;
        // Ends a slide still running on this row, so two tweens do not pull its X in different
        // directions. SetTarget below ties the new tween to the row so that this call can find it.
        Tween.KillTweens(row);
        Tween.To(() => row.AnchoredPosition.X, v => row.AnchoredPosition = new Vector2(v, row.AnchoredPosition.Y), x, seconds).SetEase(Ease.OutBack).SetTarget(row);
    }

    /// <summary>
    /// With lockOpen the rows stay out until something else closes them; otherwise they close by
    /// themselves.
    /// </summary>
    public void AllOpen(bool lockOpen)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(RunAllOpen(lockOpen));
    }

    IEnumerator RunAllOpen(bool lockOpen)
    {
        EnsureStage();
        if (IsAllMissionEmpty()) yield break;
        float x = ShownX();
        Slide(step01, x, 0.4f);
        Slide(step02, x, 0.6f);
        Slide(step03, x, 0.8f);
        if (lockOpen) yield break;
        // Counted from the start of the slides: the slowest takes 0.8 s, so all three rows rest in
        // place for about 2.2 s.
        yield return new WaitSeconds(3f);
        yield return RunAllClose();
    }

    public void AllClose()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(RunAllClose());
    }

    public IEnumerator RunAllClose()
    {
        Slide(step01, HiddenX, 0.4f);
        Slide(step02, HiddenX, 0.6f);
        Slide(step03, HiddenX, 0.8f);
        // Outlasts the longest slide of 0.8 s, so a routine that yields on this one resumes with
        // the rows already hidden.
        yield return new WaitSeconds(1f);
    }

    /// <summary>Row n turns to its completed look and slides in alone for 2 s.</summary>
    public void Open(int n)
    {
        if (n is < 0 or > 2) return;
        EnsureStage();
        var (starOn, starOff, bgOn, bgOff) = n switch
        {
            0 => (step01StarOn, step01StarOff, step01BackgroundOn, step01BackgroundOff),
            1 => (step02StarOn, step02StarOff, step02BackgroundOn, step02BackgroundOff),
            _ => (step03StarOn, step03StarOff, step03BackgroundOn, step03BackgroundOff),
        };
        starOn?.SetActive(true);
        starOff?.SetActive(false);
        bgOn?.SetActive(true);
        bgOff?.SetActive(false);
        // The completed look above is applied even on an inactive board; only the slide is
        // skipped.
        if (GameObject.ActiveInHierarchy) StartRoutine(RunOpenRow(Rows[n]));
    }

    IEnumerator RunOpenRow(RectTransform? row)
    {
        Slide(row, ShownX(), 0.6f);
        yield return new WaitSeconds(2f);
        Slide(row, HiddenX, 0.6f);
    }

    /// <summary>
    /// A missing star object or an n outside 0 to 2 gives false.
    /// </summary>
    public bool IsCompletedLook(int n) => n switch { 0 => step01StarOn?.ActiveSelf, 1 => step02StarOn?.ActiveSelf, 2 => step03StarOn?.ActiveSelf, _ => false } ?? false;

    public void PlaySuccessSound()
    {
        DioramaSound.Instance?.SoundFXPlayOneShot(soundMissionSuccess);
    }
}
