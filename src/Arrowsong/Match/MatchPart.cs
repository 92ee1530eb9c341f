using Arrowsong.Engine.Objects;

namespace Arrowsong.Match;

/// <summary>
/// A part of a song's stage that plays along with the match: a singer, a stage script. The match is handed to it by
/// whoever puts the stage into the match (<see cref="Stage.MatchStage.Prepare"/>). A downloaded stage is built while
/// the song loads, so that can come before or after the part's start; <see cref="Joined"/> runs once both have
/// happened, whichever came first. A stage never put into a match (one built to be looked at, a test of its own)
/// plays nothing along.
/// </summary>
public abstract class MatchPart : Component
{
    private MatchSession? _session;
    // a copy made by Instantiate has not started, whatever its original had done
    [RuntimeState] private bool _started;
    // what the part listens to in its match (chart actions), let go when the part is destroyed; read-only, so a copy
    // made by Instantiate starts with a list of its own
    private readonly List<IDisposable> _listening = new();

    /// <summary>The match this part plays along with; null until it has been handed one.</summary>
    public MatchSession? Session => _session;

    /// <summary>Hands the part its match; a part plays along with one match only, so a second one is ignored.</summary>
    public void Join(MatchSession match)
    {
        if (_session != null) return;
        _session = match;
        if (_started) Joined(match);
    }

    protected sealed override void Start()
    {
        _started = true;
        Started();
        if (_session is { } match) Joined(match);
    }

    /// <summary>The part's own start (what it sets up whether or not it plays along with a match).</summary>
    protected virtual void Started() { }

    /// <summary>The part has started and has its match: it starts listening to it.</summary>
    protected virtual void Joined(MatchSession match) { }

    /// <summary>Keeps a handle on what the part listens to (a chart action's handler) until the part is destroyed.</summary>
    protected void Keep(IDisposable? handle)
    {
        if (handle != null) _listening.Add(handle);
    }

    protected override void OnBeforeDestroy()
    {
        // the match may outlive a stage taken down mid-song: a destroyed part hears no more of its actions
        foreach (var handle in _listening) handle.Dispose();
        _listening.Clear();
    }
}
