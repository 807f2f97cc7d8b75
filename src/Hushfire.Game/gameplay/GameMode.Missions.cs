/*
 * Judges the stage's three missions and remembers which are complete. GameMode's Update runs the
 * test during play, and EndRoutine runs it again through UpdateMissionWhenGameFinished. A
 * mission's flag is set when its rule first holds, and a set flag keeps it from being announced
 * again.
 */
using Hushfire.Engine;

public partial class GameMode
{
    /// <summary>Tests the three missions and announces the ones newly completed.</summary>
    public void UpdateMission()
    {
        var data = stageData;
        if (data is null) return;
        bool any = false;
        for (int n = 0; n < 3; n++)
        {
            var mission = n switch { 0 => data.mission1Data, 1 => data.mission2Data, _ => data.mission3Data };
            if (MissionFlag(n) || !UpdateCompletedMission(mission)) continue;
            SetMissionFlag(n, true);
            AnnounceMission(n);
            any = true;
        }
        // Played after the loop, so two missions completed in the same test share one sound.
        if (any) gameMissionBoard?.PlaySuccessSound();
    }

    void AnnounceMission(int n)
    {
        // During the last direct the index waits in delayMissionList, which Update empties once
        // the direct is over.
        if (DirectManager.LastDirectRunning) delayMissionList.Add(n);
        else gameMissionBoard?.Open(n);
    }

    bool MissionFlag(int n) => n switch { 0 => completedMission01, 1 => completedMission02, _ => completedMission03 };

    /// <summary>Whether one mission's rule holds in the current state.</summary>
    public bool UpdateCompletedMission(GameMissionData? data)
    {
        if (data is null) return false;
        float v = data.missionValue;
        // False during play and after a loss, so the time, bullet and handle missions can't pass
        // while the outcome is open.
        bool ended = state is not (GameState.state_play or GameState.stage_failure);
        var game = StageManager.Instance?.gameData;
        switch (data.missionType)
        {
            case GameMissionData.MissionType.elapsedTime:
                return ended && currentGamePlayTime < v;
            case GameMissionData.MissionType.remainingTime:
                // With a stage time of 60 and 45 seconds played, 15 remain, so a mission value of
                // 15 passes and 16 does not.
                return ended && (stageData?.gamePlayTime ?? 0f) - currentGamePlayTime >= v;
            case GameMissionData.MissionType.remainingBulletCount:
                return ended && currentShotCount >= data.missionValue;
            case GameMissionData.MissionType.headShotCount:
                return game != null && game.subHeadShotCount + game.targetHeadShotCount >= data.missionValue;
            case GameMissionData.MissionType.continuityTarget:
                return comboCount >= data.missionValue;
            case GameMissionData.MissionType.interactiveCount:
                return game != null && game.interactiveCount >= data.missionValue;
            case GameMissionData.MissionType.point:
                return currentPoint >= data.missionValue;
            case GameMissionData.MissionType.handle:
                return ended;
            default:
                return false;
        }
    }

    /// <summary>The final mission test, judged in the outcome's state.</summary>
    public void UpdateMissionWhenGameFinished(bool success)
    {
        // The outcome's state is borrowed for the test alone; EndRoutine still has to wait on the
        // real one afterwards.
        var remembered = state;
        state = success ? GameState.stage_success : GameState.stage_failure;
        UpdateMission();
        state = remembered;
    }
}
