using System.Text;
using System.Text.Unicode;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// Reads files that come from outside the game (what the player edits, puts in a folder or names on the command
/// line) without trusting them: only regular files (a pipe would block the read for ever, a device would never
/// end), and never more than a limit, checked before a byte is read. Text must be UTF-8, with an optional
/// byte-order mark: a file with bytes that are no text is refused rather than read with replacement marks.
/// </summary>
public static class PlainFile
{
    /// <summary>Why <paramref name="path"/> cannot be read ("" when it can): missing, not a regular file, or larger than <paramref name="maxBytes"/>.</summary>
    public static string Problem(string path, long maxBytes)
    {
        var link = new FileInfo(path);
        string name = link.Name;
        if (!link.Exists) return Directory.Exists(path) ? $"{name} is a folder, not a file" : $"{name} does not exist";
        var info = Followed(link);
        if (info == null) return $"{name} is a link that cannot be followed (it leads round in a loop)";
        if (!info.Exists) return Directory.Exists(info.FullName) ? $"{name} is a folder, not a file" : $"{name} is a link to a file that does not exist";
        if (!IsRegular(info)) return $"{name} holds no data (it is empty, or a pipe, socket or device)";
        if (info.Length > maxBytes) return $"{name} is {Size(info.Length)}; at most {Size(maxBytes)} is read";
        return "";
    }

    /// <summary>The whole file, after <see cref="Problem"/> found nothing wrong.</summary>
    /// <exception cref="IOException">The file is not readable as a plain file within the limit; the message says why.</exception>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        string problem = Problem(path, maxBytes);
        if (problem.Length > 0) throw File.Exists(path) || Directory.Exists(path) ? new IOException(problem) : new FileNotFoundException(problem, path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // the file may have grown since it was measured: read at most one byte past the limit to tell
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new IOException($"{Path.GetFileName(path)} grew past {Size(maxBytes)} while it was read");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file as text: UTF-8, with a leading byte-order mark dropped.</summary>
    /// <exception cref="IOException">As for <see cref="ReadBytes"/>, or the bytes are not UTF-8 text.</exception>
    public static string ReadText(string path, long maxBytes)
    {
        var utf8 = WithoutBom(ReadBytes(path, maxBytes));
        if (!Utf8.IsValid(utf8))
            throw new IOException($"{Path.GetFileName(path)} is not UTF-8 text (byte {FirstInvalidByte(utf8)} is not part of a character)");
        return Encoding.UTF8.GetString(utf8);
    }

    /// <summary>The bytes after a leading UTF-8 byte-order mark, which editors on some systems write.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) =>
        utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? utf8[3..] : utf8;

    /// <summary>Whether the path (links followed) is a plain file with data, not a pipe, socket or device.</summary>
    /// <remarks>
    /// No managed API names a file's type, but pipes, sockets and devices all report a length of 0 (their data is
    /// not stored), and an empty file holds nothing to read either: a file counts only when it has bytes. Opening
    /// a pipe to find out would block until someone writes to it.
    /// </remarks>
    public static bool IsRegularFile(string path) => Followed(new FileInfo(path)) is { } info && IsRegular(info);

    private static bool IsRegular(FileInfo info) =>
        info.Exists && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0 && info.Length > 0;

    // a link's own length is that of the name it holds: what counts is the file at the end of the links
    private static FileInfo? Followed(FileInfo info)
    {
        if (info.LinkTarget == null) return info;
        try { return info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info; }
        catch (IOException) { return null; }
    }

    /// <summary>A size as a player reads it: whole megabytes, or kilobytes below one.</summary>
    public static string Size(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";

    // where the first bad sequence starts, counted after any byte-order mark
    private static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        Utf8.ToUtf16(utf8, new char[utf8.Length], out int read, out _, replaceInvalidSequences: false);
        return read;
    }
}
