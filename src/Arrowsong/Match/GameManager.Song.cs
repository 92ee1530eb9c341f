using System.Collections;
using Arrowsong.Audio;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match.Hud;
using Arrowsong.Match.Stage;
using Arrowsong.Rhythm;
using Arrowsong.Rhythm.Chart;
using Arrowsong.UI;
using Resources = Arrowsong.Engine.Resources.Resources;

namespace Arrowsong.Match;

// The song start: the chosen song, the display, the loading popup, the music, the chart and the stage, the
// countdown, and the music and the notes starting together.
public sealed partial class GameManager
{
    private const float CountdownStep = 0.75f;

    /// <summary>The stage object built for this match (null when the song has none).</summary>
    public GameObject? Stage { get; private set; }

    /// <summary>The song's music, once loaded.</summary>
    public AudioClip? Clip { get; private set; }

    private void StartStep()
    {
        var levels = session?.Levels;
        if (levels?.currentSong != null)
        {
            song = levels.currentSong;
            difficult = song.CurrentDifficult;
            modName = levels.mod ?? "";
        }
        if (song == null)
        {
            Log.Error("GameManager: there is no song to play (none was chosen and the scene has none).");
            return;
        }
        hud = session?.Popups?.ShowPopup<MatchHud>(song.nameSong, song.CurrentDifficult, modName);
        WinRegister();
        ChangeIcon();
        UpdateScore();
        StartCoroutine(InitSong());
    }

    private IEnumerator InitSong()
    {
        var played = song!;
        Log.Debug("Đây là: bắt đầu init bài hát");
        Clip = null;
        string chart = "";

        Log.Debug("Đây là: Show loading");
        var loading = session?.Popups?.ShowPopup<Loading>();
        loading?.Show();

        Log.Debug("Đây là: load nhạc");
        var content = ContentSystem.Current;
        if (content == null)
        {
            Fail(played, loading, null, "song content cannot be loaded in this run");
            yield break;
        }
        var musicLoad = content.LoadAudioClip(played.music);
        // the music is read (or downloaded) and decoded off the main thread: the frames go on meanwhile, and the
        // popup's Back stops the transfer and returns to the menu
        loading?.InitBack(() => content.Cancel(musicLoad));
        while (!musicLoad.IsDone) yield return null;
        Clip = musicLoad.Result;
        if (Clip == null && musicLoad.Failure == DownloadFailure.Cancelled)
        {
            LeaveLoading(played, loading);
            yield break;
        }
        if (Clip == null)
        {
            Fail(played, loading, musicLoad, "its music could not be loaded (" + (musicLoad.Error ?? "no clip") + ")");
            yield break;
        }

        chart = Resources.Load<string>("Json/" + played.ChartName(difficult)) ?? "";
        if (chart.Length == 0)
        {
            Fail(played, loading, musicLoad, "its chart \"" + played.nameJson + "\" is missing");
            yield break;
        }

        if (played.level.RuntimeKeyIsValid())
        {
            var stageBuild = content.InstantiateStage(played.level);
            loading?.InitBack(() => content.Cancel(stageBuild));
            bool isLoaded = false;
            Tweener.Number(0.5f, 1f, 0.5f, v => loading?.UpdatePercent(v)).WhenCompleted(() => isLoaded = true);
            while (!isLoaded || !stageBuild.IsDone) yield return null;
            if (stageBuild.Result == null && stageBuild.Failure == DownloadFailure.Cancelled)
            {
                content.Release(musicLoad);
                LeaveLoading(played, loading);
                yield break;
            }
            if (stageBuild.Result == null)
            {
                Fail(played, loading, musicLoad, "its stage could not be built (" + (stageBuild.Error ?? "no stage") + ")");
                yield break;
            }
            Stage = stageBuild.Result;
        }
        MatchStage.Prepare(session, Stage);

        var d = played.GetDifficult(difficult);
        var match = session;
        var arrows = match?.Notes;
        if (d == null || arrows == null || match == null)
        {
            Fail(played, loading, musicLoad, "it has no " + difficult + " chart");
            yield break;
        }
        try
        {
            arrows.Init(d, chart, d.optimize);
        }
        catch (Exception e) when (e is ChartFormatException or ArgumentException)
        {
            Fail(played, loading, musicLoad, "its chart cannot be read (" + e.Message + ")");
            yield break;
        }
        int notes = CountNotes(arrows);
        match.Load(arrows.Notes, match.Setting?.isAutoPlay == true);
        hud?.PrepareTexts(notes, Clip.Length);
        Results.Prepare(notes);
        Results.PreviousBest = played.Score;
        // the hit's pulse starts the vibration layer on first use: before the first hit
        match.Vibration?.Init();
        hud?.UpdateTime(Clip.Length);
        content.Release(musicLoad);
        CloseLoading(loading);
        IsSongLoaded = true;

        if (prepareSr != null) prepareSr.Enabled = false;
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < beginSound.Length; i++)
        {
            SoundEffects.Play(beginSound[i], 1f);
            if (i > 0 && prepareSr != null && i - 1 < prepareSprite.Length)
            {
                prepareSr.Sprite = prepareSprite[i - 1];
                prepareSr.Color = Color.White;
                prepareSr.Enabled = true;
                prepareSr.TweenFade(0f, CountdownStep);
            }
            yield return new WaitForSeconds(CountdownStep);
        }
        if (prepareSr != null) prepareSr.Enabled = false;
        match.Sound?.PlayMusicNow(Clip, false);
        match.StartClock(App.PlayerSettings.Current.AudioOffsetMs / 1000.0);
        arrows.Play();
        isPlay = true;
    }

    /// <summary>
    /// A song that cannot be played: the loading popup closes, the player is told which song failed and why, and the
    /// game goes back to the menu. Nothing of the player's data is touched.
    /// </summary>
    private void Fail(Song played, Loading? loading, ContentOperation? musicLoad, string why)
    {
        string message = "\"" + played.nameSong + "\" could not be played: " + why + ".";
        Log.Error("GameManager: " + message);
        if (musicLoad != null && musicLoad.IsValid) ContentSystem.Current?.Release(musicLoad);
        CloseLoading(loading);
        CustomNotify.SendMess(message);
        onMatchFailed?.Invoke(message);
        session?.Levels?.LoadToSceneMenu();
    }

    // the player went back from the loading popup: nothing failed, so there is no toast
    private void LeaveLoading(Song played, Loading? loading)
    {
        Log.Info($"GameManager: the loading of \"{played.nameSong}\" was left for the menu.");
        CloseLoading(loading);
        session?.Levels?.LoadToSceneMenu();
    }

    /// <summary>Raised with the message when the song could not be started.</summary>
    public Action<string>? onMatchFailed;

    private static void CloseLoading(Loading? loading)
    {
        if (loading == null || !loading.IsAlive()) return;
        loading.Hide();
        Destroy(loading.GameObject);
    }

    private static int CountNotes(ArrowManager arrows)
    {
        int n = 0;
        for (int i = 0; i < arrows.noteData.Count; i++)
            if (arrows.noteData[i].IsPlayers && arrows.noteData[i].Lane is >= 0 and <= 3) n++;
        return n;
    }
}
