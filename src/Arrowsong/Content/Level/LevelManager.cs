using System.Collections;
using Arrowsong.Audio;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Tweens;
using Arrowsong.Match;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Content.Level;

/// <summary>
/// Carries the player's song choice from the menu into the match: remembers the song and its mod, shows the loading
/// popup while the song's stage and music are downloaded (the bar fills to 50 %), then switches to the gameplay
/// scene. Also offers the scene switches the match popups use. Lives for the whole run.
/// </summary>
public sealed class LevelManager : Arrowsong.Core.Common.Singleton<LevelManager>
{
    private const string DownloadFailedLog = "Fail to load, please check connection";
    private const string DownloadFailedNotice = "Fail to download, please check your connection";

    /// <summary>The song chosen last; the gameplay scene reads it.</summary>
    public Song? currentSong;

    /// <summary>Progress of each pending download item, 0..1, in the order the items were added.</summary>
    public List<float> percentDown = new();

    /// <summary>Completion of each pending download item.</summary>
    public List<bool> totalDone = new();

    /// <summary>The loading popup of the current choice.</summary>
    public Loading? loading;

    /// <summary>The dependency check of the current choice.</summary>
    public Routine? checkRoutine;

    /// <summary>The mod the song was chosen from; shown in the match header.</summary>
    public string? mod;

    /// <summary>Raised with the notice when a download of the current choice fails.</summary>
    public Action<string>? onDownloadFailed;

    // each choice gets a number; download routines of an abandoned choice no longer touch the lists
    private int _choice;

    // the content handles of the current choice, so going back can stop their transfers
    private readonly List<ContentOperation> _downloads = new();

    /// <summary>The entry point of the song list: downloads what the song needs, then plays it.</summary>
    public void PlayNewSong(Song song, string nameMod)
    {
        ArgumentNullException.ThrowIfNull(song);
        Log.Debug("Đây là: Play Bài hát");
        currentSong = song;
        mod = nameMod;
        _choice++;
        loading = LoadingLayout.Show();
        loading?.InitBack(Back);
        percentDown.Clear();
        totalDone.Clear();
        checkRoutine = StartCoroutine(CheckDependencies(_choice));
        LevelEvent.level_start(song.nameSong);
    }

    /// <summary>Plays <paramref name="song"/> at once: no download check, no popup, the mod name left as it was.</summary>
    public void ForcePlay(Song song)
    {
        currentSong = song;
        LoadScene(nameof(SceneName.Gameplay));
    }

    /// <summary>Abandons the current choice (the loading popup's back button) and stops its downloads still running.</summary>
    public void Back()
    {
        Log.Debug("Đây là: Back ra ngoài");
        StopCoroutine(checkRoutine);
        checkRoutine = null;
        _choice++;
        // a transfer nobody will use only costs the player bandwidth; one shared with another handle goes on
        var system = ContentSystem.Current;
        for (int i = 0; i < _downloads.Count; i++) system?.Cancel(_downloads[i]);
        _downloads.Clear();
        if (loading.IsAlive()) loading!.Hide();
    }

    /// <summary>
    /// Adds one download item for a content reference and starts its download; with <paramref name="isFake"/> content
    /// that needed no transfer still fills its part of the bar over a second.
    /// </summary>
    public void AddToDownload(ContentReference reference, bool isFake) => StartCoroutine(Download(reference, isFake, _choice));

    /// <summary>Adds one download item for a bundle path.</summary>
    public void AddToDownload(AssetPath assetPath)
    {
        int index = percentDown.Count;
        int choice = _choice;
        Log.Info("Start Download Asset: " + assetPath.GetName());
        if (!assetPath.isLocal)
        {
            totalDone.Add(false);
            percentDown.Add(0f);
            assetPath.Download(
                _ => { if (choice == _choice) totalDone[index] = true; },
                p => { if (choice == _choice) { percentDown[index] = p; UpdatePercentDown(); } });
            return;
        }
        percentDown.Add(0f);
        totalDone.Add(false);
        ProgressAnimation(index, choice);
    }

    /// <summary>Loads the gameplay scene again (a restart; the music is not stopped here).</summary>
    public void ReloadLevel() => LoadScene(nameof(SceneName.Gameplay));

