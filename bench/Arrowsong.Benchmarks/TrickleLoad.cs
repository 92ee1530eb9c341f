/*
 * Times engine steps while a large bundle arrives slowly over HTTP. Run wraps noise as a WAV in a
 * zip, lists it in a catalogue and serves both from a Host on the loopback address. It then steps
 * the engine until the clip's load is done, timing each step, and prints the figures. Host works
 * on background tasks beside that loop and spaces out the bundle's chunks. The result is 0, or 1
 * when the load fails, and the temporary folder is deleted either way.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Data;
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A measurement run, not a benchmark: a 10 MB music bundle trickles from a loopback host over about five seconds
/// while the engine steps frames and loads it as a song start does; prints the frame times (max, p99, mean) of the
/// frames stepped until the clip is loaded. `trickle-load [--seconds S]`.
/// </summary>
internal static class TrickleLoad
{
    private const int BundleBytes = 10 * 1024 * 1024;
    /// <summary>
    /// Used both to work out the delay per chunk and to cut up the body, so the total time holds if
    /// it changes.
    /// </summary>
    private const int Chunk = 8 * 1024;

    public static int Run(string[] args)
    {
        // Only exactly two arguments with --seconds first are read; anything else means 5 seconds.
        // A value that isn't a number throws.
        double seconds = args.Length == 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        string folder = Path.Combine(Path.GetTempPath(), "arrowsong-trickle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            byte[] bundle = NoiseBundle();
            var catalogue = new ContentCatalogFile();
            // These names have to agree with others: the key with the reference loaded below, the
            // bundle path with the host's route, the entry with the name inside the zip. Size and
            // hash are those of the zip, not of the WAV.
            catalogue.Items["music/trickle"] = new ContentItemFile
            {
                Type = "audio", Bundle = "Music/trickle.zip", Size = bundle.Length,
                Sha256 = Convert.ToHexStringLower(SHA256.HashData(bundle)), Entry = "music.wav",
            };
            byte[] catalogueBytes = JsonSerializer.SerializeToUtf8Bytes(catalogue);
            // Five seconds over about 1,280 chunks gives roughly 3.9 ms a chunk.
            var every = TimeSpan.FromSeconds(seconds * Chunk / bundle.Length);
            using var host = new Host(path => path == "/catalog.json" ? (catalogueBytes, TimeSpan.Zero)
                : path == "/Music/trickle.zip" ? (bundle, every) : (null, TimeSpan.Zero));

            var engine = new GameEngine(new HeadlessBackend(), new EngineOptions(Path.Combine(folder, "data")));
            engine.Scenes.Register("Empty", 0, _ => { });
            engine.Start("Empty");
            var content = ContentSystem.Start(new ContentSettings(host.BaseUrl) { CacheFolder = Path.Combine(folder, "cache") });
            for (int i = 0; i < 120; i++) engine.Step(); // the JIT and the catalogue

            var frames = new List<double>(100_000);
            var clock = Stopwatch.StartNew();
            var load = content.LoadAudioClip(new ContentReference("music/trickle"));
            while (!load.IsDone)
            {
                // Only the step lies between the two timestamps; the sleep counts towards the
                // total time but not towards a frame.
                long start = Stopwatch.GetTimestamp();
                engine.Step();
                frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                Thread.Sleep(1); // a frame's wait for the display
            }
            double took = clock.Elapsed.TotalSeconds;
            if (!load.Succeeded)
            {
                Console.Error.WriteLine("the load failed: " + load.Error);
                return 1;
            }
            frames.Sort();
            // Nearest rank in the ascending list: with 250 frames, 247.5 rounds up to 248, which
            // is index 247. The sort also puts the maximum last.
            double p99 = frames[(int)Math.Min(frames.Count - 1, Math.Ceiling(frames.Count * 0.99) - 1)];
            Console.WriteLine($"bundle {bundle.Length / 1048576.0:0.0} MiB in {took:0.00} s over {frames.Count} frames: " +
                              $"max {frames[^1]:0.00} ms, p99 {p99:0.00} ms, mean {frames.Average():0.000} ms");
            content.Dispose();
            engine.Dispose();
            return 0;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static byte[] NoiseBundle()
    {
        // The 512 bytes held back leave room for the zip's own records, keeping the bundle just
        // under BundleBytes.
        var wav = new byte[BundleBytes - 512];
        new Random(7).NextBytes(wav);
        // Two bytes a sample after a 44-byte header: 5,242,602 samples, about 238 seconds at
        // 22,050 Hz.
        int samples = (wav.Length - 44) / 2;
        // The stream writes into the array itself, so the header replaces the first 44 bytes of
        // noise.
        var header = new MemoryStream(wav);
        using (var w = new BinaryWriter(header, Encoding.ASCII, leaveOpen: true))
        {
            // The RIFF size leaves out its own first 8 bytes, hence 36 plus the data. The format
            // is 16-bit mono PCM, so 44,100 is bytes per second.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(22050); w.Write(44100);
            w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
        }
        using var ms = new MemoryStream();
        // The archive must be disposed before ToArray, since that is when its central directory is
        // written.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry("music.wav", CompressionLevel.NoCompression).Open())
            s.Write(wav);
        return ms.ToArray();
    }

    /// <summary>Serves each path's bytes once per connection, one chunk every so often (zero: at once).</summary>
    private sealed class Host : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free one, known only once the listener has started;
        /// BaseUrl is therefore built after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly Func<string, (byte[]? Body, TimeSpan Every)> _files;

        public Host(Func<string, (byte[]?, TimeSpan)> files)
        {
            _files = files;
            _listener.Start();
            BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
            _ = Task.Run(AcceptAsync);
        }

        public string BaseUrl { get; }

        private async Task AcceptAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each connection gets its own task, so a slow bundle doesn't hold up the next
                // accept.
                _ = Task.Run(() => ServeAsync(client));
            }
        }

        private async Task ServeAsync(TcpClient client)
        {
            using (client)
                try
                {
                    var stream = client.GetStream();
                    var head = new StringBuilder();
                    var buffer = new byte[4096];
                    // Reads until the blank line that ends the request head, which may come in
                    // several pieces. A client that closes earlier gets no answer.
                    while (!head.ToString().Contains("\r\n\r\n"))
                    {
                        int n = await stream.ReadAsync(buffer, _stop.Token);
                        if (n == 0) return;
                        head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                    }
                    // In "GET /catalog.json HTTP/1.1" the second word is the path.
                    var (body, every) = _files(head.ToString().Split(' ')[1]);
                    if (body == null)
                    {
                        await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
                        return;
                    }
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                    // the pace is kept against a clock, since one delay per chunk would run slow on a coarse timer
                    var clock = Stopwatch.StartNew();
                    for (int at = 0; at < body.Length; at += Chunk)
                    {
                        await stream.WriteAsync(body.AsMemory(at, Math.Min(Chunk, body.Length - at)), _stop.Token);
                        // Time by which this chunk should be out, counted from the start: the
                        // third is due at 3 * every. After a late delay the next chunks go without
                        // waiting until the pace is regained, and a zero interval never waits.
                        var due = every * (at / Chunk + 1);
                        if (due > clock.Elapsed) await Task.Delay(due - clock.Elapsed, _stop.Token);
                    }
                }
                catch (Exception) { /* the client went away */ }
        }

        public void Dispose()
        {
            // Cancelling ends pending accepts, reads, writes and delays through the shared token.
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
