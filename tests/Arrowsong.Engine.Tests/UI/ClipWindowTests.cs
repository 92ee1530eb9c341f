using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tests.Window;
using Arrowsong.Engine.UI;
using Color = Arrowsong.Engine.Rendering.Color;
using Image = Arrowsong.Engine.UI.Image;

namespace Arrowsong.Engine.Tests.UI;

/// <summary>Masks in the real window: the scissor lands on the right logical pixels of the letterboxed frame.</summary>
[WindowLock]
public sealed class ClipWindowTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.3f);

    [WindowFact]
    public void A_mask_clips_to_its_rectangle_and_a_nested_one_to_the_overlap()
    {
        using var w = new WindowEngine(_ =>
        {
            new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>().BackgroundColor = Background;
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            // above the centre, so a mask flipped upside down would show below it: screen 540..740 × 160..260
            var top = new GameObject("top", canvas.Transform);
            top.Transform.LocalPosition = new Vector2(0, 150);
            top.AddComponent<RectMask>().Size = new Vector2(200, 100);
            Fill(top.Transform, Color.Green);
            // bottom left, with a mask inside it reaching out to the right: overlap 340..440 × 460..560
            var bottom = new GameObject("bottom", canvas.Transform);
            bottom.Transform.LocalPosition = new Vector2(-300, -150);
            bottom.AddComponent<RectMask>().Size = new Vector2(200, 100);
            var nested = new GameObject("nested", bottom.Transform);
            nested.Transform.LocalPosition = new Vector2(100, 0);
            nested.AddComponent<RectMask>().Size = new Vector2(200, 100);
            Fill(nested.Transform, Color.Red);
            // drawn after both masks: not clipped
            var after = new GameObject("after", canvas.Transform).AddComponent<Image>();
            after.Transform.LocalPosition = new Vector2(500, 0);
            after.Size = new Vector2(40, 40);
            after.Color = Color.Blue;
        });
        var shot = w.Screenshot("clip");

        Assert.True(shot.IsNear(640, 210, Color.Green), "inside the mask");
        Assert.True(shot.IsNear(545, 165, Color.Green) && shot.IsNear(735, 255, Color.Green), "the mask's corners");
        Assert.True(shot.IsNear(640, 150, Background) && shot.IsNear(640, 270, Background), "above and below the mask");
        Assert.True(shot.IsNear(530, 210, Background) && shot.IsNear(750, 210, Background), "left and right of the mask");
        Assert.True(shot.IsNear(640, 510, Background), "no flipped copy below the centre");
        Assert.Equal(200 * 100, shot.Count(500, 120, 280, 180, Color.Green, tolerance: 8)); // exactly the rectangle

        Assert.True(shot.IsNear(345, 510, Color.Red) && shot.IsNear(435, 510, Color.Red), "the overlap of the nested masks");
        Assert.True(shot.IsNear(330, 510, Background), "outside the nested mask");
        Assert.True(shot.IsNear(450, 510, Background), "outside the outer mask");
        Assert.True(shot.IsNear(1140, 360, Color.Blue), "drawn after the masks, unclipped");
    }

    /// <summary>A 600×600 block centred on the parent, much larger than any mask here.</summary>
    private static void Fill(Transform parent, Color color)
    {
        var image = new GameObject("fill", parent).AddComponent<Image>();
        image.Size = new Vector2(600, 600);
        image.Color = color;
    }
}
