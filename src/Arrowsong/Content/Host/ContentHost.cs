using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Content.Host;

/// <summary>
/// A static file host for a content folder: GET and HEAD over HTTP/1.1, files only (no folder listings), nothing
/// outside the folder. It runs on background threads from <see cref="Start"/> until <see cref="Dispose"/>.
/// </summary>
public sealed class ContentHost : IDisposable
{
    private const int MaxConnections = 64;
    private const int MaxRequestsPerConnection = 1000;
    private const int HeadLimit = 16 * 1024;
    private static readonly TimeSpan FirstRequestTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan KeepAliveTimeout = TimeSpan.FromSeconds(15);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<TcpClient, byte> _connections = new();
    private readonly SemaphoreSlim _slots = new(MaxConnections);
    private readonly Task _acceptLoop;
    private long _requests;
    private int _disposed;

    private ContentHost(string root, TcpListener listener)
    {
        Root = root;
        _listener = listener;
        var endPoint = (IPEndPoint)listener.LocalEndpoint;
        Address = endPoint.Address;
        Port = endPoint.Port;
        string host = Address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + Address + "]" : Address.ToString();
        BaseUrl = $"http://{host}:{Port.ToString(CultureInfo.InvariantCulture)}/";
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    /// <summary>The served folder (full path).</summary>
    public string Root { get; }

    public IPAddress Address { get; }
    public int Port { get; }

    /// <summary>The address of the folder's root, ending in "/", e.g. "http://127.0.0.1:41234/".</summary>
    public string BaseUrl { get; }

    /// <summary>Requests answered so far (every status), counted before the answer is sent.</summary>
    public long RequestCount => Interlocked.Read(ref _requests);

    /// <summary>Raised on the host's own threads for each request, once its answer is decided and before it is sent.</summary>
    public event Action<ContentHostRequest>? RequestServed;

    /// <summary>
    /// Serves <paramref name="root"/> on <paramref name="address"/> (default 127.0.0.1) and <paramref name="port"/>
    /// (0 picks a free port; read <see cref="Port"/> or <see cref="BaseUrl"/>).
    /// </summary>
    /// <exception cref="IOException">The address and port cannot be listened on.</exception>
    public static ContentHost Start(string root, int port = 0, IPAddress? address = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(full))
            Log.Warning($"Content host: the folder {full} does not exist; every request gets 404 until it does.");
        var listener = new TcpListener(address ?? IPAddress.Loopback, port);
        try { listener.Start(backlog: 128); }
        catch (SocketException e)
        {
            throw new IOException($"Cannot serve content on {address ?? IPAddress.Loopback} port {port}: {e.Message}", e);
        }
        return new ContentHost(full, listener);
    }

    /// <summary>Stops listening, closes open connections and waits (briefly) for the host's threads to end.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stop.Cancel();
        _listener.Stop();
        foreach (var client in _connections.Keys) client.Dispose();
        try { _acceptLoop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                await _slots.WaitAsync(_stop.Token).ConfigureAwait(false);
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or InvalidOperationException)
            {
                if (_stop.IsCancellationRequested) return;
                _slots.Release();
                continue;
            }
            _connections[client] = 0;
            _ = Task.Run(() => ServeConnectionAsync(client));
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var buffer = new RequestBuffer(HeadLimit);
            for (int served = 0; served < MaxRequestsPerConnection; served++)
            {
                HttpRequestHead? head;
                using (var wait = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
                {
                    wait.CancelAfter(served == 0 ? FirstRequestTimeout : KeepAliveTimeout);
                    try { head = await HttpRequestHead.ReadAsync(stream, buffer, wait.Token).ConfigureAwait(false); }
                    catch (BadRequestException e)
                    {
                        await WriteErrorAsync(stream, "?", "?", e.Status, e.Message, close: true).ConfigureAwait(false);
                        return;
                    }
                }
                if (head == null) return;
                bool keepOpen = await RespondAsync(stream, head, served + 1 < MaxRequestsPerConnection).ConfigureAwait(false);
                if (!keepOpen) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // the client went away, idled too long, or the host is stopping
        }
        finally
        {
            _connections.TryRemove(client, out _);
            client.Dispose();
            _slots.Release();
        }
    }

