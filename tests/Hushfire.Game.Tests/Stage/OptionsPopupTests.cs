/*
 * Operates the pause button and the options popup through scripted taps and drags, so a test
 * passes through the same input and layout as a player. Tap puts a new input script in place and
 * steps the host; the properties below look up the popup and the saved file afresh. A changed
 * option is then checked in the shared option data, in the file and in the running game. The popup
 * has to be opened before its controls can be tapped.
 */
using System.Numerics;
using Hushfire.Engine;
using Hushfire.Engine.UI;
using SniperKit;
using Xunit;

namespace Hushfire.Game.Tests.Stage;

/// <summary>The pause button and the options popup of the town stage, driven by taps and drags.</summary>
public class OptionsPopupTests : StageFixture
{
    string OptionPath => DataDir + "/GameOptionSettings.data";
    /// <summary>
    /// Goes through the Canvas's transform, because GameObject.Find does not return inactive
    /// objects and the popup is inactive while closed.
    /// </summary>
    PopupOptionScript Popup => GameObject.Find("Canvas")!.Transform.Find("PopupOption")!.GameObject.GetComponent<PopupOptionScript>()!;
    /// <summary>
    /// Reads the file anew at each use, so it shows what has been written and not what is in
    /// memory.
    /// </summary>
    GameOptionDatas Saved => GlobalFunc.BinaryDeserialize<GameOptionDatas>(OptionPath);
    /// <summary>
    /// Needs an Image on the same object as the component; its rectangle gives the point to tap.
    /// </summary>
    static Vector2 Centre(Component c) => c.GetComponent<Image>()!.RectTransform.WorldRect.Center;

    void Tap(Vector2 at)
    {
        // Replaces the previous script, so its frames count from 1 again. Five steps leave room
        // for the press, the release and the button's response.
        Input.Source = new ScriptedInput().Tap(1, at);
        Host.Step(5);
    }

    void OpenByPauseButton() => Tap(Centre(GameObject.Find("Canvas/BaseFrame/PauseButton")!.Transform));

    /// <summary>
    /// A chapter has five stages and both numbers are shown from 1. Index 12 gives 12 / 5 = 2, so
    /// chapter 3, and a remainder of 2, so stage 3.
    /// </summary>
    [Theory]
    [InlineData(0, "1 - 1   Paused")]
    [InlineData(4, "1 - 5   Paused")]
    [InlineData(5, "2 - 1   Paused")]
    [InlineData(12, "3 - 3   Paused")]
    public void The_title_names_chapter_and_stage(int index, string title) =>
        Assert.Equal(title, PopupOptionScript.Title(index, "Paused"));

    [Fact]
    public void The_pause_button_pauses_and_closing_resumes()
    {
        StartStage();
        OpenByPauseButton();
        Assert.True(Popup.GameObject.ActiveSelf);
        Assert.Equal(GameMode.GameState.state_paused, Mode.state);
        Assert.Equal("1 - 1   Paused", Popup.titleDescText!.Content);
        Assert.All(Mode.ListAllAITree, t => Assert.False(t.Enabled));

        Tap(Centre(Popup.closeButton!));
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.Equal(GameMode.GameState.state_play, Mode.state);

        // Opened a second time because the close button and the progress button both resume the
        // game, and each needs a paused game to show it.
        OpenByPauseButton();
        Tap(Centre(Popup.progressButton!));
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
    }

    [Fact]
    public void Sliders_take_the_range_before_the_value_and_nothing_is_written_back_at_start()
    {
        StartStage();
        // X is the slider's lower end and Y its upper end, as the range check below shows.
        TableManager.Instance!.defaultData.rotateSensi = new Vector3(6, 10, 8);
        // If the value were set before the range, the slider would cut 9 down to its old maximum.
        // Reading 9 below therefore proves the order.
        LocalFile.Instance!.GameOptionData.rotateSensi = 9f; // above the scene slider's own maximum
        LocalFile.Instance!.GameOptionData.shotType = LocalFile.SHOT_BUTTON_PRESSED;
        // With the file gone, its absence after opening shows that filling in the controls did not
        // count as a change by the player.
        File.Delete(OptionPath);

        OpenByPauseButton();
        Assert.Equal(9f, Popup.rotateSensi!.Value);
        Assert.Equal((6f, 10f), (Popup.rotateSensi.MinValue, Popup.rotateSensi.MaxValue));
        Assert.Equal("9.00", Popup.rotateSensiText!.Content);
        Assert.Equal(LocalFile.SHOT_BUTTON_PRESSED, Popup.controlDropdown!.Value);
        Assert.False(File.Exists(OptionPath));
        Assert.Equal(DioramaControlShot.ShotType.SHOT_BUTTON_PRESSED, Shot.dShotType);
    }

