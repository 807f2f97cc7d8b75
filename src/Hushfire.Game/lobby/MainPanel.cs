using System.Collections;
using System.Globalization;
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The lobby shell: the top bar (level title, level, experience, gold), the bottom menu, one
/// full-screen layout at a time, and the lobby's popups.
/// </summary>
public class MainPanel : Behaviour
{
    public Popup? popup;
    public LevelupPanel? levelupPanel;
    public BuyPopup? buyPopup;
    public ProgressiveRewardsPanel? progressiveRewardsPanel;
    public GameObject? reviewPopup;

    public Button? homeButton, stageButton, shopButton, rankButton, missionButton, optionButton;
    public Button? linkRankButton, linkGoodsButton, linkStageButton, linkShopButton, linkMissionButton;

    public Text? textNickName, textLevel, textExp, textGold;
    public Image? imageExp;

    public HomeLayout? mainLayout;
    public StageSelectLayout? stageSelectLayout;
    public BaseLayout? missionLayout, rankLayout, shopLayout, goodsLayout, optionLayout;

    public BaseLayout.LayoutMovement layoutMovement = BaseLayout.LayoutMovement.None;

    public Image? light1, light3;
    public RectTransform? topLayout, bottomLayout;

    /// <summary>How far the background camera drifts either way along x before it turns back.</summary>
    public float maxCameraDrift = 1.5f;

    public const float CameraDriftSpeed = 0.1f;
    public const float BarSlideSeconds = 0.5f;

    float cameraDrift;
    float driftDirection = 1f;

    /// <summary>The camera's drift from where the scene put it, within ± maxCameraDrift.</summary>
    public float CameraDrift => cameraDrift;

    protected override void Awake()
    {
        if (LobbyManager.Instance is { } lobby)
        {
            lobby.mainPanel = this;
            lobby.popup = popup;
        }
    }

    protected override void Start()
    {
        Arm(homeButton, OnClickHomeButton);
        Arm(stageButton, OnClickStageButton);
        Arm(linkStageButton, OnClickStageButton);
        Arm(shopButton, OnClickShopButton);
        Arm(linkShopButton, OnClickShopButton);
        Arm(rankButton, OnClickRankButton);
        Arm(linkRankButton, OnClickRankButton);
        Arm(missionButton, OnClickMissionButton);
        Arm(linkMissionButton, OnClickMissionButton);
        Arm(optionButton, OnClickOptionButton);
        Arm(linkGoodsButton, OnClickGoodsButton);
        if (light1 != null) SpinForever(light1.RectTransform);
        if (light3 != null) StartRoutine(Twinkle(light3));
        if (topLayout != null) topLayout.AnchoredPosition = new Vector2(0, topLayout.Rect.Height);
        if (bottomLayout != null) bottomLayout.AnchoredPosition = new Vector2(0, -bottomLayout.Rect.Height);
    }

    static void Arm(Button? button, Action<Vector2> handler) => button?.OnClick.AddListener(() => handler(PointerPosition));

    /// <summary>Where the finger (or else the mouse) is, in screen pixels.</summary>
    public static Vector2 PointerPosition => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;

