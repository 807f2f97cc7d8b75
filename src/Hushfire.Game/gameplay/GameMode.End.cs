using System.Collections;
using Hushfire.Engine;

public partial class GameMode
{
    public bool IsTargetAllDead() => listTargetCount != 0 && listTarget.All(t => !t.IsAlive() || !t.IsLive);

    public bool IsExitTarget() => listTargetCount != 0 && listTarget.Any(t => t.IsAlive() && t.IsExit);

    /// <summary>Every target is down and none got away: the win only waits for the kill camera to end.</summary>
    public bool IsWinPending => IsTargetAllDead() && !IsExitTarget();

    /// <summary>A loss the stage's script calls for (a countdown run out); it does not overturn a win already earned.</summary>
    public void ScriptFinished(bool success)
    {
        if (!success && IsWinPending)
        {
            Log.Info("A scripted loss came after the last target fell; the win stands.");
            return;
        }
        GameFinished(success);
    }

    /// <summary>True while the continue offer waits for its answer.</summary>
    public bool IsContinueOfferOpen { get; private set; }

    /// <summary>The stage-end test: won when every target is dead, else a continue offer or a loss when out of bullets.</summary>
    public void CheckTarget()
    {
        if (IsTargetAllDead())
        {
            GameFinished(!IsExitTarget());
            return;
        }
        if (currentShotCount > 0) return;
        // The offer's answer decides; a feed landing meanwhile must not end a stage the player may continue.
        if (IsContinueOfferOpen) return;
        if (!adAsk) UseADAsk();
        else GameFinished(false);
    }

    /// <summary>Opens the continue offer (once per stage); without its panel the offer is declined at once.</summary>
    public void UseADAsk()
    {
        adAsk = true;
        if (returnStage is null)
        {
            ReturnStage(false);
            return;
        }
        CloseUI();
        IsContinueOfferOpen = true;
        returnStage.Open(ReturnStage);
        Paused = true;
    }

    /// <summary>The continue offer's answer: two bullets and the HUD back, or the loss.</summary>
    public void ReturnStage(bool result)
    {
        IsContinueOfferOpen = false;
        Paused = false;
        if (!result)
        {
            GameFinished(false);
            return;
        }
        inputFrame?.SetActive(true);
        portraitBoard?.GameObject.SetActive(true);
        gameTimeBoard?.Open();
        gameScore?.Open();
        if (SkillSystem.Instance is { } skills) gameUseSkillBoard?.Open(skills.useSkills);
        if (!useHint && stageData is { adHintActive: true }) hintButton?.GameObject.SetActive(true);
        titleDesc?.SetActive(true);
        SetShotCount(2);
    }

    /// <summary>Hides the play HUD.</summary>
    public void CloseUI()
    {
        ResetJoystickActionTime();
        ResetPinchActionTime();
        ResetZoomActionTime();
        gameTimeBoard?.Close();
        gameScore?.Close();
        inGameGuide?.HidePointers();
        gameUseSkillBoard?.Close();
        portraitBoard?.GameObject.SetActive(false);
        inputFrame?.SetActive(false);
        dioramaController?.OnSniperZoomOut(false);
        if (gameMissionBoard != null && gameMissionBoard.GameObject.ActiveInHierarchy) gameMissionBoard.StartRoutine(gameMissionBoard.RunAllClose());
        hintButton?.GameObject.SetActive(false);
        titleDesc?.SetActive(false);
    }

    /// <summary>The result record last built for the backend (only while logged in).</summary>
    public GameResultRecord? LastResultRecord { get; private set; }

    /// <summary>Ends the stage once.</summary>
    public void GameFinished(bool success)
    {
        if (IsGameFinished) return;
        IsGameFinished = true;
        DioramaSound.Instance?.FadeOutSoundBGM(3f);
        StartRoutine(EndRoutine(success));
        if (success && TutorialImpl.Instance != null) SniperKit.LocalFile.Instance?.TutorialComplete();
        if (success && SimpleIntro.Instance is { } intro && stageData != null) intro.StageCleared(stageData.Index);
        if (stageData != null)
        {
            FacebookService.Instance.StageClear(success, stageData.Index);
            FirebaseService.Instance.AnalyticsStageClear(success, stageData.Index);
        }
        Log.Info(success ? "Stage cleared." : "Stage failed.");
    }