    /// <summary>Answers one request; true when the connection may carry another.</summary>
    private async Task<bool> RespondAsync(NetworkStream stream, HttpRequestHead head, bool mayKeepOpen)
    {
        // a body would have to be read past before the next request; none is expected, so close after answering
        bool close = head.WantsClose || head.HasBody || !mayKeepOpen;
        if (head.Method is not ("GET" or "HEAD"))
        {
            await WriteErrorAsync(stream, head.Method, head.Target, 405, "only GET and HEAD are served", close: true,
                extraHeaders: "Allow: GET, HEAD\r\n").ConfigureAwait(false);
            return false;
        }
        var resolved = HostPaths.Resolve(Root, head.Target);
        if (resolved.Status != 200)
        {
            await WriteErrorAsync(stream, head.Method, head.Target, resolved.Status, resolved.Reason, close).ConfigureAwait(false);
            return !close;
        }

        FileStream file;
        try
        {
            file = new FileStream(resolved.FullPath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
                81920, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            int status = e is UnauthorizedAccessException ? 403 : 404;
            await WriteErrorAsync(stream, head.Method, head.Target, status, "the file cannot be opened", close).ConfigureAwait(false);
            return !close;
        }
        await using (file)
        {
            long length = file.Length;
            string headers = StatusLine(200) +
                             $"Content-Type: {ContentTypes.For(resolved.FullPath!)}\r\n" +
                             $"Content-Length: {length.ToString(CultureInfo.InvariantCulture)}\r\n" +
                             CommonHeaders(close);
            Served(head.Method, head.Target, 200, head.Method == "GET" ? length : 0);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token).ConfigureAwait(false);
            if (head.Method == "GET") await CopyExactlyAsync(file, stream, length).ConfigureAwait(false);
        }
        return !close;
    }

    // sends exactly the announced length; a file that shrank meanwhile breaks the connection rather than the framing
    private async Task CopyExactlyAsync(FileStream file, NetworkStream stream, long length)
    {
        var buffer = new byte[81920];
        long left = length;
        while (left > 0)
        {
            int n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), _stop.Token).ConfigureAwait(false);
            if (n == 0) throw new IOException("the file shrank while it was being sent");
            await stream.WriteAsync(buffer.AsMemory(0, n), _stop.Token).ConfigureAwait(false);
            left -= n;
        }
    }

    private async Task WriteErrorAsync(NetworkStream stream, string method, string target, int status, string reason, bool close,
        string extraHeaders = "")
    {
        byte[] body = Encoding.UTF8.GetBytes($"{status} {ReasonPhrase(status)}: {reason}\n");
        bool withBody = method != "HEAD";
        string headers = StatusLine(status) +
                         "Content-Type: text/plain; charset=utf-8\r\n" +
                         $"Content-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\n" +
                         extraHeaders + CommonHeaders(close);
        Served(method, target, status, withBody ? body.Length : 0);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(headers), _stop.Token).ConfigureAwait(false);
        if (withBody) await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
    }

    private void Served(string method, string target, int status, long bytes)
    {
        Interlocked.Increment(ref _requests);
        try { RequestServed?.Invoke(new ContentHostRequest(method, target, status, bytes)); }
        catch (Exception e) { Log.Warning($"Content host: a request listener failed: {e.Message}"); }
    }

    private static string StatusLine(int status) => $"HTTP/1.1 {status.ToString(CultureInfo.InvariantCulture)} {ReasonPhrase(status)}\r\n";

    private static string CommonHeaders(bool close) =>
        $"Date: {DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture)}\r\n" +
        "X-Content-Type-Options: nosniff\r\n" +
        (close ? "Connection: close\r\n" : "Connection: keep-alive\r\n") +
        "\r\n";

    private static string ReasonPhrase(int status) => status switch
    {
        200 => "OK",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        431 => "Request Header Fields Too Large",
        505 => "HTTP Version Not Supported",
        _ => "Error",
    };
}
