/*
 * Checks where layout groups put their children and what sizes they give them. Each test builds a
 * panel, adds and sets up a group, adds children and then ticks the host once, which runs the
 * layout; the last test forces it without a tick. Positions are read with FromParentTopLeft, where
 * x grows to the right and y is negative going down. Panel and Children make the usual set-up, and
 * sibling order follows the order of creation unless a test changes it.
 */
using System.Numerics;
using Menagerie.Engine;

namespace Menagerie.Tests.UI;

public class LayoutGroupTests : UiTestBase
{
    RectTransform Panel(Vector2 size) => Ui("Panel", Canvas.Transform, size);

    static RectTransform[] Children(RectTransform parent, int count, Vector2 size)
        => Enumerable.Range(0, count).Select(i => Ui("Child" + i, parent, size)).ToArray();

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f, 30f)]
    [InlineData(TextAnchor.MiddleCenter, 145f, 415f)]
    [InlineData(TextAnchor.LowerRight, 280f, 800f)]
    [InlineData(TextAnchor.UpperRight, 280f, 30f)]
    public void A_column_is_placed_by_padding_spacing_and_alignment(TextAnchor alignment, float x, float firstTop)
    {
        // Padding leaves 400 - 10 - 20 = 370 of width and 1000 - 30 - 40 = 930 of height, and the
        // column is 3 × 50 + 2 × 5 = 160 high. Centred, that gives x = 10 + (370 - 100) / 2 = 145
        // and a top of 30 + (930 - 160) / 2 = 415. At the lower right it gives 280 and 800.
        var panel = Panel(new Vector2(400, 1000));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildAlignment = alignment;
        // Expansion has to be off, or the children would be spread over the panel instead of
        // standing 5 apart.
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var kids = Children(panel, 3, new Vector2(100, 50));
        Host.Tick(1 / 60f);
        for (var i = 0; i < 3; i++)
            AssertNear(new Vector2(x, -(firstTop + 55 * i)), FromParentTopLeft(kids[i]));
    }

    [Fact]
    public void Forced_expansion_without_size_control_spreads_the_children_evenly()
    {
        // Expansion is left at its default, which is on, so the height of 330 is split into three
        // slots of 110.
        var panel = Panel(new Vector2(400, 330));
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = TextAnchor.UpperLeft;
        var kids = Children(panel, 3, new Vector2(100, 50));
        Host.Tick(1 / 60f);
        // Each child gets a 110-high slot and sits at the top-left of it; the width slot is the whole row.
        for (var i = 0; i < 3; i++)
            AssertNear(new Vector2(0, -110 * i), FromParentTopLeft(kids[i]));
        // The group was not told to control sizes, so the child keeps its own size inside the
        // larger slot.
        Assert.Equal(new Vector2(100, 50), kids[0].Size);
    }

    [Theory]
    [InlineData(1000f, new[] { 100f, 345f, 535f })]
    [InlineData(420f, new[] { 100f, 200f, 100f })]
    [InlineData(300f, new[] { 76f, 128f, 76f })]
    [InlineData(100f, new[] { 50f, 50f, 50f })]
    public void A_row_that_controls_widths_shares_space_by_min_preferred_and_flexible(float width, float[] widths)
    {
        // Two gaps take 20 of the width. At 1000, the 580 left over the preferred 400 is shared 0
        // : 1 : 3, giving 100, 345 and 535. At 300, the 280 available lies 130 / 250 = 0.52 of the
        // way from the minimum 150 to the preferred 400, giving 76, 128 and 76. At 100 the minimum
        // widths hold and the row runs past the panel.
        var panel = Panel(new Vector2(width, 100));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        var kids = Children(panel, 3, new Vector2(10, 10));
        (float pref, float flex)[] sizes = [(100, 0), (200, 1), (100, 3)];
        for (var i = 0; i < 3; i++)
        {
            var le = kids[i].GameObject.AddComponent<LayoutElement>();
            le.MinWidth = 50;
            le.PreferredWidth = sizes[i].pref;
            le.FlexibleWidth = sizes[i].flex;
        }
        Host.Tick(1 / 60f);
        var x = 0f;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(widths[i], kids[i].Size.X, 2);
            Assert.Equal(100f, kids[i].Size.Y, 2); // forced to fill the height
            // Each child must start where the one before it ended plus the gap of 10, even when
            // the row is wider than the panel.
            Assert.Equal(x, FromParentTopLeft(kids[i]).X, 2);
            x += widths[i] + 10;
        }
    }

    /// <summary>
    /// The numbers in cells are column and row pairs, one pair per child, counted from the top left
    /// of the filled block. From the upper right, the first child is at column 2, row 0. From the
    /// lower left, the first three children fill row 1 and the other two go above them. In the last
    /// case the 1000 height has room for all five in one column.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, new[] { 0, 0, 1, 0, 2, 0, 0, 1, 1, 1 })]
    [InlineData(GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, new[] { 2, 0, 1, 0, 0, 0, 2, 1, 1, 1 })]
    [InlineData(GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, new[] { 0, 1, 1, 1, 2, 1, 0, 0, 1, 0 })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 2, new[] { 0, 0, 1, 0, 0, 1, 1, 1, 0, 2 })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 2, new[] { 0, 0, 0, 1, 1, 0, 1, 1, 2, 0 })]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.Flexible, 0, new[] { 0, 0, 0, 1, 0, 2, 0, 3, 0, 4 })]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, GridLayoutGroup.Constraint constraint, int count, int[] cells)
    {
        // 350 wide holds three 100-wide columns with 10 between them.
        var panel = Panel(new Vector2(350, 1000));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ConstraintMode = constraint;
        if (count > 0) grid.ConstraintCount = count;
        var kids = Children(panel, 5, new Vector2(30, 30));
        Host.Tick(1 / 60f);
        for (var i = 0; i < 5; i++)
        {
            // Cells are 100 wide and high with gaps of 10, so neighbouring cells start 110 apart.
            AssertNear(new Vector2(110 * cells[2 * i], -110 * cells[2 * i + 1]), FromParentTopLeft(kids[i]));
            // The children were made 30 × 30, so this size can only come from the grid.
            Assert.Equal(new Vector2(100, 100), kids[i].Size);
        }
    }

    [Fact]
    public void A_fitted_grid_grows_with_its_children()
    {
        var content = Ui("Content", Canvas.Transform, new Vector2(900, 100), anchor: new Vector2(0.5f, 1f));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 250);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new RectOffset(0, 0, 10, 10);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Children(content, 9, new Vector2(10, 10));
        Host.Tick(1 / 60f);
        // Nine children in four columns need three rows: 20 of padding, 3 × 250 of cells and 2 ×
        // 20 of gaps make 810. Four more make thirteen children and a fourth row, so the height
        // grows to 1080.
        Assert.Equal(20 + 3 * 250 + 2 * 20, content.Size.Y, 2);
        // Only the vertical fit was set, so the width stays as it was made.
        Assert.Equal(900f, content.Size.X);
        Children(content, 4, new Vector2(10, 10));
        Host.Tick(1 / 60f);
        Assert.Equal(20 + 4 * 250 + 3 * 20, content.Size.Y, 2);
    }

    [Fact]
    public void Only_active_participating_children_take_places_in_sibling_order()
    {
        var panel = Panel(new Vector2(1000, 100));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        var kids = Children(panel, 4, new Vector2(100, 100));
        kids[1].GameObject.SetActive(false);
        kids[2].GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        // An odd position that the group would not choose, so a child it moved by mistake would
        // show up.
        kids[2].AnchoredPosition = new Vector2(777, 0);
        Host.Tick(1 / 60f);
        Assert.Equal(0f, FromParentTopLeft(kids[0]).X);
        // Children 1 and 2 take no place and leave no gap, so child 3 follows child 0 directly at
        // 100.
        Assert.Equal(100f, FromParentTopLeft(kids[3]).X);
        Assert.Equal(777f, kids[2].AnchoredPosition.X);

        // Moving the child to the end must be enough to have the row laid out again on the next
        // tick, with the two visible places swapped.
        kids[0].SetAsLastSibling();
        Host.Tick(1 / 60f);
        Assert.Equal(0f, FromParentTopLeft(kids[3]).X);
        Assert.Equal(100f, FromParentTopLeft(kids[0]).X);
    }

    [Fact]
    public void A_switched_off_group_leaves_its_children_where_they_are()
    {
        var panel = Panel(new Vector2(1000, 100));
        var group = panel.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandWidth = false;
        var kids = Children(panel, 3, new Vector2(100, 100));
        Host.Tick(1 / 60f);
        // Switched off before the first child leaves. A working group would close the gap and move
        // the other two to 0 and 100.
        group.Enabled = false;
        kids[0].SetParent(Canvas.Transform, worldPositionStays: true);
        Host.Tick(1 / 60f);
        Assert.Equal(100f, FromParentTopLeft(kids[1]).X);
        Assert.Equal(200f, FromParentTopLeft(kids[2]).X);
        // The child comes back at the place it had on screen. As the group is still off, neither
        // its return nor its new sibling position moves anything.
        kids[0].SetParent(panel, worldPositionStays: true);
        kids[0].SetAsFirstSibling();
        Host.Tick(1 / 60f);
        Assert.Equal(0f, FromParentTopLeft(kids[0]).X, 2);
        Assert.Equal(100f, FromParentTopLeft(kids[1]).X);
    }

    [Fact]
    public void Nested_groups_are_sized_from_inside_out_and_placed_from_outside_in()
    {
        var column = Panel(new Vector2(500, 1000));
        var outer = column.GameObject.AddComponent<VerticalLayoutGroup>();
        outer.ChildControlWidth = outer.ChildControlHeight = true;
        outer.ChildForceExpandHeight = false;
        outer.Spacing = 10;
        // The rows start at 1 × 1, so the sizes checked below must come from the layout.
        var rows = new[] { Ui("RowA", column, new Vector2(1, 1)), Ui("RowB", column, new Vector2(1, 1)) };
        foreach (var row in rows)
        {
            var inner = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            inner.ChildForceExpandWidth = inner.ChildForceExpandHeight = false;
            inner.Padding = new RectOffset(5, 5, 5, 5);
            Children(row, 2, new Vector2(80, 120));
        }
        // Each row needs 120 + 5 + 5 = 130 of height, which the column learns from the inner
        // group, while the width of 500 comes down from the column. The second row then starts at
        // 130 + 10 = 140, and its second child at 5 + 80 = 85.
        Host.Tick(1 / 60f);
        Assert.Equal(new Vector2(500, 130), rows[0].Size);
        Assert.Equal(-140f, FromParentTopLeft(rows[1]).Y);
        AssertNear(new Vector2(85, -5), FromParentTopLeft((RectTransform)rows[1].GetChild(1)));
    }

    [Fact]
    public void Layout_can_be_forced_before_the_frame_ends()
    {
        var panel = Panel(new Vector2(1000, 100));
        panel.GameObject.AddComponent<HorizontalLayoutGroup>().ChildForceExpandWidth = false;
        var kids = Children(panel, 2, new Vector2(100, 100));
        // No tick follows, so the second child can be at 100 only because this call did the layout
        // itself.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(100f, FromParentTopLeft(kids[1]).X);
    }
}
