/*
 * Gives RemoteConfigService files and a server answer it cannot use, and checks what is logged and
 * that the default value holds. Each test sets the static Address, and for the server case Http,
 * and then calls Fetch, which runs FetchAsync and passes its outcome to
 * RemoteConfigClient.FetchComplete. The log captured from the constructor on shows the result.
 * These settings are static and outlive a test, so RunStatics.ResetAll runs both before and after
 * each one.
 */
using System.Net;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Monetisation.RemoteConfig;
using Arrowsong.Testing;
using Arrowsong.Tests.Catalogue;

namespace Arrowsong.Tests.Monetisation;

/// <summary>A remote configuration that cannot be used leaves the defaults in force with one warning saying where and why.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly TestFolder _folder = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own folder and log. The reset
    /// comes before the defaults are set up, so that it cannot undo them.
    /// </summary>
    public RemoteConfigTests()
    {
        RunStatics.ResetAll();
        RemoteConfigClient.SetupDefaultConfigs();
    }

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
        RunStatics.ResetAll();
    }

    [Theory]
    [InlineData("pipe", "'remote-config.json' of the content folder cannot be read (remote-config.json holds no data (it is empty, or a pipe, socket or device))")]
    [InlineData("huge", "'remote-config.json' of the content folder cannot be read (remote-config.json is 2048 MB; at most 256 KB is read)")]
    [InlineData("not UTF-8", "'remote-config.json' of the content folder cannot be read (remote-config.json is not UTF-8 text (byte 21 is not part of a character))")]
    [InlineData("not JSON", "'remote-config.json' of the content folder is not a JSON object of values (")]
    [InlineData("a lone surrogate", "'remote-config.json' of the content folder is not a JSON object of values (the value of \"ad_capping_time\" is not valid text (it holds half of a surrogate pair))")]
    public void A_configuration_file_that_cannot_be_used_is_one_warning_naming_it_and_why(string damage, string said)
    {
        string path = _folder.PathOf(RemoteConfigService.FileName);
        switch (damage)
        {
            // Where a pipe cannot be made there is nothing to read, and the case ends here.
            case "pipe": if (!SpecialFiles.MakePipe(path)) return; break;
            // The file starts as "{}" and is stretched to 2 × 1024 × 1024 × 1024 bytes, the 2048
            // MB named in the message, without that much data being written.
            case "huge": SpecialFiles.MakeSparse(_folder.Write(RemoteConfigService.FileName, "{}"), 2L * 1024 * 1024 * 1024); break;
            // The text before the bad byte is 21 bytes long, so 0xFF sits at index 21 counted from
            // 0, the number the message gives.
            case "not UTF-8": _folder.Write(RemoteConfigService.FileName, [.. "{\"ad_capping_time\": \""u8, 0xFF, .. "\"}"u8]); break;
            case "not JSON": _folder.Write(RemoteConfigService.FileName, "{ad_capping_time: 5"); break;
            // The escape is well-formed JSON, but it stands for half of a surrogate pair, so the
            // fault shows up only when the value is read as text.
            default: _folder.Write(RemoteConfigService.FileName, "{\"ad_capping_time\": \"\\ud800\"}"); break;
        }
        RemoteConfigService.Address = new Uri(path);

        Fetch();

        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.StartsWith("Remote configuration: " + said, warning.Message);
        Assert.EndsWith("; the defaults stay in force.", warning.Message);
        // Checks the source as well as the value, since a remote value of "0" would look the same
        // by its text alone.
        Assert.Equal(new ConfigValue("0", ValueSource.Default), RemoteConfigService.GetValue(Keys.ConfigAdCappingTime));
    }

    [Fact]
    public void A_configuration_that_is_not_there_is_no_warning_and_one_that_answers_too_much_is()
    {
        // The file is deliberately not written. A missing configuration is an ordinary case,
        // logged as information and not as a warning.
        RemoteConfigService.Address = new Uri(_folder.PathOf(RemoteConfigService.FileName));
        Fetch();
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.True(_log.Contains("Remote configuration: 'remote-config.json' of the content folder cannot be read (remote-config.json does not exist)", LogLevel.Info));

        // a server that answers without end is cut off past the limit, whatever length it claims
        RemoteConfigService.Address = new Uri("http://content.invalid/remote-config.json");
        // The handler answers in place of a server, so no request leaves the process.
        RemoteConfigService.Http = new HttpClient(new EndlessAnswer());
        Fetch();
        // The log still holds the first fetch's entries; a single warning is right because that
        // fetch logged only information.
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal("Remote configuration: 'http://content.invalid/remote-config.json' cannot be read (it is larger than 256 KB, which is as much as is read); the defaults stay in force.", warning.Message);
    }

    // a fetch as the game makes one, its end handled as on the main thread
    private static void Fetch()
    {
        // The outer limit also covers FetchAsync itself, which could block before it returns a
        // task; the inner wait of 20 s covers only the task.
        var fetch = SpecialFiles.Within(TimeSpan.FromSeconds(30), () =>
        {
            var task = RemoteConfigService.FetchAsync(TimeSpan.Zero);
            // Wait throws when the task has failed. The exception can be dropped because IsFaulted
            // keeps the failure for the line that picks the outcome.
            try { task.Wait(TimeSpan.FromSeconds(20)); }
            catch (AggregateException) { /* the outcome says it */ }
            return task;
        });
        new RemoteConfigClient().FetchComplete(fetch.IsFaulted ? FetchOutcome.Faulted : FetchOutcome.Completed);
    }

    // spaces without end and no length given, as a server streaming a broken answer sends them
    private sealed class EndlessAnswer : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new Spaces()) });
    }

    /// <summary>
    /// Spaces are allowed before a JSON value, so a reader finds no syntax error to stop at; only
    /// the size limit can end the read.
    /// </summary>
    private sealed class Spaces : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// Because the stream cannot seek, StreamContent cannot work out a length and sends none,
        /// so the limit has to be kept by counting bytes as they arrive.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills the whole request and so does not return 0 for a non-empty buffer, which is how a
        /// stream signals its end. The base class's asynchronous reads come through here as well.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)' ');
            return count;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
