using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Arrowsong.Content.Bundles;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Arrowsong.Content.Host;

/// <summary>
/// A static file host for a content folder on Kestrel: GET and HEAD with ETag, Last-Modified and ranges; files only
/// (no folder listings), no dot-files or dot-folders, nothing outside the folder. Runs from <see cref="Start"/>
/// until <see cref="Dispose"/>.
/// </summary>
public sealed class ContentHost : IDisposable
{
    private readonly WebApplication _app;
    private long _requests;
    private int _disposed;

    private ContentHost(string root, WebApplication app, IPAddress address, int port)
    {
        Root = root;
        _app = app;
        Address = address;
        Port = port;
        string host = address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + address + "]" : address.ToString();
        BaseUrl = $"http://{host}:{port.ToString(CultureInfo.InvariantCulture)}/";
    }

    /// <summary>The folder served, as a full path.</summary>
    public string Root { get; }

    public IPAddress Address { get; }
    public int Port { get; }

    /// <summary>The content root's address, ending in "/".</summary>
    public string BaseUrl { get; }

    /// <summary>Requests answered so far, whatever their status.</summary>
    public long RequestCount => Interlocked.Read(ref _requests);

    /// <summary>Raised on a server thread after each answered request.</summary>
    public event Action<ContentHostRequest>? RequestServed;

    /// <summary>
    /// Serves <paramref name="root"/> on <paramref name="address"/> (loopback when null) and <paramref name="port"/>
    /// (0 picks a free one).
    /// </summary>
    /// <exception cref="IOException">The folder is missing, or the address cannot be listened on.</exception>
    public static ContentHost Start(string root, int port = 0, IPAddress? address = null)
    {
        string full = Path.GetFullPath(root);
        if (!Directory.Exists(full)) throw new IOException($"The content folder {full} does not exist.");
        address ??= IPAddress.Loopback;

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = full });
        builder.Logging.ClearProviders();
        // the server's own warnings and errors go to the run's log, not to a console of their own
        builder.Logging.AddProvider(new Arrowsong.App.Logging.EngineLoggerProvider());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = true;
            k.Listen(address, port);
            // slow or idle clients are dropped rather than holding the server: a reader must take at least 240 B/s
            // after a 5 s grace, a request head must arrive within 10 s, an idle keep-alive ends after 15 s
            k.Limits.MinResponseDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(240, TimeSpan.FromSeconds(5));
            k.Limits.MinRequestBodyDataRate = new Microsoft.AspNetCore.Server.Kestrel.Core.MinDataRate(240, TimeSpan.FromSeconds(5));
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(15);
            k.Limits.MaxRequestBodySize = 0; // GET and HEAD only: nothing is ever uploaded
            k.Limits.MaxConcurrentConnections = 1024;
        });
        // the web host's own lifetime would take Ctrl-C and SIGTERM for itself, swallowing them while nothing stops
        // the host: whoever starts the host decides what a signal means and calls Dispose
        builder.Services.AddSingleton<IHostLifetime, NoSignalsLifetime>();
        var app = builder.Build();

        var files = new PhysicalFileProvider(full, ExclusionFilters.Sensitive);
        var types = new FileExtensionContentTypeProvider();
        types.Mappings[".json"] = "application/json; charset=utf-8";
        types.Mappings[".qoa"] = "audio/qoa";
        types.Mappings[".zip"] = "application/zip";
        ContentHost? self = null;
        app.Use(async (context, next) =>
        {
            await GuardAsync(context, full, next);
            self?.Served(context);
        });
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            ContentTypeProvider = types,
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            HttpsCompression = Microsoft.AspNetCore.Http.Features.HttpsCompressionMode.DoNotCompress,
        });
        app.Run(static context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });

        #pragma warning disable RS0030 // the host starts and stops on its caller's thread (content serve, tests), never inside a frame
        try { app.StartAsync().GetAwaiter().GetResult(); }
        #pragma warning restore RS0030
        catch (Exception e) when (e is IOException or InvalidOperationException or SocketException)
        {
            ((IDisposable)app).Dispose();
            throw new IOException($"Cannot listen on {address} port {port}: {e.Message}", e);
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        int actualPort = new Uri(bound).Port;
        self = new ContentHost(full, app, address, actualPort);
        return self;
    }

    /// <summary>How long answers under way get to finish when the host stops, before their connections are cut.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(2);

    /// <summary>Stops listening, lets the answers under way finish for up to <see cref="StopGrace"/>, cuts the rest.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        using var grace = new CancellationTokenSource(StopGrace);
        #pragma warning disable RS0030 // the host starts and stops on its caller's thread (content serve, tests), never inside a frame
        try { _app.StopAsync(grace.Token).GetAwaiter().GetResult(); }
        #pragma warning restore RS0030
        catch (OperationCanceledException) { }
        #pragma warning disable RS0030 // the host starts and stops on its caller's thread (content serve, tests), never inside a frame
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        #pragma warning restore RS0030
    }

    // only GET and HEAD of a plain file inside the folder reach the static files
    private static Task GuardAsync(HttpContext context, string root, Func<Task> next)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
            return Task.CompletedTask;
        }
        string relative = (request.Path.Value ?? "").TrimStart('/');
        if (relative.Length == 0 || relative.EndsWith('/') || HasDotPart(relative)
            || !ContainedPath.TryResolve(root, relative, out string full, out _) || !File.Exists(full))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }
        return next();
    }

    private static bool HasDotPart(string relative)
    {
        foreach (var part in relative.Split('/'))
            if (part.StartsWith('.')) return true;
        return false;
    }

    private void Served(HttpContext context)
    {
        Interlocked.Increment(ref _requests);
        var handler = RequestServed;
        if (handler == null) return;
        var request = context.Request;
        long body = HttpMethods.IsHead(request.Method) ? 0 : context.Response.ContentLength ?? 0;
        handler(new ContentHostRequest(request.Method, request.Path + request.QueryString, context.Response.StatusCode, body));
    }

    private sealed class NoSignalsLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
