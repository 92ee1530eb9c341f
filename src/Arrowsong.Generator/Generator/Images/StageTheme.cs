using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

/// <summary>The kind of place a stage shows.</summary>
internal enum Backdrop { Backyard, Harbor, Pines, SkyIslands, Dunes }

/// <summary>
/// Colours and setting of one stage: sky gradient, the far scenery, the near ground, an accent for lights and
/// signs, and whether it is night (stars, lit windows) or day (a sun).
/// </summary>
internal sealed record StageTheme(
    Backdrop Backdrop,
    Color SkyTop,
    Color SkyBottom,
    Color Far,
    Color Ground,
    Color Accent,
    bool Night)
{
    /// <summary>A per-song variation: hues turned by up to ±<paramref name="spread"/> turns, value nudged.</summary>
    public StageTheme Varied(SeededRandom rng, float spread)
    {
        float turn = (float)rng.Range(-spread, spread);
        float lift = (float)rng.Range(-0.08, 0.08);
        return this with
        {
            SkyTop = Palette.Shift(SkyTop, turn, lift),
            SkyBottom = Palette.Shift(SkyBottom, turn, lift),
            Far = Palette.Shift(Far, turn * 0.5f, lift),
            Accent = Palette.Shift(Accent, (float)rng.Range(-0.04, 0.04), 0),
        };
    }
}
