using System.Security.Cryptography;

namespace Arrowsong.Content.Generator.Bundles;

/// <summary>
/// Writes files under a content root by relative path. Each file is written next to its place under a temporary
/// name and moved over the old one when complete, so a server reading the folder never sees half a file.
/// Safe to call from several threads for different paths.
/// </summary>
internal sealed class ContentFolderWriter
{
    private readonly string _root;

    public ContentFolderWriter(string root) => _root = Path.GetFullPath(root);

    public string Root => _root;

    public void Write(string relativePath, byte[] bytes)
    {
        var path = Resolve(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".partial";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    private string Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\\'))
            throw new ArgumentException($"'{relativePath}' is not a relative content path with forward slashes.", nameof(relativePath));
        var full = Path.GetFullPath(Path.Combine(_root, relativePath));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"'{relativePath}' leads outside the content folder.", nameof(relativePath));
        return full;
    }
}
