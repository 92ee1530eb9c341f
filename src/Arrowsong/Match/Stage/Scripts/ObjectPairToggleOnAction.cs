using Arrowsong.Engine.Objects;
using Arrowsong.Rhythm;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Two objects take turns on every firing of <see cref="eventName"/>: the first firing shows <see cref="go1"/> and hides <see cref="go2"/>.</summary>
public sealed class ObjectPairToggleOnAction : Component
{
    public GameObject? go1;
    public GameObject? go2;
    public bool isZicZac;
    public string eventName = "";

    protected override void Start()
    {
        if (eventName.Length > 0) ArrowManager.Instance?.AddAction(eventName, Toggle);
    }

    private void Toggle()
    {
        bool old = isZicZac;
        isZicZac = !old;
        go1?.SetActive(!old);
        go2?.SetActive(old);
    }
}
