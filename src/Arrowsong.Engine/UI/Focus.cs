namespace Arrowsong.Engine.UI;

/// <summary>Static front over the current engine's keyboard focus.</summary>
public static class Focus
{
    private static FocusSystem S => GameEngine.RequireCurrent().KeyboardFocus;

    /// <summary>The focused selectable; null when nothing is focused or no scope is up.</summary>
    public static Selectable? Current => S.Current;

    /// <summary>The scope the keyboard acts in; null during play, where no scope is up.</summary>
    public static FocusScope? TopScope => S.TopScope;

    /// <summary>Focuses a selectable of the top scope (ignored for any other); null clears the focus.</summary>
    public static void Set(Selectable? s) => S.Set(s);
}
