/*
 * Checks how Page.SortChild lays its children out in a grid, for usual row lengths and for ones of
 * zero or below. Each case builds a page with empty cells, sorts it once and compares every
 * position with the formula.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.UI.Pager;

namespace Arrowsong.Tests.UI.Pager;

public sealed class PageTests
{
    //   start (10, 100), step (50, -30): the first row already sits one step below the start
    [Theory]
    [InlineData(3, 7, new[] { 3, 3, 1 })]
    [InlineData(0, 3, new[] { 1, 1, 1 })]   // no sensible row length: one per row
    [InlineData(-2, 2, new[] { 1, 1 })]
    [InlineData(4, 4, new[] { 4 })]
    public void SortChild_fills_rows_of_row_children_from_the_start(int row, int children, int[] rows)
    {
        Page page = null!;
        using var g = new GameTest(_ =>
        {
            page = new GameObject("Grid").AddComponent<Page>();
            page.start = new Vector2(10, 100);
            page.space = new Vector2(50, -30);
            page.row = row;
            for (int i = 0; i < children; i++) new GameObject("Cell " + i, page.Transform);
        });
        page.SortChild();

        var positions = page.Transform.Children.Select(c => c.LocalPosition).ToArray();
        // GroupBy keeps the order in which rows first appear, so the counts run from the top row
        // down.
        var byRow = positions.GroupBy(p => p.Y).Select(r => r.Count()).ToArray();
        Assert.Equal(rows, byRow);
        Assert.Equal(new Vector2(10, 70), positions[0]);
        // Zero and negative lengths count as one here, matching the warning checked at the end.
        int perRow = Math.Max(1, row);
        // With three per row, child 4 is in column 1 of row 1 and lands at (60, 40).
        for (int i = 0; i < positions.Length; i++)
            Assert.Equal(new Vector2(10 + 50 * (i % perRow), 70 - 30 * (i / perRow)), positions[i]);
        Assert.Equal(row <= 0 ? 1 : 0, g.Log.Count("one per row"));
    }
}
