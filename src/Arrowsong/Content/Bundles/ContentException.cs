namespace Arrowsong.Content.Bundles;

/// <summary>A content operation failed for a reason a player or a content author can act on; the message says which.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message, Exception? inner = null) : this(DownloadFailure.Other, message, inner) { }

    public ContentException(DownloadFailure cause, string message, Exception? inner = null) : base(message, inner) => Cause = cause;

    public DownloadFailure Cause { get; }
}
