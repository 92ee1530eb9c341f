using Arrowsong.Content.Bundles;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Timing;
using Arrowsong.Match;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Hud;
using Arrowsong.Match.Stage;
using Arrowsong.Match.Stage.Building;
using Arrowsong.Rhythm;
using Arrowsong.UI;

namespace Arrowsong.Tests.Stage;

/// <summary>
/// A headless scene with what stage scripts talk to: the camera rig (its camera the first child), the note
/// manager with its action table, the referee with its lane events, and the match display, all held by the match
/// object. A stage is built into it with the real builder, handed the match and started.
/// </summary>
internal sealed class StageRig : IDisposable
{
    public StageRig(double frameStep = 1.0 / 60.0)
    {
        G = new GameTest(_ =>
        {
            Rig = new GameObject("Camera Rig").AddComponent<CameraController>();
            var camera = new GameObject("Main Camera", Rig.Transform) { Tag = "MainCamera" };
            camera.AddComponent<Camera>().OrthographicSize = 5.4f;
            Arrows = new GameObject("Arrow Manager").AddComponent<ArrowManager>();
            var match = Match = new GameObject("Match").AddComponent<MatchSession>();
            Hud = HudLayout.Build(match);
            var ui = new GameObject("UI Manager").AddComponent<UIManager>();
            ui.AddPopup(Hud);
            Game = new GameObject("Game Manager").AddComponent<GameManager>();
            match.Referee = Game;
            match.Notes = Arrows;
            match.Camera = Rig;
            match.Popups = ui;
            Game.session = match;
            Arrows.session = match;
        }, frameStep);
        G.Frames(1);
    }

    public GameTest G { get; }
    public MatchSession Match { get; private set; } = null!;
    public CameraController Rig { get; private set; } = null!;
    public ArrowManager Arrows { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public MatchHud Hud { get; private set; } = null!;
    public GameObject Root { get; private set; } = null!;

    /// <summary>The camera the rig shakes.</summary>
    public Transform CameraChild => Rig.Transform.GetChild(0);

    /// <summary>
    /// Builds the stage, hands it the match (unless told not to) and runs one frame, so that its scripts have
    /// started.
    /// </summary>
    public GameObject Build(TestStage stage, bool joinMatch = true) => Build(stage.Bundle(), joinMatch);

    public GameObject Build(StageBundle bundle, bool joinMatch = true)
    {
        Root = StageFactory.Build(bundle);
        if (joinMatch) JoinMatch();
        G.Frames(1);
        return Root;
    }

    /// <summary>Hands the match to the stage's parts, as the song start does once the stage is there.</summary>
    public void JoinMatch() => MatchStage.Join(Match, Root);

    public GameObject Obj(string name) => Root.Transform.Find(name)?.GameObject ?? throw new Xunit.Sdk.XunitException($"the stage has no object '{name}'");

    public SpriteRenderer Sprite(string name) => Obj(name).GetComponent<SpriteRenderer>()!;

    public Animator AnimatorOf(string name) => Obj(name).GetComponent<Animator>()!;

    public void Fire(string action) => Arrows.InvokeAction(action);

    public void Seconds(double s) => G.Seconds(s);

    public void Pause(bool paused) => Time.TimeScale = paused ? 0f : 1f;

    /// <summary>Warnings and errors the stage builder logged (each starts with the stage's name).</summary>
    public List<string> Complaints() => G.Log.Entries.Where(e => e.Message.StartsWith("Stage '")
                                                                  && e.Level != Arrowsong.Engine.Logging.LogLevel.Info).Select(e => e.Message).ToList();

    public void Dispose() => G.Dispose();
}
