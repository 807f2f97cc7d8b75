/*
 * Runs the lobby's level-up, reward and daily check-in popups so that they appear one after
 * another. Open makes a popup active at zero scale, joins the shared static list of turns and
 * starts a routine that waits in WaitTurn. Once first in line, the popup grows, and its click
 * handlers are attached only at the end, when Armed becomes true. Close reverses this and lets
 * HideLater give up the turn and deactivate the object.
 */
using System.Collections;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// What the lobby's popups share: they wait until the workflow queue is idle and no other lobby popup
/// is on screen, grow in, and take their closing tap only after the entry animation.
/// </summary>
public abstract class LobbyPopup : Behaviour
{
    public const float GrowSeconds = 0.25f, HideDelay = 0.5f;

    // popups that asked to open and are not hidden yet, first come first shown
    static readonly List<LobbyPopup> turns = new();

    /// <summary>
    /// The list is static and would carry popups over a runtime reset, so it is emptied then.
    /// </summary>
    static LobbyPopup() => Runtime.Resetting += turns.Clear;

    /// <summary>
    /// Called from Open, so the order of the Open calls decides the order of showing. Asking again
    /// keeps the earlier place.
    /// </summary>
    protected void TakeTurn()
    {
        turns.RemoveAll(p => !p.IsAlive());
        if (!turns.Contains(this)) turns.Add(this);
    }

    void EndTurn() => turns.Remove(this);

