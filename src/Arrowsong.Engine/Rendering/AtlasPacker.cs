namespace Arrowsong.Engine.Rendering;

/// <summary>A rectangle with whole-pixel coordinates.</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height)
{
    public bool Overlaps(RectI o) => X < o.X + o.Width && o.X < X + Width && Y < o.Y + o.Height && o.Y < Y + Height;
}

/// <summary>
/// Places rectangles on shelves: tallest first, left to right, a new shelf when a row is full, in the smallest
/// power-of-two page (never taller than wide, never more than twice as wide) they fit in. Shelves waste little when
/// the pictures come in a few sizes, as drawn art does, and the result depends only on the sizes given.
/// </summary>
public static class AtlasPacker
{
    /// <summary>The largest page side tried, in pixels; every desktop GPU takes 4096² textures.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The top-left corner of each rectangle of <paramref name="sizes"/> (in their order) with <paramref name="gap"/>
    /// pixels of border kept free around each; false when they do not fit in a page of <paramref name="maxSide"/>.
    /// </summary>
    public static bool TryPack(ReadOnlySpan<(int Width, int Height)> sizes, int gap, out RectI[] placed, out int pageWidth, out int pageHeight,
        int maxSide = MaxSide)
    {
        placed = new RectI[sizes.Length];
        pageWidth = pageHeight = 0;
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"rectangle {i} is {w}×{h} pixels; both sides must be positive.", nameof(sizes));
            area += (long)(w + 2 * gap) * (h + 2 * gap);
            widest = Math.Max(widest, w + 2 * gap);
        }
        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var keys = sizes.ToArray();
        // tallest first, then widest, then the given order: equal sizes stay in order, so the result is repeatable
        Array.Sort(order, (a, b) =>
        {
            int c = keys[b].Height.CompareTo(keys[a].Height);
            if (c == 0) c = keys[b].Width.CompareTo(keys[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        for (int width = 64; width <= maxSide; width *= 2)
        {
            if (width < widest) continue;
            for (int height = width / 2; height <= width; height *= 2)
            {
                if ((long)width * height < area) continue;
                if (TryShelves(keys, order, gap, width, height, placed))
                {
                    pageWidth = width;
                    pageHeight = height;
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Groups rectangles too many for one page into pages of at most <paramref name="maxSide"/> a side, tallest first,
    /// a new page when the shelves are full, each page ending where its rectangles do (no power of two). Returns,
    /// per page, the indices of its rectangles, their places (in the order of the indices) and the page's size.
    /// </summary>
    /// <exception cref="InvalidOperationException">A rectangle is larger than a page.</exception>
    public static List<(int[] Indices, RectI[] Placed, int Width, int Height)> PackPages(ReadOnlySpan<(int Width, int Height)> sizes, int gap, int maxSide = MaxSide)
    {
        var keys = sizes.ToArray();
        var order = new int[keys.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = keys[b].Height.CompareTo(keys[a].Height);
            if (c == 0) c = keys[b].Width.CompareTo(keys[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });
        var pages = new List<(int[], RectI[], int, int)>();
        var page = new List<int>();
        foreach (int i in order)
        {
            page.Add(i);
            if (TryPack(Sizes(keys, page), gap, out _, out _, out _, maxSide)) continue;
            page.RemoveAt(page.Count - 1);
            if (page.Count == 0) throw new InvalidOperationException($"rectangle {i} ({keys[i].Width}×{keys[i].Height}) is larger than a {maxSide}² page.");
            pages.Add(Trimmed(keys, page, gap, maxSide));
            page = [i];
        }
        if (page.Count > 0) pages.Add(Trimmed(keys, page, gap, maxSide));
        return pages;
    }

    private static (int Width, int Height)[] Sizes((int Width, int Height)[] all, List<int> indices) => indices.Select(i => all[i]).ToArray();

    private static (int[], RectI[], int, int) Trimmed((int Width, int Height)[] all, List<int> indices, int gap, int maxSide)
    {
        TryPack(Sizes(all, indices), gap, out var placed, out _, out _, maxSide);
        int width = 1, height = 1;
        foreach (var r in placed)
        {
            width = Math.Max(width, r.X + r.Width + gap);
            height = Math.Max(height, r.Y + r.Height + gap);
        }
        return (indices.ToArray(), placed, width, height);
    }

    private static bool TryShelves((int Width, int Height)[] sizes, int[] order, int gap, int width, int height, RectI[] placed)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * gap, h = sizes[i].Height + 2 * gap;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > height) return false;
            placed[i] = new RectI(x + gap, y + gap, sizes[i].Width, sizes[i].Height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return true;
    }
}