    [Fact]
    public void Each_change_is_saved_and_applied_at_once()
    {
        StartStage();
        OpenByPauseButton();
        // The same object that the popup changes, so later reads see new values without fetching
        // it again.
        var options = LocalFile.Instance!.GameOptionData;

        var music = Popup.bgmButton!;
        Assert.True(music.Transform.Find("Board")!.Find("On")!.GameObject.ActiveSelf);
        Tap(Centre(music));
        Assert.False(options.isBGM);
        Assert.False(Saved.isBGM);
        Assert.False(music.Transform.Find("Board")!.Find("On")!.GameObject.ActiveSelf);
        Assert.True(music.Transform.Find("Board")!.Find("Off")!.GameObject.ActiveSelf);
        Assert.False(DioramaSound.Instance!.soundBGM!.IsPlaying);
        // A second tap has to start the music again, not just set the option back.
        Tap(Centre(music));
        Assert.True(options.isBGM);
        Assert.True(DioramaSound.Instance!.soundBGM!.IsPlaying);

        Tap(Centre(Popup.soundEffectButton!));
        Tap(Centre(Popup.hapticButton!));
        Assert.False(options.isSoundEffect);
        Assert.False(options.isHaptic);
        Assert.False(Saved.isSoundEffect);
        Assert.False(Saved.isHaptic);

        // drag the rotate handle to the right end of its bar
        var bar = Popup.rotateSensi!.GetComponent<Image>()!.RectTransform.WorldRect;
        // The drag starts in the middle of the bar and ends 20 beyond its right edge, so the value
        // has to stop at the maximum. It takes frames 1 to 6, and eight steps carry it through.
        var from = new Vector2(bar.X + bar.Width * 0.5f, bar.Center.Y);
        Input.Source = new ScriptedInput().Drag(1, 6, from, new Vector2(bar.X + bar.Width + 20, bar.Center.Y));
        Host.Step(8);
        var max = TableManager.Instance!.defaultData.rotateSensi.Y;
        Assert.Equal(max, options.rotateSensi);
        Assert.Equal(max, Rig.GetComponent<DioramaControlRotate>()!.rotateSensi);
        Assert.Equal(max.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), Popup.rotateSensiText!.Content);
        Assert.Equal(max, Saved.rotateSensi);

        // pick fire on press from the drop-down
        Tap(Centre(Popup.controlDropdown!));
        // The list of choices is there only after the tap above has opened the drop-down. Its
        // first entry is fire on press.
        var items = Popup.controlDropdown!.List!.GetComponentsInChildren<Toggle>();
        Tap(Centre(items[0]));
        Assert.Equal(LocalFile.SHOT_BUTTON_PRESSED, options.shotType);
        Assert.Equal(DioramaControlShot.ShotType.SHOT_BUTTON_PRESSED, Shot.dShotType);
        Assert.Equal(LocalFile.SHOT_BUTTON_PRESSED, Saved.shotType);
    }

    [Fact]
    public void Without_a_lobby_the_exit_button_shows_and_asks_before_quitting()
    {
        // Creating the intro object first puts the game into the mode without a lobby, and the
        // popup chooses its buttons by that.
        SimpleIntro.CreateSimpleIntro();
        StartStage();
        OpenByPauseButton();
        Assert.False(Popup.gotoLobbyButton!.GameObject.ActiveSelf);
        Assert.True(Popup.exitButton!.GameObject.ActiveSelf);
        Tap(Centre(Popup.exitButton));
        // The options popup gives way to the question, so the two are not open together.
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.NotNull(Mode.popupDialog);
        Assert.True(Mode.popupDialog!.ActiveInHierarchy);
    }

    [Fact]
    public void Restart_from_the_open_popup_starts_the_stage_again_unpaused()
    {
        StartStage();
        OpenByPauseButton();
        var before = Mode;
        Tap(Centre(Popup.restartButton!));
        // A restart builds a new game mode, so a changed instance is the sign that it has
        // happened. The limit is 120 frames, or 4 seconds.
        Assert.True(Host.RunUntil(() => GameMode.Instance != before, 120));
        PassBriefing(); // the stage opens with its briefing again
        Assert.Equal(GameMode.GameState.state_play, Mode.state);
        Assert.False(Popup.GameObject.ActiveSelf);
    }
}
