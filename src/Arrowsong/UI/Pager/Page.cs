using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.UI.Pager;

/// <summary>One page of a <see cref="SwipeControl"/>; it can also lay its own children out in a grid.</summary>
public sealed class Page : Component
{
    /// <summary>Where the grid starts, in the page's canvas units; the first row sits one <see cref="space"/>.Y below it.</summary>
    public Vector2 start;

    /// <summary>Step between neighbours: x along a row, y from one row to the next (negative runs downwards).</summary>
    public Vector2 space;

    /// <summary>Children per row; a value below 1 is taken as 1.</summary>
    public int row = 1;

    /// <summary>Places the children in order, <see cref="row"/> to a row.</summary>
    public void SortChild()
    {
        int perRow = row;
        if (perRow <= 0)
        {
            Log.Warning($"Page '{GameObject.Name}': {perRow} children per row makes no grid; one per row is used.");
            perRow = 1;
        }
        var t = Transform;
        float x = start.X, y = start.Y;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (i % perRow == 0)
            {
                x = start.X;
                y += space.Y;
            }
            t.GetChild(i).LocalPosition = new Vector2(x, y);
            x += space.X;
        }
    }
}
