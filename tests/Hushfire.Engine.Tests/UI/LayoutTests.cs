/*
 * Checks where the vertical, horizontal and grid layout groups put their children, how
 * ContentSizeFitter resizes a rect, and when the layout pass runs at all. Tests build a small
 * tree, change group settings, step the host so that layout runs, and only then read the rects. Y
 * grows upwards, so the first row of a column has the largest y. Most expectations are strings of
 * rounded numbers, which show a whole arrangement in one comparison.
 */
using System.Numerics;
using Hushfire.Engine.UI;
using Xunit;

namespace Hushfire.Engine.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// The three rows differ in width and height, so a mix-up shows. Their heights add up to 120,
    /// or 130 with two gaps of 5.
    /// </summary>
    static readonly Vector2[] sizes = { new(50, 30), new(80, 40), new(60, 50) };

    (VerticalLayoutGroup group, RectTransform[] children) Column(Component canvas)
    {
        // Padding takes 20 off the width and 40 off the height, leaving 180 by 360 for the rows.
        // Each row gets the same preferred size as its actual size, so controlled and uncontrolled
        // groups start from equal numbers.
        var box = At(canvas, "Column", 0, 0, 200, 400);
        var group = Add<VerticalLayoutGroup>(box);
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        var children = new RectTransform[3];
        for (int i = 0; i < 3; i++)
        {
            children[i] = At(box, "Row" + i, 0, 0, sizes[i].X, sizes[i].Y);
            var e = Add<LayoutElement>(children[i]);
            e.PreferredWidth = sizes[i].X;
            e.PreferredHeight = sizes[i].Y;
        }
        return (group, children);
    }

    static string Rects(IEnumerable<RectTransform> rts) =>
        string.Join(" ", rts.Select(r => r.WorldRect).Select(r => $"{r.X:0.##},{r.Y:0.##},{r.Width:0.##},{r.Height:0.##}"));

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false, false, false, "10,350,50,30 10,305,80,40 10,250,60,50")]
    [InlineData(TextAnchor.UpperCenter, false, false, false, false, "75,350,50,30 60,305,80,40 70,250,60,50")]
    [InlineData(TextAnchor.LowerLeft, false, false, false, false, "10,120,50,30 10,75,80,40 10,20,60,50")]
    [InlineData(TextAnchor.UpperLeft, true, true, true, true, "10,273.33,180,106.67 10,151.67,180,116.67 10,20,180,126.67")]
    [InlineData(TextAnchor.UpperLeft, true, true, false, false, "10,350,50,30 10,305,80,40 10,250,60,50")]
    [InlineData(TextAnchor.UpperLeft, false, false, false, true, "10,350,50,30 10,228.33,80,40 10,96.67,60,50")]
    [InlineData(TextAnchor.MiddleRight, true, false, true, false, "10,235,180,30 10,190,180,40 10,135,180,50")]
    public void A_vertical_group_places_its_children(TextAnchor alignment, bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight, string expected)
    {
        // From the top, the first row sits at 400 - 20 - 30 = 350 and the next at 350 - 5 - 40 =
        // 305. With expansion, the spare 360 - 130 = 230 gives each slot 76.67 more. A controlled
        // row fills its slot (30 becomes 106.67); an uncontrolled one keeps its height at the
        // slot's top, so row two lands at 380 - 106.67 - 5 - 40 = 228.33. Middle alignment moves
        // the block down by half the spare, 115.
        var (group, children) = Column(MakeCanvas());
        group.ChildAlignment = alignment;
        group.ChildControlWidth = controlWidth;
        group.ChildControlHeight = controlHeight;
        group.ChildForceExpandWidth = expandWidth;
        group.ChildForceExpandHeight = expandHeight;
        Host.Step();
        Assert.Equal(expected, Rects(children));
    }

    [Fact]
    public void Inactive_and_ignored_children_take_no_place()
    {
        var (group, children) = Column(MakeCanvas());
        group.ChildForceExpandHeight = false;
        // Leaving the layout happens in two ways here: one child is inactive, the other active but
        // ignored. The last row then takes the top place at 400 - 20 - 50 = 330, without gaps for
        // the missing two, and the inactive child keeps its old rect.
        children[0].GameObject.SetActive(false);
        children[1].GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Host.Step();
        Assert.Equal("10,330,60,50", Rects(new[] { children[2] }));
        Assert.Equal("0,0,50,30", Rects(new[] { children[0] }));
    }

    [Fact]
    public void A_horizontal_group_shares_the_surplus_between_flexible_children()
    {
        var canvas = MakeCanvas();
        var row = At(canvas, "Row", 0, 0, 400, 100);
        var group = Add<HorizontalLayoutGroup>(row);
        group.Spacing = 10;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var a = At(row, "A", 0, 0, 10, 10);
        var b = At(row, "B", 0, 0, 10, 10);
        var c = At(row, "C", 0, 0, 10, 10);
        // Only A has a preferred width and only C a flexible one, yet A and B still receive one
        // share each. A share is 280 / 4 = 70, so the widths are 100 + 70, 70 and 140.
        Add<LayoutElement>(a).PreferredWidth = 100;
        var flexible = Add<LayoutElement>(c);
        flexible.FlexibleWidth = 2;
        Host.Step();
        // preferred 100 + 0 + 0 plus 20 spacing leaves 280, shared 1 : 1 : 2
        Assert.Equal("0,0,170,100 180,0,70,100 260,0,140,100", Rects(new[] { a, b, c }));
    }

    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, "5,195 115,195 5,135 115,135 5,75")]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, "5,195 5,135 5,75 115,195 115,135")]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, "115,75 5,75 115,135 5,135 115,195")]
    public void A_grid_fills_cells_from_its_start_corner(GridCorner corner, GridAxis axis, string expected)
    {
        var canvas = MakeCanvas();
        var box = At(canvas, "Grid", 0, 0, 400, 250);
        var grid = Add<GridLayoutGroup>(box);
        // Padding is 5 on the left and at the top. Columns start at 5 and 5 + 100 + 10 = 115, rows
        // at 250 - 5 - 50 = 195, then 135 and 75. Five cells in two columns need three rows, so
        // the vertical axis puts three cells in the first column. Another start corner changes the
        // filling order, not the place of the block.
        grid.Padding = new RectOffset(5, 0, 5, 0);
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // Cells start at 1 by 1, so the size check below proves that the grid sets their size.
        var cells = Enumerable.Range(0, 5).Select(i => At(box, "Cell" + i, 0, 0, 1, 1)).ToArray();
        Host.Step();
        Assert.Equal(expected, string.Join(" ", cells.Select(c => $"{c.WorldRect.X:0.##},{c.WorldRect.Y:0.##}")));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
        // Top padding, three rows of 50 + 10, less the gap after the last row: 175.
        Assert.Equal(5 + 3 * 60 - 10, grid.PreferredHeight);
    }

    [Fact]
    public void A_fitted_list_grows_and_shrinks_with_its_rows()
    {
        var canvas = MakeCanvas();
        // Anchors and pivot are all at the top left, so the top edge stays at 720 and a new height
        // moves only the bottom edge.
        var list = MakeRect(canvas, "List", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 10));
        var group = Add<VerticalLayoutGroup>(list);
        group.Padding = new RectOffset(0, 0, 20, 20);
        group.Spacing = 5;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        Add<ContentSizeFitter>(list).VerticalFit = FitMode.PreferredSize;
        var rows = new List<RectTransform>();
        foreach (var h in new[] { 30f, 40f, 50f })
        {
            var row = At(list, "Row", 0, 0, 200, 1);
            Add<LayoutElement>(row).PreferredHeight = h;
            rows.Add(row);
        }
        Host.Step();
        // The height is 20 + 30 + 5 + 40 + 5 + 50 + 20 = 170.
        AssertRect(new Rect(0, 720 - 170, 200, 170), list.WorldRect);

        // The hidden row takes its 40 and one gap of 5 with it, so the list shrinks to 125 and the
        // third row moves up below the first.
        rows[1].GameObject.SetActive(false);
        Host.Step();
        Assert.Equal(125, list.Rect.Height);
        AssertRect(new Rect(0, 720 - 20 - 30 - 5 - 50, 200, 50), rows[2].WorldRect);
    }

    [Fact]
    public void A_fitted_text_takes_its_preferred_width()
    {
        var canvas = MakeCanvas();
        var rt = At(canvas, "Label", 0, 0, 10, 30);
        var text = Add<Text>(rt);
        text.FontSize = 20;
        text.Content = "hello world";
        Add<ContentSizeFitter>(rt).HorizontalFit = FitMode.PreferredSize;
        Host.Step();
        // The test measurer gives ten pixels a character at font size 20, so eleven characters
        // make 110. Changing the content alone has to trigger a new fit.
        Assert.Equal(110, rt.Rect.Width);
        text.Content = "hi";
        Host.Step();
        Assert.Equal(20, rt.Rect.Width);
    }

    [Fact]
    public void Idle_frames_skip_layout_and_a_change_runs_it_once()
    {
        var (group, children) = Column(MakeCanvas());
        group.ChildForceExpandHeight = false;
        // The first frames let the new tree settle. The counter is static, so only differences
        // from the value read here mean anything.
        Host.Step(2);
        int runs = UISystem.LayoutRuns;
        Host.Step(5);
        Assert.Equal(runs, UISystem.LayoutRuns);

        // The group does not control heights, so the new size stands and the row now starts at 380
        // - 60 = 320. Three frames follow but only one may run layout, which shows that the
        // group's own placing does not request another run.
        children[0].SizeDelta = new Vector2(50, 60);
        Host.Step(3);
        Assert.Equal(runs + 1, UISystem.LayoutRuns);
        Assert.Equal("10,320,50,60", Rects(new[] { children[0] }));

        group.Spacing = 15;
        Host.Step(3);
        Assert.Equal(runs + 2, UISystem.LayoutRuns);
        Assert.Equal(380 - 60 - 15, children[1].WorldRect.YMax);
    }
}
