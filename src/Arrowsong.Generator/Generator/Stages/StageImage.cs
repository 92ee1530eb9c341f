using Arrowsong.Engine.Rendering;
using Arrowsong.Content.Generator.Images;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>An image the stage needs: its path inside the bundle and how to paint it (run only when building).</summary>
internal sealed record StageImage(string Path, Func<PixelCanvas> Paint);
