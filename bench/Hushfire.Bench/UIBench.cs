/*
 * Builds a canvas of ten panels with ten rows each, then times the UI pass and a pointer query on
 * it. Setup steps the host twice so that the first build of the layout is not measured. The
 * benchmarks call UISystem directly, so no other frame work is counted.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hushfire.Engine;
using Hushfire.Engine.UI;

namespace Hushfire.Bench;

/// <summary>The UI pass over a HUD of about 300 graphics: idle, with a counting score text, and a pointer ray cast.</summary>
[MemoryDiagnoser]
public class UIBench
{
    HeadlessHost host = null!;
    Text score = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        var canvasGo = new GameObject("Canvas");
        canvasGo.EnsureRectTransform();
        var canvas = canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // Each row has three graphics, its own image, a label and an icon, so the panels hold 300
        // and the score makes 301.
        for (int p = 0; p < 10; p++)
        {
            var panel = Rect(canvas.Transform, "Panel" + p, new Vector2(p * 120, 0), new Vector2(110, 700));
            var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            group.Spacing = 4;
            group.ChildControlHeight = true;
            group.ChildForceExpandHeight = false;
            // The fitter replaces the panel's height of 700 with what its rows need: 10 x 40 plus
            // 9 gaps of 4, or 436 before any padding.
            panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int r = 0; r < 10; r++)
            {
                var row = Rect(panel, "Row" + r, Vector2.Zero, new Vector2(110, 40));
                row.GameObject.AddComponent<Image>().Shape = ImageShape.RoundedRectangle;
                row.GameObject.AddComponent<Button>();
                row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40;
                var label = Rect(row, "Label", Vector2.Zero, new Vector2(110, 40));
                var text = label.GameObject.AddComponent<Text>();
                // Numbers run on across panels: panel 3, row 4 reads "Item 34". The colour tag
                // puts rich text into the measured work.
                text.Content = $"Item <color=#ffaa00>{p * 10 + r}</color>";
                Rect(row, "Icon", Vector2.Zero, new Vector2(20, 20)).GameObject.AddComponent<Image>();
            }
        }
        score = Rect(canvas.Transform, "Score", new Vector2(1200, 700), new Vector2(200, 40)).GameObject.AddComponent<Text>();
        host.Step(2);
    }

    /// <summary>
    /// Anchors and pivot all sit at the lower left corner, so pos is the offset from the parent's
    /// corner, and with the anchors together SizeDelta is the actual size.
    /// </summary>
    static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.EnsureRectTransform();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Nothing changes between calls, which makes this the baseline for PassWithCountingScore.
    /// </summary>
    [Benchmark]
    public void IdlePass() => UISystem.Ensure().RunPass();

    [Benchmark]
    public void PassWithCountingScore()
    {
        // Counts 0 to 999 and starts over, so the text differs on every pass but never exceeds
        // three digits.
        score.Content = (n++ % 1000).ToString();
        UISystem.Ensure().RunPass();
    }

    readonly List<RaycastResult> hits = new();

    [Benchmark]
    public int Raycast()
    {
        // In canvas units x = 500 falls within panel 4, which spans 480 to 590.
        UISystem.Raycast(new Vector2(500, 300), hits);
        return hits.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
