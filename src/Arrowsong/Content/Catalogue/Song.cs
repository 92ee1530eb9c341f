using Arrowsong.Content.Data;
using System.Text;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Storage;

namespace Arrowsong.Content.Catalogue;

/// <summary>
/// One playable song: its chart name, music, stage and portraits, its three difficulty settings, and the progress
/// the player has made with it, kept in the store under keys built from <see cref="nameSong"/>.
/// </summary>
public sealed class Song
{
    /// <summary>True when <see cref="nameSong"/> is written by hand; false lets <see cref="OnChangeJson"/> derive it.</summary>
    public bool config;

    /// <summary>Display name, suffix of the progress keys and level name sent to analytics.</summary>
    public string nameSong = "";

    /// <summary>Who made the music, shown beside the name where the song's files say (songs imported from other games' charts); empty otherwise.</summary>
    public string artist = "";

    /// <summary>Chart name: the chart text is the built-in resource "Json/" + nameJson.</summary>
    public string nameJson = "";

    public ContentReference music = ContentReference.Empty;
    public ContentReference level = ContentReference.Empty;
    public ContentReference customLevel = ContentReference.Empty;

    public Sprite? icon;
    public Sprite? iconWinPlayer;
    public Sprite? iconLosePlayer;
    public Sprite? iconWinEnemy;
    public Sprite? iconLoseEnemy;

    public Difficult[] difficult =
    [
        new(DifficultType.Easy, 2.0f, 0.48f),
        new(DifficultType.Normal, 1.5f, 0.2f),
        new(DifficultType.Hard, 1.0f, 0.0f),
    ];

    /// <summary>Why the song cannot be played yet, as its card shows it (its content is still being built); null
    /// when it can.</summary>
    public string? unavailable;

    /// <summary>The song asset's own object name; the saved New Hot list refers to songs by it.</summary>
    public string Name { get; set; } = "";

    /// <summary>
    /// The best score. A hit used to score a hundredth of what it does now: a best score kept from then is scaled up
    /// the first time it is read, once, and the song is marked so that neither that score nor a new one written since
    /// is scaled again.
    /// </summary>
    public int Score
    {
        get
        {
            var keys = Keys();
            int stored = PlayerPrefs.GetInt(keys.Score, 0);
            // nothing stored (or 0, or a value that is no number) reads the same at either scale: no write while the song list scrolls
            if (stored == 0 || PlayerPrefs.GetInt(keys.ScoreScale, 0) == ScoreScaleDone) return stored;
            int scaled = (int)Math.Clamp((long)stored * OldScoreFactor, int.MinValue, int.MaxValue);
            // the mark first: a run cut off between the two writes keeps the old, lower best, which the next match
            // beats and replaces, rather than scaling it a second time
            PlayerPrefs.SetInt(keys.ScoreScale, ScoreScaleDone);
            PlayerPrefs.SetInt(keys.Score, scaled);
            Log.Info($"Song '{nameSong}': the best score {stored} is {scaled} at the new scale.");
            return scaled;
        }
        set
        {
            var keys = Keys();
            if (PlayerPrefs.GetInt(keys.ScoreScale, 0) != ScoreScaleDone) PlayerPrefs.SetInt(keys.ScoreScale, ScoreScaleDone);
            PlayerPrefs.SetInt(keys.Score, value);
        }
    }

    /// <summary>How many times bigger a hit scores now than when the oldest stored best scores were made.</summary>
    public const int OldScoreFactor = 100;

    private const int ScoreScaleDone = 1;

    /// <summary>A song of the player's own songs folder: it is theirs from the start and never sold.</summary>
    public bool isPlayersOwn;

    /// <summary>Owned when it is the player's own song, or when the stored integer is exactly 1.</summary>
    public bool IsBought
    {
        get => isPlayersOwn || PlayerPrefs.GetInt(BoughtKey, 0) == 1;
        set => PlayerPrefs.SetInt(BoughtKey, value ? 1 : 0);
    }

