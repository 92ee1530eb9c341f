namespace Arrowsong.Engine.Rendering;

/// <summary>
/// Reorders a run of quads so that quads of one texture follow each other, without changing what the frame shows.
/// The rule: a quad may move earlier, to just after the last quad of its texture, only past quads it does not
/// overlap on screen (bounds widened by a pixel for filtering). Every pair that overlaps keeps its order, so each
/// pixel is blended in the same order as before; quads that share no pixel cannot see each other's order. The
/// render system applies it to the world renderers of one sorting layer and order, whose order among themselves is
/// only their age; anything but a quad (text, clips) ends a run.
/// </summary>
internal sealed class TextureGrouping
{
    /// <summary>How far back a quad looks for its texture, in commands; bounds the work of a crowded run.</summary>
    internal const int MaxLookBack = 64;

    private RectF[] _bounds = new RectF[256];

    /// <summary>Groups the commands from <paramref name="start"/> to the end of the list, run by run.</summary>
    public void Group(DrawList list, int start)
    {
        int end = list.Count;
        int runStart = start;
        for (int i = start; i <= end; i++)
        {
            if (i < end && IsQuad(list[i].Kind)) continue;
            if (i - runStart > 1) GroupRun(list, runStart, i);
            runStart = i + 1;
        }
    }

    private static bool IsQuad(DrawKind kind) => kind is DrawKind.Quad or DrawKind.RadialQuad;

    private void GroupRun(DrawList list, int start, int end)
    {
        int n = end - start;
        if (_bounds.Length < n) Array.Resize(ref _bounds, Math.Max(n, _bounds.Length * 2));
        for (int i = 0; i < n; i++) _bounds[i] = Bounds(list[start + i]);

        for (int i = 1; i < n; i++)
        {
            var texture = list[start + i].Texture ?? Texture2D.White;
            if (ReferenceEquals(list[start + i - 1].Texture ?? Texture2D.White, texture)) continue;
            var mine = _bounds[i];
            int target = -1;
            int stop = Math.Max(0, i - MaxLookBack);
            for (int j = i - 1; j >= stop; j--)
            {
                if (ReferenceEquals(list[start + j].Texture ?? Texture2D.White, texture)) { target = j + 1; break; }
                if (Overlaps(mine, _bounds[j])) break;
            }
            if (target < 0) continue;
            list.MoveEarlier(start + i, start + target);
            Array.Copy(_bounds, target, _bounds, target + 1, i - target);
            _bounds[target] = mine;
        }
    }

    /// <summary>The screen rectangle a quad can touch: its turned corners' bounds, a pixel wider each way.</summary>
    internal static RectF Bounds(in DrawCommand c)
    {
        float x0 = -c.Origin.X, y0 = -c.Origin.Y, x1 = x0 + c.Size.X, y1 = y0 + c.Size.Y;
        float minX, minY, maxX, maxY;
        if (c.Rotation == 0f)
        {
            minX = MathF.Min(x0, x1); maxX = MathF.Max(x0, x1);
            minY = MathF.Min(y0, y1); maxY = MathF.Max(y0, y1);
        }
        else
        {
            float r = c.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            minX = minY = float.MaxValue;
            maxX = maxY = float.MinValue;
            Corner(x0, y0); Corner(x1, y0); Corner(x0, y1); Corner(x1, y1);

            void Corner(float x, float y)
            {
                float px = x * cos - y * sin, py = x * sin + y * cos;
                minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px);
                minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
            }
        }
        const float margin = 1f;
        return new RectF(c.Position.X + minX - margin, c.Position.Y + minY - margin, maxX - minX + 2 * margin, maxY - minY + 2 * margin);
    }

    private static bool Overlaps(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
