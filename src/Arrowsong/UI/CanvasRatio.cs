using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>Publishes the main interface canvas's scale factor, so world sprites can be sized against the interface.</summary>
public sealed class CanvasRatio : Component
{
    static CanvasRatio() => RunStatics.Register(() => Scale = 0f);

    /// <summary>The canvas's scale factor (logical pixels per canvas unit); 0 until a <see cref="CanvasRatio"/> has started.</summary>
    public static float Scale { get; private set; }

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas == null)
        {
            Log.Warning($"CanvasRatio on '{GameObject.Name}' has no canvas beside it; the scale stays {Scale}.");
            return;
        }
        Scale = canvas.ScaleFactor;
    }
}
