namespace Arrowsong.Engine.Rendering;

/// <summary>
/// What drawing one frame cost: the draw list's commands, the batches sent to the GPU (a batch ends where the
/// texture changes or a clip starts or ends) and the texture binds (every change of texture, the first included).
/// A window backend counts what it really drew; without one the counts come from the draw list, each font
/// standing for its glyph texture, and plain rectangles and the default font's packed art for the default font's
/// (with packed art, the backend draws them from the glyphs' page).
/// </summary>
public readonly record struct DrawStats(int Commands, int DrawCalls, int TextureSwitches)
{
    // the texture of text drawn with no font at all (the backend's built-in one)
    private static readonly object BuiltInFont = new();

    /// <summary>The counts a backend drawing the commands in order, batching by texture, would reach.</summary>
    public static DrawStats Of(ReadOnlySpan<DrawCommand> commands)
    {
        object? bound = null;
        bool clipped = false;
        int calls = 0, switches = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            object texture;
            switch (c.Kind)
            {
                case DrawKind.ClipPush:
                case DrawKind.ClipPop:
                    clipped = true;
                    continue;
                case DrawKind.Text:
                    if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) continue;
                    texture = c.Font ?? Font.Default ?? BuiltInFont;
                    break;
                default:
                    texture = c.Texture ?? Texture2D.White;
                    if (Font.Default is { PackedArtIfMade: { } art } font && (ReferenceEquals(texture, Texture2D.White) || ReferenceEquals(texture, art)))
                        texture = font;
                    break;
            }
            if (!ReferenceEquals(texture, bound))
            {
                switches++;
                calls++;
                bound = texture;
            }
            else if (clipped) calls++;
            clipped = false;
        }
        return new DrawStats(commands.Length, calls, switches);
    }
}
