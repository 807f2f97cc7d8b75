/*
 * Gives the online tests a canvas scene, a fake backend installed as the client, short names for
 * the queue and the owner user, and a list of the codes callbacks hear. RunQueue plays queued
 * workflows to their end by alternating backend answers and frames. TestRecords builds the user
 * data a backend starts with, and stands apart from the base class so that fixtures with another
 * base can use it too.
 */
using Hushfire.Engine;
using SniperKit;

namespace Hushfire.Game.Tests.Online;

/// <summary>A scene with a canvas, the fake backend plugged in, and the codes a callback hears.</summary>
public abstract class OnlineTest : GameTest
{
    internal readonly FakeBackendClient Backend = new();
    protected readonly List<int> Codes = new();

    protected OnlineTest()
    {
        MakeCanvasScene();
        BackendClient.Instance = Backend;
    }

    protected WorkflowManager Queue => WorkflowManager.Instance!;
    protected User Owner => UserManager.Instance!.OwnerUser;

    protected void Heard(NetworkReaction.CloudServer code) => Codes.Add((int)code);

    /// <summary>The backend-error analytics values sent from here on.</summary>
    protected List<string> BackendErrorEvents()
    {
        // Takes the place of the current social SDK, so call it before the failure under test. The
        // returned list is live and keeps filling as events are logged.
        var sdk = new RecordingSocialSdk();
        Hushfire.Platform.Sdks.Social = sdk;
        return sdk.BackendErrors;
    }

    sealed class RecordingSocialSdk : Hushfire.Platform.ISocialSdk
    {
        public readonly List<string> BackendErrors = new();
        public bool IsInitialized => true;
        public void Init(Action initCallback, Action<bool> onHideGame) { }
        public void ActivateApp() { }
        public void LogAppEvent(string name, IReadOnlyDictionary<string, string> parameters)
        {
            // The event carries its value in a parameter of the same name; other events are
            // ignored.
            if (name == "tw_playfab_error") BackendErrors.Add(parameters["tw_playfab_error"]);
        }
    }

    /// <summary>Answers one call per frame until the queue is idle and nothing waits.</summary>
    protected void RunQueue(int frames = 300)
    {
        // Both conditions are needed: a workflow can be busy with no call waiting, and a call can
        // wait while the queue is idle. Reaching the frame limit ends the loop without an error,
        // so a stuck queue shows up in the assertions that follow.
        for (int i = 0; i < frames && (Queue.IsWork() || Backend.Waiting > 0); i++)
        {
            Backend.Release();
            Host.Step();
        }
    }

    protected static Dictionary<string, string> FullRecords(int stages = 20, int rewards = 4, int missions = 10) => TestRecords.Full(stages, rewards, missions);
}

static class TestRecords
{
    /// <summary>A complete set of user-data records for the 20 stages and the ten main missions.</summary>
    public static Dictionary<string, string> Full(int stages = 20, int rewards = 4, int missions = 10)
    {
        var user = new PublicUserData();
        var stage = new PublicStageData();
        var mission = new PublicMissionData();
        var main = new PublicMainMissionData();
        var reward = new PublicStageMissionRewardData();
        // One count fills both lists, so a short or long set of stages changes the stage record
        // and the mission record together.
        for (int i = 0; i < stages; i++) { stage.stageData.Add(0); mission.missionData.Add("0;0;0"); }
        for (int i = 0; i < missions; i++) main.mainMissionData.Add(0);
        for (int i = 0; i < rewards; i++) reward.stageMissionRewardData.Add("0;0;0");
        var goods = new PublicGoodsData { goodsPackage002 = 0, goodsPackage003 = 0 };
        var all = new Dictionary<string, string>();
        // Merges the records into one dictionary as the backend would return them; on an equal key
        // the later record would win.
        foreach (var map in new[] { user.ToServer(), stage.ToServer(), mission.ToServer(), main.ToServer(), reward.ToServer(), goods.ToServer() })
            foreach (var kv in map) all[kv.Key] = kv.Value;
        return all;
    }
}
