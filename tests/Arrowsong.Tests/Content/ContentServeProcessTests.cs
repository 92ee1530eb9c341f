using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Arrowsong.Tests.Content;

/// <summary>`arrowsong content serve` in a process of its own, stopped the way a user or a service manager stops it.</summary>
public sealed partial class ContentServeProcessTests : IDisposable
{
    private const int SigInt = 2, SigTerm = 15;
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(5);
    private readonly ContentRig _rig = new ContentRig().WithSong();

    public void Dispose() => _rig.Dispose();

    [LinuxFact]
    public async Task Sigterm_stops_it_with_status_0_even_with_a_stalled_download_under_way()
    {
        // large enough that a reader taking nothing stalls the server's sends
        File.WriteAllBytes(Path.Combine(_rig.ContentRoot, "big.bin"), new byte[16 << 20]);
        using var server = ServeProcess.Start(_rig.ContentRoot);
        using var stalled = new TcpClient { ReceiveBufferSize = 4096 };
        await stalled.ConnectAsync(IPAddress.Loopback, new Uri(server.Url).Port);
        await stalled.GetStream().WriteAsync("GET /big.bin HTTP/1.1\r\nHost: x\r\n\r\n"u8.ToArray());
        Assert.True(await stalled.GetStream().ReadAsync(new byte[256]) > 0); // the answer has begun

        var (exit, errors) = await server.Signal(SigTerm);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains("Stopped on SIGTERM.", errors);
        Assert.DoesNotContain("   at ", errors);
    }

    [SigIntFact]
    public async Task Ctrl_c_stops_it_with_status_0()
    {
        using var server = ServeProcess.Start(_rig.ContentRoot);
        using (var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) })
            Assert.Equal(_rig.Bytes(ContentRig.StagePath), await http.GetByteArrayAsync(server.Url + ContentRig.StagePath));

        var (exit, errors) = await server.Signal(SigInt);

        Assert.True(exit == 0, $"exit {exit}: {errors}");
        Assert.Contains("Stopped on SIGINT.", errors);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    private sealed class ServeProcess : IDisposable
    {
        private readonly Process _process;
        private readonly StringBuilder _errors = new();

        private ServeProcess(Process process, string url)
        {
            _process = process;
            Url = url;
        }

        public string Url { get; }

        /// <summary>Starts the server on a free port; throws when it does not print its address within 30 s.</summary>
        public static ServeProcess Start(string root)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "arrowsong.dll"), "content", "serve", "--root", root, "--port", "0" })
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { } url || !url.StartsWith("http://"))
            {
                process.Kill();
                string errors = process.StandardError.ReadToEnd();
                process.Dispose();
                throw new InvalidOperationException("content serve did not print its address: " + errors);
            }
            var server = new ServeProcess(process, url);
            process.ErrorDataReceived += (_, e) => { lock (server._errors) server._errors.AppendLine(e.Data); };
            process.BeginErrorReadLine(); // its request log goes to standard error: drained so it never blocks
            return server;
        }

        /// <summary>Sends the signal and waits up to 5 s for the exit; the exit status and all of standard error.</summary>
        public async Task<(int Exit, string Errors)> Signal(int signal)
        {
            Assert.Equal(0, Kill(_process.Id, signal));
            using var timeout = new CancellationTokenSource(StopTimeout);
            try { await _process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                Assert.Fail($"still running {StopTimeout.TotalSeconds} s after the signal: {Errors()}");
            }
            _process.WaitForExit(); // the last lines of standard error are read
            return (_process.ExitCode, Errors());
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); }
            catch (InvalidOperationException) { }
            _process.Dispose();
        }

        private string Errors()
        {
            lock (_errors) return _errors.ToString();
        }
    }
}

/// <summary>A test that sends POSIX signals to a process: Linux only.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "sends POSIX signals with Linux's libc";
    }
}

/// <summary>
/// A test that stops a child with SIGINT: skipped when this run ignores SIGINT (started in the background by a
/// shell), since the child inherits that and rightly keeps ignoring it.
/// </summary>
public sealed class SigIntFactAttribute : FactAttribute
{
    public SigIntFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "sends POSIX signals with Linux's libc";
        else if (SigIntIgnored()) Skip = "SIGINT is ignored in this test run (started in the background), so a child would ignore it too";
    }

    private static bool SigIntIgnored()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:"))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0; // bit n-1 is signal n
        return false;
    }
}
