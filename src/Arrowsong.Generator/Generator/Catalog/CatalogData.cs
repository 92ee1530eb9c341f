/*
 * Supplies the hand-written input that CatalogPlanner.Plan turns into a catalogue. The tables are
 * static fields built once, when the type is initialised: Look and C turn hex strings into
 * character looks, which go into the songs, which go into the mods. The planner walks Mods in
 * array order, so the order here decides display positions and song indexes, while the names feed
 * the seeds. The looks and effect lists are handed on to the song plans as they stand, so treat
 * all of this as read-only at run time.
 */
using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;
using Arrowsong.Engine.Rendering;
using static Arrowsong.Content.Generator.Stages.StageRecipe;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>
/// The authored part of the catalogue: the themed mods in display order, their songs, opponents and stage effects.
/// Music, charts and pictures are generated from these and the seed. The starting mod comes first and opens with
/// the tutorial; "New Hot" and the placeholder last mod are added by <see cref="CatalogPlanner"/>.
/// </summary>
internal static class CatalogData
{
    /// <summary>
    /// The planner compares chart names with this to find the tutorial, so the song in Mods must
    /// use the constant. A match gets 84 BPM, 62 seconds and the major scale, and takes no share of
    /// the mod's spread of tempos and lengths. Being the chart name as well, it ends up in the
    /// song's keys and paths, such as "Json/tutorial.json", and in its seed, so changing it changes
    /// those too.
    /// </summary>
    public const string TutorialName = "tutorial";
    /// <summary>
    /// The planner inserts this mod, without songs, at position 1 just before it handles the second
    /// themed mod. That is why the themed mods from the second on sit one position after their
    /// array index: "Neon Harbor" has index 1 here but position 2. With fewer than two themed mods
    /// it would not be inserted.
    /// </summary>
    public const string NewHotName = "New Hot";
    /// <summary>
    /// Added after the loop without songs, at the position equal to the number of mods so far. Five
    /// themed mods and "New Hot" make six, so it lands at position 6.
    /// </summary>
    public const string PlaceholderName = "Coming Soon";

    /// <summary>The player's singer, the same in every song.</summary>
    public static readonly CharacterLook Player = Look("Kit", "#f2c9a0", "#2ec4d6", "#e0443e", "#2d4e9c", "#f5f5f5", "#ffd23f",
        HairStyle.Spiky, Headwear.Cap, EyeStyle.Dots, HandProp.Microphone);

