using System.Numerics;

namespace Arrowsong.Engine.Rendering;

/// <summary>
/// What a command is. <see cref="ClipPush"/> clips everything after it to the screen rectangle in
/// <see cref="DrawCommand.Position"/> (top-left) and <see cref="DrawCommand.Size"/>, already narrowed by any clip
/// it sits inside; <see cref="ClipPop"/> ends the innermost clip, bringing back the one around it.
/// </summary>
public enum DrawKind : byte { Quad, Text, RadialQuad, ClipPush, ClipPop }

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// One thing to draw, in logical screen pixels (1280×720, origin top-left, y down). A quad is the texture's
/// <see cref="Source"/> rectangle stretched over <see cref="Size"/>, placed so that <see cref="Origin"/> (pixels from
/// its top-left corner) sits at <see cref="Position"/>, turned by <see cref="Rotation"/> degrees clockwise about it.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    public RectF Source;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Color;

    // text
    public string? Text;
    public Font? Font;
    public float FontSize;
    public TextAlign Align;

    // radial fill: the part of a full turn shown, clockwise from the top
    public float Fill;

    /// <summary>The renderer that emitted the command (for tests and picking); null for overlays.</summary>
    public object? Source0;
}

/// <summary>The commands of one frame, in drawing order. Reused from frame to frame.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }
    public Color ClearColor { get; set; } = new(0.08f, 0.07f, 0.12f);

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref DrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    /// <summary>Moves the command at <paramref name="from"/> to the earlier index <paramref name="to"/>, shifting those between one on.</summary>
    internal void MoveEarlier(int from, int to)
    {
        if (to >= from) return;
        var moved = _items[from];
        Array.Copy(_items, to, _items, to + 1, from - to);
        _items[to] = moved;
    }

    public void AddQuad(Texture2D texture, RectF source, Vector2 position, Vector2 size, Vector2 origin, float rotation, Color color, object? from = null)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Quad;
        c.Texture = texture;
        c.Source = source;
        c.Position = position;
        c.Size = size;
        c.Origin = origin;
        c.Rotation = rotation;
        c.Color = color;
        c.Source0 = from;
    }

    /// <summary>A plain rectangle, top-left at (x, y).</summary>
    public void AddRect(float x, float y, float w, float h, Color color) =>
        AddQuad(Texture2D.White, new RectF(0, 0, 1, 1), new Vector2(x, y), new Vector2(w, h), Vector2.Zero, 0, color);

    public void AddText(string text, Font? font, float fontSize, Vector2 position, Vector2 box, TextAlign align, Color color, float rotation = 0, object? from = null)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.Text;
        c.Text = text;
        c.Font = font;
        c.FontSize = fontSize;
        c.Position = position;
        c.Size = box;
        c.Align = align;
        c.Color = color;
        c.Rotation = rotation;
        c.Source0 = from;
    }

    /// <summary>Clips what follows to a screen rectangle (logical pixels) until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(RectF rect, object? from = null)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.ClipPush;
        c.Position = new Vector2(rect.X, rect.Y);
        c.Size = new Vector2(rect.Width, rect.Height);
        c.Source0 = from;
    }

    public void PopClip(object? from = null)
    {
        ref var c = ref Add();
        c.Kind = DrawKind.ClipPop;
        c.Source0 = from;
    }
}
