/*
 * Reads from the stream into the caller's buffer until a whole request head is there, then parses
 * it into a record. A malformed, cut-off or oversized head throws BadRequestException with the
 * status to answer. A body is only flagged, not read.
 */
using System.Text;

namespace Arrowsong.Content.Host;

/// <summary>The request line and the few headers the host acts on.</summary>
internal sealed record HttpRequestHead(string Method, string Target, string Version, bool WantsClose, bool HasBody)
{
    /// <summary>Reads one request head from the connection; null when the client closed it between requests.</summary>
    public static async Task<HttpRequestHead?> ReadAsync(Stream stream, RequestBuffer buffer, CancellationToken ct)
    {
        int end;
        // Searched before reading, so a head already buffered needs no further bytes from the
        // client.
        while ((end = buffer.IndexOfHeadEnd()) < 0)
        {
            if (buffer.IsFull) throw new BadRequestException(431, "the request head is too large");
            int n = await buffer.FillAsync(stream, ct).ConfigureAwait(false);
            if (n == 0)
            {
                if (buffer.Count == 0) return null;
                throw new BadRequestException(400, "the request ended early");
            }
        }
        // The 4 extra bytes are the blank line's CR LF CR LF, taken but not decoded; Latin-1 maps
        // every byte to a character, so decoding cannot fail.
        string head = Encoding.Latin1.GetString(buffer.Take(end + 4), 0, end);
        var lines = head.Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0)
            throw new BadRequestException(400, "malformed request line");
        if (!parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            throw new BadRequestException(505, "only HTTP/1.x is served");

        // Only 1.0 closes by default; a Connection header overrides this, and "close" wins over
        // "keep-alive" within one value.
        bool close = parts[2] == "HTTP/1.0";
        // Once true it stays true: "Content-Length: 0" leaves it alone, any other value sets it,
        // even "00".
        bool body = false;
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            // Zero is refused too, since the name would be empty.
            if (colon <= 0) throw new BadRequestException(400, "malformed header line");
            string name = lines[i][..colon].Trim();
            string value = lines[i][(colon + 1)..].Trim();
            if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                if (value.Contains("close", StringComparison.OrdinalIgnoreCase)) close = true;
                else if (value.Contains("keep-alive", StringComparison.OrdinalIgnoreCase)) close = false;
            }
            else if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) body |= value != "0";
            else if (name.Equals("Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) body = true;
        }
        return new HttpRequestHead(parts[0], parts[1], parts[2], close, body);
    }
}
