/*
 * Covers PlayerSettings from three sides: a change takes effect in the running game, it survives
 * in the settings file, and it alters how a match plays. The file tests open a second
 * PlayerSettingsFile on a path and compare its settings with what was set or written. The match
 * tests build a MatchRig from a short chart, change PlayerSettings.Current before Start and then
 * drive time and keys by hand. Bad files and a full disk must end in a log line and usable
 * settings, not in an exception.
 */
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.UI;
using Arrowsong.Match.Results;
using Arrowsong.Rhythm;
using Arrowsong.Testing;
using Arrowsong.Tests.Match;
using Arrowsong.UI.Menu;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.App;

/// <summary>The player's settings: applied at once, kept in the settings file, and what they do to the match.</summary>
public sealed class PlayerSettingsTests
{
    [Fact]
    public void Volumes_reach_the_mixer_at_once_and_every_value_is_kept_in_the_file()
    {
        using var g = new GameTest();
        var sound = SoundManager.Instance!;
        var s = PlayerSettings.Current;
        s.MasterVolume = 80;
        s.MusicVolume = 50;
        s.EffectsVolume = 25;
        // The master volume scales the others: 0.8 × 0.5 = 0.4 for music and 0.8 × 0.25 = 0.2 for
        // effects.
        Assert.Equal(0.4f, sound.music!.OutputVolume, 4);
        Assert.Equal(0.2f, sound.speaker!.OutputVolume, 4);
        s.AudioOffsetMs = 400; // past the range: held at its end
        s.NoteSpeed = 1.5f;
        s.FrameCap = FrameCap.Fps144;
        Assert.True(s.TryBind((int)ArrowDirection.Up, Key.U, out _));
        Assert.True(s.TryBindButton((int)ArrowDirection.Down, GamepadButton.RightTrigger, out _));
        s.Window = new Engine.Platform.WindowPlacement(-900, 40, 1600, 900, 1);
        // A numeric frame cap also turns vertical sync off.
        Assert.Equal((144, false), (g.Engine.TargetFrameRate, g.Engine.VSync));

        // Opened again from disk, so these values come from the file and not from the live object.
        // The offset reads 300, the end of its range, not the 400 that was asked for.
        var again = PlayerSettingsFile.Open(Path.Combine(g.DataPath, PlayerSettingsFile.FileName), null).Settings;
        Assert.Equal((80, 50, 25, 300, 1.5f, FrameCap.Fps144), (again.MasterVolume, again.MusicVolume, again.EffectsVolume, again.AudioOffsetMs, again.NoteSpeed, again.FrameCap));
        // Lanes are in the order Left, Down, Up, Right. Up changed from J to U, and the other
        // three keep their defaults.
        Assert.Equal([Key.D, Key.F, Key.U, Key.K], again.LaneKeys.ToArray());
        Assert.Equal([GamepadButton.DPadLeft, GamepadButton.RightTrigger, GamepadButton.DPadUp, GamepadButton.DPadRight], again.LaneButtons.ToArray());
        Assert.Equal(new Engine.Platform.WindowPlacement(-900, 40, 1600, 900, 1), again.Window);
    }

