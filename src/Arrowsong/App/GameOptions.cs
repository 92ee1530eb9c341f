using Arrowsong.App.Folders;

namespace Arrowsong.App;

/// <summary>How one run of the game is set up, from the command line.</summary>
public sealed record GameOptions
{
    private readonly string _dataDir = "";
    private readonly GameFolders? _folders;

    /// <summary>The player's data folder. Given alone, it is a one-folder run: everything lives under it.</summary>
    public string DataDir { get => _folders?.Data ?? _dataDir; init => _dataDir = value; }

    /// <summary>The run's folders (they win over <see cref="DataDir"/> when both are given).</summary>
    public GameFolders Folders { get => _folders ?? GameFolders.InOneFolder(_dataDir); init => _folders = value; }
    public bool Headless { get; init; }

    /// <summary>Stop after this many seconds of game time; null runs until the window closes.</summary>
    public double? Seconds { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Game time at which the screenshot is taken; null means at the end of the run.</summary>
    public double? ScreenshotAt { get; init; }

    /// <summary>Frame cap: null keeps vsync, 0 uncaps, N caps at N frames per second.</summary>
    public int? Fps { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Build switches forced for this run (null leaves the settings file's value).</summary>
    public bool? AutoPlay { get; init; }
    public bool? NoAds { get; init; }
    public bool? AdsTest { get; init; }
    public bool? HideUI { get; init; }

    /// <summary>The debug keys work for this run; no settings file turns them on.</summary>
    public bool Cheats { get; init; }

    /// <summary>The player's presses and releases come from this script instead of the keyboard (<c>play --input</c>).</summary>
    public Rhythm.InputScripts.InputScript? InputScript { get; init; }

    /// <summary>The match's presses and releases are saved to this file as a script (<c>play --record</c>).</summary>
    public string? RecordPath { get; init; }

    /// <summary>How the stand-in ad network behaves; null leaves the settings file's "ads" value (off when it has none).</summary>
    public Monetisation.Network.AdsMode? Ads { get; init; }

    /// <summary>The content folder; null means "content" in the cache folder.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Build the song content when the content folder is missing (first start).</summary>
    public bool BuildContentIfMissing { get; init; } = true;

    /// <summary>Build a missing content folder behind the start-up screen (the game's window run) rather than
    /// before the host is made (commands that need the songs at once).</summary>
    public bool BuildContentInBackground { get; init; }

    /// <summary>What a first-start build makes (all songs unless a test asks for fewer).</summary>
    public Content.Generator.ContentBuildOptions? ContentBuild { get; init; }

    /// <summary>Where song content is served from; null serves the local content folder on a loopback port.</summary>
    public string? RemoteRoot { get; init; }
}
