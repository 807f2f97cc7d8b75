/*
 * Holds the tunable values of the full-screen filters, without any drawing logic. A FilterPass
 * finds its set in the profile by the set's type and copies the values into its material in each
 * frame it draws, so a change shows in the next drawn frame. Numeric parameters are written as
 * starting value, lowest value and highest value; colours and vectors have only a starting value.
 */
using System.Numerics;
using Hushfire.Engine;

// The parameter sets of the game's full-screen filters. They live in the shared post-processing
// profile; switching a set's active flag switches its filter.

public sealed class ShockWaveFilter : PostProcessSettings
{
    /// <summary>
    /// The range reaches beyond 0 to 1 on both sides of the starting 0.5.
    /// </summary>
    public FloatParameter posX = new(0.5f, -1.5f, 1.5f);
    public FloatParameter posY = new(0.5f, -1.5f, 1.5f);
    public FloatParameter speed = new(1f, 0f, 10f);
    public FloatParameter size = new(1f, 0f, 10f);
    public ColorParameter color = new(Color.White);
}

public sealed class SirenFilter : PostProcessSettings
{
    public ColorParameter color = new(Color.White);
    /// <summary>
    /// Used while the pass's StepFull is false, stepSpeed while it is true. Both start at 0.5,
    /// which makes each half of the alternation last about one second.
    /// </summary>
    public FloatParameter speed = new(0.5f, 0f, 2f);
    public FloatParameter stepSpeed = new(0.5f, 0f, 2f);
}

public sealed class SuperComputerFilter : PostProcessSettings
{
    public FloatParameter alphaHexa = new(1f, 0f, 1f);
    public FloatParameter shapeFormula = new(10f, -20f, 20f);
    public FloatParameter shape = new(1f, 0f, 6f);
    public FloatParameter borderSize = new(1f, -4f, 4f);
    public ColorParameter borderColor = new(new Color(0f, 0.2f, 1f, 1f));
    public FloatParameter spotSize = new(2.5f, 0f, 50f);
    /// <summary>
    /// Starts at (0, 0), unlike the hexagon filter's (0.5, 0.5), so the two centres can't be
    /// exchanged unchanged.
    /// </summary>
    public VectorParameter center = new(new Vector2(0f, 0f));
    public FloatParameter radius = new(0.77f, 0f, 10f);
}

public sealed class SuperHexagonFilter : PostProcessSettings
{
    public FloatParameter alphaHexa = new(1f, 0f, 1f);
    /// <summary>
    /// Can't be brought to 0: the lowest value is 0.2.
    /// </summary>
    public FloatParameter HexaSize = new(2.5f, 0.2f, 10f);
    public FloatParameter borderSize = new(1f, -10f, 10f);
    public ColorParameter borderColor = new(new Color(0.75f, 0.75f, 1f, 1f));
    public ColorParameter HexaColor = new(new Color(0f, 0.5f, 1f, 1f));
    public FloatParameter spotSize = new(2.5f, 0f, 50f);
    public VectorParameter center = new(new Vector2(0.5f, 0.5f));
    public FloatParameter radius = new(0.25f, 0f, 10f);
}

public sealed class GlitchFilter : PostProcessSettings
{
    public FloatParameter value = new(6f, 0f, 20f);
}

public sealed class DrunkFilter : PostProcessSettings
{
    public FloatParameter value = new(6f, 0f, 20f);
}

public sealed class MangaFlashFilter : PostProcessSettings
{
    public FloatParameter size = new(1f, 1f, 10f);
    /// <summary>
    /// Whole steps only; the pass hands it to the shader as a float.
    /// </summary>
    public IntParameter speed = new(5, 0, 30);
    public FloatParameter posX = new(0.5f, -1f, 1f);
    public FloatParameter posY = new(0.5f, -1f, 1f);
}

public sealed class NightVisionFilter : PostProcessSettings
{
    public FloatParameter greenness = new(1f, 0.2f, 2f);
}

public sealed class RadialBlurFilter : PostProcessSettings
{
    /// <summary>
    /// May be negative; 0 lies in the middle of the range.
    /// </summary>
    public FloatParameter intensity = new(0.125f, -0.5f, 0.5f);
    public FloatParameter movX = new(0.5f, -2f, 2f);
    public FloatParameter movY = new(0.5f, -2f, 2f);
    public FloatParameter blurWidth = new(1f, 0f, 10f);
}

/// <summary>A tilt-shift blur: sharp in a horizontal band, blurred above and below.</summary>
public sealed class DioramaFilter : PostProcessSettings
{
    /// <summary>
    /// The pass packs offset, area and spread, in this order, into the one vector _Gradient.
    /// </summary>
    public FloatParameter offset = new(0f, -1f, 1f);
    public FloatParameter area = new(3.5f, 0f, 20f);
    public FloatParameter spread = new(2f, 0f, 20f);
    /// <summary>
    /// Starts at its highest value, so it can only be lowered, down to 8.
    /// </summary>
    public IntParameter samples = new(64, 8, 64);
    public FloatParameter radius = new(0.5f, 0f, 2f);
}

/// <summary>A set with no pass of its own.</summary>
public sealed class FadeWorldFilter : PostProcessSettings
{
    public ColorParameter color = new(Color.White);
    public FloatParameter stepSpeed = new(0.5f, 0f, 2f);
}
