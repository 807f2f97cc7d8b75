/*
 * Plays the town stage through its briefing, skill offer, skill use, target identification,
 * indicators, portraits and play HUD. Most tests call StartStage from the fixture, then act
 * through taps or direct calls, advance the host by a set time and compare the result. The waits
 * are part of the checks: they are placed just before or after the moment when something should
 * change. Stage, skill and user state is reached through static instances, so a test sets up what
 * it needs before the scene or stage starts.
 */
using System.Numerics;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The stage briefing, the skills, identification, indicators and portraits on the town stage.</summary>
public class BriefingAndHudTests : StageFixture
{
    [Fact]
    public void TheBriefingShowsTheStageAndIgnoresClicksUntilItHasOpened()
    {
        var manager = StageManager.Instance!;
        // Stage and weapon are chosen before the scene loads, since the briefing texts are built
        // from them. With skillActive off, the start click is expected to lead to play with no
        // skill offer in between.
        manager.stageData = TableManager.Instance!.GetStage(0);
        manager.stageData!.skillActive = false;
        manager.weaponData = TableManager.Instance!.GetWeaponData("AWP", 5);
        Host.LoadScene("Stage_Town");
        var intro = Mode.gameIntroEx!;
        Host.StepSeconds(3.5); // camera drop and card: the start button is still inert
        Assert.Equal(string.Format("{0} + {1}", manager.stageData.maxShotCount, manager.weaponData!.count), intro.bulletText!.Content);
        Assert.Equal(manager.stageData.defaultGold.ToString(), intro.goldText!.Content);
        Assert.Equal(manager.stageData.defaultPoint.ToString(), intro.expText!.Content);
        Assert.Equal(GlobalFunc.GetMissionText(manager.stageData.mission1Data), intro.mission01Text!.Content);
        // This tap comes 3.5 s in and must be ignored; the same tap is repeated after 5 s, once
        // the briefing reports that it is waiting.
        TapUi(intro.startButton!.GameObject);
        Assert.Equal(GameMode.GameState.state_intro, Mode.state);
        Host.StepSeconds(1.5);
        Assert.True(intro.IsWaitingForStart);
        Assert.Equal(LocalisationSystem.Get("ID_STAGE_EX_1"), intro.titleText!.Content);
        TapUi(intro.startButton!.GameObject);
        // The two waits bracket the closing of the briefing: still intro 1.4 s after the click, in
        // play by 1.6 s.
        Host.StepSeconds(1.4);
        Assert.Equal(GameMode.GameState.state_intro, Mode.state);
        Host.StepSeconds(0.2);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.False(intro.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheDrawGivesTwoDistinctSkillsByWeight()
    {
        var pool = new List<SkillData>
        {
            new AddBulletSkillData { Id = "a", normalProbability = SkillData.Probability.High },
            new AddBulletSkillData { Id = "b", normalProbability = SkillData.Probability.Low },
            new AddBulletSkillData { Id = "c", normalProbability = SkillData.Probability.Low },
        };
        // A fixed seed makes the 3000 draws repeat exactly, so the ranges below cannot fail by
        // chance from one run to the next.
        var rng = new Rng(7);
        var first = new int[3];
        for (int i = 0; i < 3000; i++)
        {
            var picks = GlobalFunc.GetRandomSkillChoose(GameSelectSkillBoard.SkillSelectType.Normal, pool, 2, rng);
            // The picks are positions in the pool, so distinct numbers mean distinct skills.
            Assert.Equal(2, picks.Distinct().Count());
            first[picks[0]]++;
        }
        // weights 75:25:25 for the first card
        Assert.InRange(first[0] / 3000.0, 0.55, 0.65);
        Assert.InRange(first[1] / 3000.0, 0.15, 0.25);
    }

    /// <summary>
    /// The timeline lasts 3 s in all: 0.5 s down to a scale of 0.3, 2 s held there and 0.5 s back
    /// up. The waits in the slow-time test are chosen around these borders.
    /// </summary>
    static SlowTimeSkillData Slow() => new() { Id = "00010", slowInTimer = 0.5f, slowTimer = 2f, slowOutTimer = 0.5f, scaleValue = 0.3f };

    public static TheoryData<string, bool> Uses => new()
    {
        { "passive", false },
        { "second use", false },
        { "during slow time", false },
        { "active", true },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void UsingASkillIsRefusedWhenItCannotRun(string situation, bool accepted)
    {
        StartStage();
        var skills = SkillSystem.Instance!;
        SkillData data = new SearchTargetSkillData { Id = "00020", count = 1 };
        if (situation == "passive") data = new AddBulletSkillData { action = SkillData.SkillAction.Passive, bulletCount = 1 };
        if (situation == "second use") Assert.True(skills.UseSkill(new SearchTargetSkillData { count = 1 }));
        // UseOne is cleared so that the refusal comes from the running slow time and not from the
        // rule that only one skill may be used.
        if (situation == "during slow time") { Assert.True(skills.UseSkill(Slow())); skills.UseOne = false; }
        Assert.Equal(accepted, skills.UseSkill(data));
        // A negative index must be refused in all four situations, whatever happened to the skill
        // before it.
        Assert.False(skills.UseSkill(-1));
    }

    [Fact]
    public void PassiveBulletsAreAddedOnceAndDamageAddsToEveryShot()
    {
        StartStage();
        var skills = SkillSystem.Instance!;
        skills.useSkills = new() { new AddBulletSkillData { action = SkillData.SkillAction.Passive, bulletCount = 2 }, new AddDamageSkillData { action = SkillData.SkillAction.Passive, damage = 5 } };
        int before = Mode.currentShotCount;
        skills.ApplyPassive();
        Assert.Equal(before + 2, Mode.currentShotCount);
        Assert.Equal(5, skills.GetPassiveDamage());
        Mode.ReturnStage(true); // a continue does not add them again
        // This is the whole shot count after the continue, not an increase over the earlier one.
        Assert.Equal(2, Mode.currentShotCount);
    }

    [Fact]
    public void SlowTimeRunsItsTimelineAndStopEndsItAtOnce()
    {
        StartStage();
        var skills = SkillSystem.Instance!;
        Assert.True(skills.UseSkill(Slow()));
        // At 0.6 s the ramp down is over and the scale rests at 0.3. The next check, at 2.6 s,
        // falls in the ramp back up and so still counts as playing; the last, at 3.2 s, is past
        // the end.
        Host.StepSeconds(0.6);
        Assert.True(skills.Playing);
        Assert.Equal(0.3f, Time.TimeScale, 2);
        Assert.True(PostProcessProfile.Shared.LensDistortion!.Active);
        Host.StepSeconds(2.0);
        Assert.True(skills.Playing);
        Host.StepSeconds(0.6);
        Assert.False(skills.Playing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PostProcessProfile.Shared.LensDistortion!.Active);

        // Without this the second use would be turned down, as one skill has already been used.
        skills.UseOne = false;
        Assert.True(skills.UseSkill(Slow()));
        // One second in, the scale is being held low, so Stop has something to undo. The 3 s wait
        // afterwards covers the full length of the timeline.
        Host.StepSeconds(1);
        skills.Stop();
        Assert.False(skills.Playing);
        Assert.Equal(1f, Time.TimeScale);
        Host.StepSeconds(3); // the stopped routine never pulls the time scale down again
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Compares the card objects in order, not the skills on them. Callers pass a copy made with
    /// ToList, so a redraw that refills the board's own list cannot change the earlier cards too.
    /// </summary>
    static bool SameCards(GameSelectSkillBoard board, List<GameObject> cards) => board.selectSkills.SequenceEqual(cards);

    [Fact]
    public void TheOfferRedrawsOnceForAWatchedAdAndOnceForGoldTheBackendTook()
    {
        SimpleIntroScript.StartMobileServices(); // as the start-up scene does
        var backend = new Online.FakeBackendClient();
        BackendClient.Instance = backend;
        UserManager.Instance!.OwnerUser.GOLD = "300";
        StartStage(skills: true);
        var board = Mode.gameSelectSkillBoard!;
        // The button does nothing until its listener is attached, so the tap has to wait for it.
        Assert.True(Host.RunUntil(() => board.adButton!.OnClick.ListenerCount > 0, 100));

        // a skipped ad changes nothing; a watched one draws again and its button goes
        var cards = board.selectSkills.ToList();
        TapUi(board.adButton!.GameObject);
        var overlay = Platform.LocalAdNetwork.Shared.Showing!;
        // The overlay is closed only after the full watch time plus a margin, which makes the ad
        // count as watched.
        Host.StepSeconds(Platform.LocalAdNetwork.Shared.WatchSeconds + 0.2);
        TapUi(overlay.CloseButton!.GameObject);
        Assert.True(Host.RunUntil(() => !board.adButton!.GameObject.ActiveSelf, 300));
        Assert.False(SameCards(board, cards));
        // The draw has to settle before the cards are copied, or the gold part would start from a
        // half-finished offer.
        Assert.True(Host.RunUntil(() => !board.runningRandomSkill, 100));

        // gold: the server function, then the inventory; a failure leaves the button
        cards = board.selectSkills.ToList();
        // The failure is set up once and hits the first request only; the second tap below
        // succeeds without clearing it.
        backend.Failing.Add("SkillListReset");
        TapUi(board.goldButton!.GameObject);
        // The condition does work as well as testing: each poll tries to release a held answer,
        // and the wait ends when one was released or no workflow is running.
        Assert.True(RunUntilAnswered(() => backend.Release() || !WorkflowManager.Instance!.IsWork(), 200));
        Host.Step(5);
        Assert.True(SameCards(board, cards));
        Assert.True(board.goldButton!.GameObject.ActiveSelf);
        TapUi(board.goldButton!.GameObject);
        // A successful redraw needs two answers in turn, the reset and then the inventory, so
        // everything held is released on each poll until the button goes.
        Assert.True(RunUntilAnswered(() => { backend.ReleaseAll(); return !board.goldButton!.GameObject.ActiveSelf; }, 300));
        // One inventory request against two resets shows that the failed attempt stopped before
        // asking for the inventory.
        Assert.Equal(new[] { "SkillListReset", "SkillListReset", "GetUserInventory" }, backend.Names.Where(n => n is "SkillListReset" or "GetUserInventory"));
        Assert.False(SameCards(board, cards));
    }

    [Fact]
    public void TheGoldRedrawShowsItsPriceBesideTheCoinAndInsideTheButton()
    {
        StartStage(skills: true);
        var board = Mode.gameSelectSkillBoard!;
        // World rectangles grow with the button's scale, so measuring waits until it has
        // practically reached full size.
        Assert.True(Host.RunUntil(() => board.IsChoosing && board.goldButton!.Transform.LocalScale.X >= 0.999f, 100));
        var button = ((RectTransform)board.goldButton!.Transform).WorldRect;
        var coin = ((RectTransform)board.goldButton.Transform.Find("Coin")!).WorldRect;
        var label = board.goldText!;
        var box = ((RectTransform)label.Transform).WorldRect;
        // the drawn words: the preferred width, centred in the label's box
        float half = label.PreferredWidth * box.Width / ((RectTransform)label.Transform).Rect.Width / 2;
        float left = box.Center.X - half, right = box.Center.X + half;
        Assert.True(left >= coin.XMax, $"the price starts at {left}, under the coin ending at {coin.XMax}");
        Assert.True(right <= button.XMax, $"the price ends at {right}, past the button's edge {button.XMax}");
    }

    [Fact]
    public void TheOfferDoesNotRedrawForTooLittleGoldAndAPickStartsPlay()
    {
        StartStage(skills: true);
        var board = Mode.gameSelectSkillBoard!;
        Assert.True(board.IsChoosing);
        Assert.Equal(2, board.Cards.Count);
        var firstCards = board.selectSkills.ToList();
        UserManager.Instance!.OwnerUser.GOLD = "50";
        TapUi(board.goldButton!.GameObject);
        Host.Step(3);
        Assert.Equal(firstCards, board.selectSkills); // no gold, no draw: the message box says why
        Assert.True(board.goldButton!.GameObject.ActiveSelf);
        var message = Mode.popupDialog!.GetComponent<Popup>()!;
        Assert.True(message.GameObject.ActiveInHierarchy);
        Host.StepSeconds(Popup.InertSeconds + 0.2); // the box answers after a moment
        TapUi(message.okButton!.GameObject);
        // The message must be gone and the cards ready for picking again, otherwise the tap on a
        // card would be lost.
        Assert.True(Host.RunUntil(() => !message.GameObject.ActiveInHierarchy && board.Cards.All(c => c.CanPick), 120));

        var card = board.Cards[0];
        TapUi(card.GameObject);
        // Same instance, and the only entry: the skill taken into play is the very one shown on
        // the tapped card.
        Assert.Same(card.Data, Assert.Single(SkillSystem.Instance!.useSkills));
        Assert.True(Host.RunUntil(() => Mode.state == GameMode.GameState.state_play, 200));
    }

    /// <summary>Into the scope, then the rig holds still so the test alone turns the camera.</summary>
    void ZoomAndHold()
    {
        Rig.OnSniperZoomButtonClick();
        Host.StepSeconds(1);
        Assert.Equal(DioramaController.SniperMode.SNIPER_MODE_ZOOM, Rig.DSniperMode);
        Rig.Enabled = false;
    }

    /// <summary>
    /// Only an unbroken, unobstructed hold on a living target while the game runs may identify it;
    /// each other row breaks one of those conditions.
    /// </summary>
    public static TheoryData<string, bool> Aims => new()
    {
        { "steady", true },
        { "switch", false },
        { "unzoom", false },
        { "paused", false },
        { "dead", false },
        { "wall", false },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void HoldingTheScopeSteadyIdentifies(string situation, bool identified)
    {
        StartStage();
        var progress = Mode.targetProgressImpl!;
        var target = Mode.ListTarget[0];
        var other = Mode.Movers.First(m => !m.IsTarget && m != target);
        // With the AI stopped the movers stand still, so only the named situation can disturb the
        // aim.
        Mode.SetActiveAllAI(false);
        ZoomAndHold();
        if (situation == "wall")
        {
            var wall = new GameObject("Wall");
            wall.AddComponent<BoxCollider>();
            // The wall stands halfway between camera and body and is turned to face the camera, so
            // its 3 by 3 side cuts the line of sight.
            wall.Transform.Position = Vector3.Lerp(Cam.Transform.Position, PartCentre(target, HitPart.Parts.Body), 0.5f);
            wall.Transform.LocalScale = new Vector3(3, 3, 0.2f);
            wall.Transform.LookAt(Cam.Transform.Position);
        }
        if (situation == "dead") target.health = 0;
        int points = Mode.currentPoint;
        bool filled = false;
        // 2.4 s of aim: 1 s steady time and 1 s of gauge fit, unless something breaks the hold
        for (int i = 0; i < 72; i++)
        {
            // Frames 26 and 53 look at the other mover. That leaves runs of at most 26 frames,
            // about 0.87 s, which is short of the 1 s of steady time.
            var aim = situation == "switch" && i % 27 == 26 ? other : target;
            Cam.Transform.LookAt(PartCentre(aim, HitPart.Parts.Body));
            // Frame 45 is 1.5 s in, when the gauge can be about half full but not beyond. After
            // zooming in again 27 frames remain, 0.9 s, too few to complete the steady time anew.
            // The rig is enabled first because ZoomAndHold had switched it off.
            if (situation == "unzoom" && i == 45) { Rig.Enabled = true; Rig.OnSniperZoomOut(true); Host.Step(); ZoomAndHold(); }
            if (situation == "paused" && i == 10) Mode.Paused = true;
            Host.Step();
            // Keeps any passage above half, since the gauge may have emptied again by the time it
            // is checked.
            filled |= progress.Gauge.Fill > 0.5f;
        }
        // A dead target also stops being unknown, so that case is excluded here and checked
        // separately below.
        Assert.Equal(identified, !progress.IsUnknown(target) && situation != "dead");
        Assert.Equal(identified, filled);
        if (situation == "dead") Assert.False(progress.IsUnknown(target)); // it left the list, unpaid
        Cam.Transform.LookAt(Cam.Transform.Position + new Vector3(0, 10, 1)); // away into the sky while the points land
        Host.StepSeconds(3);
        Assert.Equal(identified ? 1 : 0, StageManager.Instance!.gameData.targetingCount);
        Assert.Equal(points + (identified ? Mode.PointValues.targeting : 0), Mode.currentPoint);
    }

    [Fact]
    public void TheSearchSkillIdentifiesLiveTargetsOneAfterAnotherWithoutPayingForTheDead()
    {
        StartStage();
        var progress = Mode.targetProgressImpl!;
        var (first, second) = (Mode.ListTarget[0], Mode.ListTarget[1]);
        progress.UseSkill(3);
        Host.StepSeconds(0.5);
        Assert.InRange(progress.Gauge.Fill, 0.4f, 0.6f); // fills over the whole gauge time, not early
        Host.StepSeconds(0.6);
        Assert.False(progress.IsUnknown(first));
        Assert.True(progress.IsUnknown(second));
        second.health = 0; // dies while its gauge runs
        // By now 2.3 s have passed, enough for both gauges of about 1 s each. The second target
        // leaves the unknown list, yet the count stays at 1 because it died before its gauge was
        // full.
        Host.StepSeconds(1.2);
        Assert.False(progress.IsUnknown(second));
        Assert.Equal(1, StageManager.Instance!.gameData.targetingCount);
    }

    [Fact]
    public void AnIndicatorFollowsItsObjectAndTurnsIntoAnArrowAtTheEdge()
    {
        StartStage();
        var manager = Mode.offScreenIndicatorManager!;
        var target = Mode.ListTarget[0];
        manager.Add(target.GameObject);
        // Adding the same object again must not create a second indicator.
        manager.Add(target.GameObject);
        Assert.Single(manager.listTargets);
        var indicator = manager.GetTarget(target.GameObject)!.GetComponent<TargetIndicator>()!;
        Assert.Equal(TargetIndicator.TargetIndicatorType.Target, indicator.IndicatorType);
        Rig.Enabled = false;
        Cam.Transform.LookAt(target.Transform.Position + Vector3.UnitY);
        Host.StepSeconds(1.2);
        Assert.False(indicator.IsOffScreen);
        var centre = new Vector2(ScreenInfo.Width / 2f, ScreenInfo.Height / 2f);
        Assert.True(Vector2.Distance(centre, new Vector2(indicator.Transform.Position.X, indicator.Transform.Position.Y)) < ScreenInfo.Height / 2f);

        // turned away: the object is off the edge and the arrow points away from the centre, towards it
        var away = Cam.Transform.Position + Vector3.Transform(target.Transform.Position - Cam.Transform.Position, Rotation.Euler(0, 75, 0));
        Cam.Transform.LookAt(away);
        Host.StepSeconds(1.2);
        Assert.True(indicator.IsOffScreen);
        var p = indicator.Transform.Position;
        Assert.True(p.X <= 40 || p.X >= ScreenInfo.Width - 40);
        Assert.InRange(p.Y, 0, ScreenInfo.Height);
        float z = Rotation.ToEuler(indicator.Transform.LocalRotation).Z;
        // Atan2 measures from the positive X axis, while the arrow points up when unrotated, hence
        // the 90 degrees taken off. At the middle of the right edge the angle is 0, so the arrow
        // turns to -90 and points right.
        float expected = MathF.Atan2(p.Y - ScreenInfo.Height / 2f, p.X - ScreenInfo.Width / 2f) * MathEx.Rad2Deg - 90f;
        // The remainder brings the difference into -180 to 180, so 359 and -1 degrees count as
        // equal.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(z - expected, 360f)), 0);
        Assert.Same(indicator.arrowSprite, indicator.MainImage!.Sprite);

        // straight behind the camera it still sits on an edge, not mirrored into the screen
        Cam.Transform.LookAt(Cam.Transform.Position - (target.Transform.Position - Cam.Transform.Position));
        Host.Step(2);
        Assert.True(indicator.IsOffScreen);

        target.health = 0;
        GameMode.RemoveIndicator(target.GameObject);
        Assert.Empty(manager.listTargets);
        Assert.Null(manager.GetTarget(target.GameObject));
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void PortraitsLieInARowUpToFiveAndInAGridBeyond(int count, bool grid)
    {
        StartStage();
        var board = Mode.portraitBoard!;
        var objects = Mode.Movers.Take(count).ToList();
        Assert.Equal(count, objects.Count);
        board.Open(objects);
        // The wait grows with the number of portraits: six get 4 s.
        Host.StepSeconds(0.5 * count + 1);
        Assert.Equal(count, board.listTarget.Count);
        var parent = grid ? board.gridGroup!.Transform : board.group!.Transform;
        Assert.All(board.listTarget, p => Assert.Same(parent, p.Transform.Parent));
    }

    [Fact]
    public void APortraitGoesFromPixelatedToSharpToGrey()
    {
        StartStage();
        var board = Mode.portraitBoard!;
        Host.StepSeconds(2);
        var target = Mode.ListTarget[0];
        var item = board.listTarget.Single(p => p.Target == target);
        // A factor of 1 is the effect at full strength and 0 is none, so identification runs it
        // down and death runs it up again in greyscale.
        Assert.Equal((PortraitItem.Effect.Pixelate, 1f), (item.EffectMode, item.EffectFactor));
        Assert.True(item.image!.Pixelate > 1f);
        Mode.TargetFound(target);
        Host.StepSeconds(2);
        Assert.Equal(0f, item.EffectFactor);
        Assert.Equal(1f, item.Transform.LocalScale.X, 2);
        Mode.AddDeadTarget(target);
        Host.StepSeconds(2);
        Assert.Equal((PortraitItem.Effect.Greyscale, 1f), (item.EffectMode, item.EffectFactor));
        Assert.True(item.image!.Greyscale);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), item.pictureFrameTarget!.Color);
        Mode.AddDeadTarget(Mode.Movers.First(m => !m.IsTarget)); // no portrait: nothing changes
    }
    [Fact]
    public void AnIdentifiedPortraitSwellsUpwardsAndStaysOnTheScreen()
    {
        StartStage();
        Host.StepSeconds(2);
        var item = Mode.portraitBoard!.listTarget[0];
        var rect = (RectTransform)item.Transform;
        var resting = rect.WorldRect;
        Mode.TargetFound(item.Target!);
        // The swelling is temporary: the scale is back at 1 after 2 s, as the test above expects,
        // so it has to be measured midway.
        Host.StepSeconds(1);
        var swollen = rect.WorldRect;
        Assert.True(swollen.Height > resting.Height * 1.3f, $"{resting} -> {swollen}");
        // An unmoved lower edge means that the portrait grows upwards only.
        Assert.Equal(resting.YMin, swollen.YMin, 1);
        Assert.True(swollen.YMax <= ScreenInfo.Height, $"{swollen} off the top");
    }

    /// <summary>
    /// Five portraits use the row and seven the grid; the window shapes run from 4:3 to 8:3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 5)]
    [InlineData(960, 720, 5)]
    [InlineData(1920, 720, 5)]
    [InlineData(960, 720, 7)]
    [InlineData(1600, 1200, 7)]
    public void ThePlayHudKeepsClearOfTheControlsInAnyWindow(int width, int height, int portraits)
    {
        // The size is set before the stage starts, so the HUD is laid out for this window.
        ScreenInfo.SetSize(width, height);
        StartStage();
        Mode.portraitBoard!.Open(Mode.Movers.Take(portraits).ToList());
        Mode.gameUseSkillBoard!.Open(new List<SkillData> { new SearchTargetSkillData { count = 1 } });
        Host.StepSeconds(0.5 * portraits + 1.5);
        var input = GameObject.Find("Canvas/BaseFrame/InputFrame")!.Transform;
        var controls = new[] { "Joystick", "ButtonShot", "ButtonZoom", "ButtonOut", "ButtonLeft", "ButtonRight" }
            .Select(n => ((RectTransform)input.Find(n)!).WorldRect).ToList();
        var screen = new Rect(0, 0, width, height);
        var parts = Mode.portraitBoard!.listTarget.Select(p => ((RectTransform)p.Transform).WorldRect)
            .Concat(Mode.gameUseSkillBoard!.Buttons.Select(b => ((RectTransform)b.Transform).WorldRect))
            .Append(((RectTransform)Mode.targetProgressImpl!.Transform).WorldRect).ToList();
        // The two extra parts are the one skill button and the target gauge. The count also keeps
        // the loop below from passing on an empty list.
        Assert.Equal(portraits + 2, parts.Count);
        foreach (var part in parts)
        {
            Assert.True(part.XMin >= screen.XMin && part.XMax <= screen.XMax && part.YMin >= screen.YMin && part.YMax <= screen.YMax, $"{part} off the screen");
            foreach (var c in controls) Assert.False(part.Overlaps(c), $"{part} covers {c}");
        }
    }
}
