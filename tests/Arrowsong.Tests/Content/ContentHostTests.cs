/*
 * Starts a real ContentHost on a loopback port and talks to it as clients do. HttpClient sends the
 * ordinary requests, and plain TCP is used where the exact bytes matter or a connection must be
 * held open. xUnit creates the class anew for each test case, so each has its own folder, port and
 * request count. The folder is filled before the host starts, and a text file beside it holds the
 * words that must not turn up in an answer.
 */
using System.CommandLine;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Arrowsong.Cli;
using Arrowsong.Content.Host;

namespace Arrowsong.Tests.Content;

public sealed class ContentHostTests : IDisposable
{
    private const string Secret = "the secret next door";
    private readonly ContentRig _rig = new ContentRig().WithSong();
    private readonly ContentHost _host;

    public ContentHostTests()
    {
        File.WriteAllText(Path.Combine(_rig.Folder, "secret.txt"), Secret); // beside the served folder, not in it
        _host = ContentHost.Start(_rig.ContentRoot);
    }

    /// <summary>
    /// The host stops first, so it no longer serves from the folder when the rig deletes it. One
    /// test has already disposed the host by then, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public async Task Serves_files_with_their_length_and_type_and_nothing_else()
    {
        // The base address ends in a slash; without it, relative names would not resolve below it
        // reliably.
        using var http = new HttpClient { BaseAddress = new Uri(_host.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
        Assert.StartsWith("http://127.0.0.1:", _host.BaseUrl);

        using var catalogue = await http.GetAsync("catalog.json");
        Assert.Equal(HttpStatusCode.OK, catalogue.StatusCode);
        Assert.Equal("application/json", catalogue.Content.Headers.ContentType!.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_rig.ContentRoot, "catalog.json")), await catalogue.Content.ReadAsByteArrayAsync());

        // HEAD must announce the length and type that GET would send, while its body stays empty.
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, ContentRig.MusicPath));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal("application/zip", head.Content.Headers.ContentType!.MediaType);
        Assert.Equal(_rig.Bytes(ContentRig.MusicPath).Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());

        Assert.Equal(_rig.Bytes(ContentRig.MusicPath), await http.GetByteArrayAsync(ContentRig.MusicPath));
        // Folders are not listed: the root and Music, with or without its slash, answer 404 like a
        // name that does not exist.
        foreach (var missing in new[] { "nothing.zip", "Music/", "", "Music" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(missing)).StatusCode);
        using var post = await http.PostAsync("catalog.json", new StringContent("x"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        // One catalogue, one HEAD, one bundle, four missing names and one POST make 8, so refused
        // requests are counted as well.
        Assert.Equal(8, _host.RequestCount);
    }

    [Fact]
    public async Task Answers_as_a_standard_static_host_with_validators_and_ranges()
    {
        // These lie inside the served folder, unlike the other text file, and still have to answer
        // as if they were absent.
        File.WriteAllText(Path.Combine(_rig.ContentRoot, ".hidden"), Secret);
        Directory.CreateDirectory(Path.Combine(_rig.ContentRoot, ".git"));
        File.WriteAllText(Path.Combine(_rig.ContentRoot, ".git", "config"), Secret);
        using var http = new HttpClient { BaseAddress = new Uri(_host.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
        byte[] bundle = _rig.Bytes(ContentRig.MusicPath);

        using var whole = await http.GetAsync(ContentRig.MusicPath);
        Assert.Contains("Kestrel", whole.Headers.Server.ToString());
        Assert.NotNull(whole.Headers.ETag);
        Assert.NotNull(whole.Content.Headers.LastModified);
        Assert.Contains("bytes", whole.Headers.AcceptRanges);

        var ranged = new HttpRequestMessage(HttpMethod.Get, ContentRig.MusicPath);
        // Both ends of an HTTP byte range are included: 10 to 19 is ten bytes, the same as the
        // slice 10..20 below.
        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 19);
        using var part = await http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bundle[10..20], await part.Content.ReadAsByteArrayAsync());

        var again = new HttpRequestMessage(HttpMethod.Get, ContentRig.MusicPath);
        // Sending the ETag back asks for the body only if the file has changed. It has not, so the
        // answer is 304.
        again.Headers.IfNoneMatch.Add(whole.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(again)).StatusCode);

        // HttpClient folds Music/../.hidden to .hidden before sending, so the last name arrives as
        // a repeat of the first.
        foreach (var hidden in new[] { ".hidden", ".git/config", "Music/../.hidden" })
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(hidden)).StatusCode);
    }

    [Fact]
    public async Task Slow_readers_do_not_keep_a_normal_client_waiting()
    {
        const int SlowReaders = 64;
        // large enough that every slow reader's socket buffers fill and the server's sends stall
        File.WriteAllBytes(Path.Combine(_rig.ContentRoot, "big.bin"), new byte[16 << 20]);
        var readers = new List<TcpClient>();
        try
        {
            for (int i = 0; i < SlowReaders; i++)
            {
                // A small receive buffer and a client that never reads leave the server little
                // room to send before it has to wait.
                var reader = new TcpClient { ReceiveBufferSize = 4096 };
                // Listed before connecting, so the finally block disposes it even when the
                // connection fails.
                readers.Add(reader);
                await reader.ConnectAsync(IPAddress.Loopback, _host.Port);
                await reader.GetStream().WriteAsync("GET /big.bin HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
            }
            await Task.Delay(300); // the server has started every answer and is now stalled on them

            using var http = new HttpClient { BaseAddress = new Uri(_host.BaseUrl), Timeout = TimeSpan.FromSeconds(5) };
            var clock = System.Diagnostics.Stopwatch.StartNew();
            byte[] catalogue = await http.GetByteArrayAsync("catalog.json");
            clock.Stop();
            Assert.Equal(File.ReadAllBytes(Path.Combine(_rig.ContentRoot, "catalog.json")), catalogue);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"served after {clock.ElapsedMilliseconds} ms");
        }
        finally
        {
            foreach (var r in readers) r.Dispose();
        }
    }

    /// <summary>
    /// The same climb in different spellings: %2e is an encoded dot, %2f a slash and %5c a
    /// backslash, so /%2e%2e/secret.txt means /../secret.txt once decoded. %c0%ae is an overlong
    /// UTF-8 form of the dot, which a strict decoder rejects. The last two targets have plain names
    /// and lead out through links.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/%2E%2E%2Fsecret.txt")]
    [InlineData("/Music/..%2f..%2fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/%2f..%2fsecret.txt")]
    [InlineData("//../secret.txt")]
    [InlineData("/./../secret.txt")]
    [InlineData("/%c0%ae%c0%ae/secret.txt")]
    [InlineData("http://127.0.0.1/../secret.txt")]
    [InlineData("/linked-file.txt")]
    [InlineData("/linked-folder/secret.txt")]
    public async Task Refuses_every_way_out_of_the_folder(string target)
    {
        // The links appear while the host is already running, so it has to judge them when a
        // request comes in, not once at the start.
        File.CreateSymbolicLink(Path.Combine(_rig.ContentRoot, "linked-file.txt"), Path.Combine(_rig.Folder, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(_rig.ContentRoot, "linked-folder"), _rig.Folder);

        // Sent as raw text because HttpClient would fold the dots itself, and the host would not
        // see these targets as written.
        string answer = await RawRequest($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");

        // Any of the three refusals will do, since a target may fail while it is parsed or when
        // its file is looked up.
        Assert.Matches("^HTTP/1.1 (400|403|404) ", answer);
        Assert.DoesNotContain(Secret, answer);
    }

    [Fact]
    public async Task Stopping_closes_open_connections_and_the_port()
    {
        using var open = new TcpClient();
        await open.ConnectAsync(IPAddress.Loopback, _host.Port);
        var stream = open.GetStream();
        await stream.WriteAsync("GET /catalog.json HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
        var buffer = new byte[65536];
        Assert.True(await stream.ReadAsync(buffer) > 0); // answered, and kept open for the next request

        _host.Dispose();

        using var read = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        int n;
        // Reads on until the host's close shows as 0 bytes. If it does not come within 5 seconds,
        // the token cancels the read, and that exception is not caught, so the test fails.
        try { while ((n = await stream.ReadAsync(buffer, read.Token)) > 0) { } }
        catch (IOException) { } // a reset is as good as a close
        using var late = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => late.ConnectAsync(IPAddress.Loopback, _host.Port));
    }

    [Fact]
    public async Task The_serve_command_prints_the_address_and_serves_until_cancelled()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var stop = new CancellationTokenSource();
        var root = new RootCommand { new Command("content") { ContentServeCommand.Create() } };
        // Port 0 lets the system pick a free port, so the address can be learned only from what
        // the command prints.
        var run = root.Parse(["content", "serve", "--root", _rig.ContentRoot, "--port", "0"])
            .InvokeAsync(new InvocationConfiguration { Output = output, Error = errors }, stop.Token);

        // Waiting for the line break ensures that the whole address has been written before it is
        // read.
        Assert.True(SpinWait.SpinUntil(() => output.ToString().Contains('\n'), TimeSpan.FromSeconds(10)), errors.ToString());
        string url = output.ToString().Trim();
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", url);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
            Assert.Equal(_rig.Bytes(ContentRig.StagePath), await http.GetByteArrayAsync(url + ContentRig.StagePath));

        // Cancelling is the normal way to end the command, so it exits with 0; a root folder that
        // does not exist gives 1.
        stop.Cancel();
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, await root.Parse(["content", "serve", "--root", Path.Combine(_rig.Folder, "none")])
            .InvokeAsync(new InvocationConfiguration { Output = output, Error = errors }));
    }

    /// <summary>
    /// Sends the text unchanged and reads until the server closes the connection. The request
    /// therefore needs Connection: close; on a connection kept open the read would last until the 5
    /// second token cancels it.
    /// </summary>
    private async Task<string> RawRequest(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, _host.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var read = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        using var answer = new MemoryStream();
        await stream.CopyToAsync(answer, read.Token);
        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
