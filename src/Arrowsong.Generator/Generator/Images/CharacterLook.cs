using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Generator.Images;

internal enum HairStyle { Spiky, Bob, Long, Mohawk, Puff, Bald }

internal enum Headwear { None, Cap, Horns, PointedHat, Bandana, Crown, Antenna, Hood, Tricorn, Turban }

internal enum EyeStyle { Dots, Visor, Glasses, Glow }

internal enum HandProp { Microphone, None, Sword, Lantern, Staff }

/// <summary>
/// How a character looks: palette, hair, headwear, eyes, what it holds, and its build (<see cref="Bulk"/> widens
/// the body, <see cref="Height"/> stretches it; 1 is the default figure).
/// </summary>
internal sealed record CharacterLook(
    string Name,
    Color Skin,
    Color Hair,
    Color Top,
    Color Bottom,
    Color Shoes,
    Color Accent,
    HairStyle HairStyle,
    Headwear Headwear,
    EyeStyle Eyes,
    HandProp Prop,
    float Bulk = 1,
    float Height = 1)
{
    public static readonly Color Ink = new(0.09f, 0.07f, 0.12f);

    /// <summary>The same character in other clothes: top, bottom and accent turned around the colour wheel by
    /// <paramref name="hueTurns"/> (0..1) and brightened by <paramref name="glow"/> (0..1).</summary>
    public CharacterLook Outfit(string name, float hueTurns, float glow = 0) => this with
    {
        Name = name,
        Top = Palette.Shift(Top, hueTurns, glow),
        Bottom = Palette.Shift(Bottom, hueTurns * 0.5f, glow * 0.5f),
        Accent = Palette.Shift(Accent, hueTurns, glow),
        Hair = Palette.Shift(Hair, hueTurns * 0.3f, glow * 0.3f),
    };
}
