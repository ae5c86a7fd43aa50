/*
 * Checks how the linear groups, the grid and the content size fitter place and size rectangles.
 * Build sets up a linear group with children whose layout sizes are fixed by the test, and Placed
 * turns a child's rectangle into offsets from the group's top-left corner, so that expected values
 * read like a page. Rectangles are read after a frame has been stepped or LayoutPass.Run has been
 * called. Preferred sizes of the grid are read without either.
 */
namespace Engine.Tests.UI;

public sealed class LayoutTests
{
    // Children are laid out inside a 300 x 200 group at the canvas centre; each child is described by its
    // current size and its layout sizes (min, preferred, flexible) along the group's axis.
    private static (UiScene Ui, RectTransform Group, List<RectTransform> Children) Build<TGroup>(Action<TGroup> setUp,
        params (Vector2 Size, float Min, float Preferred, float Flexible)[] children) where TGroup : LinearLayoutGroup
    {
        // The scene is handed to the caller still open, and the caller disposes it; disposing it
        // here would end it before the layout could run.
        var ui = new UiScene(400, 400);
        var group = ui.Node("Group", new Vector2(300, 200));
        var layout = group.SceneObject.AddComponent<TGroup>();
        setUp(layout);
        // The type of the group decides which axis receives the given sizes. The element's sizes
        // on the other axis stay 0.
        bool vertical = layout is VerticalLayoutGroup;
        var list = new List<RectTransform>();
        for (int i = 0; i < children.Length; i++)
        {
            var child = ui.Node("Child" + i, children[i].Size, parent: group);
            var element = child.SceneObject.AddComponent<FixedLayoutElement>();
            if (vertical)
            {
                element.MinHeight = children[i].Min;
                element.PreferredHeight = children[i].Preferred;
                element.FlexibleHeight = children[i].Flexible;
            }
            else
            {
                element.MinWidth = children[i].Min;
                element.PreferredWidth = children[i].Preferred;
                element.FlexibleWidth = children[i].Flexible;
            }
            list.Add(child);
        }
        return (ui, group, list);
    }

