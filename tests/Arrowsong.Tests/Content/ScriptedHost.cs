/*
 * Answers HTTP requests over raw sockets so that a test decides what goes on the wire and when.
 * The constructor opens a port and starts the accept loop, which hands each client to its own
 * ServeAsync task. That task reads the request head, records the path, asks the script for a
 * Reply, writes it and closes the connection. The script therefore runs on pool threads, possibly
 * several at a time, and has to bear that. Dispose cancels the token that the socket calls and
 * waits share.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Arrowsong.Tests.Content;

/// <summary>
/// A loopback HTTP server that misbehaves on purpose: each request path gets a scripted answer — a status, a body
/// shorter than its Content-Length, or no answer at all. One request per connection; at most 50 connections.
/// </summary>
public sealed class ScriptedHost : IDisposable
{
    /// <summary>
    /// A new kind of reply also needs a case in ServeAsync; without one the connection is closed
    /// with nothing sent.
    /// </summary>
    public abstract record Reply;
    /// <summary>
    /// Without a Body the text "status" and the code are sent. DeclaredLength replaces only the
    /// Content-Length header: a 10-byte body declared as 20 ends ten bytes early, when the
    /// connection closes.
    /// </summary>
    public sealed record Status(int Code, byte[]? Body = null, long? DeclaredLength = null) : Reply;
    public sealed record Silence : Reply;
    /// <summary>
    /// Location is sent just as given, so "/moved/x" stays on this host.
    /// </summary>
    public sealed record Redirect(string Location) : Reply;
    /// <summary>The body sent <paramref name="Chunk"/> bytes at a time, one chunk every <paramref name="Every"/>.</summary>
    public sealed record Trickle(byte[] Body, int Chunk, TimeSpan Every) : Reply;
    /// <summary>The body sent <paramref name="Chunk"/> bytes at a time; after <paramref name="HoldAt"/> bytes it waits for <paramref name="Release"/>.</summary>
    public sealed record Held(byte[] Body, int Chunk, int HoldAt, Task Release) : Reply;

    /// <summary>
    /// Counts connections accepted over the host's life, not those open at once.
    /// </summary>
    private const int MaxConnections = 50;
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _requests = new();
    /// <summary>
    /// Kept so that Dispose can close connections still being served.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> _clients = new();
    private readonly Func<string, Reply> _script;
    private readonly Task _loop;

    public ScriptedHost(Func<string, Reply> script)
    {
        _script = script;
        _listener.Start();
        // Port 0 lets the system choose, so the real number can be read only after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _loop = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }
    /// <summary>
    /// A snapshot in order of arrival; a path is in it before its reply is chosen or sent.
    /// </summary>
    public string[] Requests => _requests.ToArray();

    /// <summary>Body bytes sent so far by <see cref="Held"/> replies.</summary>
    public long HeldBytesSent => Interlocked.Read(ref _heldBytesSent);

    /// <summary>
    /// Raised after each chunk's write by the serving task and read by the test's thread, hence
    /// Interlocked on both sides.
    /// </summary>
    private long _heldBytesSent;

    /// <summary>Connections the client closed (or that broke) while this host was holding them silent.</summary>
    public int SilentConnectionsClosed;

    public static Reply Ok(byte[] body) => new Status(200, body);

    private async Task AcceptAsync()
    {
        for (int i = 0; i < MaxConnections && !_stop.IsCancellationRequested; i++)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _clients.Add(client);
            // Not awaited, so a silent or slow connection does not hold up the next one.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var head = new StringBuilder();
            var buffer = new byte[4096];
            // The head may arrive in several reads. The whole text is searched each time, so a
            // blank line split between two reads is still found.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer, _stop.Token);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // "GET /catalog.json HTTP/1.1" splits at its spaces, and item 1 is "/catalog.json".
            string path = head.ToString().Split(' ')[1];
            _requests.Enqueue(path);
            switch (_script(path))
            {
                case Silence:
                    // read until the client gives up; nothing is ever sent
                    try { while (await stream.ReadAsync(buffer, _stop.Token) > 0) { } }
                    finally { Interlocked.Increment(ref SilentConnectionsClosed); }
                    break;
                case Redirect r:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 302 Found\r\nLocation: {r.Location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), _stop.Token);
                    break;
                case Trickle t:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Length: {t.Body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    // A 25-byte body with a chunk of 10 goes out as 10, 10 and 5. The delay
                    // follows the last chunk too, so the connection closes one interval after the
                    // final byte.
                    for (int at = 0; at < t.Body.Length; at += t.Chunk)
                    {
                        await stream.WriteAsync(t.Body.AsMemory(at, Math.Min(t.Chunk, t.Body.Length - at)), _stop.Token);
                        await Task.Delay(t.Every, _stop.Token);
                    }
                    break;
                case Held h:
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(
                        $"HTTP/1.1 200 OK\r\nContent-Length: {h.Body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    for (int at = 0; at < h.Body.Length; at += h.Chunk)
                    {
                        // Tested only between chunks, so the hold falls on a chunk boundary: with
                        // a chunk of 10 and HoldAt 15, 20 bytes go out before the wait. Once
                        // Release is complete, later chunks pass straight through.
                        if (at >= h.HoldAt) await h.Release.WaitAsync(_stop.Token);
                        int n = Math.Min(h.Chunk, h.Body.Length - at);
                        await stream.WriteAsync(h.Body.AsMemory(at, n), _stop.Token);
                        Interlocked.Add(ref _heldBytesSent, n);
                    }
                    break;
                case Status s:
                    byte[] body = s.Body ?? Encoding.ASCII.GetBytes($"status {s.Code}\n");
                    string headers = $"HTTP/1.1 {s.Code} {(s.Code == 200 ? "OK" : "Scripted")}\r\n" +
                                     $"Content-Length: {s.DeclaredLength ?? body.Length}\r\nConnection: close\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    await stream.FlushAsync(_stop.Token);
                    break;
            }
        }
        catch (Exception) { /* the client went away */ }
        finally { client.Dispose(); }
    }

    public void Dispose()
    {
        // Cancelling first ends pending accepts, reads and delays. Only the accept loop is then
        // waited for, at most two seconds; serving tasks end by themselves.
        _stop.Cancel();
        _listener.Stop();
        foreach (var c in _clients) c.Dispose();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
