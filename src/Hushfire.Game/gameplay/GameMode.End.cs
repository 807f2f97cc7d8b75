using System.Collections;
using Hushfire.Engine;

public partial class GameMode
{
    public bool IsTargetAllDead() => listTargetCount != 0 && listTarget.All(t => !t.IsAlive() || !t.IsLive);

    public bool IsExitTarget() => listTargetCount != 0 && listTarget.Any(t => t.IsAlive() && t.IsExit);

    /// <summary>The stage-end test: won when every target is dead, else a continue offer or a loss when out of bullets.</summary>
    public void CheckTarget()
    {
        if (IsTargetAllDead())
        {
            GameFinished(!IsExitTarget());
            return;
        }
        if (currentShotCount > 0) return;
        if (!adAsk) UseADAsk();
        else GameFinished(false);
    }

    public void UseADAsk()
    {
        adAsk = true;
        if (StageHooks.OfferContinue is { } offer)
        {
            CloseUI();
            offer(this, ReturnStage);
            Paused = true;
        }
        else ReturnStage(false); // no continue panel in this stage: the offer is declined at once
    }

    public void ReturnStage(bool result)
    {
        Paused = false;
        if (!result)
        {
            GameFinished(false);
            return;
        }
        inputFrame?.SetActive(true);
        OpenBoards();
        titleDesc?.SetActive(true);
        SetShotCount(2);
    }

    /// <summary>Hides the play HUD.</summary>
    public void CloseUI()
    {
        ResetJoystickActionTime();
        ResetPinchActionTime();
        inputFrame?.SetActive(false);
        dioramaController?.OnSniperZoomOut(false);
        hintButton?.GameObject.SetActive(false);
        titleDesc?.SetActive(false);
        StageHooks.CloseHud?.Invoke(this);
    }

    /// <summary>Ends the stage once.</summary>
    public void GameFinished(bool success)
    {
        if (IsGameFinished) return;
        IsGameFinished = true;
        StageHooks.PlaySound?.Invoke("BGMFadeOut");
        StartRoutine(EndRoutine(success));
        StageHooks.StageFinished?.Invoke(this, success);
    }

    IEnumerator EndRoutine(bool success)
    {
        StageHooks.FinalMissionCheck?.Invoke(this, success);
        if (StageManager.Instance is { } m)
        {
            m.gameData.success = success;
            m.gameData.playTime = currentGamePlayTime;
            m.gameData.remainingTime = currentGamePlayTime;
            m.gameData.remainingBulletCount = currentShotCount;
        }
        while (Paused && state != GameState.state_intro) yield return null;
        while (state == GameState.state_intro) yield return null;
        if (success) state = GameState.stage_success;
        else
        {
            StageHooks.PlaySound?.Invoke("Lose");
            state = GameState.stage_failure;
        }
        Log.Info(success ? "Stage cleared." : "Stage failed.");
        yield return RunGameSideBar(success ? gameEnd : gameFailed);
        SetActiveAllAI(false);
        ResetJoystickActionTime();
        ResetPinchActionTime();
        ResetZoomActionTime();
        hintButton?.GameObject.SetActive(false);
        titleDesc?.SetActive(false);
        StageHooks.OpenResult?.Invoke(this, success);
        inputFrame?.SetActive(false);
    }

    public void Restart()
    {
        if (StageManager.Instance?.stageData is { sceneName: { } scene }) StageManager.Instance.LoadScene(scene);
    }

    public void NextStage()
    {
        var manager = StageManager.Instance;
        if (manager?.stageData is null) return;
        var next = TableManager.Instance?.GetStage(manager.stageData.Index + 1);
        if (next?.sceneName is not { } scene) return;
        manager.stageData = next;
        manager.LoadScene(scene);
    }

    public void GotoLobby() => StageManager.Instance?.LoadScene("LobbyScene");

    public void ExitGame() => Platform.Quit();
}
