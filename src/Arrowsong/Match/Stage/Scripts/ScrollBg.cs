using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Match.Stage.Building;

namespace Arrowsong.Match.Stage.Scripts;

/// <summary>Scrolls its object's tiled sprite sideways without end, <see cref="speed"/> picture widths per second of game time.</summary>
public sealed class ScrollBg : Component
{
    /// <summary>The layer on this object, found when the script starts.</summary>
    public StageLayer? renderer;

    /// <summary>Picture widths per second.</summary>
    public float speed;

    protected override void Start() => renderer = GetComponent<StageLayer>();

    protected override void Update()
    {
        if (renderer == null) return;
        var offset = renderer.mainTextureOffset;
        offset.X += speed * Time.DeltaTime;
        renderer.mainTextureOffset = offset;
    }
}
