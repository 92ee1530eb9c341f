namespace Arrowsong.Monetisation.Network;

/// <summary>Why a load or a show failed: the network's message and its response details.</summary>
public sealed record AdError(string Message, string ResponseInfo = "")
{
    public override string ToString() => Message;
}
