using System.Numerics;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.UI;

/// <summary>Builds canvases, scopes and buttons for the focus tests and presses keys one frame at a time.</summary>
internal static class FocusFixture
{
    public static FocusScope Scope(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.AddComponent<FocusScope>();
    }

    /// <summary>A 100×50 button at a canvas position (origin at the screen centre, y up).</summary>
    public static Button Button(Component parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector2(x, y);
        go.AddComponent<Image>().Size = new Vector2(100, 50);
        return go.AddComponent<Button>();
    }

    /// <summary>Logical screen pixels of a canvas position under a canvas of scale 1.</summary>
    public static Vector2 ScreenAt(float x, float y) => new(Rendering.Screen.Width / 2f + x, Rendering.Screen.Height / 2f - y);

    /// <summary>Presses a key for one frame and lets it go the next (the press is seen on the first frame only).</summary>
    public static void Tap(this TestEngine t, Key key, Key held = Key.None)
    {
        if (held != Key.None) t.Backend.PressKey(held);
        t.Backend.PressKey(key);
        t.Frames(1);
        t.Backend.ReleaseKey(key);
        if (held != Key.None) t.Backend.ReleaseKey(held);
        t.Frames(1);
    }

    public static string? FocusedName => Focus.Current?.GameObject.Name;

    /// <summary>The colour the last frame drew an element with.</summary>
    public static Color DrawnColor(this TestEngine t, Graphic g)
    {
        foreach (var c in t.Backend.LastFrame)
            if (c.Source0 == g) return c.Color;
        throw new Xunit.Sdk.XunitException($"'{g.Name}' was not drawn in the last frame.");
    }
}

/// <summary>A game component that reads one key's press in its update, after the keyboard focus has run.</summary>
internal sealed class KeyReader : Component
{
    public Key Key;
    public int Presses;

    protected internal override void Update()
    {
        if (Input.Input.GetKeyDown(Key)) Presses++;
    }
}
