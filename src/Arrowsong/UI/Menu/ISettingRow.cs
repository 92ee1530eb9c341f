namespace Arrowsong.UI.Menu;

/// <summary>A row of the settings whose value Left and Right step (held, they repeat).</summary>
public interface ISettingRow
{
    /// <summary>Moves the value by a number of steps (negative: down).</summary>
    void Step(int by);

    /// <summary>Shows the value as it is now.</summary>
    void Refresh();
}
