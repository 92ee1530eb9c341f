using System.Globalization;
using System.Numerics;
using System.Text;
using Arrowsong.Core;
using Arrowsong.Engine.Rendering;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The icon of a player's song that brings no picture: its initials in round dots on a tile whose colour comes from
/// its name, so each song keeps its own look in every run and on every machine.
/// </summary>
public static class OwnSongIcon
{
    public const int Size = 128;

    // a colour wheel of hues dark enough for the white dots to stand out on every one
    private static readonly Color[] Tiles =
    [
        new(0.78f, 0.24f, 0.36f), new(0.86f, 0.45f, 0.18f), new(0.62f, 0.52f, 0.1f), new(0.24f, 0.58f, 0.3f),
        new(0.12f, 0.55f, 0.56f), new(0.2f, 0.42f, 0.78f), new(0.45f, 0.3f, 0.78f), new(0.7f, 0.26f, 0.66f),
    ];

    private static readonly Color Dot = new(1f, 0.97f, 0.92f);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.3f);

    public static Sprite Draw(string songName)
    {
        var canvas = new PixelCanvas(Size, Size);
        var tile = TileColor(songName);
        canvas.RoundedBox(new Vector2(0, 0), new Vector2(Size, Size), 22, p => Color.Lerp(tile, Color.Lerp(tile, new Color(0f, 0f, 0f), 0.45f), p.Y / Size));
        string initials = Initials(songName);
        DrawText(canvas, initials, new Vector2(2, 3), Shade);
        DrawText(canvas, initials, Vector2.Zero, Dot);
        return canvas.ToSprite("own-song-" + initials, 100f);
    }

    /// <summary>The tile's colour: the same name always gives the same one.</summary>
    public static Color TileColor(string songName) => Tiles[StableHash.Of(songName) % (uint)Tiles.Length];

    /// <summary>
    /// Up to two letters or digits: the first of the first two words ("Night Drive" → "ND"), or the first two of a
    /// single word ("Sunrise" → "SU"). Accents are dropped; a name with neither letters nor digits of the basic
    /// alphabet gets a note.
    /// </summary>
    public static string Initials(string songName)
    {
        var words = new List<string>();
        foreach (var word in Plain(songName).Split([' ', '-', '_', '.', '(', ')', '[', ']'], StringSplitOptions.RemoveEmptyEntries))
        {
            var kept = new StringBuilder();
            foreach (char c in word)
                if (Glyphs.ContainsKey(c)) kept.Append(c);
            if (kept.Length > 0) words.Add(kept.ToString());
        }
        if (words.Count == 0) return "♪";
        if (words.Count == 1) return words[0].Length > 1 ? words[0][..2] : words[0];
        return string.Concat(words[0][0], words[1][0]);
    }

    // "Café Đêm" → "CAFE DEM": the letters the dot font has
    private static string Plain(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            sb.Append(c switch { 'đ' or 'Đ' => 'D', 'ß' => 'S', 'ø' or 'Ø' => 'O', 'ł' or 'Ł' => 'L', _ => char.ToUpperInvariant(c) });
        }
        return sb.ToString();
    }

    private static void DrawText(PixelCanvas canvas, string text, Vector2 offset, Color color)
    {
        if (text == "♪")
        {
            DrawNote(canvas, offset, color);
            return;
        }
        // 5 × 7 cells a letter, one empty column between letters, centred on the tile
        float cell = text.Length == 1 ? 13f : 10f;
        float width = (text.Length * 6 - 1) * cell, height = 7 * cell;
        var origin = new Vector2((Size - width) / 2f, (Size - height) / 2f) + offset;
        for (int i = 0; i < text.Length; i++)
        {
            var rows = Glyphs[text[i]];
            for (int y = 0; y < 7; y++)
                for (int x = 0; x < 5; x++)
                {
                    if (rows[y][x] != '#') continue;
                    var at = origin + new Vector2((i * 6 + x + 0.5f) * cell, (y + 0.5f) * cell);
                    canvas.Circle(at, cell * 0.46f, color);
                }
        }
    }

    private static void DrawNote(PixelCanvas canvas, Vector2 offset, Color color)
    {
        canvas.Ellipse(new Vector2(52, 88) + offset, new Vector2(17, 13), color);
        canvas.Line(new Vector2(67, 86) + offset, new Vector2(67, 30) + offset, 8, color);
        canvas.Line(new Vector2(67, 32) + offset, new Vector2(88, 46) + offset, 8, color);
    }

    // rows top to bottom; y grows downwards on the canvas
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = ["..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.."],
    };
}
