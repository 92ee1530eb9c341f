using System.Security.Cryptography;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Art;

namespace Arrowsong.Tests.Art;

/// <summary>The match art drawn in code stays pixel for pixel what it was when the canvas it is painted on changes.</summary>
public sealed class MatchArtPixelsTests
{
    // SHA-256 over every picture below, in this order; change it only on purpose, after looking at the art. (When the
    // generator's canvas and the match's became one, 2 of 1.6 million visible pixels moved by 1/255 and 50 fully
    // transparent ones changed colour: no pixel anyone sees.)
    private const string Expected = "1C889D006E74BFEC6B0D6938BE4230C152823B80036F3ABF86CB24F46808E27F";

    [Fact]
    public void The_notes_buttons_backdrop_badges_and_portraits_keep_their_pixels()
    {
        var notes = NoteArt.Current;
        var backdrop = BackdropArt.Current;
        var sprites = new List<Sprite>();
        sprites.AddRange(notes.PlayerHead);
        sprites.AddRange(notes.EnemyHead);
        sprites.AddRange(notes.PlayerTail);
        sprites.Add(notes.EnemyTail);
        sprites.AddRange(notes.ButtonRest);
        sprites.AddRange(notes.ButtonPressed);
        sprites.AddRange(notes.Glow);
        foreach (var burst in notes.Burst) sprites.AddRange(burst);
        sprites.AddRange([backdrop.SkySprite, backdrop.SkylineSprite, backdrop.FloorSprite, backdrop.SpotCool, backdrop.SpotWarm, backdrop.SpeakerSprite]);
        sprites.AddRange(HudArt.Badges);
        sprites.AddRange(HudArt.Countdown());
        foreach (var style in new[] { FigureArt.Player, FigureArt.Opponent })
        {
            sprites.Add(FigureArt.Portrait(style, winning: true));
            sprites.Add(FigureArt.Portrait(style, winning: false));
        }

        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // each picture's own rectangle: the note art shares one atlas texture
        foreach (var s in sprites)
        {
            var t = s.Texture;
            var pixels = t.Pixels ?? throw new Xunit.Sdk.XunitException($"'{t.Name}' has no pixels");
            int x = (int)s.Rect.X, y = (int)s.Rect.Y, w = (int)s.Rect.Width, h = (int)s.Rect.Height;
            sha.AppendData(BitConverter.GetBytes(w));
            sha.AppendData(BitConverter.GetBytes(h));
            for (int row = 0; row < h; row++) sha.AppendData(pixels, ((y + row) * t.Width + x) * 4, w * 4);
        }

        string hash = Convert.ToHexString(sha.GetHashAndReset());
        Assert.True(hash == Expected, $"the match art's pixels changed: {hash} (if meant, take it as the new expected value)");
    }
}
