using System.Text;
using Arrowsong.Content.Bundles;
using Arrowsong.Charting;
using Arrowsong.Engine.Resources;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// The player's songs folder as the running game knows it, so that it can be looked at again (each time the song
/// browser opens) and a folder added or removed meanwhile shows: a song folder whose files have not changed keeps
/// the song it gave (the same object, its charts and pictures already loaded), one whose chart is being made is
/// left alone until the job ends, and a folder skipped for the same reason as last time is not warned about again.
/// </summary>
public sealed class OwnSongFolder
{
    private readonly string _dataDir;
    private readonly ResourceRegistry? _resources;
    private readonly bool _loadSprites;
    private readonly object _gate = new();
    private readonly HashSet<string> _charting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _warned = new(StringComparer.Ordinal);
    private Dictionary<string, (string Look, CustomSong Song)> _read = new(StringComparer.Ordinal);
    private Dictionary<string, (string Look, CustomSong Song)> _reading = new(StringComparer.Ordinal);
    private Dictionary<string, (string Look, ImportedFolder Read)> _readImports = new(StringComparer.Ordinal);
    private Dictionary<string, (string Look, ImportedFolder Read)> _readingImports = new(StringComparer.Ordinal);
    private SongTable.Mod[] _added = [];

    /// <param name="resources">Where the charts are registered; null registers nothing and makes no chart.</param>
    public OwnSongFolder(string dataDir, ResourceRegistry? resources, bool loadSprites = true)
    {
        _dataDir = dataDir;
        _resources = resources;
        _loadSprites = loadSprites;
        Unchartable = resources != null ? UnchartableSongs.Load(dataDir) : UnchartableSongs.InMemory();
    }

    /// <summary>The folders of music only that could not be charted.</summary>
    public UnchartableSongs Unchartable { get; }

    /// <summary>What the latest look found.</summary>
    public CustomSongScan LastScan { get; private set; } = new();

    /// <summary>Scans the folder and adds its mods to <paramref name="table"/>, which keeps this folder to look at again.</summary>
    public CustomSongScan LoadInto(SongTable table)
    {
        var scan = ScanNow();
        _added = scan.Mods.ToArray();
        CustomSongLoader.AppendTo(table, scan.Mods);
        table.OwnSongs = this;
        return scan;
    }

    /// <summary>
    /// Looks at the folder again and puts what it holds now in place of the mods it gave before; New Hot keeps
    /// only songs that are still there. False when nothing changed (the table is left as it was).
    /// </summary>
    public bool Refresh(SongTable table)
    {
        var before = LastScan;
        var scan = ScanNow();
        if (SameSongs(before, scan)) return false;
        var kept = new List<SongTable.Mod>(table.mod.Length);
        foreach (var m in table.mod)
            if (Array.IndexOf(_added, m) < 0) kept.Add(m);
        table.mod = kept.ToArray();
        CustomSongLoader.AppendTo(table, scan.Mods);
        _added = scan.Mods.ToArray();
        KeepNewHot(table);
        return true;
    }

    /// <summary>What decides whether a song folder must be read again: its files' names, sizes and times
    /// (the temporary files of a chart or download being written left out).</summary>
    public static string Look(FileInfo[] files)
    {
        var sb = new StringBuilder();
        foreach (var f in files)
        {
            if (f.Name.EndsWith(FolderChartJob.TemporaryExtension, StringComparison.Ordinal) || f.Name.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal)) continue;
            sb.Append(f.Name).Append('\0').Append(f.Length).Append('\0').Append(f.LastWriteTimeUtc.Ticks).Append('\n');
        }
        return sb.ToString();
    }

    private CustomSongScan ScanNow()
    {
        _reading = new Dictionary<string, (string Look, CustomSong Song)>(StringComparer.Ordinal);
        _readingImports = new Dictionary<string, (string Look, ImportedFolder Read)>(StringComparer.Ordinal);
        var scan = CustomSongLoader.Scan(_dataDir, _resources, _loadSprites, this);
        // a folder gone from the disk is forgotten: one put back is read afresh
        _read = _reading;
        _readImports = _readingImports;
        LastScan = scan;
        return scan;
    }

    /// <summary>The song of the folder's last reading when its files are as they were, or while its chart is being made.</summary>
    internal CustomSong? Reuse(string folder, string look)
    {
        if (!_read.TryGetValue(folder, out var last)) return null;
        bool charting;
        lock (_gate) charting = _charting.Contains(folder);
        return charting || last.Look == look ? last.Song : null;
    }

    /// <summary>What the last reading of a folder (or archive) of other games' charts gave, when its files are as they were.</summary>
    internal ImportedFolder? ReuseImports(string folder, string look) =>
        _readImports.TryGetValue(folder, out var last) && last.Look == look ? last.Read : null;

    internal void KeepImports(string folder, string look, ImportedFolder read) => _readingImports[folder] = (look, read);

    internal void Keep(string folder, string look, CustomSong song)
    {
        _reading[folder] = (look, song);
        _warned.Remove(folder);
    }

    /// <summary>Whether a skipped folder is to be warned about: not when the last look skipped it for the same reason.</summary>
    internal bool FirstSkip(string folder, string problem)
    {
        if (_warned.TryGetValue(folder, out var last) && last == problem) return false;
        _warned[folder] = problem;
        return true;
    }

    internal Task StartChart(string folder, Func<Task> start)
    {
        lock (_gate) _charting.Add(folder);
        return start();
    }

    internal void ChartDone(string folder)
    {
        lock (_gate) _charting.Remove(folder);
    }

    private static bool SameSongs(CustomSongScan a, CustomSongScan b)
    {
        if (a.Mods.Count != b.Mods.Count || a.Songs.Count != b.Songs.Count) return false;
        for (int i = 0; i < a.Mods.Count; i++)
            if (a.Mods[i].nameMod != b.Mods[i].nameMod) return false;
        for (int i = 0; i < a.Songs.Count; i++)
            if (!ReferenceEquals(a.Songs[i].Song, b.Songs[i].Song)) return false;
        return true;
    }

    // New Hot lends songs of the other mods: one whose folder went is dropped, one read again is its new self
    private static void KeepNewHot(SongTable table)
    {
        SongTable.Mod? newHot = null;
        var byName = new Dictionary<string, Song>(StringComparer.Ordinal);
        foreach (var m in table.mod)
        {
            if (m.nameMod == SongTable.NewHotModName) { newHot ??= m; continue; }
            foreach (var s in m.songs) byName.TryAdd(s.Name, s);
        }
        if (newHot == null) return;
        var songs = new List<Song>(newHot.songs.Count);
        foreach (var s in newHot.songs)
            if (byName.TryGetValue(s.Name, out var now)) songs.Add(now);
        newHot.songs = songs;
    }
}
