namespace Arrowsong.Engine.Rendering;

/// <summary>The logical screen: everything is laid out for 1280×720 and the window letterboxes it.</summary>
public static class Screen
{
    public const float Width = 1280f;
    public const float Height = 720f;
}
