using System.Numerics;
using Arrowsong.Engine.Rendering;
using Raylib_cs;
using EngineColor = Arrowsong.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using GpuTexture = Raylib_cs.Texture2D;

namespace Arrowsong.Engine.Desktop.Drawing;

/// <summary>
/// Draws a frame's commands with raylib, in order, into whatever target is bound (the logical frame), and counts
/// what that cost: raylib batches quads until the texture changes or a clip starts or ends, each batch being one
/// GPU draw call.
/// </summary>
internal sealed unsafe class DrawListRenderer : IDisposable
{
    /// <summary>Distance between the tops of two lines of text, in multiples of the font size.</summary>
    private const float LineAdvance = 1.15f;

    private readonly TextureCache _textures = new();
    private readonly FontCache _fonts = new();
    private readonly TextWidthCache _widths = new();
    private readonly TextLines _lines = new();
    private readonly TextWidthCache.LineMeasure _measureLine;

    public DrawListRenderer() => _measureLine = MeasureLine;

    private float MeasureLine(object font, ReadOnlySpan<char> text, float size)
    {
        var loaded = (LoadedFont)font;
        fixed (byte* p = _lines.Encode(text)) return Raylib.MeasureTextEx(loaded.Font, (sbyte*)p, size, Spacing(loaded, size)).X;
    }

    // this frame's counts: the texture raylib has bound (0 before the first draw), and whether a clip changed since
    private uint _bound;
    private bool _clipChanged;
    private int _drawCalls;
    private int _switches;

    // clips in force, innermost last; each is already narrowed by the ones around it
    private readonly Stack<RectF> _clips = new();

    /// <summary>The counts of the last frame drawn.</summary>
    public DrawStats LastStats { get; private set; }

    internal TextureCache Textures => _textures;
    internal FontCache Fonts => _fonts;

    /// <summary>The letter spacing text is drawn with in the font at the size.</summary>
    internal static float SpacingOf(LoadedFont font, float size) => Spacing(font, size);

    internal const float TextLineAdvance = LineAdvance;

