using System.Buffers;
using System.Net;
using System.Security.Cryptography;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// One HTTP GET streamed into a destination while counting bytes. Every failure (no connection, an error status,
/// silence longer than the time-out, a body shorter or longer than announced) becomes a <see cref="ContentException"/>
/// with a plain message.
/// </summary>
internal static class HttpFetch
{
    private const int BufferSize = 81920;

    /// <summary>The shared client's set-up: no overall time-out (big bundles take long), ours is per wait instead.</summary>
    public static HttpClient CreateClient() =>
        new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            DefaultRequestHeaders = { { "User-Agent", "Arrowsong" } },
        };

    /// <param name="timeout">Longest wait for the server to answer or to send the next part of the body.</param>
    /// <param name="expectedSize">The size the body must have (from the content catalogue), or null.</param>
    /// <param name="maxBytes">Bodies larger than this are refused.</param>
    public static async Task GetAsync(HttpClient http, Uri url, Stream destination, DownloadProgress progress,
        TimeSpan timeout, long? expectedSize, long maxBytes, IncrementalHash? hash, CancellationToken ct)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        idle.CancelAfter(timeout);
        long received = 0;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new ContentException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());

            long? announced = response.Content.Headers.ContentLength;
            if (announced != null && expectedSize != null && announced != expectedSize)
                throw new ContentException($"the server offers {announced} bytes where {expectedSize} were expected");
            if (announced > maxBytes)
                throw new ContentException($"the server offers {announced} bytes, more than the {maxBytes} allowed");
            progress.SetTotal(expectedSize ?? announced ?? -1);

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            while (true)
            {
                idle.CancelAfter(timeout); // the time-out counts from the last data received
                int n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                received += n;
                if (received > (expectedSize ?? maxBytes))
                    throw new ContentException($"the server sent more than the {expectedSize ?? maxBytes} bytes expected");
                hash?.AppendData(buffer, 0, n);
                await destination.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                progress.Add(n);
            }
            long? wanted = announced ?? expectedSize;
            if (wanted != null && received != wanted)
                throw new ContentException($"the download ended after {received} of {wanted} bytes");
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            throw new ContentException(received == 0
                ? $"the server did not answer within {Seconds(timeout)}"
                : $"the server stopped sending after {received} bytes (no data for {Seconds(timeout)})");
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded || received > 0)
        {
            throw new ContentException($"the connection broke off after {received} bytes", e);
        }
        catch (HttpRequestException e)
        {
            throw new ContentException($"could not reach the server ({e.Message})", e);
        }
        catch (HttpIOException e)
        {
            throw new ContentException($"the connection broke off after {received} bytes", e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new ContentException($"the download failed after {received} bytes ({e.Message})", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###") + " s";
}
