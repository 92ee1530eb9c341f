using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match;

/// <summary>
/// What a component of the match does when it was built without one (a test rig, a popup made outside a match): the
/// first request says so in the log, naming the component, and every request is left undone.
/// </summary>
internal struct MissingMatch
{
    private bool _told;

    /// <summary><paramref name="session"/>, or null (told once) when there is none.</summary>
    public MatchSession? Check(MatchSession? session, Component owner)
    {
        if (session != null) return session;
        if (!_told)
            Log.Warning($"{owner.GetType().Name} on '{owner.GameObject.Name}' was built without a match; what it was asked to do is left undone.");
        _told = true;
        return null;
    }
}
