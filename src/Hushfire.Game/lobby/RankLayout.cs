using System.Numerics;
using Hushfire.Backend;
using Hushfire.Engine;
using Hushfire.Engine.UI;

/// <summary>
/// The lobby's ranking: the experience leaderboard around the player, a medal for the first three
/// places, and the player's own row held in a fixed row. Avatar pictures are not downloaded on the
/// desktop; every row keeps its template's picture.
/// </summary>
public class RankLayout : BaseLayout
{
    public Transform? Items;
    public GameObject? prefab;
    public RankItem? myRankItem;

    public override void Open(LayoutMovement layoutMovement, Vector2 touchPos)
    {
        base.Open(layoutMovement, touchPos);
        WorkflowManager.Instance?.Add(new RecvLeaderboardWorkflow(RecvLeaderboard), true);
    }

    /// <summary>Builds the rows; without a list (the request failed) the rows of the last visit stay.</summary>
    public void RecvLeaderboard(List<PlayerLeaderboardEntry>? list)
    {
        if (list is null || Items is null) return;
        foreach (var child in Items.Children.ToArray())
        {
            child.SetParent(null, false);
            Destroy(child.GameObject);
        }
        var own = UserManager.Instance?.OwnerUser.Profile?.PlayerId;
        foreach (var entry in list)
        {
            if (prefab != null)
            {
                var row = Instantiate(prefab, Items);
                row.SetActive(true);
                row.Transform.LocalPosition = Vector3.Zero;
                row.Transform.LocalScale = Vector3.One;
                row.Transform.LocalRotation = Quaternion.Identity;
                row.GetComponent<RankItem>()?.Open(entry.Position + 1, 0, entry.DisplayName ?? "", entry.StatValue);
            }
            if (!string.IsNullOrEmpty(own) && entry.PlayFabId == own)
                myRankItem?.Open(entry.Position + 1, 0, entry.DisplayName ?? "", entry.StatValue);
        }
        Items.GetComponent<AutoSizeContent>()?.UpdateSize();
    }
}

/// <summary>One row of the ranking: place (with a medal for the first three), picture, name and score.</summary>
public class RankItem : Behaviour
{
    public Text? no, id, point;
    public Image? profileIcon;

    /// <summary>Fills the row; <paramref name="profileIndex"/> is not used.</summary>
    public void Open(int index, int profileIndex, string id, int point)
    {
        if (no != null)
        {
            // a row filled again (the fixed row of the player) shows only its own place's medal
            foreach (var medal in new[] { "1", "2", "3" })
                no.Transform.Find(medal)?.GameObject.SetActive(medal == LobbyManager.Format("{0}", index));
            no.Content = LobbyManager.Format("{0}", index);
        }
        if (this.id != null) this.id.Content = id;
        if (this.point != null) this.point.Content = LobbyManager.Format("{0}", point);
    }
}

/// <summary>
/// The older animated ranking panel: a point bar and a column slide open, a rate counts down, and
/// twenty rows grow in one after another. It shows no data.
/// </summary>
public class RankPanel : Behaviour
{
    public const int RowCount = 20;
    public const float MoveSeconds = 0.5f;
    public const float RowSeconds = 0.3f;

    public RectTransform? myPointbar, columnBarStart, columnLayout, columnBarEnd;
    public GameObject? myPoint, rankPrefab, content;
    public Button? closeButton;
    public Text? rateText;

    MainPanel? mainPanel;
    Routine? opening, counting;

    protected override void Start()
    {
        HideParts();
        closeButton?.OnClick.AddListener(Close);
    }

    void HideParts()
    {
        // the close button is shown only with the panel
        foreach (var part in new[] { myPointbar?.GameObject, myPoint, columnBarStart?.GameObject, columnLayout?.GameObject, columnBarEnd?.GameObject, closeButton?.GameObject })
            part?.SetActive(false);
    }

    static RectTransform? Rect(GameObject? go) => go?.Transform as RectTransform;

