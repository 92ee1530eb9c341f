using System.Text;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// Reads the files players put in their song folders (and name on the command line) without trusting them: only
/// regular files (a pipe named chart.json would block the read for ever, a device would never end), and never
/// more than a limit, checked before a byte is read. Text is UTF-8 with an optional byte-order mark.
/// </summary>
public static class CustomSongFiles
{
    /// <summary>The largest audio file of a player's song, in bytes (200 MB: about 20 minutes of CD-quality WAV).</summary>
    public const long MaxAudioBytes = 200L * 1024 * 1024;

    /// <summary>The largest song.json, in bytes.</summary>
    public const long MaxMetadataBytes = 64 * 1024;

    /// <summary>Why <paramref name="path"/> cannot be read as a player's file ("" when it can): missing, not a regular file, or larger than <paramref name="maxBytes"/>.</summary>
    public static string Problem(string path, long maxBytes)
    {
        var info = new FileInfo(path);
        string name = info.Name;
        if (!info.Exists) return Directory.Exists(path) ? $"{name} is a folder, not a file" : $"{name} does not exist";
        if (!IsRegularFile(info.FullName)) return $"{name} holds no data (it is empty, or a pipe, socket or device)";
        if (info.Length > maxBytes) return $"{name} is {Megabytes(info.Length)}; at most {Megabytes(maxBytes)} is read";
        return "";
    }

    /// <summary>The whole file, after <see cref="Problem"/> found nothing wrong.</summary>
    /// <exception cref="IOException">The file is not readable as a player's file; the message says why.</exception>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        string problem = Problem(path, maxBytes);
        if (problem.Length > 0) throw File.Exists(path) || Directory.Exists(path) ? new IOException(problem) : new FileNotFoundException(problem, path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // the file may have grown since it was measured: read at most one byte past the limit to tell
        var buffer = new byte[Math.Min(stream.Length, maxBytes) + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > maxBytes) throw new IOException($"{Path.GetFileName(path)} grew past {Megabytes(maxBytes)} while it was read");
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file as text: UTF-8, with a leading byte-order mark dropped.</summary>
    /// <inheritdoc cref="ReadBytes"/>
    public static string ReadText(string path, long maxBytes) => Encoding.UTF8.GetString(WithoutBom(ReadBytes(path, maxBytes)));

    /// <summary>The bytes after a leading UTF-8 byte-order mark, which editors on some systems write.</summary>
    public static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) =>
        utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? utf8[3..] : utf8;

    /// <summary>Whether the path (links followed) is a plain file with data, not a pipe, socket or device.</summary>
    /// <remarks>
    /// No managed API names a file's type, but pipes, sockets and devices all report a length of 0 (their data is
    /// not stored), and an empty file holds no song either: a file counts only when it has bytes. Opening a pipe
    /// to find out would block until someone writes to it.
    /// </remarks>
    public static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && (info.Attributes & (FileAttributes.Directory | FileAttributes.Device)) == 0 && info.Length > 0;
    }

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024 * 1024)} MB" : $"{bytes / 1024} KB";
}
