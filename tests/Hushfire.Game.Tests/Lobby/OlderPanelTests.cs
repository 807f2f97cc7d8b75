/*
 * Builds two older panels by hand over the running lobby's canvas and checks how they behave.
 * MakeOptionPanel and MakeStageList start the lobby, create the objects and components a panel
 * needs, wire its fields while the root is inactive, and then open it. The option tests tap
 * switches and languages and read the result back through Stored. The stage list tests move the
 * scroll content themselves, then let frames pass and check where it snaps and how large the items
 * become.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Lobby;

/// <summary>The older options panel and stage list, which no control of the lobby scene opens: built here over the lobby's canvas.</summary>
public class OlderPanelTests : LobbyFixture
{
    /// <summary>
    /// The parent is set without keeping the world position, and the anchored position and size
    /// follow, so they hold relative to that parent.
    /// </summary>
    static GameObject Box(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.EnsureRectTransform();
        go.Transform.SetParent(parent, false);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return go;
    }

    /// <summary>
    /// The image on the button carries the on or off colour, and the children named On and Off are
    /// the ones the tests look for. Callers place switches 80 apart with a height of 60, so a tap
    /// on one centre cannot hit its neighbour.
    /// </summary>
    static Button Switch(string name, Transform parent, float y)
    {
        var go = Box(name, parent, new Vector2(0, y), new Vector2(300, 60));
        go.AddComponent<Image>();
        Box("On", go.Transform, Vector2.Zero, new Vector2(40, 40));
        Box("Off", go.Transform, Vector2.Zero, new Vector2(40, 40));
        return go.AddComponent<Button>();
    }

    OptionPanel MakeOptionPanel()
    {
        Backend.LoggedIn = true;
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        var root = Box("OptionPanel", GameObject.Find("Canvas")!.Transform, Vector2.Zero, new Vector2(1280, 720));
        // Inactive while the fields are filled in, so the panel does not come to life with missing
        // references; Open shows it.
        root.SetActive(false);
        var panel = root.AddComponent<OptionPanel>();
        panel.hapticButton = Switch("Haptic", root.Transform, 200);
        panel.bgmButton = Switch("BGM", root.Transform, 120);
        panel.soundEffectButton = Switch("Sound", root.Transform, 40);
        panel.languageButton = Switch("Language", root.Transform, -40);
        panel.languageButtonImage = Box("Flag", root.Transform, new Vector2(-400, 0), new Vector2(60, 40)).AddComponent<Image>();
        panel.idContext = Box("Id", root.Transform, new Vector2(0, 300), new Vector2(400, 40)).AddComponent<Text>();
        // With a height of 200 around -220 the list reaches up to -120, below the language switch,
        // which ends at -70. Neither takes the other's taps.
        var list = Box("Languages", root.Transform, new Vector2(0, -220), new Vector2(1200, 200));
        var grid = list.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 50);
        grid.Spacing = new Vector2(8, 8);
        panel.languageRoot = list.Transform;
        // The three states carry names and no motion, which is enough for the tests to see whether
        // the list was told to open or close.
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Layers = { new AnimatorLayer { DefaultState = "Idle", States = { new() { Name = "Idle" }, new() { Name = "Open" }, new() { Name = "Close" } } } },
        };
        panel.languageAnimation = animator;
        panel.Open();
        Host.Step(2);
        return panel;
    }

    /// <summary>
    /// Loads the options again before returning them, so an assert sees what a tap stored and not
    /// just what the panel shows.
    /// </summary>
    static SniperKit.GameOptionDatas Stored()
    {
        var file = SniperKit.LocalFile.Instance!;
        file.GameOptionLoad();
        return file.GameOptionData;
    }

    [Fact]
    public void TheOlderOptionPanelDrawsItsSwitchesInTheirColoursAndStoresEachTapWithoutTouchingTheMusic()
    {
        var panel = MakeOptionPanel();
        Assert.Equal("P1", panel.idContext!.Content);
        var bgm = panel.bgmButton!;
        Assert.Equal(panel.OnColor, bgm.GetComponent<Image>()!.Color);
        Assert.True(bgm.Transform.Find("On")!.GameObject.ActiveSelf);
        var music = LobbySound.Instance!.soundBGM!;
        Assert.True(music.IsPlaying);

        Tap(bgm);
        Assert.False(Stored().isBGM);
        Assert.Equal(panel.OffColor, bgm.GetComponent<Image>()!.Color);
        Assert.False(bgm.Transform.Find("On")!.GameObject.ActiveSelf);
        Assert.True(bgm.Transform.Find("Off")!.GameObject.ActiveSelf);
        // The switch stores the choice without acting on the running music, so the sound must
        // still be playing after it is turned off.
        Assert.True(music.IsPlaying);

        Tap(panel.hapticButton!);
        Tap(panel.soundEffectButton!);
        Assert.False(Stored().isHaptic);
        Assert.False(Stored().isSoundEffect);
        Assert.Equal(panel.OffColor, panel.soundEffectButton!.GetComponent<Image>()!.Color);
        // Reads the music option once more after the other two taps, to show that storing them did
        // not bring back its old value.
        Assert.True(Stored().isBGM == false && panel.hapticButton!.Transform.Find("Off")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheOlderLanguageListOpensAndChoosingOneSavesItAndSwitchesTheTextsAtOnce()
    {
        var panel = MakeOptionPanel();
        var items = panel.languageRoot!.Children;
        // The objects are named after the languages and keep the table's order, which is why a
        // language can be found below by its name.
        Assert.Equal(TableManager.Instance!.languageDatas.Select(l => l.languageName), items.Select(c => c.GameObject.Name));
        Assert.All(items, c => Assert.NotNull(c.GetComponent<Image>()));
        var animator = panel.languageAnimation!;

        Tap(panel.languageButton!);
        Assert.Equal("Open", animator.GetCurrentAnimatorStateInfo(0).Name);
        Tap(panel.languageRoot.Find("Russian")!.GameObject);
        Assert.Equal("Close", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal("Russian", Stored().language);
        Assert.Equal("Russian", LocalisationSystem.language);
        // This text belongs to the lobby's home button, outside the panel, so the change of
        // language has to reach what is already on screen.
        Assert.Equal("ГЛАВНАЯ", Shell.homeButton!.Transform.Find("Text")!.GetComponent<Text>()!.Content);

        panel.Close(); // the list is built anew at every opening, never twice over
        Host.StepSeconds(1);
        panel.Open();
        Host.Step(2);
        Assert.Equal(items.Count, panel.languageRoot.ChildCount);
    }

    // ---- the older stage list ----

    (StageSelectPanel panel, StageSelectSnapScrolling list, ScrollRect scroll) MakeStageList()
    {
        // The fixture starts logged out, so this start also passes through the guest login.
        StartLobby();
        Run(60);
        Host.StepSeconds(1);
        var root = Box("StageSelectPanel", GameObject.Find("Canvas")!.Transform, Vector2.Zero, new Vector2(1280, 720));
        root.SetActive(false);
        var view = Box("View", root.Transform, Vector2.Zero, new Vector2(1000, 300));
        var scroll = view.AddComponent<ScrollRect>();
        var content = Box("Content", view.Transform, Vector2.Zero, new Vector2(100, 200));
        scroll.Content = (RectTransform)content.Transform;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        // Unrestricted movement leaves the position to the list's own snapping, with no pull from
        // the scroll view's edges.
        scroll.MovementType = MovementType.Unrestricted;
        // The template stays inactive and is handed over as the prefab; the visible items are made
        // from it.
        var template = Box("StageItem", root.Transform, Vector2.Zero, new Vector2(200, 150));
        template.SetActive(false);
        template.AddComponent<Image>();
        var item = template.AddComponent<UIStage>();
        item.image = template.GetComponent<Image>();
        item.text = Box("Number", template.Transform, Vector2.Zero, new Vector2(100, 40)).AddComponent<Text>();
        item.button = template.AddComponent<Button>();
        var list = content.AddComponent<StageSelectSnapScrolling>();
        // The gap of 100 and the template's width of 200 put neighbouring items 300 apart.
        list.objectOffset = 100;
        list.scaleOffset = 1f;
        list.scrollRect = scroll;
        list.prefab = template;
        var panel = root.AddComponent<StageSelectPanel>();
        panel.snapScrolling = list;
        panel.Open();
        Host.Step(2);
        return (panel, list, scroll);
    }

    [Fact]
    public void TheOlderStageListHoldsEveryStageSideBySideWithItsNumber()
    {
        var (_, list, _) = MakeStageList();
        var stages = TableManager.Instance!.stageExDatas;
        Assert.Equal(stages.Count, list.Items.Count);
        for (int i = 0; i < stages.Count; i++)
        {
            // Item i sits at 300 * i, and the content must move by the same distance the other way
            // to centre it: item 2 is at 600 and is reached at -600.
            Assert.Equal(300f * i, list.Items[i].Transform.LocalPosition.X, 2);
            Assert.Equal(-300f * i, list.ItemPosition(i).X, 2);
            Assert.Equal(LobbyManager.Format("{0}", stages[i].Index), list.Items[i].GetComponent<UIStage>()!.text!.Content);
        }
        Assert.Equal("0", list.Items[0].GetComponent<UIStage>()!.text!.Content);
    }

    /// <summary>
    /// The halfway point between the second and third items is -450. At -420 the distances are 120
    /// to -300 and 180 to -600, so index 1 wins; at -480 they are reversed and index 2 wins.
    /// </summary>
    [Theory]
    [InlineData(-420f, 1)] // released between the second and third items, nearer the second
    [InlineData(-480f, 2)]
    [InlineData(-30f, 0)]
    public void LettingGoBetweenTwoItemsSnapsToTheNearerOneAndItGrowsToTheLargestSize(float releasedAt, int snapped)
    {
        var (_, list, scroll) = MakeStageList();
        var content = (RectTransform)list.Transform;
        // The move is made between the calls that begin and end a drag, as a finger would do it.
        // The velocity is cleared so that only the distance decides the snap.
        list.Scrolling(true);
        content.AnchoredPosition = new Vector2(releasedAt, 0);
        scroll.Velocity = Vector2.Zero;
        list.Scrolling(false);
        Host.StepSeconds(2);
        Assert.Equal(snapped, list.SelectedPanID);
        // Compared after rounding to whole units, as the content approaches its place over several
        // frames.
        Assert.Equal(list.ItemPosition(snapped).X, content.AnchoredPosition.X, 0);
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(1.3f, list.Items[snapped].Transform.LocalScale.X, 2);
        // the neighbours, an item and a gap away (past twice the size rule's distance): the smallest size
        Assert.All(list.Items.Where((_, i) => i != snapped), o => Assert.Equal(0.8f, o.Transform.LocalScale.X, 2));
    }

    [Fact]
    public void AFastFlingRunsOnUnsnappedUntilItSlowsBelowTheLimit()
    {
        var (_, list, scroll) = MakeStageList();
        var content = (RectTransform)list.Transform;
        // nearest the second item, but flung on towards the later ones: the snap waits
        list.Scrolling(true);
        // At -400 the second item, at -300, is nearest, so an immediate snap would move the
        // content to the right. Passing -420 shows that it still runs to the left.
        content.AnchoredPosition = new Vector2(-400f, 0);
        scroll.Velocity = new Vector2(-900f, 0);
        list.Scrolling(false);
        Host.StepSeconds(0.1);
        Assert.True(content.AnchoredPosition.X < -420f, $"at {content.AnchoredPosition.X}");
        Host.StepSeconds(6);
        Assert.True(Math.Abs(scroll.Velocity.X) < StageSelectSnapScrolling.FlingSpeed);
        // Where the fling ends is not fixed, so the test asks the list which item it chose and
        // checks that the content rests on that one.
        Assert.Equal(list.ItemPosition(list.SelectedPanID).X, content.AnchoredPosition.X, 0);
    }

    [Fact]
    public void TappingAStageItemStartsItsSceneWithTheEquippedWeapon()
    {
        var (panel, list, _) = MakeStageList();
        // Cleared first, so that a weapon found after the tap must have been set by the tap.
        StageManager.Instance!.weaponData = null;
        var first = list.Items[0].GetComponent<UIStage>()!;
        Tap(first.GameObject);
        Assert.Same(TableManager.Instance!.stageExDatas[0], StageManager.Instance.stageData);
        Assert.NotNull(StageManager.Instance.weaponData);
        Assert.Equal(TableManager.Instance.stageExDatas[0].sceneName, StageManager.Instance.LoadSceneName);
    }
}
