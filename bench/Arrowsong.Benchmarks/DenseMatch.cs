using System.Globalization;
using System.Text;
using Arrowsong.Audio;
using Arrowsong.Content;
using Arrowsong.Content.Bundles;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Objects;
using Arrowsong.Match;
using Arrowsong.Rhythm;
using Arrowsong.Scenes;
using Arrowsong.UI;

namespace Arrowsong.Benchmarks;

/// <summary>
/// The real gameplay scene at Hard with about 200 notes on screen: both sides' notes on all eight lanes, auto-play
/// hitting the player's, some 3 notes placed, reaching their buttons and pressed in every frame of 60.
/// </summary>
internal static class DenseMatch
{
    private const int NotesPerSecond = 200; // travel time 1 s: about 200 on screen
    private const int SongSeconds = 1800;

    /// <summary>Starts the match on the backend and lets it settle; throws when it is not as busy as meant.</summary>
    public static GameEngine Start(IBackend backend, string dataPath)
    {
        RunStatics.ResetAll();
        Directory.CreateDirectory(dataPath);
        var engine = new GameEngine(backend, new EngineOptions(dataPath));
        engine.Resources.RegisterValue(ApplicationSetting.ResourceName, new ApplicationSetting { isAutoPlay = true });
        engine.Scenes.Register(nameof(SceneName.Menu), (int)SceneName.Menu, _ => { });
        engine.Scenes.Register(nameof(SceneName.Gameplay), (int)SceneName.Gameplay, GameplayScene.Build);
        engine.AfterFirstSceneLoad += ApplicationSetting.Init;
        engine.AfterFirstSceneLoad += Arrowsong.Core.Timer.OnLoad;
        engine.Start(nameof(SceneName.Menu));
        LoadPanel.Create();

        string music = Path.Combine(dataPath, "music.wav");
        File.WriteAllBytes(music, WavEncoder.Encode(new float[SongSeconds * 4000], 4000));
        ContentSystem.Start(new ContentSettings("http://127.0.0.1:9/"));
        engine.Resources.RegisterValue("Json/bench", Chart());
        var song = new Song
        {
            nameSong = "Bench",
            nameJson = "bench",
            music = new ContentReference(ContentReference.LocalPrefix + music),
            difficult = [new(DifficultType.Easy, 2f, 0f), new(DifficultType.Normal, 1.5f, 0f), new(DifficultType.Hard, 1f, 0f)],
        };
        song.CurrentDifficult = DifficultType.Hard;
        LevelManager.Instance!.currentSong = song;
        engine.Scenes.LoadSceneAsync(nameof(SceneName.Gameplay));
        if (!engine.RunUntil(() => EngineObject.FindFirstObjectByType<MatchSession>()?.Referee is { isPlay: true }, 60 * 600))
            throw new InvalidOperationException("The match never started.");
        // settle: the pools grow to what this density needs
        engine.RunSeconds(20);
        CheckTheMatchIsBusy(engine);
        return engine;
    }

    /// <summary>A frame that quietly did nothing would measure nothing: fail loudly instead.</summary>
    private static void CheckTheMatchIsBusy(GameEngine engine)
    {
        var match = EngineObject.FindFirstObjectByType<MatchSession>()!;
        var arrows = match.Notes!;
        var game = match.Referee!;
        int placed = arrows.PlayerNotesPlaced + arrows.OpponentNotesPlaced, score = game.currentScore;
        engine.RunSeconds(1);
        if (arrows.ActiveNotes is < 170 or > 230 || arrows.PlayerNotesPlaced + arrows.OpponentNotesPlaced - placed < 150
            || game.currentScore - score < 75 || game.miss > 0)
            throw new InvalidOperationException(
                $"The match is not as busy as meant: {arrows.ActiveNotes} notes on screen, {game.currentScore - score} hits and {game.miss} misses in a second.");
    }

    // notes 5 ms apart, alternating sides, walking the lanes; the player's taps are hit by auto-play
    private static string Chart()
    {
        var text = new StringBuilder("{\"song\":{\"notes\":[{\"mustHitSection\":true,\"sectionNotes\":[");
        int count = (SongSeconds - 5) * NotesPerSecond;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) text.Append(',');
            int ms = 2000 + i * 1000 / NotesPerSecond;
            int lane = (i / 2) % 4 + (i % 2 == 0 ? 0 : 4);
            text.Append('[').Append(ms.ToString(CultureInfo.InvariantCulture)).Append(',').Append(lane).Append(",0]");
        }
        return text.Append("]}]}}").ToString();
    }
}
