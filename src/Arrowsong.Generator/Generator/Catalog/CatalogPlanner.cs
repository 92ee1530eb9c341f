using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Catalog;

/// <summary>
/// Turns the authored mods into the planned catalogue: the starting mod at position 0, "New Hot" at 1 (empty: the
/// game fills it each day), the other themed mods, and the placeholder last mod (shown as "Coming Soon..." and
/// never opened). Each song gets its seed, tempo, length, key and mode; tempos are spread evenly over the mod's
/// range and lengths over 70–148 s, both in an order shuffled by the seed.
/// </summary>
internal static class CatalogPlanner
{
    private const double TutorialBpm = 84, TutorialSeconds = 62;
    private const double MinSeconds = 70, MaxSeconds = 148;

    public static CatalogPlan Plan(ulong seed)
    {
        var root = new SeededRandom(seed);
        var mods = new List<ModPlan>();
        int index = 0;
        for (int m = 0; m < CatalogData.Mods.Length; m++)
        {
            int position = m == 0 ? 0 : m + 1;
            if (m == 1) mods.Add(new ModPlan(1, CatalogData.NewHotName, []));
            var theme = CatalogData.Mods[m];
            var rng = root.Fork("mod:" + theme.NameMod);
            var regular = theme.Songs.Where(s => s.NameJson != CatalogData.TutorialName).ToList();
            var tempos = Spread(theme.MinBpm, theme.MaxBpm, regular.Count, rng);
            var lengths = Spread(MinSeconds, MaxSeconds, regular.Count, rng);

            var songs = new List<SongPlan>();
            int k = 0;
            foreach (var idea in theme.Songs)
            {
                bool tutorial = idea.NameJson == CatalogData.TutorialName;
                ulong songSeed = SeededRandom.Mix(seed, idea.NameJson);
                var song = new SeededRandom(songSeed).Fork("catalogue");
                double bpm = tutorial ? TutorialBpm : Math.Round(Math.Clamp(tempos[k] + song.Range(-2, 2), theme.MinBpm, theme.MaxBpm));
                double seconds = tutorial ? TutorialSeconds : lengths[k] + song.Range(-3, 3);
                if (!tutorial) k++;
                var scale = tutorial ? Scale.Major : song.Pick(theme.Style.Scales);
                var music = new MusicBrief(bpm, seconds, theme.Style, scale, song.Next(12), tutorial,
                    OpponentLow: idea.Opponent.Bulk >= 1.1f); // big characters sing an octave down
                songs.Add(new SongPlan(index++, position, theme.NameMod, idea.NameJson, DisplayName(idea.NameJson),
                    tutorial, songSeed, music, theme.Stage.Varied(song.Fork("look"), 0.04f), CatalogData.Player,
                    idea.Opponent, idea.OpponentName, idea.Recipes));
            }
            mods.Add(new ModPlan(position, theme.NameMod, songs));
        }
        mods.Add(new ModPlan(mods.Count, CatalogData.PlaceholderName, []));
        return new CatalogPlan(seed, mods);
    }

    /// <summary>The name the catalogue derives from a chart name when `config` is false.</summary>
    private static string DisplayName(string nameJson) => SongNames.CapitalizeFirstLetter(nameJson.Replace("-", " "));

    /// <summary><paramref name="count"/> values evenly from min to max (both ends included), shuffled.</summary>
    private static List<double> Spread(double min, double max, int count, SeededRandom rng)
    {
        var values = new List<double>();
        for (int i = 0; i < count; i++) values.Add(count == 1 ? (min + max) / 2 : min + (max - min) * i / (count - 1));
        rng.Shuffle(values);
        return values;
    }
}
