namespace Arrowsong.Content.Host;

/// <summary>One request the content host answered: method, request target as sent, status and body bytes sent.</summary>
public readonly record struct ContentHostRequest(string Method, string Target, int Status, long BodyBytes);
