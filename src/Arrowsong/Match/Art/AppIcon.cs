using System.Buffers.Binary;
using System.Numerics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Art;

/// <summary>
/// The game's own icon, for the desktop entry, the Windows program and the macOS bundle: the four lane arrows in
/// their colours, as the notes are drawn, on a dark rounded tile. Written as a PNG, or as the icon files of
/// Windows (.ico) and macOS (.icns), which both hold PNGs.
/// </summary>
public static class AppIcon
{
    public const int DefaultSize = 256;

    /// <summary>The icon as RGBA pixels, <paramref name="size"/> on a side.</summary>
    public static PixelCanvas Paint(int size = DefaultSize)
    {
        var c = new PixelCanvas(size, size);
        float half = size / 2f;
        c.RoundedRect(half, half, half - size * 0.02f, half - size * 0.02f, size * 0.2f, new Color(0.09f, 0.07f, 0.15f));
        c.Glow(half, half * 0.9f, size * 0.45f, new Color(0.55f, 0.35f, 0.95f, 0.35f));
        // left and right on the middle row, up above, down below: the lanes' ways around a centre
        float cell = size * 0.36f;
        Vector2[] at =
        [
            new(half - cell * 0.75f, half), new(half, half + cell * 0.68f),
            new(half, half - cell * 0.68f), new(half + cell * 0.75f, half),
        ];
        for (int lane = 0; lane < 4; lane++) Arrow(c, (ArrowDirection)lane, at[lane], cell);
        return c;
    }

    private static void Arrow(PixelCanvas c, ArrowDirection dir, Vector2 centre, float cell)
    {
        var color = NoteArt.LaneColors[(int)dir];
        var offset = centre - new Vector2(cell / 2f);
        var outer = Shifted(NoteArt.ArrowShape(cell, dir), offset);
        c.Polygon(outer, new Color(0.03f, 0.02f, 0.06f));
        var inner = Shifted(NoteArt.ArrowShape(cell, dir, inset: cell * 0.06f), offset);
        var light = Color.Lerp(color, Color.White, 0.45f);
        float top = centre.Y - cell / 2f;
        c.Fill(p => PixelCanvas.PolygonDistance(p, inner), p => Color.Lerp(light, color, Math.Clamp((p.Y - top) / cell * 1.4f, 0f, 1f)));
    }

    private static Vector2[] Shifted(Vector2[] points, Vector2 by)
    {
        for (int i = 0; i < points.Length; i++) points[i] += by;
        return points;
    }

    /// <summary>Writes the icon in the format the file's extension names: .png, .ico or .icns.</summary>
    /// <exception cref="ArgumentException">The extension is none of them.</exception>
    public static byte[] Encode(string path)
    {
        return Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".png" => Paint().ToPng(),
            ".ico" => Ico([16, 32, 48, 256]),
            ".icns" => Icns(),
            _ => throw new ArgumentException($"'{Path.GetFileName(path)}' should end in .png, .ico or .icns"),
        };
    }

    // an icon directory of PNG pictures (Windows takes PNG entries from Vista on); a side of 256 is written as 0
    private static byte[] Ico(int[] sizes)
    {
        var pictures = sizes.Select(s => Paint(s).ToPng()).ToArray();
        using var file = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)sizes.Length);
        file.Write(header);
        int offset = 6 + 16 * sizes.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < sizes.Length; i++)
        {
            entry.Clear();
            entry[0] = entry[1] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pictures[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            file.Write(entry);
            offset += pictures[i].Length;
        }
        foreach (var p in pictures) file.Write(p);
        return file.ToArray();
    }

    // an icon family of PNG pictures: ic07 is 128, ic08 256 and ic09 512 pixels on a side
    private static byte[] Icns()
    {
        (string Type, int Size)[] parts = [("ic07", 128), ("ic08", 256), ("ic09", 512)];
        var pictures = parts.Select(p => Paint(p.Size).ToPng()).ToArray();
        using var file = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + pictures.Sum(p => 8 + p.Length)));
        file.Write(head);
        for (int i = 0; i < parts.Length; i++)
        {
            System.Text.Encoding.ASCII.GetBytes(parts[i].Type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + pictures[i].Length));
            file.Write(head);
            file.Write(pictures[i]);
        }
        return file.ToArray();
    }
}
