/*
 * Gives UI tests a known screen and text measure, plus short ways to build and check rect trees.
 * The constructor sets the screen size, clears the pointer and swaps the measurer held in
 * TextMetrics, all of it static state, so Dispose must put it back before the next test runs.
 * Tests start a tree with MakeCanvas, hang rects under it with MakeRect or At, put components on
 * them with Add, and compare results with the tolerant asserts.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

/// <summary>A 1280x720 screen, a fixed-width text measurer and helpers to build UI trees by code.</summary>
public abstract class UITest : EngineTest
{
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body installs the test
    /// measurer.
    /// </summary>
    readonly ITextMeasurer oldMeasurer = TextMetrics.Measurer;

    protected UITest()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        PointerInput.Reset();
        TextMetrics.Measurer = new FixedWidthMeasurer();
    }

    public override void Dispose()
    {
        TextMetrics.Measurer = oldMeasurer;
        Screen.Width = 1280;
        Screen.Height = 720;
        PointerInput.Reset();
        base.Dispose();
    }

    /// <summary>Every character half an em wide, lines one em apart: easy numbers.</summary>
    protected sealed class FixedWidthMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Four characters at size 20 measure 4 * 20 / 2 = 40; font, bold and italic have no
        /// effect.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, string? font, float size, bool bold, bool italic) => text.Length * size / 2;
        public float LineHeight(string? font, float size) => size;
    }

    /// <summary>
    /// A CanvasScaler is added only when a reference resolution is given, so match does nothing
    /// without one.
    /// </summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, Vector2? reference = null, float match = 0)
    {
        var go = new GameObject(name);
        go.EnsureRectTransform();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (reference is { } r)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        return canvas;
    }

    protected static RectTransform MakeRect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.EnsureRectTransform();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A rect at a pixel position (bottom left corner) and size under a canvas of scale 1.</summary>
    protected static RectTransform At(Component parent, string name, float x, float y, float w, float h) =>
        MakeRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>
    /// Puts the component on the rect's own GameObject, not on a child.
    /// </summary>
    protected static T Add<T>(RectTransform rt) where T : Component => rt.GameObject.AddComponent<T>();

    /// <summary>
    /// The tolerance applies to each of the four numbers separately, and a NaN fails because its
    /// comparison is false.
    /// </summary>
    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    protected static void AssertColor(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance
            && MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}
