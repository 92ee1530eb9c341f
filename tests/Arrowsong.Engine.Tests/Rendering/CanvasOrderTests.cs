using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.Batching;

public sealed class CanvasOrderTests
{
    // A canvas is made and then given its order. Made while the game runs (an overlay built the first time it is
    // needed), it is already drawn when its order is set; a scene's canvases only start once the scene is built.
    [Fact]
    public void A_canvas_made_while_the_game_runs_draws_at_the_order_it_is_given_and_follows_a_later_change()
    {
        using var t = new TestEngine(_ => Make("popup", 100));
        t.Frames(1);

        var overlay = Make("overlay", 5000);
        t.Frames(1);
        Assert.Equal(["popup", "overlay"], Drawn(t));

        overlay.SortOrder = 10;
        t.Frames(1);
        Assert.Equal(["overlay", "popup"], Drawn(t));

        Make("notice", 10); // the same order: the older canvas draws first
        t.Frames(1);
        Assert.Equal(["overlay", "notice", "popup"], Drawn(t));
    }

    private static Canvas Make(string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortOrder = order;
        var box = new GameObject(name + " box", canvas.Transform).AddComponent<Image>();
        box.Size = new Vector2(100, 100);
        return canvas;
    }

    // the canvases' names in the order their boxes were drawn
    private static string[] Drawn(TestEngine t) =>
        t.Backend.LastFrame.Select(c => c.Source0).OfType<Image>().Select(i => i.GameObject.Name[..^" box".Length]).ToArray();
}