    /// <summary>The difficulty last chosen; a stored number that is no difficulty reads as Easy.</summary>
    public DifficultType CurrentDifficult
    {
        get
        {
            int stored = PlayerPrefs.GetInt(CurrentDifficultKey, 0);
            if (Enum.IsDefined((DifficultType)stored)) return (DifficultType)stored;
            // the match looks the difficulty record up by this value; an unknown one would leave it without a chart
            Log.Warning($"Song '{nameSong}': the stored difficulty {stored} is not Easy, Normal or Hard; Easy is used.");
            return DifficultType.Easy;
        }
        set => PlayerPrefs.SetInt(CurrentDifficultKey, (int)value);
    }

    private string BoughtKey => Keys().Bought;
    private string CurrentDifficultKey => Keys().Difficulty;

    // the keys are read whenever a song card is filled (every few frames while the list scrolls): made once per name
    private (string Name, string Score, string ScoreScale, string Bought, string Difficulty) _keys;

    private (string Name, string Score, string ScoreScale, string Bought, string Difficulty) Keys()
    {
        if (!ReferenceEquals(_keys.Name, nameSong))
            _keys = (nameSong, "ScoreKey_" + nameSong, "ScoreScaleKey_" + nameSong, "BoughtKey_" + nameSong, "CurrentDifficultKey_" + nameSong);
        return _keys;
    }

    /// <summary>The first difficulty record of the given type, or null when the song has none.</summary>
    public Difficult? GetDifficult(DifficultType type)
    {
        foreach (var d in difficult)
            if (d.type == type) return d;
        return null;
    }

    /// <summary>
    /// The chart name a match of <paramref name="type"/> reads ("Json/" + it): the difficulty's own chart when it
    /// has one, else the song's <see cref="nameJson"/>.
    /// </summary>
    public string ChartName(DifficultType type) =>
        GetDifficult(type)?.nameJson is { Length: > 0 } own ? own : nameJson;

    /// <summary>Sets the thinning distances of the first three records, by position: 0.4, 0.2 and 0.</summary>
    public void InitOptimize()
    {
        ReadOnlySpan<float> values = [0.4f, 0.2f, 0.0f];
        for (int i = 0; i < values.Length && i < difficult.Length; i++) difficult[i].optimize = values[i];
    }

    /// <summary>Derives the display name from the chart name ("my-first-song" → "My First Song") unless it is set by hand.</summary>
    public void OnChangeJson()
    {
        if (config) return;
        nameSong = CapitalizeFirstLetter(nameJson.Replace("-", " "));
    }

    /// <summary>Lower-cases the text and capitalises its first letter and every letter that follows a space.</summary>
    public static string CapitalizeFirstLetter(string text) => SongNames.CapitalizeFirstLetter(text);

    public override string ToString() => string.IsNullOrEmpty(Name) ? nameSong : Name;

    /// <summary>The settings of one difficulty of one song.</summary>
    public sealed class Difficult
    {
        public DifficultType type;

        /// <summary>Note travel time in seconds: a note is spawned this long before its hit time.</summary>
        public float duration;

        /// <summary>Note-thinning distance in seconds; 0 turns thinning off.</summary>
        public float optimize;

        /// <summary>
        /// This difficulty's own chart name, written for it (a made song's Easy and Normal charts); null or empty
        /// plays the song's one chart, thinned by <see cref="optimize"/>.
        /// </summary>
        public string? nameJson;

        /// <summary>The name the chart's own file gives this difficulty's chart ("Hard 9", "Insane"), shown on the
        /// song card; null for the game's own charts.</summary>
        public string? sourceName;

        public Difficult(DifficultType type, float duration, float optimize, string? nameJson = null)
        {
            this.type = type;
            this.duration = duration;
            this.optimize = optimize;
            this.nameJson = nameJson;
        }
    }
}
