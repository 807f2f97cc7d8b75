/*
 * Checks post-process settings at three levels: one settings object with its parameters, the
 * shared profile that holds such objects, and the volume component that hands the profile out. The
 * nested settings classes play the part of a game's own effects. One test changes the shared
 * profile and then starts a new headless host, which has to put it back.
 */
using System.Numerics;
using Xunit;

namespace Hushfire.Engine.Tests.Rendering;

public sealed class PostProcessTests : EngineTest
{
    sealed class ShockTest : PostProcessSettings
    {
        /// <summary>
        /// The arguments are the initial value, the lower limit and the upper limit, so setting 2
        /// gives 1.5 and setting -9 gives -1.5.
        /// </summary>
        public FloatParameter posX = new(0.5f, -1.5f, 1.5f);
        public IntParameter speed = new(5, 0, 30);
        public ColorParameter color = new(Color.White);
        public VectorParameter center = new(new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// It shares only the base class with ShockTest, but its name begins the same way, so a lookup
    /// by partial name would be caught.
    /// </summary>
    sealed class ShockTestChild : PostProcessSettings { }

    [Theory]
    [InlineData("posX", 2f, 1.5f)]
    [InlineData("posX", -9f, -1.5f)]
    [InlineData("posX", 0.25f, 0.25f)]
    [InlineData("speed", 12.6f, 13f)]
    [InlineData("speed", 99f, 30f)]
    [InlineData("speed", -1f, 0f)]
    public void ParametersAreNamedAfterTheirFieldsAndClamped(string name, float value, float expected)
    {
        var s = new ShockTest();
        // Names come from the fields in declaration order; renaming or moving a field of ShockTest
        // breaks this.
        Assert.Equal(new[] { "posX", "speed", "color", "center" }, s.Parameters.Select(p => p.Name));
        Assert.True(s.SetFloat(name, value));
        // An int parameter rounds a float instead of cutting it off: 12.6 becomes 13.
        Assert.Equal(expected, s.GetFloat(name));
        Assert.False(s.SetFloat("nothing", 1f));
        Assert.False(s.SetFloat("color", 1f));
    }

    [Fact]
    public void SharedProfileFindsSetsByExactClassAndName()
    {
        var p = PostProcessProfile.Shared;
        Assert.NotNull(p.DepthOfField);
        Assert.NotNull(p.ColorAdjustments);
        Assert.All(p.Settings, s => Assert.False(s.Active));
        Assert.Null(p.Get<ShockTest>());

        var added = p.Add<ShockTest>();
        Assert.Same(added, p.Add<ShockTest>());
        Assert.Same(added, p.Get("ShockTest"));
        Assert.Null(p.Get<ShockTestChild>());
        Assert.False(p.Add(new FilterSettings("ShockTest")), "a second set of the same name is refused");
        Assert.Contains(Logs.Warnings, w => w.Contains("ShockTest"));

        added.Active = true;
        p.DepthOfField!.Active = true;
        // a new run starts from a fresh profile: the game's sets go, the engine's effects are off
        Host.Dispose();
        using var again = new HeadlessHost();
        // The old reference is used on purpose: the profile must be reset in place for code that
        // still holds it.
        Assert.Null(p.Get<ShockTest>());
        Assert.False(p.DepthOfField!.Active);
        Assert.True(p.Remove<DepthOfField>());
        Assert.Null(p.DepthOfField);
    }

    [Fact]
    public void DepthOfFieldIsSharpAtTheFocusAndBlursAwayFromIt()
    {
        var dof = new DepthOfField();
        dof.FocusDistance.Value = 20f;
        dof.Aperture.Value = 2f;
        dof.FocalLength.Value = 100f;
        Assert.Equal(0f, dof.BlurRadius(20f, 720), 4);
        float near = dof.BlurRadius(5f, 720), far = dof.BlurRadius(80f, 720), farther = dof.BlurRadius(500f, 720);
        Assert.True(near > 0.5f && far > 0.5f);
        // Equality is allowed, so two distances that both reach the maximum blur still pass.
        Assert.True(farther >= far);
        Assert.True(dof.BlurRadius(1f, 720) <= dof.MaxBlur.Value);
        dof.Aperture.Value = 16f;
        Assert.True(dof.BlurRadius(80f, 720) < far, "a smaller opening blurs less");
    }

    [Fact]
    public void VolumeGivesTheSharedProfileUnlessTold()
    {
        var v = new GameObject("Volume").AddComponent<Volume>();
        Assert.Same(PostProcessProfile.Shared, v.SharedProfile);
        v.UseSharedProfile = false;
        Assert.Null(v.SharedProfile);
    }
}