    public void Open(MainPanel mainPanel)
    {
        this.mainPanel = mainPanel;
        myPointbar?.GameObject.SetActive(true);
        myPoint?.SetActive(true);
        closeButton?.GameObject.SetActive(true);
        if (myPointbar != null) myPointbar.AnchorMin = new Vector2(0.97f, 0.9f);
        if (Rect(myPoint) is { } point) point.AnchorMax = new Vector2(1, 0);
        if (columnBarStart != null) columnBarStart.AnchorMin = new Vector2(0.97f, 0.8f);
        if (columnLayout != null)
        {
            columnLayout.AnchorMin = new Vector2(0.97f, 0.8f);
            columnLayout.AnchorMax = new Vector2(0.97f, 0.8f);
        }
        if (columnBarEnd != null)
        {
            columnBarEnd.AnchorMin = new Vector2(0.97f, 0.8f);
            columnBarEnd.AnchorMax = new Vector2(0.97f, 0.805f);
        }
        if (content != null && rankPrefab != null)
        {
            for (int i = 0; i < RowCount; i++)
            {
                var row = Instantiate(rankPrefab, content.Transform);
                row.SetActive(true);
                row.Transform.LocalScale = Vector3.One;
                if (Rect(row) is { } rt) rt.SizeDelta = rt.SizeDelta with { X = 0 };
            }
            content.GetComponent<AutoSizeContent>()?.UpdateSize();
        }
        StopRoutine(opening);
        opening = StartRoutine(Opening());
    }

    static void Anchor(RectTransform? rt, bool max, Vector2 to)
    {
        if (rt is null) return;
        if (max) Tween.To(() => rt.AnchorMax, v => rt.AnchorMax = v, to, MoveSeconds).SetEase(Ease.InOutCirc).SetTarget(rt);
        else Tween.To(() => rt.AnchorMin, v => rt.AnchorMin = v, to, MoveSeconds).SetEase(Ease.InOutCirc).SetTarget(rt);
    }

    System.Collections.IEnumerator Opening()
    {
        Anchor(myPointbar, false, new Vector2(0.5f, 0.9f));
        yield return new WaitSeconds(MoveSeconds);
        Anchor(Rect(myPoint), true, new Vector2(1, 1));
        yield return new WaitSeconds(MoveSeconds);
        StopRoutine(counting);
        counting = StartRoutine(CountRate(100, 50, 2f, "%"));
        yield return new WaitSeconds(MoveSeconds);
        foreach (var part in new[] { columnBarStart, columnLayout, columnBarEnd }) part?.GameObject.SetActive(true);
        Anchor(columnBarStart, false, new Vector2(0.03f, 0.8f));
        Anchor(columnBarEnd, false, new Vector2(0.03f, 0.8f));
        yield return new WaitSeconds(MoveSeconds);
        Anchor(columnBarEnd, false, new Vector2(0.03f, 0.75f));
        Anchor(columnBarEnd, true, new Vector2(0.97f, 0.755f));
        Anchor(columnLayout, false, new Vector2(0.03f, 0.75f));
        yield return new WaitSeconds(MoveSeconds);
        if (Rect(content) is not { } box) yield break;
        foreach (var child in box.Children.ToArray())
        {
            if (child is RectTransform row)
                Tween.To(() => row.SizeDelta.X, w => row.SizeDelta = row.SizeDelta with { X = w }, box.Rect.Width, RowSeconds)
                    .SetEase(Ease.InOutCirc).SetTarget(row);
            yield return new WaitSeconds(0.1f);
        }
    }

    /// <summary>Counts from start down to target, at least one a frame, writing the value and the suffix.</summary>
    System.Collections.IEnumerator CountRate(int start, int target, float duration, string suffix)
    {
        int value = start;
        while (true)
        {
            // a long frame does not count past the target
            value = Math.Max(target, value - Math.Max(1, (int)(target * Time.DeltaTime / duration)));
            if (rateText != null) rateText.Content = LobbyManager.Format("{0}{1}", value, suffix);
            if (value <= target) yield break;
            yield return null;
        }
    }

    public void Close() => HideParts();
}
