using Arrowsong.Engine.Objects;

namespace Arrowsong.Core;

/// <summary>Keeps the object it sits on alive across scene loads.</summary>
public sealed class DontDestroyOnLoadObject : Component
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
