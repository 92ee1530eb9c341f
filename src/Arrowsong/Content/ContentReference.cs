namespace Arrowsong.Content;

/// <summary>
/// Names one downloadable content item (an audio clip or a stage) by its key in the content catalogue; may be
/// empty. A key of the form "local:" + path names a file of a player's own song, played from disk; "local:" + an
/// archive's path + NUL + an entry name names a file inside a player's archive (an .osz), read from it in place.
/// </summary>
public readonly record struct ContentReference(string Key)
{
    public const string LocalPrefix = "local:";

    // no path holds a NUL, so the archive's path and the entry's name part unambiguously
    private const char MemberSeparator = '\0';

    /// <summary>A file inside a player's archive.</summary>
    public static ContentReference ArchiveMember(string archivePath, string entry) => new(LocalPrefix + archivePath + MemberSeparator + entry);

    public static readonly ContentReference Empty = new("");

    /// <summary>Whether the reference holds a key (an empty reference is skipped by its users).</summary>
    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(Key);

    public bool IsLocalFile => Key.StartsWith(LocalPrefix, StringComparison.Ordinal);

    /// <summary>The file on disk: the player's file, or the archive that holds it.</summary>
    public string LocalPath => !IsLocalFile ? "" : Key.IndexOf(MemberSeparator) is var at and >= 0 ? Key[LocalPrefix.Length..at] : Key[LocalPrefix.Length..];

    /// <summary>The entry's name inside the archive at <see cref="LocalPath"/>; null for a plain file.</summary>
    public string? LocalMember => IsLocalFile && Key.IndexOf(MemberSeparator) is var at and >= 0 ? Key[(at + 1)..] : null;

    public override string ToString() => Key;
}