    /// <summary>Turns about the view axis at ten degrees a second, for ever (until its tweens are killed).</summary>
    public static void SpinForever(Transform t)
    {
        t.KillTweens();
        var start = t.LocalRotation;
        float angle = 0f;
        Tween.To(() => angle, v =>
        {
            angle = v;
            t.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f);
        }, 1f, 0.1f).SetLoops(-1, LoopType.Incremental).SetTarget(t);
    }

    static IEnumerator Twinkle(Image image)
    {
        while (true)
        {
            yield return new WaitSeconds(4f);
            foreach (float a in new[] { 0f, 1f, 0f, 1f })
            {
                image.Color = new Color(1, 1, 1, a);
                yield return new WaitSeconds(0.1f);
            }
            image.Color = new Color(1, 1, 1, 0);
            yield return new WaitSeconds(0.5f);
            image.Color = Color.White;
        }
    }

    protected override void Update()
    {
        // a slow drift of the background that turns back at its bounds instead of running off the set
        var camera = Camera.Main;
        if (camera is null) return;
        float step = driftDirection * CameraDriftSpeed * Time.DeltaTime;
        if (Math.Abs(cameraDrift + step) > maxCameraDrift)
        {
            driftDirection = -driftDirection;
            step = -step;
        }
        cameraDrift += step;
        camera.Transform.Position += new Vector3(step, 0, 0);
    }

    // ---- start (after the data load) ----

    public void StartMain()
    {
        UpdateNickNameText();
        UpdateLevelText();
        UpdateVirtualCurrencysText();
        UpdateExpText();
        UpdateExpCircle();
        mainLayout?.GameObject.SetActive(false);
        var manager = StageManager.Instance;
        if (manager is { prevLevelup: true } && levelupPanel != null) levelupPanel.Open(ActiveMainLayout);
        else ActiveMainLayout(Vector2.Zero);
        SlideIn(topLayout);
        SlideIn(bottomLayout);
    }

    static void SlideIn(RectTransform? bar)
    {
        if (bar is null) return;
        bar.KillTweens();
        Tween.To(() => bar.AnchoredPosition.Y, y => bar.AnchoredPosition = bar.AnchoredPosition with { Y = y }, 0f, BarSlideSeconds).SetTarget(bar);
    }

    public void OpenProgressiveRewards(int streak)
    {
        if (LobbyManager.Instance?.Shell is null) return;
        progressiveRewardsPanel?.Open(streak);
    }

    public void OpenBuypopup(string s)
    {
        if (LobbyManager.Instance?.Shell is null) return;
        buyPopup?.Open(null, s);
    }

    // ---- layouts ----

    IEnumerable<BaseLayout?> Layouts => new BaseLayout?[] { mainLayout, stageSelectLayout, missionLayout, rankLayout, shopLayout, goodsLayout, optionLayout };

    /// <summary>Shows one layout; a target that is open or still closing is left alone.</summary>
    void Activate(BaseLayout? target, Vector2 touchPos, Button? highlight)
    {
        if (target is null || target.GameObject.ActiveSelf) return;
        foreach (var layout in Layouts)
            if (layout != null && layout != target) layout.Close(layoutMovement);
        target.Open(layoutMovement, touchPos);
        if (highlight != null) ActiveLayoutButtonColor(highlight.GameObject);
    }

    public void ActiveMainLayout(Vector2 touchPos) => Activate(mainLayout, touchPos, homeButton);
    public void ActiveStageSelectLayout(Vector2 touchPos) => Activate(stageSelectLayout, touchPos, stageButton);
    public void ActiveShopLayout(Vector2 touchPos) => Activate(shopLayout, touchPos, shopButton);
    public void ActiveRankLayout(Vector2 touchPos) => Activate(rankLayout, touchPos, rankButton);
    public void ActiveMissionLayout(Vector2 touchPos) => Activate(missionLayout, touchPos, missionButton);
    public void ActiveGoodsLayout(Vector2 touchPos) => Activate(goodsLayout, touchPos, null);
    public void ActiveOptionLayout(Vector2 touchPos) => Activate(optionLayout, touchPos, null);

    static void MoveSound() => LobbySound.Instance?.PlaySoundButtonMovement();

    public void OnClickHomeButton(Vector2 touchPos) { MoveSound(); ActiveMainLayout(touchPos); }
    public void OnClickStageButton(Vector2 touchPos) { MoveSound(); ActiveStageSelectLayout(touchPos); }
    public void OnClickShopButton(Vector2 touchPos) { MoveSound(); if (CheckPlayFabLoggedIn()) ActiveShopLayout(touchPos); }
    public void OnClickRankButton(Vector2 touchPos) { MoveSound(); if (CheckPlayFabLoggedIn()) ActiveRankLayout(touchPos); }
    public void OnClickMissionButton(Vector2 touchPos) { MoveSound(); if (CheckPlayFabLoggedIn()) ActiveMissionLayout(touchPos); }
    public void OnClickGoodsButton(Vector2 touchPos) { if (CheckPlayFabLoggedIn()) ActiveGoodsLayout(touchPos); }
    public void OnClickOptionButton(Vector2 touchPos) => ActiveOptionLayout(touchPos);

    public bool CheckPlayFabLoggedIn()
    {
        if (BackendClient.IsClientLoggedIn()) return true;
        LobbyManager.Instance?.OpenPopup(Popup.PopupType.YESNO, LobbyManager.Text("ID_LOBBY_LOGIN_003"), PopupAuth, null);
        return false;
    }

    public void PopupAuth()
    {
        CloseAllLayout();
        LobbyManager.Instance?.lobbyStart?.PopupAuthPanel();
    }

    public void CloseAllLayout()
    {
        foreach (var layout in Layouts) layout?.Close(layoutMovement);
    }

    public void ActiveLayoutButtonColor(GameObject activeLayout)
    {
        foreach (var b in new[] { homeButton, stageButton, shopButton, rankButton, missionButton })
            if (b != null) GlobalFunc.OnOff(b.GameObject, false);
        GlobalFunc.OnOff(activeLayout, true);
    }

    // ---- top bar ----

    static SniperKit.User Owner => UserManager.Instance?.OwnerUser ?? new SniperKit.User();

    public void UpdateVirtualCurrencysText()
    {
        if (textGold == null) return;
        long gold = long.TryParse(Owner.GOLD, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0;
        textGold.Content = gold.ToString("n0", CultureInfo.CurrentCulture);
    }

    public void UpdateNickNameText()
    {
        if (textNickName != null) textNickName.Content = GlobalFunc.GetLevelTitle();
    }

    public void UpdateLevelText()
    {
        if (textLevel != null) textLevel.Content = LobbyManager.Format("LV : {0}", Owner.GetLevel());
    }

    public void UpdateExpText()
    {
        if (textExp != null) textExp.Content = Owner.GetExpInfo();
    }

    public void UpdateExpCircle()
    {
        if (imageExp != null) imageExp.FillAmount = Owner.GetLevelbyExpRate();
    }

    // ---- review prompt ----

    public void OpenReviewPopup() => reviewPopup?.SetActive(true);

    public void ReviewOK()
    {
        AnswerReview();
        ReviewService.Instance.ShowPlayReview(this);
    }

    public void ReviewCancel() => AnswerReview();

    void AnswerReview()
    {
        if (SniperKit.LocalFile.Instance is { } file)
        {
            file.GameOptionData.review = true;
            file.GameOptionSave();
        }
        reviewPopup?.SetActive(false);
    }

    public void Exit() => Device.Quit();
}