    /// <summary>Until the queue is idle, the popups asked for earlier are gone and the review prompt is answered.</summary>
    protected IEnumerator WaitTurn()
    {
        while (true)
        {
            // Popups that were destroyed or hidden without closing must not block the line. This
            // can also drop the caller when a parent is hidden, so it is added back at the end,
            // which also keeps turns[0] valid.
            turns.RemoveAll(p => !p.IsAlive() || !p.GameObject.ActiveInHierarchy);
            if (!turns.Contains(this)) turns.Add(this);
            // A missing workflow queue counts as idle.
            bool idle = WorkflowManager.Instance?.IsWork() != true;
            bool review = LobbyManager.Instance?.Shell?.reviewPopup is { } r && r.ActiveSelf;
            if (idle && !review && turns[0] == this) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// However a popup gets hidden, its turn ends. Ending it twice does no harm, since removing an
    /// absent entry does nothing.
    /// </summary>
    protected override void OnDisable() => EndTurn();

    protected void ScaleTo(Transform t, float s, Ease ease = Ease.InOutCirc)
    {
        // Stops a running animation first, so a popup closed while still growing isn't pulled both
        // ways.
        t.KillTweens();
        t.TweenScale(s, GrowSeconds).SetEase(ease);
    }

    protected IEnumerator HideLater()
    {
        // The 0.5 second delay outlasts the 0.25 second shrink, so the popup is gone from view
        // before it is deactivated and the next one may start.
        yield return new WaitSeconds(HideDelay);
        EndTurn();
        GameObject.SetActive(false);
    }

    protected Button? Self => GetComponent<Button>();
}

/// <summary>The level-up popup: the new level and its title; closing it opens the home layout.</summary>
public class LevelupPanel : LobbyPopup
{
    public Text? level, title;
    DelegateFunc.callParam06? call;

    /// <summary>True once the popup takes its closing tap.</summary>
    public bool Armed { get; private set; }

    public void Open(DelegateFunc.callParam06 _call)
    {
        GameObject.SetActive(true);
        TakeTurn();
        call = _call;
        Transform.LocalScale = Vector3.Zero;
        // Cleared as soon as the popup is asked for, not when it is finally shown.
        if (StageManager.Instance is { } m) m.prevLevelup = false;
        StartRoutine(RunOpen());
    }

    IEnumerator RunOpen()
    {
        yield return WaitTurn();
        // Read after the wait, so the texts reflect whatever the queued workflows have loaded
        // meanwhile.
        if (title != null) title.Content = GlobalFunc.GetLevelTitle();
        if (level != null) level.Content = LobbyManager.Format("{0}", UserManager.Instance?.OwnerUser.GetLevel() ?? 1);
        ScaleTo(Transform, 1f);
        yield return new WaitSeconds(1f);
        Self?.OnClick.AddListener(OnClickClose);
        Armed = true;
    }

    public void OnClickClose()
    {
        LobbySound.Instance?.PlaySoundConfirm();
        Close();
    }

    public void Close()
    {
        // May open the review prompt, which then holds back waiting popups through WaitTurn.
        LobbyManager.Instance?.CheckReview();
        Self?.OnClick.RemoveListener(OnClickClose);
        Armed = false;
        ScaleTo(Transform, 0f);
        call?.Invoke(Vector2.Zero);
        StartRoutine(HideLater());
    }
}

/// <summary>The reward popup: a weapon received, or an amount of gold.</summary>
public class BuyPopup : LobbyPopup
{
    public TableManager? tableManager;
    public Image? light1;
    public Image? weapon;
    public GameObject? gold;
    public Text? goldText;
    DelegateFunc.callParam06? call;
    Routine? opening;

    public bool Armed { get; private set; }

    public void Open(DelegateFunc.callParam06? _call, string weapon)
    {
        GameObject.SetActive(true);
        TakeTurn();
        // The popup can be opened again while an earlier opening still runs. That routine is
        // stopped and its handler removed, so it can't arm the popup or fill in the old reward.
        StopRoutine(opening);
        Self?.OnClick.RemoveListener(OnClickClose);
        Armed = false;
        gold?.SetActive(false);
        goldText?.GameObject.SetActive(false);
        this.weapon?.GameObject.SetActive(false);
        call = _call;
        Transform.LocalScale = Vector3.Zero;
        opening = StartRoutine(RunOpen(weapon));
    }

    /// <summary>
    /// The text serves two purposes: if the table has a weapon picture for it, the picture is
    /// shown; otherwise the text itself is written out as the gold amount.
    /// </summary>
    IEnumerator RunOpen(string text)
    {
        yield return WaitTurn();
        var sprite = (tableManager ?? TableManager.Instance)?.GetItemUI_Weapon(text);
        if (sprite != null && weapon != null)
        {
            weapon.Sprite = sprite;
            weapon.GameObject.SetActive(true);
        }
        else
        {
            gold?.SetActive(true);
            if (goldText != null)
            {
                goldText.GameObject.SetActive(true);
                goldText.Content = text;
            }
        }
        ScaleTo(Transform, 1f);
        if (light1 != null)
        {
            light1.RectTransform.LocalRotation = Quaternion.Identity;
            MainPanel.SpinForever(light1.RectTransform);
        }
        yield return new WaitSeconds(1f);
        Self?.OnClick.AddListener(OnClickClose);
        Armed = true;
    }

    public void OnClickClose()
    {
        LobbySound.Instance?.PlaySoundConfirm();
        Close();
    }

    public void Close()
    {
        Self?.OnClick.RemoveListener(OnClickClose);
        Armed = false;
        // The light spins without end, so it has to be stopped here.
        light1?.RectTransform.KillTweens();
        ScaleTo(Transform, 0f);
        call?.Invoke(Vector2.Zero);
        StartRoutine(HideLater());
    }
}

/// <summary>The daily check-in popup: the login streak day by day, with a rewarded-ad bonus.</summary>
public class ProgressiveRewardsPanel : LobbyPopup
{
    public Image? adImage;
    public Button? adButton, closeButton;
    public GameObject?[] items = Array.Empty<GameObject?>();

    public bool Armed { get; private set; }

    static Image? HomeWeapon => LobbyManager.Instance?.Shell?.mainLayout?.itemView;

    public void Open(int streak)
    {
        // The home rifle is hidden from the request on, even while the popup waits its turn, and
        // comes back in Close.
        HomeWeapon?.GameObject.SetActive(false);
        GameObject.SetActive(true);
        TakeTurn();
        Transform.LocalScale = Vector3.Zero;
        foreach (var item in items)
            if (item != null) item.Transform.LocalScale = Vector3.Zero;
        adImage?.GameObject.SetActive(false);
        adButton?.GameObject.SetActive(false);
        closeButton?.GameObject.SetActive(false);
        StartRoutine(RunOpen(streak));
    }

    /// <summary>A day cell's state for a streak: 1 done, 2 today, 0 a later day.</summary>
    public static int DayState(int day, int streak) => day + 1 < streak ? 1 : day + 1 == streak ? 2 : 0;

    IEnumerator RunOpen(int streak)
    {
        yield return WaitTurn();
        ScaleTo(Transform, 1f);
        yield return new WaitSeconds(GrowSeconds);
        for (int i = 0; i < items.Length; i++)
        {
            // With a streak of 3, cells 0 and 1 are done, cell 2 is today and the rest are later
            // days. An empty slot is skipped but still takes its 0.1 seconds.
            items[i]?.GetComponent<ProgressiveRewardsItem>()?.Open(DayState(i, streak));
            yield return new WaitSeconds(0.1f);
        }
        yield return new WaitSeconds(0.25f);
        foreach (var t in new Transform?[] { adImage?.Transform, adButton?.Transform, closeButton?.Transform })
        {
            if (t is null) continue;
            t.GameObject.SetActive(true);
            t.LocalScale = Vector3.Zero;
            ScaleTo(t, 1f, Ease.OutBack);
            yield return new WaitSeconds(0.1f);
        }
        closeButton?.OnClick.AddListener(OnClickClose);
        adButton?.OnClick.AddListener(OnClickAD);
        Armed = true;
    }

    public void OnClickClose() => Close();

    public void OnClickAD()
    {
        if (WorkflowManager.Instance?.IsWork() == true) return;
        AdTypeService.Instance.ShowRewardedAd(reaction =>
        {
            // An ad that ends without a reward leaves the popup open, so the player can try again
            // or close it.
            if (reaction != AdTypeService.RewardReaction.RewardReaction_Rewarded) return;
            WorkflowManager.Instance?.Add(new RecvJustCallCloudScriptWorkflow("ProgressiveRewardsAD"), true);
            Close();
        });
    }

    public void Close()
    {
        // Ignores calls before the entry animation has finished and repeated calls after closing,
        // such as an ad reward arriving late.
        if (!Armed) return;
        Armed = false;
        closeButton?.OnClick.RemoveListener(OnClickClose);
        adButton?.OnClick.RemoveListener(OnClickAD);
        HomeWeapon?.GameObject.SetActive(true);
        ScaleTo(Transform, 0f);
        StartRoutine(HideLater());
    }
}

/// <summary>One day of the login streak: a later day, a day done, or today with its turning highlight.</summary>
public class ProgressiveRewardsItem : Behaviour
{
    public Image? yoyoImage, disable, check, current;

    /// <summary>
    /// Stays -1 until the first Open.
    /// </summary>
    public int State { get; private set; } = -1;

    public void Open(int state)
    {
        State = state;
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.Zero;
        foreach (var image in new[] { yoyoImage, disable, check, current }) image?.GameObject.SetActive(false);
        // Values other than 1 and 2 are shown as a later day.
        var shown = state switch { 1 => check, 2 => current, _ => disable };
        shown?.GameObject.SetActive(true);
        if (state == 2 && yoyoImage != null)
        {
            yoyoImage.GameObject.SetActive(true);
            MainPanel.SpinForever(yoyoImage.RectTransform);
        }
        Transform.KillTweens();
        Transform.TweenScale(1f, LobbyPopup.GrowSeconds).SetEase(Ease.OutBack);
    }
}
