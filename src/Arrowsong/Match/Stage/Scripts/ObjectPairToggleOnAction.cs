using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Two objects take turns on every firing of <see cref="eventName"/>: the first firing shows <see cref="firstObject"/> and hides <see cref="secondObject"/>.</summary>
public sealed class ObjectPairToggleOnAction : MatchPart
{
    public GameObject? firstObject;
    public GameObject? secondObject;
    public bool isZicZac;
    public string eventName = "";

    protected override void Joined(MatchSession match)
    {
        if (eventName.Length > 0) match.Notes?.AddAction(eventName, Toggle);
    }

    private void Toggle()
    {
        bool old = isZicZac;
        isZicZac = !old;
        firstObject?.SetActive(!old);
        secondObject?.SetActive(old);
    }
}
