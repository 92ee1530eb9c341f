using Arrowsong.Engine.Platform;

namespace Arrowsong.Content.Bundles;

/// <summary>Files in the app's writable folder.</summary>
public static class FileHelper
{
    /// <summary>The writable folder, the platform's directory separator, then <paramref name="relativeFilePath"/>.</summary>
    public static string GetWritablePath(string relativeFilePath) =>
        Application.PersistentDataPath + Path.DirectorySeparatorChar + relativeFilePath;

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="filePath"/> (under the writable folder unless
    /// <paramref name="isAbsolutePath"/>), making its folder as needed and replacing any file of that name. The file
    /// appears whole or not at all. Returns the path written, or null (writing nothing) when no path is given.
    /// </summary>
    public static string? SaveFile(byte[] bytes, string? filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        ArgumentNullException.ThrowIfNull(bytes);
        if (!isAbsolutePath) filePath = GetWritablePath(filePath);
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        AtomicFile.WriteAllBytes(filePath, bytes);
        return filePath;
    }
}
