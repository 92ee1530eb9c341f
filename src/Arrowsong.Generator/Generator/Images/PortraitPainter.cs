using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>Song icons (256 × 256) and the round health-bar portraits (150 × 150) of the two singers.</summary>
internal static class PortraitPainter
{
    public const int PortraitSize = 150, IconSize = 256;

    /// <summary>A head-and-shoulders portrait: smiling when winning, worried and washed out when losing.</summary>
    public static PixelCanvas Portrait(CharacterLook look, bool winning, int facing)
    {
        var c = new PixelCanvas(PortraitSize, PortraitSize);
        if (!winning) look = look with { Skin = Palette.Miss(look.Skin), Top = Palette.Miss(look.Top), Hair = Palette.Miss(look.Hair) };
        float outline = 2.5f;
        CharacterPainter.Part(c, outline, look.Top, (col, g) => c.Ellipse(75, 150, 54, 34, col, 0, g));
        HeadPainter.Paint(c, look, new(75, 80), 38, facing, winning ? Mouth.Smile : Mouth.Frown, winning ? Brow.Calm : Brow.Worried,
            winning ? 0 : 0.15f * facing, outline);
        if (!winning)
        {
            // a drop of sweat on the far side of the face
            c.Ellipse(75 - 32 * facing, 62, 6, 9, CharacterLook.Ink, 0, 1.5f);
            c.Ellipse(75 - 32 * facing, 62, 6, 9, new Color(0.6f, 0.85f, 1f));
        }
        return c;
    }

    /// <summary>The song's card picture: its stage's sky behind the opponent, framed.</summary>
    public static PixelCanvas Icon(CharacterLook opponent, StageTheme theme)
    {
        var c = new PixelCanvas(IconSize, IconSize);
        c.RoundedRect(128, 128, 126, 126, 28, CharacterLook.Ink);
        var sky = new PixelCanvas(IconSize, IconSize);
        sky.VerticalGradient(0, IconSize, theme.SkyTop, theme.SkyBottom);
        var px = sky.ToRgba8();
        for (int y = 0; y < IconSize; y++)
            for (int x = 0; x < IconSize; x++)
            {
                float d = Sdf.RoundedBox(x + 0.5f - 128, y + 0.5f - 128, 118, 118, 22, 0);
                float cover = Math.Clamp(0.5f - d, 0, 1);
                int i = (y * IconSize + x) * 4;
                c.Blend(x, y, new Color(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f), cover);
            }
        c.Glow(128, 120, 120, theme.Accent with { A = 0.55f });
        CharacterPainter.Part(c, 3, opponent.Top, (col, g) => c.Ellipse(128, 262, 84, 60, col, 0, g));
        HeadPainter.Paint(c, opponent, new(128, 138), 62, 1, Mouth.Sing, Brow.Fierce, 0, 3);
        return c;
    }
}
