/*
 * Follows the ghost tapping setting through the places that hold it: PlayerSettings.Current, the
 * settings file and the switch in the settings popup. A change made at any of them should show in
 * the others, so tests change one and read another. GameTest supplies the running game, its data
 * folder and its log, and has to exist before PlayerSettings.Current is used.
 */
using System.Numerics;
using Arrowsong.App;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.App;

/// <summary>The ghost tapping switch: off by default, kept in the settings file, flipped from the settings popup.</summary>
public sealed class GhostTappingSettingTests
{
    [Fact]
    public void It_starts_off_is_announced_when_it_changes_and_is_kept_in_the_file()
    {
        using var g = new GameTest();
        var s = PlayerSettings.Current;
        Assert.False(s.GhostTapping);
        var changes = new List<string>();
        s.Changed += changes.Add;
        s.GhostTapping = true;
        s.GhostTapping = true; // no change, no event
        Assert.Equal(["ghostTapping"], changes);

        // The file is read while the game still runs, which shows that a change is written at once
        // and not at exit.
        string path = Path.Combine(g.DataPath, PlayerSettingsFile.FileName);
        Assert.Contains("\"ghostTapping\": true", File.ReadAllText(path));
        Assert.True(PlayerSettingsFile.Open(path, null).Settings.GhostTapping);
        s.GhostTapping = false;
        Assert.False(PlayerSettingsFile.Open(path, null).Settings.GhostTapping);
    }

    [Theory]
    [InlineData("\"yes\"")]
    [InlineData("1")]
    [InlineData("null")]
    public void A_stored_value_that_is_not_true_or_false_is_logged_and_leaves_it_off(string stored)
    {
        using var g = new GameTest();
        // The extra "cfg" folder keeps this file apart from the one the running game reads and
        // writes.
        string path = Path.Combine(g.DataPath, "cfg", PlayerSettingsFile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"ghostTapping\": " + stored + ", \"musicVolume\": 40}");

        var s = PlayerSettingsFile.Open(path, null).Settings;
        // The log repeats the value as it stands in the JSON, so the text case is expected with
        // its quotes.
        Assert.Contains(g.Log.Messages, m => m.StartsWith("Settings: ") && m.Contains("ghostTapping = " + stored) && m.Contains("true or false"));
        Assert.False(s.GhostTapping);
        Assert.Equal(40, s.MusicVolume); // the rest of the file still counts
    }

    [Fact]
    public void The_popup_row_flips_it_by_keyboard_and_by_mouse_and_shows_a_change_made_elsewhere()
    {
        SettingsPopup? popup = null;
        using var g = new GameTest(_ => popup = MenuLayout.Settings(null));
        popup!.Show();
        g.Frames(2);
        var row = popup.ghostTapping!;
        Assert.False(row.IsOn);

        // Eight presses end on this row, and the mouse part below uses the same number as its row
        // index. A row added above it shifts both.
        for (int i = 0; i < 8; i++) Tap(g, Key.Down);
        Assert.Equal("Ghost Tapping Toggle", Focus.Current!.Name);
        Tap(g, Key.Enter);
        Assert.True(PlayerSettings.Current.GhostTapping);
        Assert.True(row.IsOn);

        var at = SettingsLayout.Row(0, 8);
        // Row positions count from the centre of a 1280 by 720 screen with y upwards, the pointer
        // from the top left with y downwards. A row at (100, 50) is therefore clicked at (740,
        // 310).
        g.Backend.PointerDown(new Vector2(640 + at.X, 360 - at.Y));
        g.Frames(1);
        g.Backend.PointerUp();
        g.Frames(1);
        Assert.False(PlayerSettings.Current.GhostTapping);

        popup.Hide();
        g.Frames(30);
        // Changed while the popup is hidden, so the row must catch up when it is shown again.
        PlayerSettings.Current.GhostTapping = true;
        popup.Show();
        g.Frames(2);
        Assert.True(row.IsOn);
    }

    /// <summary>
    /// The frame after the key lets the game handle it before the next one; the focus moves one row
    /// per call.
    /// </summary>
    private static void Tap(GameTest g, Key key)
    {
        g.Backend.TapKey(key);
        g.Frames(1);
    }
}
