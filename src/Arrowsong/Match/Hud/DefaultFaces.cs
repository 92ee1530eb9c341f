using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Art;

namespace Arrowsong.Match.Hud;

/// <summary>
/// The health bar's faces for a song that brings no portraits (a player's own song, a chart played from files):
/// the heads of the stand-in singers, who are also the ones singing on a stage that brings none.
/// </summary>
public static class DefaultFaces
{
    public static Sprite Player(bool winning) => FigureArt.Portrait(FigureArt.Player, winning);

    public static Sprite Opponent(bool winning) => FigureArt.Portrait(FigureArt.Opponent, winning);

    /// <summary>Draws the four faces ahead of the match, so that changing them while it runs allocates nothing.</summary>
    public static void Prepare()
    {
        Player(true);
        Player(false);
        Opponent(true);
        Opponent(false);
    }
}
