namespace Arrowsong.Content.Generator.Stages;

/// <summary>
/// A stage effect a song can ask for; each brings its objects, one stage script and the chart actions that drive
/// it (see <see cref="StagePlanner"/>). Every stage also scrolls its cloud layer.
/// </summary>
internal enum StageRecipe
{
    /// <summary>`ControllerToggleOnAction`: the opponent changes clothes between verse and chorus.</summary>
    OutfitToggle,
    /// <summary>`ObjectPairToggleOnAction`: two signs take turns at each new section.</summary>
    SignToggle,
    /// <summary>`SpriteFadeInOnAction`: a halo fades in behind the opponent when it first sings.</summary>
    GhostFadeIn,
    /// <summary>`SpriteWhitenOnAction`: the dimmed scenery lights up at the first chorus.</summary>
    LightsUp,
    /// <summary>`ControllerSequenceOnAction`: the opponent powers up one step each chorus.</summary>
    OutfitSequence,
    /// <summary>`OpponentSwapWithFlash`: a white flash swaps in a new opponent look (and portrait) each chorus.</summary>
    FlashSwap,
    /// <summary>`QuickCharacterSwitch`: a second opponent takes over after 20 s.</summary>
    QuickSwitch,
    /// <summary>`SlowCharacterSwitch`: a second opponent takes over after 25 s.</summary>
    SlowSwitch,
    /// <summary>`CharacterScheduleController`: five opponents on a timetable.</summary>
    Schedule,
    /// <summary>`SwordStrikeOnAction`: the opponent strikes with a sword on the last note of its chorus phrases.</summary>
    SwordStrike,
    /// <summary>`CharacterChange`: two crowds swap at each chorus, one cheers at the bridge, the other at the end.</summary>
    CrowdChange,
    /// <summary>`Flash`: a white flash on each chorus and on the final chord.</summary>
    Flash,
    /// <summary>`Fade`: the edges darken through the bridge.</summary>
    Fade,
    /// <summary>`KnifeSlashOnAction`: knives fly at the first note of each opponent phrase of the last chorus.</summary>
    KnifeSlash,
    /// <summary>`EnableIf`: a spotlight on the player during its chorus answers.</summary>
    Spotlight,
    /// <summary>`EnemyController`: the opponent walks on a second after the stage appears.</summary>
    EnemyEnter,
    /// <summary>`ShowBoss`: a giant looms behind the stage after 20 s.</summary>
    Boss,
    /// <summary>`Rotate`: a star spins above the stage.</summary>
    SpinningStar,
}
