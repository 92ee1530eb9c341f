/*
 * Lane number 0 to 3 ties everything here together: it is cast to the direction, picks the
 * pictures from the art arrays, gives the position, and indexes the arrays returned and the
 * manager's lane entries. Build makes the rig first because the camera and lanes are parented to
 * it, then the manager, then each lane pair, whose transforms go into the manager's entry for that
 * lane. The match's referee is set only after Build returns, and OpponentLane subscribes to it in
 * its Start, so that Start has to come later than the wiring in GameplayScene.
 */
using Arrowsong.Content.Data;
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Physics;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match;
using Arrowsong.Match.Art;

namespace Arrowsong.Rhythm;

/// <summary>
/// Builds the camera rig with the main camera as its first child, the eight lane targets under it (the opponent's
/// four on the left half of the screen, the player's four with their buttons on the right half), the note template
/// and the note manager, all for the match given. Lane buttons are 1.5 units apart; which note a press hits is judged by time, not by where
/// the pictures are, so the layout can change freely.
/// </summary>
public static class LaneLayout
{
    public const int NoteLayer = 8;
    /// <summary>
    /// These four repeat MatchLayout's values under local names, so a change of size or spacing
    /// belongs there.
    /// </summary>
    public const float CameraSize = MatchLayout.CameraSize;
    public const float LaneY = MatchLayout.LaneY;
    public const float LaneSpacing = MatchLayout.LaneSpacing;
    public const float InnerLaneX = MatchLayout.InnerLaneX;
    /// <summary>Notes are placed this far above their button: just out of sight at the top.</summary>
    public const float SpawnHeight = 8.9f;

    /// <summary>What was built, for the scene to wire up.</summary>
    public sealed record Lanes(
        CameraController Rig,
        Camera Camera,
        ArrowManager Manager,
        Arrow Template,
        ArrowButton[] Buttons,
        GameObject[] Masks,
        Transform[] OpponentTargets);

    public static Lanes Build(MatchSession match)
    {
        // Read once and passed down, so both sides' lanes and the manager's note pictures come
        // from the same art set.
        var art = NoteArt.Current;
        var rigObject = new GameObject("Camera Rig");
        var rig = rigObject.AddComponent<CameraController>();
        var cameraObject = new GameObject("Main Camera", rigObject.Transform) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;

        var buttons = new ArrowButton[4];
        var masks = new GameObject[4];
        var opponent = new Transform[4];
        var manager = new GameObject("Arrow Manager").AddComponent<ArrowManager>();
        manager.session = match;
        manager.height = SpawnHeight;
        // One tail picture serves all four opponent lanes; the player's tails are set per lane in
        // the loop.
        manager.enemyLine = art.EnemyTail;
        for (int lane = 0; lane < 4; lane++)
        {
            // The cast needs ArrowDirection's values to be the lane numbers, 0 to 3, in the same
            // order as the art arrays.
            var dir = (ArrowDirection)lane;
            buttons[lane] = PlayerLane(rigObject.Transform, dir, art, out masks[lane]);
            opponent[lane] = OpponentLane(rigObject.Transform, dir, art, match);
            manager.dataArrow[lane] = new ArrowManager.DataArrow
            {
                sprite = art.PlayerHead[lane],
                enemySprite = art.EnemyHead[lane],
                line = art.PlayerTail[lane],
                arrowDirection = dir,
                pos = buttons[lane].Transform,
                enemyPos = opponent[lane],
            };
        }
        var template = NoteTemplate();
        manager.arrow = template;
        return new Lanes(rig, camera, manager, template, buttons, masks, opponent);
    }

    /// <summary>
    /// Relative to the rig. Lane 0 is nearest the middle: with a spacing of 1.5, lane 3 sits 4.5
    /// further right.
    /// </summary>
    public static Vector2 PlayerLanePosition(int lane) => new(InnerLaneX + lane * LaneSpacing, LaneY);

    /// <summary>
    /// Not a mirror image: lane 3 is nearest the middle and lane 0 is 4.5 further left, so both
    /// sides read 0 to 3 from left to right.
    /// </summary>
    public static Vector2 OpponentLanePosition(int lane) => new(-InnerLaneX - (3 - lane) * LaneSpacing, LaneY);

    private static ArrowButton PlayerLane(Transform rig, ArrowDirection dir, NoteArt art, out GameObject mask)
    {
        int lane = (int)dir;
        var go = new GameObject("Lane " + dir, rig);
        go.Transform.LocalPosition = PlayerLanePosition(lane);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = art.ButtonRest[lane];
        // Drawing order in a lane, back to front: glow 89, button 90, note tail 98, note head 100,
        // hit burst 110.
        picture.SortingOrder = 90;

        mask = new GameObject("Hold Glow", go.Transform);
        var glow = mask.AddComponent<SpriteRenderer>();
        glow.Sprite = art.Glow[lane];
        glow.SortingOrder = 89;
        // Starts hidden; the object goes out through the mask parameter so the referee can be
        // given it.
        mask.SetActive(false);

        var button = go.AddComponent<ArrowButton>();
        button.direction = dir;
        button.mainGraphic = picture;
        button.press = art.ButtonPressed[lane];
        button.release = art.ButtonRest[lane];
        button.effect = Effect(go.Transform, art, lane).GetComponent<NoteEffect>();
        return button;
    }

    private static Transform OpponentLane(Transform rig, ArrowDirection dir, NoteArt art, MatchSession? match)
    {
        int lane = (int)dir;
        var go = new GameObject("Opponent Lane " + dir, rig);
        go.Transform.LocalPosition = OpponentLanePosition(lane);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = art.ButtonRest[lane];
        picture.SortingOrder = 90;
        var flash = go.AddComponent<OpponentLane>();
        flash.session = match;
        flash.direction = dir;
        flash.picture = picture;
        flash.press = art.ButtonPressed[lane];
        flash.release = art.ButtonRest[lane];
        // OpponentLane starts the animation itself, so it takes the FrameAnimation where a
        // player's button takes the NoteEffect.
        flash.effect = Effect(go.Transform, art, lane).GetComponent<FrameAnimation>();
        return go.Transform;
    }

    private static GameObject Effect(Transform lane, NoteArt art, int index)
    {
        var go = new GameObject("Hit Effect", lane);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = 110;
        var frames = go.AddComponent<FrameAnimation>();
        frames.target = renderer;
        // The clip must carry NoteEffect.AnimationName, since NoteEffect and OpponentLane both ask
        // for it by that name.
        frames.clips.Add(new FrameAnimation.Clip { name = NoteEffect.AnimationName, frames = art.Burst[index], framesPerSecond = 28f });
        var effect = go.AddComponent<NoteEffect>();
        effect.anim = frames;
        return go;
    }

    private static Arrow NoteTemplate()
    {
        var holder = new GameObject("Templates");
        var go = new GameObject("Arrow", holder.Transform) { Layer = NoteLayer };
        // Switched off before the renderers and the Arrow are added, so the template is never
        // active while carrying them.
        go.SetActive(false);
        var head = go.AddComponent<SpriteRenderer>();
        head.SortingOrder = 100;
        // A child of the arrow, so it moves with the head.
        var tail = new GameObject("Tail", go.Transform) { Layer = NoteLayer }.AddComponent<SpriteRenderer>();
        tail.SortingOrder = 98;
        var arrow = go.AddComponent<Arrow>();
        arrow.arrowGraphic = head;
        arrow.line = tail;
        return arrow;
    }
}
