namespace Arrowsong.Content.Host;

/// <summary>A request that is answered with an error status and the connection closed.</summary>
internal sealed class BadRequestException(int status, string message) : Exception(message)
{
    public int Status { get; } = status;
}
