using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;
using Arrowsong.UI;

namespace Arrowsong.Match.Hud;

/// <summary>
/// "You" under the player's four lane buttons and "Opponent" under the other four: a new player learns at the
/// count-in which lanes to press. They stay through the count-in and the first seconds of the song, fade out, and
/// then switch themselves off for the rest of the match; a restart builds the match anew and shows them again.
/// </summary>
public sealed class LaneMarks : Component
{
    /// <summary>Seconds of the song the marks stay at full strength.</summary>
    public const float HoldSeconds = 4f;

    /// <summary>Seconds the fade-out takes after that.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>The match whose clock the fade follows; set when the marks are built.</summary>
    public MatchSession? session;

    /// <summary>Each mark's plate and word, faded together.</summary>
    public Graphic[] graphics = [];

    /// <summary>The plates' group and the words' group (this object is the first), switched off together.</summary>
    public GameObject[] groups = [];

    // each graphic's own colour at full strength, so the fade scales only the alpha
    private Color[] _full = [];

    protected override void Start()
    {
        _full = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++) _full[i] = graphics[i].Color;
    }

    protected override void Update()
    {
        var clock = session?.Clock;
        if (clock == null) return;
        // before the music starts (the loading, the count-in) the clock is not started: full strength
        float strength = clock.IsStarted ? Strength(clock.Now) : 1f;
        if (strength <= 0f)
        {
            for (int i = groups.Length - 1; i >= 0; i--) groups[i].SetActive(false);
            return;
        }
        for (int i = 0; i < graphics.Length; i++) graphics[i].Color = _full[i].WithAlpha(_full[i].A * strength);
    }

    /// <summary>How strongly the marks show at <paramref name="songSeconds"/> into the song: 1, then down to 0.</summary>
    public static float Strength(double songSeconds) =>
        Math.Clamp(1f - (float)(songSeconds - HoldSeconds) / FadeSeconds, 0f, 1f);

    /// <summary>
    /// Builds both marks on the display's canvas, under the lane buttons the lanes are built at. The plates go first
    /// among the canvas's children and the words right after <paramref name="header"/>: drawn in with the header's
    /// plate and the header's texts, they add no texture switch to a frame.
    /// </summary>
    public static LaneMarks Build(Transform canvas, Transform header, MatchSession match)
    {
        var plates = new GameObject("Lane Mark Plates", canvas);
        plates.Transform.SetSiblingIndex(0);
        var words = new GameObject("Lane Mark Words", canvas);
        words.Transform.SetSiblingIndex(IndexOf(canvas, header) + 1);
        var marks = plates.AddComponent<LaneMarks>();
        marks.session = match;
        marks.groups = [plates, words];
        var you = Mark(plates.Transform, words.Transform, "You", UnderLanes(LaneLayout.PlayerLanePosition), YouColor, 30);
        var them = Mark(plates.Transform, words.Transform, "Opponent", UnderLanes(LaneLayout.OpponentLanePosition), OpponentColor, 24);
        marks.graphics = [you.Plate, you.Word, them.Plate, them.Word];
        return marks;
    }

    // the player's green and a quiet grey: the player's side is the one the eye should find
    private static readonly Color YouColor = new(0.3f, 0.9f, 0.45f);
    private static readonly Color OpponentColor = new(0.8f, 0.78f, 0.9f);

    /// <summary>The plates' size in canvas pixels; narrow enough to keep clear of the health bar between the sides.</summary>
    public static readonly Vector2 PlateSize = new(150, 40);

    // a lane button is a note's size tall; the plate hangs a little under the group's middle
    private static Vector2 UnderLanes(Func<int, Vector2> lane)
    {
        float pixelsPerUnit = Screen.Height * 0.5f / LaneLayout.CameraSize;
        var middle = (lane(0) + lane(3)) * 0.5f * pixelsPerUnit;
        return new Vector2(middle.X, middle.Y - (Art.NoteArt.NoteSize * 0.5f * pixelsPerUnit) - 12 - PlateSize.Y * 0.5f);
    }

    private static int IndexOf(Transform parent, Transform child)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (ReferenceEquals(parent.GetChild(i), child)) return i;
        return parent.ChildCount - 1;
    }

    private static (Image Plate, Label Word) Mark(Transform plates, Transform words, string text, Vector2 at, Color color, float fontSize)
    {
        // opaque, so that the word reads whatever stage is behind it
        var plate = Widgets.Panel(plates, text + " Plate", at, PlateSize, HudLayout.Backing);
        plate.RaycastTarget = false;
        var word = Widgets.Label(words, text, text, at, PlateSize, fontSize);
        word.Color = color;
        return (plate, word);
    }
}
