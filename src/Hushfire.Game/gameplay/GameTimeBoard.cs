/*
 * Small on-screen displays that work independently of each other: a play time text, two looping
 * warning signs, a timed press gauge and a sparkle. Each is shown by activating its object and
 * then driven by a routine, tweens or Update. Tweens carry a target, either the component or its
 * text, and killing by that target is how a new showing or a teardown cancels the earlier
 * animation. Where a looping routine exists, its handle is kept so that reopening or closing can
 * stop it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;

/// <summary>The elapsed play time as minutes and seconds.</summary>
public class GameTimeBoard : Behaviour
{
    public Text? time;
    static readonly Color Red = new(1, 0, 0, 1);
    static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// 75 gives "01:15" from the table. Values outside it, negative or from 3600 up, are built on
    /// each call; minutes don't roll over into hours, so 3600 gives "60:00".
    /// </summary>
    public static string Format(int seconds) =>
        seconds >= 0 && seconds < Formatted.Length ? Formatted[seconds] : MakeText(seconds);

    static string MakeText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}", (seconds / 60).ToString("00", CultureInfo.InvariantCulture), (seconds % 60).ToString("00", CultureInfo.InvariantCulture));

    // the first hour's texts made once, so the board's change each second makes no garbage
    static readonly string[] Formatted = Enumerable.Range(0, 3600).Select(MakeText).ToArray();

    public void Open()
    {
        GameObject.SetActive(true);
        // Also cancels the delayed hide of a recent Close(), which has the same target and would
        // otherwise switch the reopened board off.
        Tween.KillTweens(this);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutElastic).SetTarget(this);
    }

    public void Close()
    {
        if (!GameObject.ActiveInHierarchy) return;
        Tween.KillTweens(this);
        Transform.TweenScale(0f, 0.5f).SetEase(Ease.OutElastic).SetTarget(this);
        // The delay equals the length of the shrink, so the object goes inactive as the tween
        // ends.
        Tween.DelayedCall(0.5f, () => { if (this.IsAlive()) GameObject.SetActive(false); }).SetTarget(this);
    }

    /// <summary>
    /// -1 differs from 0, so the first AddTime(0) still writes its text.
    /// </summary>
    int shownSeconds = -1;

    public void AddTime(int seconds)
    {
        // called every frame: the text changes once a second
        if (time is null || (seconds == shownSeconds && time.Content.Length > 0)) return;
        shownSeconds = seconds;
        time.Content = Format(seconds);
    }

    public void SubtractTime()
    {
        if (time is null || !GameObject.ActiveInHierarchy) return;
        StartRoutine(RunSubtract(time));
    }

    static IEnumerator RunSubtract(Text t)
    {
        // Fades to red in 0.25 s, stays red until 0.5 s, then fades to white, whatever the colour
        // was before. The target is the text, so Open() and Close(), which kill tweens on the
        // board, leave this running.
        Tween.To(() => t.Color, c => t.Color = c, Red, 0.25f).SetTarget(t);
        yield return new WaitSeconds(0.5f);
        Tween.To(() => t.Color, c => t.Color = c, White, 0.25f).SetTarget(t);
    }

    public void StartCountdown()
    {
        if (time is null) return;
        var t = time;
        // Swings between the current colour and red without end; in this class only OnDestroy()
        // kills it.
        Tween.To(() => t.Color, c => t.Color = c, Red, 0.25f).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
    }

    protected override void OnDestroy()
    {
        // Two kills are needed because the scale tweens target the board and the colour tweens its
        // text.
        Tween.KillTweens(this);
        if (time != null) Tween.KillTweens(time);
    }
}

/// <summary>A blinking pinch sign: "on" and "off" swap every second.</summary>
public class WarningPinch : Behaviour
{
    public Image? on, off;
    Routine? coroutine;

    public void Open()
    {
        GameObject.SetActive(true);
        // Two blink routines at once would switch the same images out of step.
        if (coroutine is { IsDone: false }) StopRoutine(coroutine);
        coroutine = StartRoutine(Blink());
    }

    IEnumerator Blink()
    {
        // Starts with the "off" image, and "on" follows after a second.
        bool showOn = false;
        while (true)
        {
            on?.GameObject.SetActive(showOn);
            off?.GameObject.SetActive(!showOn);
            yield return new WaitSeconds(1f);
            showOn = !showOn;
        }
    }

    public void Close()
    {
        if (coroutine is { IsDone: false }) StopRoutine(coroutine);
        coroutine = null;
        GameObject.SetActive(false);
    }
}

/// <summary>Arrows cycling up, down, left, right, 0.75 s each.</summary>
public class WarningZoom : Behaviour
{
    public Image? up, down, left, right;
    Routine? coroutine;

    public void Open()
    {
        GameObject.SetActive(true);
        if (coroutine is { IsDone: false }) StopRoutine(coroutine);
        coroutine = StartRoutine(Cycle());
    }

    IEnumerator Cycle()
    {
        var arrows = new[] { up, down, left, right };
        // The index wraps from 3 to 0, so a full round takes 4 * 0.75 = 3 s. An unset arrow still
        // takes up its turn.
        for (int i = 0; ; i = (i + 1) % 4)
        {
            for (int k = 0; k < 4; k++) arrows[k]?.GameObject.SetActive(k == i);
            yield return new WaitSeconds(0.75f);
        }
    }

    public void Close()
    {
        if (coroutine is { IsDone: false }) StopRoutine(coroutine);
        coroutine = null;
        GameObject.SetActive(false);
    }
}

/// <summary>A timed press gauge shown while the kill camera flies.</summary>
public class RhythmFrame : Behaviour
{
    public Button? pushButton;
    public Image? timeDelta;
    DelegateFunc.callParam05? call;
    float playTime;
    float currentPlayTime;
    bool open;

    public bool IsOpen => open;

    /// <summary>
    /// call receives the gauge's fill when the button is pressed; if time runs out first, the frame
    /// closes without calling it.
    /// </summary>
    public void Open(float playTime, DelegateFunc.callParam05? call)
    {
        GameObject.SetActive(true);
        this.call = call;
        this.playTime = playTime;
        currentPlayTime = 0f;
        if (timeDelta != null) timeDelta.FillAmount = 0f;
        if (pushButton != null)
        {
            // Removing first keeps a single registration however often the frame is opened, so one
            // press reports once.
            pushButton.OnClick.RemoveListener(OnClick);
            pushButton.OnClick.AddListener(OnClick);
        }
        open = true;
    }

    protected override void Update()
    {
        if (!open) return;
        currentPlayTime += Time.DeltaTime;
        // Checked before the division, so a playTime of 0 closes at the first update and is never
        // divided by. With 2 s, the fill after 0.5 s is 0.25.
        if (playTime <= currentPlayTime) Close();
        else if (timeDelta != null) timeDelta.FillAmount = currentPlayTime / playTime;
    }

    public void OnClick()
    {
        if (!open) return;
        call?.Invoke(timeDelta?.FillAmount ?? 0f);
        Close();
    }

    public void Close()
    {
        if (!GameObject.ActiveInHierarchy) return;
        // Cleared at once, while the object stays active until the end of the frame, so further
        // presses and updates in between are ignored.
        open = false;
        StartRoutine(HideAtEndOfFrame());
    }

    IEnumerator HideAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        GameObject.SetActive(false);
    }
}

/// <summary>A sparkle shown over a world point during the kill camera.</summary>
public class ShiningImpl : Behaviour
{
    public void PlayShining(Vector3 worldPos)
    {
        GameObject.SetActive(true);
        var image = GetComponent<Image>();
        // An earlier showing faded the image to 0, so it has to be made opaque again.
        if (image != null) image.Alpha = 1f;
        if (Camera.Main is { } cam)
        {
            var p = cam.WorldToScreenPoint(worldPos);
            // Sits 50 pixels right of and above the projected point and keeps its own depth. With
            // no main camera it stays where it was.
            Transform.Position = new Vector3(p.X + 50f, p.Y + 50f, Transform.Position.Z);
        }
        StartRoutine(Run(image));
    }

    IEnumerator Run(Image? image)
    {
        Tween.KillTweens(this);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(1f, 1f).SetEase(Ease.Linear).SetTarget(this);
        yield return new WaitSeconds(1f);
        // The fade starts once the one-second growth is over; the object stays active afterwards
        // at alpha 0.
        if (image != null) Tween.To(() => image.Alpha, a => image.Alpha = a, 0f, 1f).SetTarget(this);
    }
}