    IEnumerator EndRoutine(bool success)
    {
        UpdateMissionWhenGameFinished(success);
        SendGameResult(success);
        while (Paused && state != GameState.state_intro) yield return null;
        while (state == GameState.state_intro) yield return null;
        if (success) state = GameState.stage_success;
        else
        {
            DioramaSound.Instance?.PlaySoundLose();
            GetComponent<CoolGrayPlayer>()?.Play();
            state = GameState.stage_failure;
        }
        yield return RunGameSideBar(success ? gameEnd : gameFailed);
        Paused = true;
        SetActiveAllAI(false);
        ResetJoystickActionTime();
        ResetPinchActionTime();
        ResetZoomActionTime();
        offScreenIndicatorManager?.Clear();
        gameUseSkillBoard?.Close();
        gameScore?.Close();
        gameTimeBoard?.Close();
        gameMissionBoard?.AllClose();
        hintButton?.GameObject.SetActive(false);
        titleDesc?.SetActive(false);
        if (resultBoard != null) resultBoard.Open(gameScore, success);
        else Log.Warning("GameMode: no result board in this scene.");
        dioramaController?.scopeActionManager?.Close(false);
        portraitBoard?.GameObject.SetActive(false);
        inputFrame?.SetActive(false);
    }

    /// <summary>Sends the result and the mission flags; only while the backend holds a login.</summary>
    void SendGameResult(bool success)
    {
        var manager = StageManager.Instance;
        if (manager is null || stageData is null) return;
        var d = manager.gameData;
        // The play's own time and bullets are known offline too; the result board shows them.
        d.success = success;
        d.playTime = currentGamePlayTime;
        d.remainingTime = currentGamePlayTime;
        d.remainingBulletCount = currentShotCount;
        if (!BackendClient.IsClientLoggedIn() || WorkflowManager.Instance is not { } queue) return;
        d.stageDefaultPoint = stageData.defaultPoint;
        d.stageDefaultGold = stageData.defaultGold;
        if (!success) d.eventCount = 0;
        LastResultRecord = GameResultRecord.From(d, stageData.Index);
        queue.Add(new RecvGameResultWorkflow(LastResultRecord, RequestGameResult), false);
        var mission = UserManager.Instance?.OwnerUser.Mission;
        if (mission is null)
        {
            Log.Warning("GameMode: no mission record loaded; the mission flags are not sent.");
            return;
        }
        if (completedMission01) mission.UpdateA(stageData.Index);
        if (completedMission02) mission.UpdateB(stageData.Index);
        if (completedMission03) mission.UpdateC(stageData.Index);
        queue.Add(new RecvUpdateMissionDataWorkflow(mission, null), false);
    }

    public void RequestGameResult(NetworkReaction.CloudServer result) { }

    public void Restart()
    {
        if (StageManager.Instance?.stageData is { sceneName: { } scene }) StageManager.Instance.LoadScene(scene);
    }

    public void NextStage()
    {
        var manager = StageManager.Instance;
        if (manager?.stageData is null) return;
        // a stage whose scene is not installed counts as past the last one
        var next = StageLauncher.Playable(manager.stageData.Index + 1);
        if (next?.sceneName is not { } scene) return;
        manager.stageData = next;
        manager.LoadScene(scene);
    }

    public const string LobbyScene = "LobbyScene";

    /// <summary>Back to the lobby, or to the entry scene when this build has no lobby (never to an empty scene).</summary>
    public void GotoLobby() => StageManager.Instance?.LoadScene(Content.SceneExists(LobbyScene) ? LobbyScene : SimpleIntro.SceneName);

    public void PopupExitDialog() => OpenPopup(Popup.PopupType.YESNO, LocalisationSystem.Get("ID_EXITGAME"), ExitGame, null);

    /// <summary>Opens the stage's message box; logged when the scene has none.</summary>
    public void OpenPopup(Popup.PopupType type, string message, DelegateFunc.call? okay, DelegateFunc.call? cancel)
    {
        var popup = popupDialog?.GetComponent<Popup>();
        if (popup is null)
        {
            Log.Warning("GameMode: no message box in this scene: " + message);
            return;
        }
        popup.Open(type, message, okay, cancel);
    }

    public void ExitGame() => Device.Quit();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
