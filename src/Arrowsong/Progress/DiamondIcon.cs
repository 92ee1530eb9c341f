using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Progress;

/// <summary>The plain diamond drawn where no picture is given: a square turned on its corner, with a light facet.</summary>
public static class DiamondIcon
{
    public static readonly Color Fill = new(0.36f, 0.86f, 1f);
    public static readonly Color Facet = new(0.82f, 0.97f, 1f);

    /// <summary>Builds an icon <paramref name="size"/> units tall under <paramref name="parent"/>; the root itself is not turned.</summary>
    public static GameObject Build(Transform? parent, float size)
    {
        var root = new GameObject("Diamond", parent);
        var side = size / MathF.Sqrt(2f);
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalRotation = 45f;
        var image = body.AddComponent<Image>();
        image.Size = new Vector2(side, side);
        image.Color = Fill;
        image.RaycastTarget = false;
        var facet = new GameObject("Facet", body.Transform);
        facet.Transform.LocalPosition = new Vector2(0, side * 0.22f); // towards the top-left edge once turned
        var shine = facet.AddComponent<Image>();
        shine.Size = new Vector2(side * 0.4f, side * 0.4f);
        shine.Color = Facet;
        shine.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// A wallet: a diamond <paramref name="iconSize"/> units tall at <paramref name="iconAt"/> and, <paramref name="gap"/>
    /// units to its right, the balance (a left-aligned label counted by a <see cref="DiamondLabel"/>, which paid diamonds
    /// fly into).
    /// </summary>
    public static DiamondLabel Wallet(Transform parent, string name, Vector2 iconAt, float iconSize, float gap, Vector2 labelSize, float fontSize)
    {
        Build(parent, iconSize).Transform.LocalPosition = iconAt;
        var label = UI.Widgets.Label(parent, name, "0", iconAt + new Vector2(gap, 0), labelSize, fontSize, TextAlign.Left);
        label.Pivot = new Vector2(0, 0.5f);
        var counter = label.GameObject.AddComponent<DiamondLabel>();
        counter.text = label;
        return counter;
    }
}
