namespace Arrowsong.Content.Generator;

/// <summary>
/// How far a running build is, for a screen that polls it once per frame: the builder's worker threads write,
/// the main thread reads; nothing here ever waits on the build.
/// </summary>
public sealed class ContentBuildProgress
{
    private readonly object _gate = new();
    private readonly Queue<string> _finished = new();
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private string[] _order = [];
    private string[] _names = [];
    private int _done;
    private bool _indexWritten;

    /// <summary>Songs the build makes (0 until they are planned).</summary>
    public int Total { get { lock (_gate) return _order.Length; } }

    /// <summary>Songs whose files are written and listed in the catalogue (resumed ones included).</summary>
    public int Done { get { lock (_gate) return _done; } }

    /// <summary>songs.json, every chart and every icon are written: the song list can be read.</summary>
    public bool IndexWritten { get { lock (_gate) return _indexWritten; } }

    /// <summary>The first song in build order (the first mod's lesson) can be played, or the build plans none.</summary>
    public bool FirstSongReady
    {
        get
        {
            lock (_gate) return _indexWritten && (_order.Length == 0 || _ready.Contains(_order[0]));
        }
    }

    /// <summary>The display name of the first song in build order not yet done, or "" when none is left.</summary>
    public string Current
    {
        get
        {
            lock (_gate)
            {
                for (int i = 0; i < _order.Length; i++)
                    if (!_ready.Contains(_order[i])) return _names[i];
                return "";
            }
        }
    }

    /// <summary>Whether the song (chart name) is built.</summary>
    public bool IsReady(string nameJson)
    {
        lock (_gate) return _ready.Contains(nameJson);
    }

    /// <summary>Whether the build makes the song (chart name) at all.</summary>
    public bool IsPlanned(string nameJson)
    {
        lock (_gate) return Array.IndexOf(_order, nameJson) >= 0;
    }

    /// <summary>Takes the chart name of a song finished since the last call; false when there is none.</summary>
    public bool TryTakeFinished(out string nameJson)
    {
        lock (_gate) return _finished.TryDequeue(out nameJson!);
    }

    internal void Planned(string[] order, string[] names)
    {
        lock (_gate)
        {
            _order = order;
            _names = names;
        }
    }

    internal void IndexDone()
    {
        lock (_gate) _indexWritten = true;
    }

    internal void Finished(string nameJson)
    {
        lock (_gate)
        {
            if (!_ready.Add(nameJson)) return;
            _done++;
            _finished.Enqueue(nameJson);
        }
    }
}
