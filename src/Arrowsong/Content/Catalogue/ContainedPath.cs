namespace Arrowsong.Content.Catalogue;

/// <summary>
/// Keeps paths named by data files inside the folder they belong to: no rooted names, no "..", and no link whose
/// final target lies outside.
/// </summary>
internal static class ContainedPath
{
    /// <summary>The full path of <paramref name="relative"/> under <paramref name="root"/>, or null with the reason.</summary>
    public static string? Resolve(string root, string relative, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(relative))
        {
            problem = "the name is empty";
            return null;
        }
        if (Path.IsPathRooted(relative) || relative.StartsWith('/') || relative.StartsWith('\\')
            || (OperatingSystem.IsWindows() && relative.Contains(':')))
        {
            problem = $"\"{relative}\" is a rooted path";
            return null;
        }
        foreach (var part in relative.Split('/', '\\'))
        {
            if (part == "..")
            {
                problem = $"\"{relative}\" leads out of its folder";
                return null;
            }
        }
        string full = Path.GetFullPath(Path.Combine(root, relative));
        if (!IsInside(root, full))
        {
            problem = $"\"{relative}\" leads out of its folder";
            return null;
        }
        if (AnyLinkLeadsOutside(root, relative))
        {
            problem = $"\"{relative}\" is a link that leads out of its folder";
            return null;
        }
        return full;
    }

    // every folder on the way counts, not only the file at the end
    private static bool AnyLinkLeadsOutside(string root, string relative)
    {
        string path = Path.GetFullPath(root);
        foreach (var part in relative.Split('/', '\\', StringSplitOptions.RemoveEmptyEntries))
        {
            path = Path.Combine(path, part);
            if (LeadsOutside(root, path)) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="fullPath"/> is <paramref name="root"/> itself or lies below it.</summary>
    public static bool IsInside(string root, string fullPath)
    {
        string r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string p = Path.TrimEndingDirectorySeparator(Path.GetFullPath(fullPath));
        var cmp = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return p.Equals(r, cmp) || p.StartsWith(r + Path.DirectorySeparatorChar, cmp);
    }

    /// <summary>True when the file or folder at <paramref name="fullPath"/> is a link whose final target is outside <paramref name="root"/>.</summary>
    public static bool LeadsOutside(string root, string fullPath)
    {
        FileSystemInfo info = Directory.Exists(fullPath) ? new DirectoryInfo(fullPath) : new FileInfo(fullPath);
        if (!info.Exists || info.LinkTarget == null) return false;
        FileSystemInfo? target;
        try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
        catch (IOException) { return true; } // a loop or a broken chain: do not follow it
        return target == null || !(IsInside(root, target.FullName) || IsInside(RealRoot(root), target.FullName));
    }

    /// <summary>The root with its own link resolved, so a songs folder that is itself a link still works.</summary>
    public static string RealRoot(string root)
    {
        var info = new DirectoryInfo(root);
        if (!info.Exists || info.LinkTarget == null) return info.FullName;
        try { return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName; }
        catch (IOException) { return info.FullName; }
    }
}
