/*
 * Streams the body of one GET into a stream the caller owns, checking size and speed as the bytes
 * arrive. GetAsync lets SendFollowingAsync settle redirects and return a response whose body is
 * still unread, then loops: read a chunk, count it, hash it, write it through WriteAsync, report
 * progress. Two tokens run through it: the caller's, and a linked one that also fires when the
 * server stays quiet too long. The order of the catch clauses decides which cause a failure is
 * given, and the received count helps choose between them.
 */
using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;

namespace Arrowsong.Content.Bundles;

/// <summary>
/// One HTTP GET streamed into a destination while counting bytes. Every failure becomes a
/// <see cref="ContentException"/> whose <see cref="ContentException.Cause"/> says why in a player's terms: not found,
/// a server error, an interrupted or too slow transfer, a corrupt body, a full disk, no connection. Redirects are
/// followed only on the same host.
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
            // redirects are followed by hand, so one to another host can be refused
            AllowAutoRedirect = false,
        })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            DefaultRequestHeaders = { { "User-Agent", "Arrowsong" } },
        };

    /// <param name="expectedSize">The size the body must have (from the content catalogue), or null.</param>
    /// <param name="maxBytes">Bodies larger than this are refused.</param>
    public static async Task GetAsync(HttpClient http, Uri url, Stream destination, DownloadProgress progress,
        FetchLimits limits, long? expectedSize, long maxBytes, IncrementalHash? hash, CancellationToken ct)
    {
        // Fires on the caller's cancellation or on the idle time-out; the cancellation handler
        // below tells the two apart by looking at ct alone.
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // This first deadline covers all redirect hops and the wait for headers together, as it is
        // not renewed until the body loop starts.
        idle.CancelAfter(limits.Idle);
        long received = 0;
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            using var response = await SendFollowingAsync(http, url, idle.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                string answered = $"the server answered {status} {response.ReasonPhrase}".TrimEnd();
                // Only 404 and 410 count as not found; any other unsuccessful status, 403 as much
                // as 500, becomes ServerError.
                var cause = status is 404 or 410 ? DownloadFailure.NotFound : DownloadFailure.ServerError;
                throw new ContentException(cause, answered);
            }

            // Null when the server declares no length. The comparisons below are then false, and
            // the limit is enforced only while reading.
            long? announced = response.Content.Headers.ContentLength;
            if (announced != null && expectedSize != null && announced != expectedSize)
                throw new ContentException(DownloadFailure.Corrupt, $"the server offers {announced} bytes where {expectedSize} were expected");
            if (announced > maxBytes)
                throw new ContentException(DownloadFailure.Corrupt, $"the server offers {announced} bytes, more than the {maxBytes} allowed");
            progress.SetTotal(expectedSize ?? announced ?? -1);

            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            // the speed floor is checked over consecutive windows: each must bring MinBytesPerSecond × its length
            var clock = Stopwatch.StartNew();
            TimeSpan windowStart = TimeSpan.Zero;
            long windowBytes = 0;
            // For example, 1000 bytes a second over 10 s needs 10000 bytes. A floor of 0 needs 0
            // bytes, so the speed check can never fail.
            long windowNeed = (long)(limits.MinBytesPerSecond * limits.SlowWindow.TotalSeconds);
            while (true)
            {
                idle.CancelAfter(limits.Idle); // the idle time-out counts from the last data received
                // A rented array may be longer than asked for, so the read is bounded by
                // BufferSize and not by the array's length.
                int n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                received += n;
                windowBytes += n;
                // Checked before hashing and writing, so the chunk that crosses the limit never
                // reaches the destination. A known expected size takes the place of maxBytes here.
                if (received > (expectedSize ?? maxBytes))
                    throw new ContentException(DownloadFailure.Corrupt, $"the server sent more than the {expectedSize ?? maxBytes} bytes expected");
                hash?.AppendData(buffer, 0, n);
                // Uses the caller's token, so an idle time-out does not break off a write halfway.
                await WriteAsync(destination, buffer, n, received, ct).ConfigureAwait(false);
                progress.Add(n);

                var now = clock.Elapsed;
                // A window closes only when a read completes after its time is up, so a body that
                // ends within its current window is not judged on speed for that part.
                if (now - windowStart < limits.SlowWindow) continue;
                if (windowBytes < windowNeed)
                    throw new ContentException(DownloadFailure.TooSlow,
                        $"the transfer was slower than {limits.MinBytesPerSecond} bytes a second for {Seconds(limits.SlowWindow)} " +
                        $"({windowBytes} bytes in {Seconds(now - windowStart)})");
                windowStart = now;
                windowBytes = 0;
            }
            // If both sizes are known they are equal by now. If neither is, the end of the stream
            // is taken as the end of the file.
            long? wanted = announced ?? expectedSize;
            if (wanted != null && received != wanted)
                throw new ContentException(DownloadFailure.Interrupted, $"the download ended after {received} of {wanted} bytes");
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // Reached only for the idle time-out; when the caller cancels, the
            // OperationCanceledException passes through unchanged. Zero bytes also covers a server
            // that sent headers but no body.
            throw received == 0
                ? new ContentException(DownloadFailure.NoConnection, $"the server did not answer within {Seconds(limits.Idle)}")
                : new ContentException(DownloadFailure.Interrupted,
                    $"the server stopped sending after {received} bytes (no data for {Seconds(limits.Idle)})");
        }
        catch (HttpRequestException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded || received > 0)
        {
            throw new ContentException(DownloadFailure.Interrupted, $"the connection broke off after {received} bytes", e);
        }
        catch (HttpRequestException e)
        {
            throw new ContentException(DownloadFailure.NoConnection, $"could not reach the server ({e.Message})", e);
        }
        catch (HttpIOException e)
        {
            // HttpIOException derives from IOException, so this clause has to stay above the
            // general one.
            throw new ContentException(DownloadFailure.Interrupted, $"the connection broke off after {received} bytes", e);
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            throw new ContentException(DownloadFailure.Interrupted, $"the download failed after {received} bytes ({e.Message})", e);
        }
        finally
        {
            // Runs after the try block has disposed the body and response, so no read is still
            // using the array when it goes back to the pool.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Whether a redirect from <paramref name="from"/> to <paramref name="to"/> stays on the same host.</summary>
    public static bool IsSameHost(Uri from, Uri to) =>
        (to.Scheme == Uri.UriSchemeHttp || to.Scheme == Uri.UriSchemeHttps)
        && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
        && (from.Port == to.Port || (from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && from.IsDefaultPort && to.IsDefaultPort))
        && !(from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp);

    /// <summary>
    /// Relies on the client not following redirects itself. The caller must dispose the returned
    /// response, which may carry an error status.
    /// </summary>
    private static async Task<HttpResponseMessage> SendFollowingAsync(HttpClient http, Uri url, CancellationToken ct)
    {
        Uri current = url;
        for (int hop = 0; ; hop++)
        {
            // Returns once the headers are in; the default option would buffer the whole body in
            // memory first.
            var response = await http.GetAsync(current, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is not (301 or 302 or 303 or 307 or 308)) return response;
            var location = response.Headers.Location;
            response.Dispose();
            if (location == null)
                throw new ContentException(DownloadFailure.ServerError, $"the server answered {status} with no address to go to");
            // A relative location resolves against the current hop: from /a/b.zip, c.zip becomes
            // /a/c.zip.
            var next = location.IsAbsoluteUri ? location : new Uri(current, location);
            // Compared with the current hop, so after a move from http to https a later hop cannot
            // go back to http.
            if (!IsSameHost(current, next))
                throw new ContentException(DownloadFailure.Redirected,
                    $"the server redirected to another host ({next.GetLeftPart(UriPartial.Authority)}), which is not followed");
            if (hop + 1 >= FetchLimits.MaxRedirects)
                throw new ContentException(DownloadFailure.ServerError, $"the server redirected more than {FetchLimits.MaxRedirects} times");
            current = next;
        }
    }

    /// <summary>
    /// Turns disk errors into ContentException here, because GetAsync reads a plain IOException as
    /// a broken connection.
    /// </summary>
    private static async ValueTask WriteAsync(Stream destination, byte[] buffer, int n, long received, CancellationToken ct)
    {
        try { await destination.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false); }
        catch (IOException e) when (DownloadFailures.IsDiskFull(e))
        {
            throw new ContentException(DownloadFailure.DiskFull, $"the disk is full (after {received} bytes)", e);
        }
        catch (IOException e)
        {
            throw new ContentException(DownloadFailure.Other, $"could not write the download ({e.Message})", e);
        }
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###") + " s";
}