    /// <summary>Fades the music out and loads the gameplay scene.</summary>
    public void LoadToScenePlay()
    {
        SoundManager.Instance?.StopMusic();
        LoadScene(nameof(SceneName.Gameplay));
    }

    public void LoadToSceneMenu() => LoadScene(nameof(SceneName.Menu));

    private IEnumerator CheckDependencies(int choice)
    {
        var song = currentSong!;
        Log.Debug("Đây là: Tải Level");
        AddToDownload(song.level, true);
        Log.Debug("Đây là: Tải Nhạc");
        AddToDownload(song.music, true);
        while (!AllDone()) yield return null;
        if (choice != _choice) yield break;
        LoadToScenePlay();
    }

    private IEnumerator Download(ContentReference reference, bool isFake, int choice)
    {
        int index = percentDown.Count;
        percentDown.Add(0f);
        totalDone.Add(false);
        if (!reference.RuntimeKeyIsValid())
        {
            ProgressAnimation(index, choice);
            yield break;
        }
        var system = ContentSystem.Current;
        if (system == null)
        {
            Failed(choice, DownloadFailure.Other, "song content cannot be downloaded in this run");
            yield break;
        }
        // held for the rest of the run: the song start relies on the content staying loaded
        var op = system.DownloadDependencies(reference);
        if (choice == _choice) _downloads.Add(op);
        // the bar follows the bytes received while a transfer runs; only content that needed none (already on the
        // device) gets the short fill, so a real download never sits at 0 % and then fakes its progress
        bool transferred = false;
        while (!op.IsDone)
        {
            if (choice == _choice && op.PercentComplete > 0f)
            {
                transferred = true;
                percentDown[index] = op.PercentComplete;
                UpdatePercentDown();
            }
            yield return null;
        }
        _downloads.Remove(op);
        if (!op.Succeeded)
        {
            if (op.Failure != DownloadFailure.Cancelled) Failed(choice, op.Failure, op.Error ?? "the download failed");
        }
        else if (isFake && !transferred) ProgressAnimation(index, choice);
        else if (choice == _choice)
        {
            percentDown[index] = 1f;
            UpdatePercentDown();
            totalDone[index] = true;
        }
    }

    private void Failed(int choice, DownloadFailure cause, string why)
    {
        Log.Error(DownloadFailedLog);
        if (choice != _choice) return; // a late report of an abandoned choice
        string song = currentSong?.nameSong ?? "";
        Log.Error($"LevelManager: \"{song}\": {why}");
        string notice = Notice(song, cause);
        CustomNotify.SendMess(notice);
        Back();
        onDownloadFailed?.Invoke(notice);
    }

    /// <summary>
    /// The player's notice for a failed download: it names the cause, and asks to check the connection only when the
    /// connection is what failed (a full disk or a missing file is not mended by that).
    /// </summary>
    public static string Notice(string song, DownloadFailure cause)
    {
        string what = DownloadFailures.Describe(cause);
        return DownloadFailures.IsConnection(cause)
            ? $"{DownloadFailedNotice} (\"{song}\": {what})"
            : $"Fail to download \"{song}\": {what}";
    }

    private void ProgressAnimation(int index, int choice)
    {
        Tweener.Number(0f, 1f, 1f, v =>
        {
            if (choice != _choice) return;
            percentDown[index] = v;
            UpdatePercentDown();
        }).WhenCompleted(() =>
        {
            if (choice == _choice) totalDone[index] = true;
        }).WithTarget(this);
    }

    private void UpdatePercentDown()
    {
        if (!loading.IsAlive() || percentDown.Count == 0) return;
        float sum = 0;
        for (int i = 0; i < percentDown.Count; i++) sum += percentDown[i];
        loading!.UpdatePercent(sum / (2f * percentDown.Count));
    }

    private bool AllDone()
    {
        for (int i = 0; i < totalDone.Count; i++)
            if (!totalDone[i]) return false;
        return true;
    }

    private static void LoadScene(string name) => GameEngine.RequireCurrent().Scenes.LoadSceneAsync(name);
}
