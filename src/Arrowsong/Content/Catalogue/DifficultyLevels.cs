using System.Globalization;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Catalogue;

/// <summary>Labels, score steps and tints of the difficulties.</summary>
public static class DifficultyLevels
{
    private static readonly Color EasyColor = new(0.45f, 1.0f, 0.55f, 1.0f);
    private static readonly Color NormalColor = new(0.97f, 1.0f, 0.56f, 1.0f);
    private static readonly Color HardColor = new(1.0f, 0.29f, 0.29f, 1.0f);

    /// <summary>"-easy", "-normal", "-hard"; any other value gives "-" and its number.</summary>
    public static string FileSuffix(DifficultType type) => type switch
    {
        DifficultType.Easy => "-easy",
        DifficultType.Normal => "-normal",
        DifficultType.Hard => "-hard",
        _ => "-" + ((int)type).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Points per hit.</summary>
    public static int PointsPerHit(DifficultType type) => type switch
    {
        DifficultType.Easy or DifficultType.Normal or DifficultType.Hard => 1,
        _ => 0,
    };

    /// <summary>Tint of the difficulty label in the song list and the match header.</summary>
    public static Color Tint(DifficultType type) => type switch
    {
        DifficultType.Easy => EasyColor,
        DifficultType.Normal => NormalColor,
        DifficultType.Hard => HardColor,
        _ => Color.White,
    };
}