    /// <summary>
    /// Chart names must be unique across all mods, as keys, paths and song seeds derive from them
    /// without the mod name. Renaming a mod changes the random stream that shuffles its tempos and
    /// lengths; adding or removing a song respaces them for the whole mod. "Backyard Stage" has
    /// five songs besides the tutorial, so 92–124 BPM spreads to 92, 100, 108, 116 and 124 before
    /// shuffling, a small shift per song, clamping to the range and rounding. Each opponent's name
    /// appears twice, for the song and for the look, and Coach Bramble's look is repeated in two
    /// songs; keep such copies equal.
    /// </summary>
    public static readonly ModTheme[] Mods =
    [
        new("Backyard Stage",
            new MusicStyle(Groove.Pop, [Scale.Major, Scale.Mixolydian],
                [[0, 4, 5, 3], [0, 5, 3, 4], [0, 3, 0, 4], [3, 4, 0, 0]], [[5, 3, 4, 4], [3, 4, 5, 4]],
                0, PadTone.WarmSaw, Arpeggio: false, ChorusStabs: true),
            92, 124,
            new StageTheme(Backdrop.Backyard, C("#6fb3ec"), C("#ffe3b0"), C("#5f9e55"), C("#4f8a45"), C("#ffb347"), Night: false),
            [
                new(TutorialName, "Coach Bramble", Look("Coach Bramble", "#c98e62", "#5a3b22", "#f07b2b", "#3d3d45", "#222222", "#ffffff",
                    HairStyle.Bald, Headwear.Cap, EyeStyle.Dots, HandProp.Microphone, 1.25f), []),
                new("morning-drill", "Coach Bramble", Look("Coach Bramble", "#c98e62", "#5a3b22", "#f07b2b", "#3d3d45", "#222222", "#ffffff",
                    HairStyle.Bald, Headwear.Cap, EyeStyle.Dots, HandProp.Microphone, 1.25f), [EnemyEnter, Flash]),
                new("paper-lanterns", "Lumi", Look("Lumi", "#f7d9c4", "#f2a7c3", "#8e6bd8", "#4b3c7a", "#f2a7c3", "#ffcf5a",
                    HairStyle.Bob, Headwear.None, EyeStyle.Dots, HandProp.Lantern, 0.95f), [LightsUp, SpinningStar]),
                new("skip-rope", "Dot", Look("Dot", "#8d5a3b", "#1d1d1d", "#36c2a6", "#f2f2f2", "#e94f64", "#f9e04b",
                    HairStyle.Puff, Headwear.None, EyeStyle.Dots, HandProp.Microphone, 0.9f, 0.92f), [CrowdChange, SignToggle]),
                new("bottle-rocket", "Fizz", Look("Fizz", "#ffd9b3", "#ff5d3a", "#2f6fd6", "#f4b400", "#333333", "#ff5d3a",
                    HairStyle.Mohawk, Headwear.None, EyeStyle.Glasses, HandProp.Microphone, 0.95f), [QuickSwitch, Flash]),
                new("porch-light", "Grandpa Ozzie", Look("Grandpa Ozzie", "#e6b894", "#e8e8e8", "#7b5e3b", "#4a4f5a", "#3a2a20", "#ffd77a",
                    HairStyle.Bald, Headwear.None, EyeStyle.Glasses, HandProp.Staff, 1.1f, 0.95f), [SignToggle, Spotlight]),
            ]),
        new("Neon Harbor",
            new MusicStyle(Groove.Synthwave, [Scale.NaturalMinor, Scale.Dorian],
                [[0, 5, 2, 6], [0, 6, 5, 6], [0, 5, 3, 4], [0, 3, 0, 6], [0, 3, 6, 3], [0, 6, 3, 0]], [[3, 4, 5, 5], [5, 6, 4, 4], [3, 6, 0, 0], [6, 3, 4, 4]],
                0, PadTone.WarmSaw, Arpeggio: true, ChorusStabs: false),
            100, 132,
            new StageTheme(Backdrop.Harbor, C("#150b33"), C("#b8327a"), C("#2a1f4f"), C("#3b2d4a"), C("#37f0e6"), Night: true),
            [
                new("night-ferry", "Captain Volt", Look("Captain Volt", "#d9b08c", "#f4f4f4", "#1f3a66", "#1a1a24", "#111111", "#37f0e6",
                    HairStyle.Bob, Headwear.Tricorn, EyeStyle.Visor, HandProp.Microphone, 1.15f), [OutfitToggle]),
                new("signal-flare", "Beacon", Look("Beacon", "#f1c7a6", "#ff3f8e", "#ff8a00", "#252537", "#ff3f8e", "#ffe14d",
                    HairStyle.Long, Headwear.None, EyeStyle.Dots, HandProp.Lantern), [Flash, Spotlight]),
                new("chrome-gulls", "Gull-9", Look("Gull-9", "#c7ccd6", "#8a93a6", "#5d6b82", "#3a4150", "#2b2f38", "#ff5a5a",
                    HairStyle.Bald, Headwear.Antenna, EyeStyle.Visor, HandProp.None, 1.05f), [OutfitSequence, SpinningStar]),
                new("low-tide-static", "Static Sal", Look("Static Sal", "#e8c4a8", "#7a4dff", "#1f9e89", "#2c2c3a", "#7a4dff", "#b6ff3b",
                    HairStyle.Spiky, Headwear.Bandana, EyeStyle.Dots, HandProp.Microphone), [FlashSwap]),
                new("pier-lights", "Marquee", Look("Marquee", "#a8714e", "#111111", "#e63b6f", "#f2e6d8", "#111111", "#37f0e6",
                    HairStyle.Bob, Headwear.Crown, EyeStyle.Glasses, HandProp.Microphone), [SignToggle, LightsUp]),
            ]),
        new("Hollow Pines",
            new MusicStyle(Groove.Shuffle, [Scale.HarmonicMinor, Scale.NaturalMinor],
                [[0, 3, 4, 0], [0, 5, 1, 4], [0, 5, 3, 4], [0, 3, 5, 4]], [[5, 1, 4, 4], [3, 3, 4, 4]],
                0.12, PadTone.Organ, Arpeggio: false, ChorusStabs: true),
            80, 108,
            new StageTheme(Backdrop.Pines, C("#0b1d2a"), C("#3f6b6a"), C("#10241f"), C("#2b2a22"), C("#9dff6a"), Night: true),
            [
                new("lantern-moth", "Mothwick", Look("Mothwick", "#d8d0f0", "#f0ead6", "#6b5a8e", "#3a3350", "#2a2433", "#ffd35a",
                    HairStyle.Puff, Headwear.Antenna, EyeStyle.Glow, HandProp.Lantern, 0.9f), [GhostFadeIn, Fade]),
                new("crooked-well", "Old Nell", Look("Old Nell", "#b9c7a3", "#cfd2d6", "#3d4a3a", "#2a2a2a", "#3b2b22", "#9dff6a",
                    HairStyle.Long, Headwear.PointedHat, EyeStyle.Glow, HandProp.Staff, 1.05f, 0.95f), [Boss, Fade]),
                new("owl-parliament", "Judge Hoot", Look("Judge Hoot", "#b08a5a", "#6a4a2a", "#4a3520", "#2a1f18", "#e0a030", "#ffcc33",
                    HairStyle.Puff, Headwear.Horns, EyeStyle.Glasses, HandProp.None, 1.2f, 0.95f), [Schedule, CrowdChange]),
                new("fog-choir", "The Murmurs", Look("The Murmurs", "#dfe8ef", "#aebfcc", "#7d93a6", "#56687a", "#56687a", "#8fe3ff",
                    HairStyle.Bald, Headwear.Hood, EyeStyle.Glow, HandProp.None, 1.0f, 1.05f), [GhostFadeIn, SlowSwitch]),
                new("root-cellar", "Turnip Jack", Look("Turnip Jack", "#e9d6b8", "#5fae3e", "#8a4f2a", "#4a3a2a", "#2a2018", "#ff7a2a",
                    HairStyle.Mohawk, Headwear.None, EyeStyle.Glow, HandProp.Lantern, 1.1f), [KnifeSlash, Flash]),
            ]),
        new("Sky Brigands",
            new MusicStyle(Groove.Gallop, [Scale.Mixolydian, Scale.Dorian, Scale.Major],
                [[0, 6, 3, 0], [0, 3, 6, 0], [0, 4, 5, 3], [0, 6, 5, 6], [0, 3, 4, 0], [0, 4, 3, 0]], [[3, 4, 6, 4], [5, 3, 4, 4], [3, 4, 0, 0]],
                0, PadTone.Glass, Arpeggio: false, ChorusStabs: true),
            138, 172,
            new StageTheme(Backdrop.SkyIslands, C("#3a8fe8"), C("#d6f0ff"), C("#6a8f5a"), C("#7a5230"), C("#ffd23f"), Night: false),
            [
                new("windlass", "Bosun Kettle", Look("Bosun Kettle", "#d9a47a", "#c2562b", "#2f4f7f", "#e8e0d0", "#3a2a1a", "#e0b040",
                    HairStyle.Bald, Headwear.Bandana, EyeStyle.Dots, HandProp.Sword, 1.3f), [SwordStrike, OutfitToggle]),
                new("cloud-cutter", "Skye Vane", Look("Skye Vane", "#f3d2b8", "#ffe27a", "#2f9e8f", "#f0f0f0", "#5a3a2a", "#ff6f5a",
                    HairStyle.Long, Headwear.None, EyeStyle.Dots, HandProp.Sword), [SwordStrike, SpinningStar]),
                new("brass-compass", "Navigator Pell", Look("Navigator Pell", "#c48b64", "#3a2a1f", "#8a5a2a", "#3a3a44", "#1f1f1f", "#d9a84a",
                    HairStyle.Bob, Headwear.Tricorn, EyeStyle.Glasses, HandProp.Staff), [OutfitSequence, SignToggle]),
                new("gale-runner", "Wisp", Look("Wisp", "#f6e1cf", "#dfe9f5", "#5a7bd8", "#2d3a66", "#dfe9f5", "#7fe0ff",
                    HairStyle.Spiky, Headwear.None, EyeStyle.Dots, HandProp.Microphone, 0.9f), [QuickSwitch, KnifeSlash]),
                new("anchor-drop", "Admiral Grist", Look("Admiral Grist", "#b98a6a", "#d8d8d8", "#2a2a4a", "#1a1a24", "#111111", "#ffcc33",
                    HairStyle.Bald, Headwear.Tricorn, EyeStyle.Dots, HandProp.Sword, 1.3f, 1.05f), [Boss, SwordStrike, Flash]),
            ]),
        new("Ember Dunes",
            new MusicStyle(Groove.Breakbeat, [Scale.PhrygianDominant, Scale.HarmonicMinor],
                [[0, 1, 0, 6], [0, 1, 6, 1], [0, 6, 1, 0], [0, 3, 1, 0], [0, 3, 4, 0], [0, 5, 4, 0]], [[3, 1, 6, 6], [3, 1, 1, 1], [5, 4, 4, 4]],
                0, PadTone.Glass, Arpeggio: true, ChorusStabs: false),
            150, 190,
            new StageTheme(Backdrop.Dunes, C("#3a1e5a"), C("#ff9a4a"), C("#c27a45"), C("#d9a066"), C("#ff6a2a"), Night: false),
            [
                new("sandglass", "Timekeeper Aza", Look("Timekeeper Aza", "#8a5a3c", "#1a1a1a", "#d9b44a", "#4a2a6a", "#3a2a1a", "#4ad9ff",
                    HairStyle.Long, Headwear.Turban, EyeStyle.Dots, HandProp.Staff), [Schedule, Fade]),
                new("mirage-market", "Trader Palo", Look("Trader Palo", "#c8946a", "#2a1a10", "#2f8f8a", "#e8d8b8", "#5a3a20", "#ffd35a",
                    HairStyle.Bob, Headwear.Turban, EyeStyle.Dots, HandProp.Microphone, 1.15f), [FlashSwap, Spotlight]),
                new("cinder-caravan", "Ash Drover", Look("Ash Drover", "#7a6a62", "#3a3a3a", "#5a4a40", "#2a2422", "#1a1412", "#ff6a2a",
                    HairStyle.Bald, Headwear.Hood, EyeStyle.Glow, HandProp.Staff, 1.1f), [EnemyEnter, KnifeSlash]),
                new("scorpion-step", "Stinger", Look("Stinger", "#d99a6a", "#1f1f1f", "#2a2a2a", "#8a1f1f", "#1a1a1a", "#ff3a3a",
                    HairStyle.Mohawk, Headwear.Bandana, EyeStyle.Visor, HandProp.Sword, 0.95f), [KnifeSlash, SlowSwitch]),
                new("sun-forge", "Smith Ignis", Look("Smith Ignis", "#b5643c", "#ff7a1a", "#3a3a3a", "#5a3a2a", "#2a1a10", "#ffb21a",
                    HairStyle.Spiky, Headwear.None, EyeStyle.Glasses, HandProp.Sword, 1.35f), [LightsUp, OutfitSequence, Flash]),
            ]),
    ];

    /// <summary>
    /// Runs while the static fields are being initialised, so an exception from a malformed colour
    /// would surface as a TypeInitializationException at the first use of Player or Mods, not at
    /// the row that holds it. Reading only the name constants does not trigger this, as they are
    /// compiled into their callers.
    /// </summary>
    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// The six colours are plain strings in a row, so the compiler cannot catch two that are
    /// swapped: the order is skin, hair, top, bottom, shoes, accent. Bulk also affects the music,
    /// as the planner makes an opponent sing low from 1.1 upwards: Grandpa Ozzie at exactly 1.1
    /// does, Gull-9 at 1.05 does not. Height has no part in that choice. Both default to 1, so a
    /// row with only a height to change must still give the bulk first.
    /// </summary>
    private static CharacterLook Look(string name, string skin, string hair, string top, string bottom, string shoes, string accent,
        HairStyle hairStyle, Headwear headwear, EyeStyle eyes, HandProp prop, float bulk = 1, float height = 1) =>
        new(name, C(skin), C(hair), C(top), C(bottom), C(shoes), C(accent), hairStyle, headwear, eyes, prop, bulk, height);
}
