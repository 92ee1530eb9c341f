namespace Arrowsong.Content;

/// <summary>
/// Names one downloadable content item (an audio clip or a stage) by its key in the content catalogue; may be
/// empty. A key of the form "local:" + path names a file of a player's own song, played from disk.
/// </summary>
public readonly record struct ContentReference(string Key)
{
    public const string LocalPrefix = "local:";

    public static readonly ContentReference Empty = new("");

    /// <summary>Whether the reference holds a key (an empty reference is skipped by its users).</summary>
    public bool RuntimeKeyIsValid() => !string.IsNullOrWhiteSpace(Key);

    public bool IsLocalFile => Key.StartsWith(LocalPrefix, StringComparison.Ordinal);

    public string LocalPath => IsLocalFile ? Key[LocalPrefix.Length..] : "";

    public override string ToString() => Key;
}