    public void Draw(DrawList frame)
    {
        var commands = frame.Commands;
        _bound = 0;
        _clipChanged = false;
        _drawCalls = _switches = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Quad: DrawQuad(c); break;
                case DrawKind.RadialQuad: DrawRadial(c); break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.ClipPush: PushClip(new RectF(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y)); break;
                case DrawKind.ClipPop: PopClip(); break;
            }
        }
        // an unbalanced list must not clip the next frame or the letterboxed blit
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        LastStats = new DrawStats(commands.Length, _drawCalls, _switches);
    }

    /// <summary>Counts a draw with the texture: a new batch when the texture changed or a clip flushed the last one.</summary>
    private void Bind(uint texture)
    {
        if (texture != _bound)
        {
            _switches++;
            _drawCalls++;
            _bound = texture;
        }
        else if (_clipChanged) _drawCalls++;
        _clipChanged = false;
    }

    private void PushClip(RectF rect)
    {
        _clipChanged = true;
        _clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clipChanged = true;
        _clips.Pop();
        if (_clips.TryPeek(out var outer)) Scissor(outer);
        else Raylib.EndScissorMode();
    }

    /// <summary>
    /// Scissors to a rectangle in logical pixels. The frame is drawn into a render texture of the logical size, and
    /// raylib flips the rectangle to the texture's bottom-up rows itself while a texture is bound; it also draws the
    /// batch so far first, so what came before keeps the clip it was drawn under. Edges are rounded to whole pixels
    /// so that two masks side by side neither overlap nor leave a gap.
    /// </summary>
    private static void Scissor(RectF rect)
    {
        int x0 = (int)MathF.Round(rect.X), y0 = (int)MathF.Round(rect.Y);
        int x1 = (int)MathF.Round(rect.X + rect.Width), y1 = (int)MathF.Round(rect.Y + rect.Height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The GPU texture a quad samples and its source rectangle there: plain rectangles and the default font's packed
    /// art come from the font's page, so they batch with its text; anything else is its own texture.
    /// </summary>
    internal bool Resolve(in DrawCommand c, out GpuTexture texture, out RectF source)
    {
        var engineTexture = c.Texture ?? Rendering.Texture2D.White;
        source = c.Source;
        if (_fonts.PageOf(engineTexture) is { } page)
        {
            texture = page.Font.Texture;
            if (ReferenceEquals(engineTexture, page.Art)) source = source with { X = source.X + page.ArtOffset.X, Y = source.Y + page.ArtOffset.Y };
            else source = new RectF(page.White.X, page.White.Y, page.White.Width, page.White.Height);
            return true;
        }
        return _textures.TryGet(engineTexture, out texture);
    }

    private void DrawQuad(in DrawCommand c)
    {
        if (!Resolve(c, out var texture, out var src)) return;
        var source = new Rectangle(src.X, src.Y, src.Width, src.Height);
        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        Bind(texture.Id);
        Raylib.DrawTexturePro(texture, source, dest, c.Origin, c.Rotation, ToRaylib(c.Color));
    }

    /// <summary>The swept part of the quad as a textured triangle fan, placed and turned as the quad would be.</summary>
    private void DrawRadial(in DrawCommand c)
    {
        if (c.Fill >= 1f) { DrawQuad(c); return; }
        if (!Resolve(c, out var texture, out var src)) return;
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(c.Size, c.Fill, outline);
        if (n < 3) return;

        // texture coordinates follow raylib's quads: a negative source width or height mirrors the picture
        float u0 = src.Width < 0 ? src.X - src.Width : src.X, v0 = src.Height < 0 ? src.Y - src.Height : src.Y;
        float invW = 1f / texture.Width, invH = 1f / texture.Height;
        float radians = c.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);

        // Each fan triangle goes in as a quad whose last corner repeats: rlgl starts a fresh, untextured batch
        // entry when the primitive mode changes, so textured triangles would lose their texture between quads.
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Bind(texture.Id);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var (r, g, b, a) = c.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        for (int i = 1; i < n - 1; i++)
        {
            // the outline runs clockwise on screen; raylib culls clockwise faces, so each goes in reverse
            Vertex(c, src, outline[0], u0, v0, invW, invH, cos, sin);
            Vertex(c, src, outline[i + 1], u0, v0, invW, invH, cos, sin);
            Vertex(c, src, outline[i], u0, v0, invW, invH, cos, sin);
            Vertex(c, src, outline[i], u0, v0, invW, invH, cos, sin);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(in DrawCommand c, RectF src, Vector2 local, float u0, float v0, float invW, float invH, float cos, float sin)
    {
        Rlgl.TexCoord2f((u0 + local.X / c.Size.X * src.Width) * invW, (v0 + local.Y / c.Size.Y * src.Height) * invH);
        var p = local - c.Origin;
        Rlgl.Vertex2f(c.Position.X + p.X * cos - p.Y * sin, c.Position.Y + p.X * sin + p.Y * cos);
    }

    /// <summary>
    /// Text inside its box: each line aligned on its own, the block centred vertically, turned about the box's
    /// centre when the command is rotated.
    /// </summary>
    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        var font = _fonts.Get(c.Font);
        float size = c.FontSize;
        float spacing = Spacing(font, size);
        var widths = _widths.Widths(c.Text, font, size, _measureLine);
        Bind(font.Font.Texture.Id);
        float advance = size * LineAdvance;
        float top = c.Position.Y + (c.Size.Y - (size + (widths.Length - 1) * advance)) * 0.5f;
        var centre = c.Position + c.Size * 0.5f;
        var tint = ToRaylib(c.Color);

        for (int i = 0; i < widths.Length; i++)
        {
            var encoded = _lines.Encode(TextLines.Line(c.Text, i));
            if (encoded.Length <= 1) continue;
            fixed (byte* bytes = encoded)
            {
                var line = (sbyte*)bytes;
                float width = widths[i];
                float x = c.Align switch
                {
                    TextAlign.Left => c.Position.X,
                    TextAlign.Right => c.Position.X + c.Size.X - width,
                    _ => c.Position.X + (c.Size.X - width) * 0.5f,
                };
                // whole pixels keep upright text crisp
                var at = new Vector2(MathF.Round(x), MathF.Round(top + i * advance));
                if (c.Rotation == 0f) Raylib.DrawTextEx(font.Font, line, at, size, spacing, tint);
                else Raylib.DrawTextPro(font.Font, line, centre, centre - at, c.Rotation, size, spacing, tint);
            }
        }
    }

    private static float Spacing(LoadedFont font, float size) => font.IsBuiltIn ? MathF.Max(1f, size / 10f) : 0f;

    private static RlColor ToRaylib(EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
