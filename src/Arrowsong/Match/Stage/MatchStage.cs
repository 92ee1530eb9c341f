using System.Numerics;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match.Animation;
using Arrowsong.Match.Art;

namespace Arrowsong.Match.Stage;

/// <summary>
/// What a match needs from its stage, with defaults where the stage brings none: a player figure
/// (<see cref="Character"/>), an opponent figure (<see cref="Enemy"/>) and the two camera targets tagged "Left"
/// and "Right", which the camera rig is pointed at. Every part of the stage that plays along (the singers, the stage
/// scripts) is handed the match here.
/// </summary>
public static class MatchStage
{
    public static readonly Vector2 DefaultLeftTarget = new(-1.2f, 0f);
    public static readonly Vector2 DefaultRightTarget = new(1.2f, 0f);
    public static readonly Vector2 DefaultOpponentFeet = new(-4.3f, -4.7f);
    public static readonly Vector2 DefaultPlayerFeet = new(4.3f, -4.7f);

    /// <summary>
    /// Fills in what <paramref name="stage"/> lacks (a null stage lacks everything), aims the match's camera rig and
    /// hands the match to the stage's parts. Without a match the stage only gets its defaults.
    /// </summary>
    public static void Prepare(MatchSession? match, GameObject? stage)
    {
        var root = stage ?? new GameObject("Stage");
        if (root.GetComponentInChildren<Character>(includeInactive: true) == null)
        {
            Figure<Character>(root.Transform, "Player", FigureArt.Player, DefaultPlayerFeet);
            Log.Info("Stage: no player figure in the stage; the default one stands in.");
        }
        // a stage may keep its opponent hidden at first (a walk-on, a timetable): it is still the stage's own
        if (root.GetComponentInChildren<Enemy>(includeInactive: true) == null)
        {
            Figure<Enemy>(root.Transform, "Opponent", FigureArt.Opponent, DefaultOpponentFeet);
            Log.Info("Stage: no opponent figure in the stage; the default one stands in.");
        }
        if (match == null) return;
        if (match.Camera is { } rig)
        {
            rig.targetLeft = Target(root.Transform, CameraTargets.LeftTag, DefaultLeftTarget);
            rig.targetRight = Target(root.Transform, CameraTargets.RightTag, DefaultRightTarget);
        }
        Join(match, root);
    }

    /// <summary>
    /// Hands <paramref name="match"/> to every part of <paramref name="stage"/> that plays along with it, hidden ones
    /// too (they start listening when they first show). Parts that have started already start listening now, in the
    /// order of the stage's objects, as they started.
    /// </summary>
    public static void Join(MatchSession match, GameObject stage)
    {
        var parts = new List<MatchPart>();
        stage.GetComponentsInChildren(parts, includeInactive: true);
        for (int i = 0; i < parts.Count; i++) parts[i].Join(match);
    }

    private static T Figure<T>(Transform parent, string name, FigureArt.Style style, Vector2 feet) where T : AnimatorControl, new()
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = feet;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = 5;
        var animator = go.AddComponent<Animator>();
        animator.target = sprite;
        animator.runtimeAnimatorController = FigureArt.Controller(style);
        var singer = go.AddComponent<T>();
        singer.animator = animator;
        return singer;
    }

    private static Transform Target(Transform stage, string tag, Vector2 fallback)
    {
        var found = TaggedObjects.Find(tag);
        if (found != null) return found.Transform;
        var go = new GameObject("Camera " + tag, stage) { Tag = tag };
        go.Transform.Position = fallback;
        return go.Transform;
    }
}
