using System.Text;
using Arrowsong.Content.Bundles;

namespace Arrowsong.Content.Host;

/// <summary>Maps a request target onto a file inside the served folder, or says why it is refused.</summary>
internal static class HostPaths
{
    public readonly record struct Resolution(int Status, string? FullPath, string Reason);

    public static Resolution Resolve(string root, string target)
    {
        // only the origin form ("/path?query"); absolute-form and "*" targets are not files
        if (target.Length == 0 || target[0] != '/') return new(400, null, "not a path");
        int end = target.IndexOfAny(['?', '#']);
        if (end >= 0) target = target[..end];
        if (!TryDecode(target, out string path)) return new(400, null, "bad percent-encoding");
        if (path.Contains('\0')) return new(400, null, "NUL in path");
        if (path.EndsWith('/')) return new(404, null, "folders are not listed");

        string relative = path[1..];
        foreach (var segment in relative.Split('/'))
            if (segment is "" or "." or "..") return new(403, null, "path leaves the served folder");
        if (!ContainedPath.TryResolve(root, relative, out string full, out string why)) return new(403, null, why);
        if (!File.Exists(full)) return new(404, null, "no such file");
        return new(200, full, "");
    }

    // strict percent-decoding: malformed escapes and bytes that are not UTF-8 are refused rather than guessed at
    private static bool TryDecode(string s, out string decoded)
    {
        decoded = "";
        if (!s.Contains('%'))
        {
            decoded = s;
            return true;
        }
        var bytes = new List<byte>(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '%')
            {
                if (i + 2 >= s.Length || !Uri.IsHexDigit(s[i + 1]) || !Uri.IsHexDigit(s[i + 2])) return false;
                bytes.Add(Convert.ToByte(s.Substring(i + 1, 2), 16));
                i += 2;
            }
            else if (c > 0x7F) return false; // a raw non-ASCII character is not a valid request target
            else bytes.Add((byte)c);
        }
        try { decoded = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray()); }
        catch (DecoderFallbackException) { return false; }
        return true;
    }
}
