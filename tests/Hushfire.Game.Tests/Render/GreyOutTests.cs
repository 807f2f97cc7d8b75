/*
 * Checks the two ways the game turns things grey: the colour grade that CoolGrayPlayer animates in
 * the shared post-processing profile, and the grey material put on a UI image. The grade tests
 * step the host and read saturation and hue straight from the profile, so no rendering is
 * involved.
 */
using Hushfire.Engine;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Game.Tests.Render;

public sealed class GreyOutTests : Stage.StageFixture
{
    /// <summary>
    /// Looked up again at each use, so it follows whatever the profile holds now; once the set is
    /// removed it is null and must not be read.
    /// </summary>
    static ColorAdjustments Grade => PostProcessProfile.Shared.ColorAdjustments!;

    [Fact]
    public void ALostStageGreysThePictureOverOneSecondThenTurnsTheHue()
    {
        StartStage();
        var grey = Mode.GetComponent<CoolGrayPlayer>()!;
        Assert.False(Grade.Active);
        Assert.Equal(0.8f, Grade.PostExposure.Value);

        Host.FrameSeconds = 0.125; // exact in binary: the second ends on a frame
        Mode.GameFinished(false);
        Assert.True(Host.RunUntil(() => grey.IsPlaying, 60));
        Assert.True(Grade.Active);
        var saturation = new List<float>();
        var hue = new List<float>();
        // Nine frames are expected; the cap of 20 turns a playback that never ends into a failed
        // comparison and not a hang.
        while (grey.IsPlaying && saturation.Count < 20)
        {
            Host.Step();
            saturation.Add(Grade.Saturation.Value);
            hue.Add(Grade.HueShift.Value);
        }
        // an eighth of the way per eighth of a second; the hue turns on the first frame after the second
        Assert.Equal(new[] { -12.5f, -25f, -37.5f, -50f, -62.5f, -75f, -87.5f, -100f, -100f }, saturation);
        Assert.Equal(Enumerable.Repeat(0f, 8).Append(-180f), hue);

        // the profile outlives the stage: the grade goes off with the controller
        EngineObject.Destroy(Mode.GameObject);
        Host.Step();
        Assert.False(Grade.Active);
    }

    [Fact]
    public void PlayingAgainStartsFromFullColourAndWithoutAGradeNothingHappens()
    {
        var go = new GameObject("GameMode");
        go.AddComponent<GameMode>().Enabled = false;
        go.AddComponent<Volume>();
        var grey = go.AddComponent<CoolGrayPlayer>();
        Host.Step();
        grey.Play();
        Host.StepSeconds(2);
        Assert.Equal((-100f, -180f), (Grade.Saturation.Value, Grade.HueShift.Value));
        // No step follows, so the reset to full colour has to happen inside Play itself.
        grey.Play();
        Assert.Equal((0f, 0f, true), (Grade.Saturation.Value, Grade.HueShift.Value, grey.IsPlaying));

        // With no grade in the profile, Play has to return without starting and without throwing.
        PostProcessProfile.Shared.Remove<ColorAdjustments>();
        var inert = new GameObject("Other").AddComponent<CoolGrayPlayer>();
        Host.Step();
        inert.Play();
        Assert.False(inert.IsPlaying);
    }

    [Fact]
    public void AGreyUIImageTakesTheGreyMaterialAndItsAmount()
    {
        var go = new GameObject("Portrait");
        var image = go.AddComponent<Image>();
        var grey = go.AddComponent<GrayscaleEffectApplier>();
        grey.effect = 0.4f;
        Host.Step();
        Assert.Equal("UIGrayscale", image.Material!.Name);
        Assert.Same(image.Material, grey.mat);
        Assert.Equal(0.4f, image.GreyAmount, 4);
    }
}
