/*
 * Gives a test its own directory under the system's temporary path, with helpers to write files
 * into it and to build small WAV and PNG byte arrays. The directory exists from construction until
 * Dispose, so work still using its files must finish before the owning test ends.
 */
using System.Buffers.Binary;
using System.Text;

namespace Arrowsong.Tests.Catalogue;

/// <summary>A temporary folder for content and song files, deleted with the test.</summary>
internal sealed class TestFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Root already has its value here.
    /// </summary>
    public TestFolder() => Directory.CreateDirectory(Root);

    /// <summary>
    /// The GUID keeps folders of tests running at the same time apart.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "files-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The path must be relative: Path.Combine drops Root when its second argument is rooted.
    /// </summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    public string Write(string relative, byte[] bytes)
    {
        string path = PathOf(relative);
        // Parent folders are created as needed, so callers can write nested paths directly; an
        // existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A mono 16-bit WAV file of silence.</summary>
    public static byte[] Wav(double seconds, int rate = 8000)
    {
        // Each sample takes two bytes: 1.0 s at 8000 Hz gives 8000 samples and 16000 data bytes. A
        // fraction of a sample is cut off.
        int samples = (int)(seconds * rate), dataSize = samples * 2;
        var b = new byte[44 + dataSize];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes of the file, so a 44-byte header counts as
        // 36.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataSize);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataSize);
        return b;
    }

    /// <summary>The start of a PNG file: signature and header, enough for its size to be read.</summary>
    public static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature plus the IHDR chunk: 4 for length, 4 for type, 13 of
        // data and 4 for the checksum. PNG numbers are big-endian, unlike those in WAV.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public void Dispose()
    {
        // A failed delete, such as a file still held open, must not turn a passing test into a
        // failing one.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
