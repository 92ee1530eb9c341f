using System.Numerics;
using Arrowsong.App;
using Arrowsong.Audio;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.Match;
using Arrowsong.Match.Art;
using Arrowsong.Match.Hud;
using Arrowsong.Rhythm;
using Arrowsong.Match.Popups;
using Arrowsong.Monetisation;
using Arrowsong.Rhythm.Controls;
using Arrowsong.UI;

namespace Arrowsong.Scenes;

/// <summary>
/// The match: the camera rig with its lanes and buttons, the note template and manager, the referee, the lane
/// input, a default backdrop (a song's own stage is built over it), the display and the popups. The song comes from
/// the level loader. Everything is built for the match object, which is handed the run's services here: no part of
/// the match looks one up.
/// </summary>
public static class GameplayScene
{
    /// <summary>The key file the lanes are read from; the game ships one beside itself.</summary>
    public static string KeysFile { get; set; } = GameHost.AssetPath("keys.json");

    public static void Build(Scene scene)
    {
        WarmDrawList();
        // the match object comes first: its update is the match's frame (clock, judgement, notes) and runs before the rest
        var match = new GameObject("Match").AddComponent<MatchSession>();
        var lanes = LaneLayout.Build(match);
        Backdrop();

        var game = new GameObject("Game Manager").AddComponent<GameManager>();
        game.session = match;
        match.Referee = game;
        match.Notes = lanes.Manager;
        match.Camera = lanes.Rig;
        match.Buttons = lanes.Buttons;
        game.allButton = lanes.Buttons;
        game.mask = lanes.Masks;
        game.beginSound =
        [
            BuiltInSounds.CountBeep("count-3", false), BuiltInSounds.CountBeep("count-2", false),
            BuiltInSounds.CountBeep("count-1", false), BuiltInSounds.CountBeep("count-go", true),
        ];
        game.prepareSprite = HudArt.Countdown();
        var countdown = new GameObject("Countdown", lanes.Rig.Transform);
        countdown.Transform.LocalPosition = new Vector2(0, 0.6f);
        game.prepareSr = countdown.AddComponent<SpriteRenderer>();
        game.prepareSr.SortingOrder = 200;
        game.prepareSr.Enabled = false;

        var hud = HudLayout.Build(match);
        var ui = new GameObject("UI Manager").AddComponent<UIManager>();
        ui.AddPopup(hud);
        ui.AddTemplate(LoadingLayout.Build);
        ui.AddTemplate(parent => MatchPopupLayout.Win(parent, match));
        ui.AddTemplate(parent => MatchPopupLayout.Lose(parent, match));
        ui.AddTemplate(parent => MatchPopupLayout.Pause(parent, match));
        ui.AddTemplate(UI.Menu.MenuLayout.Settings);

        var input = new GameObject("Lane Input").AddComponent<LaneInput>();
        input.buttons = lanes.Buttons;
        input.keys = LaneKeys.Load(KeysFile);
        input.onPauseKey = () => TogglePause(ui, hud);
        match.Lanes = input;
        match.Popups = ui;
        Services(match);
    }

    // the run's services, reached by the match through its object: sound, vibration and the build switches are taken
    // now; the rest are looked up when used (the ads may come up after the match has begun, and a lookup can make a
    // manager the match never needed)
    private static void Services(MatchSession match)
    {
        match.Sound = SoundManager.Instance;
        match.Vibration = VibrateManager.Instance;
        match.Setting = ApplicationSetting.Instance;
        match.Run = RunManagers;
    }

    private static readonly RunServices RunManagers = new()
    {
        Levels = static () => LevelManager.Instance,
        Ads = static () => AdService.Instance,
        LoadingPanel = static () => LoadPanel.Instance,
    };

    // the pause key opens the pause popup, and closes it again when it is up
    private static void TogglePause(UIManager ui, MatchHud hud)
    {
        if (LoadPanel.GameFrozen && ui.GetPopup<PausePopup>() is { } open && open.GameObject.ActiveSelf) open.Resume();
        else hud.ClickPause();
    }

    // the frame's draw list grows by doubling; a match draws a few hundred things, so it is grown once here (what it
    // held, the frame before this scene, has been drawn already)
    private static void WarmDrawList()
    {
        var list = GameEngine.RequireCurrent().Rendering.DrawList;
        for (int i = 0; i < DrawListSize; i++) list.Add();
        list.Clear();
    }

    private const int DrawListSize = 1024;

    private static void Backdrop()
    {
        var art = BackdropArt.Current;
        var root = new GameObject("Backdrop");
        Sprite(root, "Sky", art.SkySprite, new Vector2(0, 0), -100).DrawSize = new Vector2(34, 13);
        Sprite(root, "Skyline", art.SkylineSprite, new Vector2(0, -3.2f), -90).Color = new Color(1, 1, 1, 0.9f);
        Sprite(root, "Spot Left", art.SpotCool, new Vector2(-4.3f, 5.6f), -60).Transform.Rotation = 180f;
        Sprite(root, "Spot Right", art.SpotWarm, new Vector2(4.3f, 5.6f), -60).Transform.Rotation = 180f;
        Sprite(root, "Floor", art.FloorSprite, new Vector2(0, -3.3f), -50).DrawSize = new Vector2(34, 3);
        Sprite(root, "Speaker Left", art.SpeakerSprite, new Vector2(-8.6f, -4.9f), -40);
        Sprite(root, "Speaker Right", art.SpeakerSprite, new Vector2(8.6f, -4.9f), -40);
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Sprite sprite, Vector2 at, int order)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = at;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.SortingLayer = Match.Stage.Building.StageSorting.BackdropLayer; // under a song's own stage
        return renderer;
    }
}
