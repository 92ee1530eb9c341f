namespace Arrowsong.Content.Bundles;

/// <summary>Addresses on the content host: the remote root plus a relative content path, each part escaped.</summary>
public static class RemoteAddress
{
    /// <summary>The remote root as an absolute http(s) address ending in "/"; throws with a plain message otherwise.</summary>
    public static Uri ParseRoot(string remoteRoot)
    {
        if (!Uri.TryCreate(remoteRoot?.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"The content host address '{remoteRoot}' is not an http:// or https:// address.");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new ArgumentException($"The content host address '{remoteRoot}' must not have a query or fragment.");
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>The address of <paramref name="relativePath"/> (forward slashes) under the root.</summary>
    public static Uri Combine(Uri root, string relativePath)
    {
        var parts = relativePath.Split('/');
        for (int i = 0; i < parts.Length; i++) parts[i] = Uri.EscapeDataString(parts[i]);
        return new Uri(root, string.Join('/', parts));
    }
}
