/*
 * Checks that SpriteScaler sizes a world sprite by its height on the canvas, using the scale that
 * CanvasRatio provides. One test sets up the camera, canvas and ratio before the sprite; the other
 * leaves out the ratio and expects an unchanged scale and a logged reason.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Tests.UI;

public sealed class SpriteScalerTests
{
    /// <summary>
    /// The sprite's own height in world units is heightPixels / pixelsPerUnit.
    /// </summary>
    private static SpriteScaler Sprite(float heightPixels, float pixelsPerUnit)
    {
        var go = new GameObject("Icon");
        go.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture2D.White, new RectF(0, 0, 10, heightPixels), new Vector2(0.5f), pixelsPerUnit);
        return go.AddComponent<SpriteScaler>();
    }

    [Fact]
    public void A_sprite_is_scaled_to_its_height_on_the_canvas()
    {
        SpriteScaler? scaler = null;
        using var g = new GameTest(_ =>
        {
            new GameObject("Main Camera").AddComponent<Camera>().OrthographicSize = 5f;
            var canvas = Widgets.Canvas("Canvas");
            canvas.ScaleFactor = 2f;
            canvas.GameObject.AddComponent<CanvasRatio>();
        });
        // Lets CanvasRatio start and set its scale before the sprite exists, since the scaler
        // depends on it.
        g.Frames(1);
        Assert.Equal(2f, CanvasRatio.Scale);
        scaler = Sprite(200, 100);                    // 2 world units tall
        // The scaler works in this frame: 2.5 units wanted over 2 of its own gives 1.25.
        g.Frames(1);
        // wanted: 2 × 90 canvas units = 180 of 720 logical pixels, a quarter of the 10-unit view: 2.5 units
        Assert.Equal(1.25f, scaler.Transform.LocalScale.X, 1e-4f);
        Assert.Equal(1.25f, scaler.Transform.LocalScale.Y, 1e-4f);
    }

    [Fact]
    public void Without_a_canvas_ratio_the_sprite_keeps_its_scale_and_says_why()
    {
        using var g = new GameTest(_ => new GameObject("Main Camera").AddComponent<Camera>());
        var scaler = Sprite(200, 100);
        g.Frames(1);
        Assert.Equal(Vector2.One, scaler.Transform.LocalScale);
        Assert.True(g.Log.Contains("a CanvasRatio must start first"));
    }
}
