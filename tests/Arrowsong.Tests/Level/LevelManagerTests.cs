/*
 * Follows a song choice through LevelManager: PlayNewSong opens the loading popup, gets what the
 * song needs and switches to the gameplay scene, while Back, the popup's cancel action or a failed
 * download leave the player in the menu. The tests start from InMenu and, where a download
 * matters, start ContentSystem against a scripted host and point the song's music at it before
 * choosing. The rig must then be run on between a call and its result, by Frames, Until or
 * ContentRig.Pump.
 */
using System.Text;
using Arrowsong.Audio;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Tests.Content;
using Arrowsong.Tests.Match;
using Arrowsong.UI;
using static Arrowsong.Tests.Rhythm.ChartText;

namespace Arrowsong.Tests.Level;

/// <summary>The song choice carried from the menu into the match: the loading popup, the downloads, the scene switches.</summary>
public sealed class LevelManagerTests
{
    private static readonly string OneNote = Chart(Section(true, "[4000, 0, 0]"));

    /// <summary>
    /// The caller owns the rig and disposes it. The tests with a download start ContentSystem only
    /// after this has run.
    /// </summary>
    private static MatchRig InMenu()
    {
        var rig = new MatchRig(OneNote);
        rig.G.LoadScene(nameof(SceneName.Menu));
        return rig;
    }

    [Fact]
    public void A_song_already_on_the_device_still_shows_the_loading_and_plays_after_the_bar_reaches_half()
    {
        using var rig = InMenu();
        var levels = LevelManager.Instance!;
        double chosen = rig.G.Engine.Time.TimeAsDouble;
        levels.PlayNewSong(rig.Song, "Rig Mod");
        var loading = levels.loading!;
        Assert.Equal("0%", loading.text!.Text);
        float most = 0;

        rig.Until(() =>
        {
            // The popup may be gone by the time the match scene is active, so the fill is read
            // only while it lives, and the highest value is kept for the check after the switch.
            if (loading.IsAlive()) most = Math.Max(most, loading.fill!.FillAmount);
            return rig.G.Engine.Scenes.ActiveScene.Name == nameof(SceneName.Gameplay);
        }, "the match never came");

        Assert.Equal(0.5f, most, 3);
        Assert.InRange(rig.G.Engine.Time.TimeAsDouble - chosen, 1.0, 1.1); // both items fill in one second, side by side
        // Half of each percentage is 0.5, so both items are full at 1 though the bar never showed
        // more than half.
        Assert.Equal([0.5f, 0.5f], levels.percentDown.Select(p => MathF.Round(p / 2, 3)));
        Assert.Equal("Rig Mod", EngineObject.FindFirstObjectByType<MatchSession>()!.Referee!.modName);
    }

    [Fact]
    public void Back_during_a_download_stops_the_transfer_and_keeps_the_player_in_the_menu()
    {
        using var content = new ContentRig().WithSong();
        // Only the catalogue is answered; a request for anything else is met with silence, so the
        // transfer hangs until one side gives up.
        using var host = new ScriptedHost(path => path.EndsWith("catalog.json")
            ? ScriptedHost.Ok(File.ReadAllBytes(Path.Combine(content.ContentRoot, "catalog.json")))
            : new ScriptedHost.Silence());
        using var rig = InMenu();
        ContentSystem.Start(new ContentSettings(host.BaseUrl) { CacheFolder = content.CacheFolder, Timeout = TimeSpan.FromSeconds(20) });
        rig.Song.music = new ContentReference(ContentRig.MusicKey);
        var levels = LevelManager.Instance!;
        levels.PlayNewSong(rig.Song, "Rig Mod");
        // The catalogue takes one request and the bundle another; going back before the second
        // would leave no open transfer to stop.
        Assert.True(ContentRig.Pump(rig.G, () => host.Requests.Length >= 2)); // the bundle's transfer is under way

        levels.Back();

        // the client hangs up long before the 20 s idle time-out would have
        Assert.True(ContentRig.Pump(rig.G, () => host.SilentConnectionsClosed == 1, seconds: 5));
        // Sixty more frames give the abandoned choice the chance to switch scenes or log an error,
        // which the checks below rule out.
        rig.Frames(60);
        Assert.True(rig.InMenu);
        Assert.False(levels.loading.IsAlive());
        Assert.Null(levels.checkRoutine); // the choice was abandoned
        Assert.DoesNotContain("Fail to load, please check connection", rig.G.Log.Messages); // going back is no failed download
        // the cancelled transfer removes its temporary file on its own thread, a moment after the hang-up
        Assert.True(ContentRig.Pump(rig.G, () => !ContentRig.FilesUnder(content.CacheFolder).Any(f => f.EndsWith(".zip") || f.EndsWith(".part")), seconds: 5),
            "the abandoned download left a file: " + string.Join(", ", ContentRig.FilesUnder(content.CacheFolder)));

        // the next choice is not disturbed by the abandoned one
        rig.Song.music = new ContentReference(ContentReference.LocalPrefix + Path.Combine(rig.G.DataPath, "music.wav"));
        // The music is now a local file, so this choice needs no music from the silent host.
        levels.PlayNewSong(rig.Song, "Rig Mod");
        rig.Until(() => rig.G.Engine.Scenes.ActiveScene.Name == nameof(SceneName.Gameplay), "the second choice never played");
    }

