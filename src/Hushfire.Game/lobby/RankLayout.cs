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
