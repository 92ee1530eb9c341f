using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Arrowsong.Content.Host;

namespace Arrowsong.Cli;

/// <summary>
/// "serve --root DIR [--port P] [--bind ADDRESS]": serves a content folder over HTTP for other machines until
/// Ctrl-C or SIGTERM, then stops cleanly with status 0 (so a service manager can stop it). Prints the content
/// root's address on standard output (alone on its line, for scripts).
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
            CustomParser = ParsePort,
        };
        var bind = new Option<string>("--bind")
        {
            Description = "Address to listen on: 127.0.0.1 (this machine only, the default), 0.0.0.0 (every network), or one address.",
            DefaultValueFactory = _ => "127.0.0.1",
        };
        bind.Validators.Add(r =>
        {
            if (!IPAddress.TryParse(r.GetValueOrDefault<string>(), out _)) r.AddError("--bind must be an IP address, such as 127.0.0.1 or 0.0.0.0.");
        });

        var command = new Command("serve", "Serve a content folder over HTTP (GET and HEAD only) until Ctrl-C or SIGTERM.") { root, port, bind };
        command.SetAction(async (parse, cancel) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var errors = TextWriter.Synchronized(parse.InvocationConfiguration.Error);
            var folder = parse.GetRequiredValue(root);
            if (!folder.Exists)
            {
                await errors.WriteLineAsync($"The content folder {folder.FullName} does not exist.");
                return 1;
            }
            // listening before the host starts: a stop asked for while it starts is kept, not lost
            using var stop = new StopSignals(cancel);
            ContentHost host;
            try { host = ContentHost.Start(folder.FullName, parse.GetValue(port), IPAddress.Parse(parse.GetRequiredValue(bind))); }
            catch (IOException e)
            {
                await errors.WriteLineAsync(e.Message);
                return 1;
            }
            PosixSignal? signal;
            using (host)
            {
                host.RequestServed += r => errors.WriteLine($"{r.Method} {r.Target} {r.Status} {r.BodyBytes}");
                await output.WriteLineAsync(host.BaseUrl);
                await output.FlushAsync(CancellationToken.None);
                await errors.WriteLineAsync($"Serving {host.Root}; press Ctrl-C to stop.");
                if (host.Address.Equals(IPAddress.Any) || host.Address.Equals(IPAddress.IPv6Any))
                    await errors.WriteLineAsync($"Listening on every network: other machines use this machine's address with port {host.Port}.");
                signal = await stop.Requested;
                await errors.WriteLineAsync($"Stopping: answers under way get {ContentHost.StopGrace.TotalSeconds:0} s to finish (Ctrl-C again stops at once).");
            }
            await errors.WriteLineAsync(signal is { } s ? $"Stopped on {s}." : "Stopped.");
            return 0;
        });
        return command;
    }

    // an unreadable port is a usage error naming the option, like any other bad value on the command line
    private static int ParsePort(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= IPEndPoint.MaxPort) return port;
        result.AddError($"--port takes a port number from 0 to {IPEndPoint.MaxPort} (0 picks a free one), not '{text}'.");
        return 0;
    }
}
