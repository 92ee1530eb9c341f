namespace Arrowsong.Content.Generator;

/// <summary>What <see cref="ContentBuilder.Build"/> makes.</summary>
public sealed record ContentBuildOptions
{
    /// <summary>The seed of the shipped catalogue.</summary>
    public const ulong DefaultSeed = 0x4152_524F_5753_4E47; // "ARROWSNG"

    /// <summary>Same seed, same bytes: every song's music, chart and pictures derive from it.</summary>
    public ulong Seed { get; init; } = DefaultSeed;

    /// <summary>Build only the first N songs in catalogue order (the tutorial first); null builds all.</summary>
    public int? SongLimit { get; init; }

    /// <summary>Build only these songs (chart names, e.g. "night-ferry"); null builds all. Combines with
    /// <see cref="SongLimit"/>.</summary>
    public IReadOnlyCollection<string>? Songs { get; init; }

    /// <summary>Songs built at once; 0 sizes the pool from the cores and <see cref="MemoryBudget"/>
    /// (<see cref="BuildPool"/>).</summary>
    public int MaxParallelism { get; init; }

    /// <summary>The most the whole process may hold while the build runs, in bytes.</summary>
    public long MemoryBudget { get; init; } = BuildPool.DefaultMemoryBudget;

    /// <summary>What the rest of the process needs beside the build, in bytes; null takes the process's working set
    /// as the build starts (right for a command-line build; a game still to open its window and menu says more).</summary>
    public long? ReservedBytes { get; init; }

    /// <summary>Called on the worker with a song's chart name just before its bundles are made (tests hold a song
    /// back with it to see the state in between).</summary>
    internal Action<string>? BeforeSong { get; init; }
}
