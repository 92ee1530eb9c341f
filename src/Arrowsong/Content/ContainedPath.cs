namespace Arrowsong.Content;

/// <summary>
/// The one guard for paths that came from outside (a catalogue, a chart table, a mod folder, an asset's remote path,
/// a request): it turns a relative path into a full path guaranteed to stay inside a given folder, following links on
/// the way. Relative paths use forward slashes only; a backslash is refused everywhere, so a name means the same on
/// every system.
/// </summary>
public static class ContainedPath
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// Resolves <paramref name="relative"/> (forward slashes) under <paramref name="root"/>. False, with the reason,
    /// when the path is empty, absolute, or would end up outside the folder through ".." or a link.
    /// </summary>
    public static bool TryResolve(string root, string relative, out string fullPath, out string error)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relative)) { error = "the path is empty"; return false; }
        if (relative.Contains('\0')) { error = $"the path '{Printable(relative)}' holds a NUL character"; return false; }
        // the content layout uses forward slashes; a backslash is a separator on Windows and would dodge the checks below
        if (relative.Contains('\\')) { error = $"the path '{relative}' uses a backslash"; return false; }
        if (relative.StartsWith('/') || relative.Contains(':') || Path.IsPathRooted(relative))
        {
            error = $"the path '{relative}' is absolute";
            return false;
        }

        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string candidate = Path.GetFullPath(Path.Combine(rootFull, relative.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsUnder(rootFull, candidate))
        {
            error = $"the path '{relative}' leads outside {Path.GetFileName(rootFull)}";
            return false;
        }
        if (!LinksStayInside(rootFull, candidate, out string? link))
        {
            error = $"the path '{relative}' goes through the link '{link}', which leads outside {Path.GetFileName(rootFull)}";
            return false;
        }
        fullPath = candidate;
        error = "";
        return true;
    }

    /// <summary>
    /// <see cref="TryResolve"/> in the shape the data loaders use: the full path, or null with the reason in
    /// <paramref name="problem"/>.
    /// </summary>
    public static string? Resolve(string root, string relative, out string problem) =>
        TryResolve(root, relative, out string full, out problem) ? full : null;

    /// <summary>
    /// True when the existing file or folder at <paramref name="fullPath"/> is a link whose final target lies outside
    /// <paramref name="root"/> (or outside the root's own target, when the root is itself a link). A broken or looping
    /// link counts as outside.
    /// </summary>
    public static bool LeadsOutside(string root, string fullPath)
    {
        FileSystemInfo info = Directory.Exists(fullPath) ? new DirectoryInfo(fullPath) : new FileInfo(fullPath);
        if (!info.Exists || info.LinkTarget == null) return false;
        string rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string? target = FinalTarget(fullPath);
        if (target == null) return true;
        string? realRoot = FinalTarget(rootFull);
        return !(IsInside(rootFull, target) || (realRoot != null && IsInside(realRoot, target)));
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> itself or lies below it (both full paths).</summary>
    public static bool IsInside(string folder, string path)
    {
        string f = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        string p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        return p.Equals(f, PathComparison) || IsUnder(f, p);
    }

    /// <summary>
    /// Whether <paramref name="path"/> lies strictly inside <paramref name="folder"/> (both full paths). A sibling
    /// whose name starts with the folder's ("/data/contentX" beside "/data/content") is outside: the character after
    /// the folder's name must be a separator.
    /// </summary>
    public static bool IsUnder(string folder, string path)
    {
        string f = Path.TrimEndingDirectorySeparator(folder);
        return path.Length > f.Length + 1
               && path.StartsWith(f, PathComparison)
               && path[f.Length] == Path.DirectorySeparatorChar;
    }

    // Walks the existing parts of the path below the root; a link is allowed only when its final target is inside the
    // root (or inside the root's own target, when the root itself is a link).
    private static bool LinksStayInside(string rootFull, string candidate, out string? offending)
    {
        offending = null;
        string? realRoot = FinalTarget(rootFull);
        string current = rootFull;
        string[] parts = candidate[(rootFull.Length + 1)..].Split(Path.DirectorySeparatorChar);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget == null)
            {
                if (!info.Exists) return true; // nothing further down exists yet
                continue;
            }
            string? target = FinalTarget(current);
            bool inside = target != null && (IsUnder(rootFull, target) || (realRoot != null && IsUnder(realRoot, target)));
            if (!inside)
            {
                offending = string.Join('/', parts, 0, i + 1);
                return false;
            }
            current = target!;
        }
        return true;
    }

    private static string? FinalTarget(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget == null) return Path.GetFullPath(path);
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            return target == null ? null : Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static string Printable(string s) => s.Replace("\0", "\\0");
}