    [Fact]
    public void A_real_download_moves_the_bar_with_the_bytes_received()
    {
        using var content = new ContentRig().WithSong();
        byte[] bundle = content.Bytes(ContentRig.MusicPath);
        // Completing this task lets the host send the rest of the bundle, so the test decides how
        // long the transfer stays half done.
        var release = new TaskCompletionSource();
        using var host = new ScriptedHost(path => path.EndsWith("catalog.json")
            ? ScriptedHost.Ok(File.ReadAllBytes(Path.Combine(content.ContentRoot, "catalog.json")))
            : new ScriptedHost.Held(bundle, 64, bundle.Length / 2, release.Task));
        using var rig = InMenu();
        ContentSystem.Start(new ContentSettings(host.BaseUrl) { CacheFolder = content.CacheFolder, Timeout = TimeSpan.FromSeconds(20) });
        rig.Song.music = new ContentReference(ContentRig.MusicKey);
        var levels = LevelManager.Instance!;
        levels.PlayNewSong(rig.Song, "Rig Mod");
        var loading = levels.loading!;

        // held at half the bundle: the music's half of the bar is about half full, not at 0 waiting for the end
        Assert.True(ContentRig.Pump(rig.G, () => host.HeldBytesSent >= bundle.Length / 2 && levels.percentDown[1] > 0.3f, seconds: 5),
            $"the bar never moved with the transfer ({levels.percentDown[1]:0.00})");
        // Half the bundle means about 0.5; a bar that jumped to full while the transfer was held
        // would break the upper bound.
        Assert.InRange(levels.percentDown[1], 0.3f, 0.7f);
        Assert.NotEqual("0%", loading.text!.Text);

        release.SetResult();
        rig.Until(() => rig.G.Engine.Scenes.ActiveScene.Name == nameof(SceneName.Gameplay), "the match never came");
        Assert.Equal(1f, levels.percentDown[1]);
    }

    [Fact]
    public void The_loading_popup_cancel_key_abandons_the_choice()
    {
        using var rig = InMenu();
        var levels = LevelManager.Instance!;
        levels.PlayNewSong(rig.Song, "Rig Mod");
        rig.Frames(5);

        // Calls the action bound to the popup's focus scope directly, with no key press; five
        // frames in, the choice is still loading.
        levels.loading!.GetComponent<Arrowsong.Engine.UI.FocusScope>()!.Cancel!();
        rig.Frames(120);

        Assert.True(rig.InMenu);
        Assert.False(levels.loading.IsAlive());
    }

    [Fact]
    public void A_failed_download_says_so_hides_the_loading_and_stays_in_the_menu()
    {
        // The host answers 404 to everything, the catalogue included.
        using var host = new ScriptedHost(_ => new ScriptedHost.Status(404));
        using var rig = InMenu();
        ContentSystem.Start(new ContentSettings(host.BaseUrl));
        rig.Song.music = new ContentReference("music/nowhere");
        var levels = LevelManager.Instance!;
        levels.PlayNewSong(rig.Song, "Rig Mod");

        Assert.True(ContentRig.Pump(rig.G, () => !levels.loading.IsAlive()));
        rig.Frames(90);

        Assert.True(rig.InMenu);
        Assert.Contains("Fail to load, please check connection", rig.G.Log.Messages);
        Assert.Equal($"Fail to download \"{MatchRig.SongName}\": not found on the content host", CustomNotify.instance!.text!.Text);
    }

    [Fact]
    public void Playing_again_keeps_the_music_playing_while_entering_the_match_fades_it_out_and_ForcePlay_keeps_the_mod()
    {
        using var rig = InMenu();
        var levels = LevelManager.Instance!;
        // ForcePlay is given no mod name, so the match must take the one already set here.
        levels.mod = "Earlier Mod";
        var sound = SoundManager.Instance!;
        sound.Init();
        sound.PlayMusic();
        rig.Frames(2);

        levels.ReloadLevel();
        // The counts are read with no frame in between, so the fade must start within the call:
        // none for a replay, one for entering the match.
        Assert.Equal(0, Arrowsong.Engine.Tweens.Tweener.CountOf(sound.music!));
        levels.LoadToScenePlay();
        Assert.Equal(1, Arrowsong.Engine.Tweens.Tweener.CountOf(sound.music!));

        levels.ForcePlay(rig.Song);
        rig.Until(() => EngineObject.FindFirstObjectByType<MatchSession>()?.Referee is { } g && g.modName == "Earlier Mod" && g.isPlay,
            "the forced match never started");
        Assert.Same(rig.Song, levels.currentSong);
    }
}