    /// <summary>
    /// The last argument says whether the file is copied to ".bad" before it is overwritten. That
    /// is expected for text that is not JSON; a file with single wrong values is just logged.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "is not JSON", true)]
    [InlineData("{\"masterVolume\": 250, \"musicVolume\": 40, \"frameCap\": \"75\"}", "masterVolume = 250", false)]
    [InlineData("{\"keys\": {\"Left\": \"J\", \"Down\": \"F\", \"Up\": \"J\", \"Right\": \"K\"}}", "binds J to both Left and Up", false)]
    [InlineData("{\"buttons\": {\"Left\": \"Start\"}}", "buttons.Left = \"Start\"", false)]
    [InlineData("{\"buttons\": {\"Left\": \"A\", \"Down\": \"a\"}}", "binds the button A to both Left and Down", false)]
    [InlineData("{\"window\": {\"x\": \"far\", \"y\": 0, \"width\": 800, \"height\": 600}}", "window.x = \"far\"", false)]
    [InlineData("{\"window\": {\"x\": 10, \"y\": 0, \"width\": 0, \"height\": 600}}", "no usable window place", false)]
    public void A_wrong_settings_file_is_logged_and_the_defaults_fill_in_without_losing_the_file(string text, string logged, bool keptAside)
    {
        using var g = new GameTest();
        string path = Path.Combine(g.DataPath, "cfg", PlayerSettingsFile.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);

        var s = PlayerSettingsFile.Open(path, null).Settings;
        Assert.Contains(g.Log.Messages, m => m.StartsWith("Settings: ") && m.Contains(logged));
        Assert.Equal(100, s.MasterVolume);
        Assert.Equal(FrameCap.VSync, s.FrameCap);
        // The same defaults are expected for every row. With J given to both Left and Up, Left
        // goes back to D and Up ends on J, so no key serves two lanes.
        Assert.Equal([Key.D, Key.F, Key.J, Key.K], s.LaneKeys.ToArray());
        // Button names are compared without regard to case: "A" and "a" clash, and both lanes
        // return to their defaults.
        Assert.Equal([GamepadButton.DPadLeft, GamepadButton.DPadDown, GamepadButton.DPadUp, GamepadButton.DPadRight], s.LaneButtons.ToArray());
        Assert.Null(s.Window);
        Assert.Equal(text, File.ReadAllText(path)); // reading never writes

        // This change causes the first write, the moment at which an unreadable file would be lost
        // without its copy.
        s.EffectsVolume = 10;
        Assert.Equal(keptAside, File.Exists(path + ".bad"));
        if (keptAside) Assert.Equal(text, File.ReadAllText(path + ".bad"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("huge")]
    public void A_settings_file_that_is_no_file_to_read_is_moved_aside_at_the_next_write_without_a_wait(string kind)
    {
        using var g = new GameTest();
        string path = Path.Combine(g.DataPath, "cfg", PlayerSettingsFile.FileName);
        if (kind == "pipe" && !SpecialFiles.MakePipe(path)) return;
        // Sets the length to 2 GiB without filling the disk, one byte more than an int can count.
        if (kind == "huge") SpecialFiles.MakeSparse(FolderTree.Write(path, "{}"), 2L * 1024 * 1024 * 1024);
        long length = new FileInfo(path).Length;

        // a copy of a pipe would wait for ever, and one of a sparse file would write its gigabytes out
        SpecialFiles.Within(TimeSpan.FromSeconds(30), () => PlayerSettingsFile.Open(path, null).Settings.EffectsVolume = 10);

        // Length throws if the file is missing, so this line also proves that ".bad" exists.
        Assert.Equal(length, new FileInfo(path + ".bad").Length);
        Assert.Equal(10, PlayerSettingsFile.Open(path, null).Settings.EffectsVolume);
        // Logged once although the file was opened twice: the second open found the new, readable
        // file.
        Assert.Equal(1, g.Log.Count("Settings: 'settings.json' cannot be read"));
    }

    [SmallDiskFact]
    public void A_full_disk_is_named_when_the_settings_cannot_be_written()
    {
        // Declared before the game, so it is disposed after it; using declarations end in reverse
        // order.
        using var disk = SmallDisk.TryMount(256)!;
        using var g = new GameTest();
        var file = PlayerSettingsFile.Open(Path.Combine(disk.Root, PlayerSettingsFile.FileName), null);
        // Filled after the file was opened, so the failure strikes the write and not the opening.
        disk.Fill();

        file.Settings.EffectsVolume = 10;

        Assert.True(g.Log.Contains("Settings: 'settings.json' could not be written (no space left on the disk); the change holds for this run only.", LogLevel.Error));
    }

    [Fact]
    public void The_audio_offset_moves_the_notes_and_the_judgement_with_it()
    {
        //  offset +100 ms: the note of 2.000 s reaches its button when the music is at 2.100 s, and a press then is on time
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]")));
        PlayerSettings.Current.AudioOffsetMs = 100;
        rig.Start();
        rig.RunTo(2.1f);
        rig.KeyDown(ArrowDirection.Left);

        var arrival = Assert.Single(rig.Arrivals);
        // Arrival is noticed on a frame, so it can be up to 1/60 s late, giving 2.100 to about
        // 2.117 s. The millisecond below allows for float rounding.
        Assert.InRange(arrival.Music, 2.1f - 1e-3f, 2.1f + 1f / 60f);
        var results = rig.Game.Results;
        Assert.Equal(1, results.Count(Judgement.Perfect));
        // The error is at most one frame, 16.7 ms, plus half a millisecond. Had the judgement not
        // moved with the note, it would be about 100 ms.
        Assert.InRange(results.HitErrorsMs[0], 0, 1000f / 60f + 0.5f);
    }

    [Fact]
    public void A_rebound_key_plays_its_lane_the_old_one_nothing_and_a_taken_key_is_refused()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]", "[2500, 0, 0]")));
        var s = PlayerSettings.Current;
        // F is the default key of Down, so the refusal names that lane, and Left keeps D.
        Assert.False(s.TryBind((int)ArrowDirection.Left, Key.F, out string refusal));
        Assert.Equal("F is already bound to Down.", refusal);
        Assert.False(s.TryBind((int)ArrowDirection.Left, Key.Escape, out _));
        Assert.True(s.TryBind((int)ArrowDirection.Left, Key.A, out _));
        rig.Start();

        rig.RunTo(2.0f);
        // D was the default of Left until the line above rebound it to A, so it must raise no
        // event even with the note due.
        rig.G.Backend.TapKey(Key.D);
        rig.Frames(1);
        Assert.Empty(rig.Events);
        rig.G.Backend.TapKey(Key.Left); // the key file's second key of the lane still plays
        rig.Frames(1);
        rig.RunTo(2.5f);
        rig.G.Backend.TapKey(Key.A);
        rig.Frames(1);
        Assert.Equal(["click Left", "release Left", "click Left", "release Left"], rig.Events.Select(e => e.Event));
        // Both notes count and nothing is missed, so the tap on the unbound D cost neither points
        // nor a miss.
        Assert.Equal((200, 0), (rig.Game.currentScore, rig.Game.miss));
    }

    [Fact]
    public void Faster_notes_take_a_shorter_travel_time()
    {
        using var rig = new MatchRig(Chart(Section(true, "[2000, 0, 0]")), duration: 1.0f);
        PlayerSettings.Current.NoteSpeed = 2f;
        rig.Start();
        // Travel time is the base duration divided by the note speed: 1.0 / 2 = 0.5 s.
        Assert.Equal(0.5f, rig.Arrows.duration, 4);
    }
}
