using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Two objects take turns on every firing of <see cref="eventName"/>: the first firing shows <see cref="go1"/> and hides <see cref="go2"/>.</summary>
public sealed class ObjectPairToggleOnAction : MatchPart
{
    public GameObject? go1;
    public GameObject? go2;
    public bool isZicZac;
    public string eventName = "";

    protected override void Joined(MatchSession match)
    {
        if (eventName.Length > 0) Keep(match.Notes?.AddAction(eventName, Toggle));
    }

    private void Toggle()
    {
        bool old = isZicZac;
        isZicZac = !old;
        go1?.SetActive(!old);
        go2?.SetActive(old);
    }
}