    // A child's rectangle in the group's space, measured from the group's top-left corner, y down: (left, top, width, height).
    private static Vector4 Placed(RectTransform group, RectTransform child)
    {
        // The child's position is that of its pivot, and its rectangle is relative to that pivot,
        // so adding both gives its edges in the group's space. With centred pivots, a 100 x 50
        // child in the middle of the 300 x 200 group has left 0 - 50 + 150 = 100 and top 100 - 25
        // = 75. Scale and rotation are not taken into account.
        var groupRect = group.Rect;
        var r = child.Rect;
        var p = child.LocalPosition;
        float left = p.X + r.X - groupRect.X;
        float top = groupRect.YMax - (p.Y + r.YMax);
        // Rounding to three decimals lets the tests compare whole vectors for equality despite
        // small float errors.
        return new Vector4(MathF.Round(left, 3), MathF.Round(top, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
    }

    [Fact]
    public void Vertical_group_stacks_children_at_their_size_with_padding_and_spacing()
    {
        var (ui, group, children) = Build<VerticalLayoutGroup>(g =>
        {
            // The padding's order is left, right, top, bottom: the first child starts at x 10 and
            // y 5, and the second at 5 + 30 + 4 = 39.
            g.Padding = new Padding(10, 20, 5, 0);
            g.Spacing = 4;
        }, (new Vector2(100, 30), 0, 0, 0), (new Vector2(50, 20), 0, 0, 0));
        using var _ = ui;

        ui.Host.Step();

        Assert.Equal(new Vector4(10, 5, 100, 30), Placed(group, children[0]));
        Assert.Equal(new Vector4(10, 39, 50, 20), Placed(group, children[1]));
        // The children's sizes are not controlled, so their current heights are summed and the
        // zeros of their layout elements are ignored.
        Assert.Equal(5 + 30 + 4 + 20, group.SceneObject.GetComponent<VerticalLayoutGroup>()!.PreferredHeight);
    }

    // alignment; expected placement of one 100 x 50 child inside the 300 x 200 group
    public static TheoryData<LayoutAlignment, float, float> Alignments => new()
    {
        { LayoutAlignment.UpperLeft, 0, 0 },
        { LayoutAlignment.MiddleCenter, 100, 75 },
        { LayoutAlignment.LowerRight, 200, 150 },
        { LayoutAlignment.UpperCenter, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Child_alignment_places_what_does_not_fill_the_group(LayoutAlignment alignment, float left, float top)
    {
        // The free room is 300 - 100 = 200 across and 200 - 50 = 150 down; centred alignment puts
        // half of it before the child, and lower right puts all of it there.
        var (ui, group, children) = Build<VerticalLayoutGroup>(g => g.ChildAlignment = alignment, (new Vector2(100, 50), 0, 0, 0));
        using var _ = ui;

        ui.Host.Step();

        Assert.Equal(new Vector4(left, top, 100, 50), Placed(group, children[0]));
    }

    [Theory]
    // 300 wide: preferred 50 + 100 = 150 leaves 150, shared 1 : 2 between the flexible children
    [InlineData(20f, 50f, 1f, 20f, 100f, 2f, 100f, 200f)]
    // 300 wide: minimum 100 + 100, preferred 200 + 200: halfway between, 150 each
    [InlineData(100f, 200f, 0f, 100f, 200f, 0f, 150f, 150f)]
    public void Controlled_sizes_give_the_surplus_to_flexible_children_and_shrink_between_minimum_and_preferred(
        float firstMin, float firstPreferred, float firstFlexible, float secondMin, float secondPreferred, float secondFlexible,
        float firstWidth, float secondWidth)
    {
        // Both children start 10 wide, a width that must not survive once the group controls it.
        // In the second case the share between minimum and preferred is (300 - 200) / (400 - 200)
        // = 0.5, so each gets 100 + 0.5 * 100 = 150. Height is not controlled and stays 40.
        var (ui, group, children) = Build<HorizontalLayoutGroup>(g => g.ControlChildWidth = true,
            (new Vector2(10, 40), firstMin, firstPreferred, firstFlexible), (new Vector2(10, 40), secondMin, secondPreferred, secondFlexible));
        using var _ = ui;

        ui.Host.Step();

        Assert.Equal(new Vector4(0, 0, firstWidth, 40), Placed(group, children[0]));
        // There is no spacing, so the second child begins exactly where the first ends.
        Assert.Equal(new Vector4(firstWidth, 0, secondWidth, 40), Placed(group, children[1]));
    }

    [Fact]
    public void Expanding_children_that_keep_their_size_spread_out()
    {
        var (ui, group, children) = Build<HorizontalLayoutGroup>(g =>
        {
            // Width is expanded but not controlled, so only the slots grow. Height has both flags,
            // and as the elements ask for a height of 0, the 200 comes from the expansion.
            g.ExpandChildWidth = true;
            g.ControlChildHeight = true;
            g.ExpandChildHeight = true;
        }, (new Vector2(50, 40), 0, 0, 0), (new Vector2(50, 40), 0, 0, 0));
        using var _ = ui;

        ui.Host.Step();

        // each gets a 150 wide slot and stays 50 wide at its left; heights fill the group
        Assert.Equal(new Vector4(0, 0, 50, 200), Placed(group, children[0]));
        // The second slot starts at 300 / 2 = 150, not at 50 where the first child ends.
        Assert.Equal(new Vector4(150, 0, 50, 200), Placed(group, children[1]));
    }

    // constraint, count, start corner, start axis; expected (column, row) of children 0..4
    public static TheoryData<GridConstraint, int, GridCorner, GridAxis, string> Grids => new()
    {
        { GridConstraint.FixedColumnCount, 2, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 0,1 1,1 0,2" },
        { GridConstraint.FixedRowCount, 2, GridCorner.UpperLeft, GridAxis.Vertical, "0,0 0,1 1,0 1,1 2,0" },
        { GridConstraint.Flexible, 0, GridCorner.UpperLeft, GridAxis.Horizontal, "0,0 1,0 2,0 0,1 1,1" },
        { GridConstraint.FixedColumnCount, 3, GridCorner.LowerRight, GridAxis.Horizontal, "2,1 1,1 0,1 2,0 1,0" },
    };

    /// <summary>
    /// In the lower right case five cells in three columns make two rows, so child 0 takes column 2
    /// of row 1 and filling runs leftwards, then up. The incomplete row is then the top one, with
    /// its gap at the left.
    /// </summary>
    [Theory]
    [MemberData(nameof(Grids))]
    public void Grid_places_cells_by_constraint_corner_and_axis(GridConstraint constraint, int count, GridCorner corner, GridAxis axis, string cells)
    {
        // 300 wide: flexible fits 3 cells of 90 with spacing 10 (90 + 10 + 90 + 10 + 90 = 290)
        using var ui = new UiScene(400, 400);
        var group = ui.Node("Grid", new Vector2(300, 300));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(90, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = constraint;
        // The flexible case passes 0 here, and its column count comes from the width of the group
        // instead.
        grid.ConstraintCount = count;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        // The cells start at 1 x 1, so a size of 90 x 40 afterwards can only have come from the
        // grid.
        var children = Enumerable.Range(0, 5).Select(i => ui.Node("Cell" + i, new Vector2(1, 1), parent: group)).ToList();

        ui.Host.Step();

        var placed = children.Select(c => Placed(group, c)).ToList();
        Assert.All(placed, p => Assert.Equal(new Vector2(90, 40), new Vector2(p.Z, p.W)));
        // One step from cell to cell is 90 + 10 = 100 across and 40 + 5 = 45 down, so dividing
        // gives whole column and row numbers; a cell off the grid would show a fraction and fail
        // the comparison.
        var found = string.Join(" ", placed.Select(p => $"{p.X / 100},{p.Y / 45}"));
        Assert.Equal(cells, found);
    }

    [Fact]
    public void Grid_preferred_size_counts_columns_and_rows()
    {
        using var ui = new UiScene(400, 400);
        var group = ui.Node("Grid", new Vector2(300, 300));
        var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(90, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new Padding(1, 2, 3, 4);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        for (int i = 0; i < 5; i++) ui.Node("Cell" + i, new Vector2(1, 1), parent: group);

        // Two columns for five children need three rows, the last one half empty. Padding adds 1 +
        // 2 across and 3 + 4 down, and spacing counts only between cells, which makes 193 by 137.
        Assert.Equal(3 + 90 + 10 + 90, grid.PreferredWidth);
        Assert.Equal(7 + 3 * 40 + 2 * 5, grid.PreferredHeight);
    }

    // fit mode; element min and preferred; expected size
    public static TheoryData<FitMode, float, float, float> Fits => new()
    {
        { FitMode.Unconstrained, 30, 80, 55 },
        { FitMode.MinSize, 30, 80, 30 },
        { FitMode.PreferredSize, 30, 80, 80 },
        // a preferred size below the minimum counts as the minimum
        { FitMode.PreferredSize, 30, 10, 30 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Content_size_fitter_takes_the_size_its_mode_names(FitMode mode, float min, float preferred, float expected)
    {
        using var ui = new UiScene(400, 400);
        // The starting size of 55 differs from every minimum and preferred size in the cases, so a
        // result of 55 means that the fitter left the axis alone.
        var node = ui.Node("Text", new Vector2(55, 55));
        var element = node.SceneObject.AddComponent<FixedLayoutElement>();
        element.MinWidth = min;
        element.PreferredWidth = preferred;
        element.MinHeight = min;
        element.PreferredHeight = preferred;
        var fitter = node.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = mode;
        fitter.VerticalFit = mode;

        ui.Host.Step();

        Assert.Equal(new Vector2(expected, expected), node.Rect.Size);
    }

    [Fact]
    public void A_fitted_group_wraps_its_children_and_an_immediate_pass_needs_no_frame()
    {
        using var ui = new UiScene(400, 400);
        var content = ui.Node("Content", new Vector2(200, 10));
        var group = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // The fitter and the group sit on the same object: the group reports the height its
        // children need, and the fitter applies it to the rectangle that the group lays out.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var line = ui.Node("Line" + i, new Vector2(200, 10), parent: content);
            var element = line.SceneObject.AddComponent<FixedLayoutElement>();
            element.PreferredHeight = 30;
        }
        // With this set the lines take their preferred 30. Otherwise their current height of 10
        // would count, and the content would come to 3 * 10 + 2 * 10 = 50 instead of 110.
        group.ControlChildHeight = true;

        // The pass runs the layout of this subtree at once, so the sizes below are final without a
        // stepped frame.
        LayoutPass.Run(content);

        Assert.Equal(3 * 30 + 2 * 10, content.Rect.Height);
        Assert.Equal(30, ((RectTransform)content.GetChild(2)).Rect.Height);
    }

    [Fact]
    public void Inactive_children_take_no_room()
    {
        using var ui = new UiScene(400, 400);
        var content = ui.Node("Content", new Vector2(200, 200));
        content.SceneObject.AddComponent<VerticalLayoutGroup>();
        var first = ui.Node("First", new Vector2(200, 50), parent: content);
        // The hidden object remains the group's first child, yet the second must land at the top,
        // at 0 and not at 50.
        first.SceneObject.SetActive(false);
        var second = ui.Node("Second", new Vector2(200, 50), parent: content);

        ui.Host.Step();

        Assert.Equal(new Vector4(0, 0, 200, 50), Placed(content, second));
    }
}
