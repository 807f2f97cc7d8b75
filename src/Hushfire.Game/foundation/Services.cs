using Hushfire.Engine;
using SniperKit;

/// <summary>The backend as the stage sees it. Empty while no backend login exists: nothing is sent.</summary>
public static class GameBackend
{
    public interface IClient
    {
        bool IsLoggedIn { get; }
        /// <summary>Queues the stage result ("GameResult") on the workflow queue.</summary>
        void QueueGameResult(GameResultRecord record, DelegateFunc.callParam02 callback);
        /// <summary>Queues the save of the whole mission record.</summary>
        void QueueMissionUpdate(PublicMissionData? mission);
        /// <summary>Queues the double-gold reward; the callback gets a NetworkReaction.CloudServer code.</summary>
        void QueueRewardGold2(DelegateFunc.callParam02 callback);
    }

    public static IClient? Client;

    static GameBackend() => Runtime.Resetting += () => Client = null;

    public static bool IsLoggedIn => Client is { IsLoggedIn: true };
}
