namespace Arrowsong.Content.Bundles;

/// <summary>A content operation failed for a reason a player or a content author can act on; the message says which.</summary>
public sealed class ContentException(string message, Exception? inner = null) : Exception(message, inner);
