/*
 * Builds the "serve" command, which runs a ContentHost over one folder until it is cancelled. The
 * validators reject a bad port or address while parsing, so the action can parse the address
 * without a check of its own. The action then checks the folder, starts the host, prints its
 * address and waits. Standard output gets only that address, while request lines and messages go
 * to standard error.
 */
using System.CommandLine;
using System.Net;
using Arrowsong.Content.Host;

namespace Arrowsong.Cli;

/// <summary>
/// "serve --root DIR [--port P] [--bind ADDRESS]": serves a content folder over HTTP for other machines until
/// Ctrl-C. Prints the content root's address on standard output (alone on its line, for scripts).
/// </summary>
public static class ContentServeCommand
{
    public const int DefaultPort = 8080;

    public static Command Create()
    {
        var root = new Option<DirectoryInfo>("--root")
        {
            Description = "The content folder to serve (the one holding catalog.json).",
            Required = true,
        };
        var port = new Option<int>("--port")
        {
            Description = $"TCP port to listen on; 0 picks a free one. Default {DefaultPort}.",
            DefaultValueFactory = _ => DefaultPort,
        };
        // Accepts 0 to 65535. Zero is let through on purpose as the request for a free port, so
        // the real port must be read from the host after it starts.
        port.Validators.Add(r =>
        {
            int p = r.GetValueOrDefault<int>();
            if (p is < 0 or > IPEndPoint.MaxPort) r.AddError($"--port must be between 0 and {IPEndPoint.MaxPort}.");
        });
        var bind = new Option<string>("--bind")
        {
            Description = "Address to listen on: 127.0.0.1 (this machine only, the default), 0.0.0.0 (every network), or one address.",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        bind.Validators.Add(r =>
        {
            if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _)) r.AddError("--bind must be an IP address, such as 127.0.0.1 or 0.0.0.0.");
        });

        var command = new Command("serve", "Serve a content folder over HTTP (GET and HEAD only) until Ctrl-C.") { root, port, bind };
        command.SetAction(async (parse, cancel) =>
        {
            var output = parse.InvocationConfiguration.Output;
            // Synchronized because the request handler below writes to it as well as this method,
            // and lines from different threads must not mix.
            var errors = TextWriter.Synchronized(parse.InvocationConfiguration.Error);
            var folder = parse.GetRequiredValue(root);
            if (!folder.Exists)
            {
                await errors.WriteLineAsync($"The content folder {folder.FullName} does not exist.");
                return 1;
            }
            ContentHost host;
            try { host = ContentHost.Start(folder.FullName, parse.GetValue(port), IPAddress.Parse(parse.GetRequiredValue(bind))); }
            catch (IOException e)
            {
                await errors.WriteLineAsync(e.Message);
                return 1;
            }
            // The host is disposed when the wait ends, before the status is returned.
            using (host)
            {
                host.RequestServed += r => errors.WriteLine($"{r.Method} {r.Target} {r.Status} {r.BodyBytes}");
                await output.WriteLineAsync(host.BaseUrl);
                // Flushed before the endless wait; otherwise a script reading a pipe might not see
                // the address while the server runs.
                await output.FlushAsync(CancellationToken.None);
                await errors.WriteLineAsync($"Serving {host.Root}; press Ctrl-C to stop.");
                if (host.Address.Equals(IPAddress.Any) || host.Address.Equals(IPAddress.IPv6Any))
                    await errors.WriteLineAsync($"Listening on every network: other machines use this machine's address with port {host.Port}.");
                // This delay never completes by itself. Cancellation is the normal way out, so its
                // exception is swallowed and the command ends with status 0.
                try { await Task.Delay(Timeout.Infinite, cancel); }
                catch (OperationCanceledException) { }
            }
            return 0;
        });
        return command;
    }
}
