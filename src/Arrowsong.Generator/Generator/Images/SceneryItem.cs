namespace Arrowsong.Content.Generator.Images;

/// <summary>A free-standing thing painted on the ground layer.</summary>
internal enum SceneryKind { Speaker, Bollard, Mushroom, Stump, Barrel, Torch }

/// <summary>
/// One piece of scenery on the ground layer: centred on <see cref="X"/>, standing on <see cref="Bottom"/> (layer
/// pixels, y down), <see cref="Size"/> scaling its drawing. <see cref="Box"/> is all it paints above its foot,
/// glow included (a few pixels of shadow or glow may fall below it, towards the bottom edge of the view).
/// </summary>
internal readonly record struct SceneryItem(SceneryKind Kind, float X, float Bottom, float Size)
{
    public (float Left, float Top, float Right, float Bottom) Box
    {
        get
        {
            var (halfWidth, height) = Kind switch
            {
                SceneryKind.Speaker => (Size * 0.55f + 2, Size * 2 + 2),
                SceneryKind.Bollard => (Size * 0.6f, Size * 1.6f),
                SceneryKind.Mushroom => (Size * 2.5f, Size * 3.5f),
                SceneryKind.Stump => (36f, 55f),
                SceneryKind.Barrel => (28f, 70f),
                _ => (Size * 0.7f, Size * 1.9f), // a torch: the pole, then the flame and its glow on top
            };
            return (X - halfWidth, Bottom - height, X + halfWidth, Bottom);
        }
    }
}
