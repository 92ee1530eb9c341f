using System.Globalization;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.Progress;

namespace Arrowsong.UI.Browser;

/// <summary>
/// One song card: icon, name (and artist, where the song names one), best score and the difficulty to play (with
/// the name its chart had in another game's file, for an imported song); Play for an owned song, Buy (diamonds) and Try
/// (a rewarded ad) for the others. While a song is being started every card's buttons are off, so a double press
/// starts it once. A song whose content is still being built says so in place of its score, with Play and Try off,
/// and turns playable on its own when the build finishes it.
/// </summary>
public sealed class SongItem : Component
{
    /// <summary>Diamonds a song costs.</summary>
    public const int Price = 200;

    public const string ScorePrefix = "BEST SCORE: ";

    public Song? songData;
    public GameObject? purchased;
    public GameObject? buy;
    public Label? nameSong;

    /// <summary>The song's artist, empty for songs that name none.</summary>
    public Label? artist;

    /// <summary>The name the chosen difficulty's chart has in the file it was imported from, empty for the game's own charts.</summary>
    public Label? source;
    public Label? score;
    public Label? diff;
    public Image? previewImage;
    public Image? backgroundImage;

    /// <summary>Card backgrounds; a song always gets the same one of the first four, chosen from its name.</summary>
    public Color[] background = [];
    public int indexDiff;
    public string nameMod = "";

    /// <summary>The position of the song in the mod on show.</summary>
    public int index = -1;

    public Button? playButton;
    public Button? buyButton;
    public Button? tryButton;

    // the song's availability text last shown, so the card changes only when the song's state does
    private string? _shownUnavailable;

    /// <summary>Raised when the card is chosen (pressed, or a button of it gets the focus).</summary>
    public event Action<SongItem>? Chosen;

    /// <summary>A song start has been asked for and is not over yet (the buttons of every card are off).</summary>
    public static bool Starting { get; private set; }

    /// <summary>The song of the start under way has been handed to the level loader.</summary>
    public static bool Handed { get; private set; }

    static SongItem() => RunStatics.Register(() => Starting = Handed = false);

    /// <summary>The button that starts the song from this card: Play when owned, Try otherwise.</summary>
    public Button? PrimaryButton => songData is { IsBought: true } ? playButton : tryButton;

    public void Init(Song song, string nameMod)
    {
        songData = song;
        this.nameMod = nameMod ?? "";
        if (previewImage != null)
        {
            previewImage.Sprite = song.icon;
            previewImage.Color = song.icon != null ? Color.White : new Color(0.3f, 0.28f, 0.4f);
        }
        if (nameSong != null) nameSong.Text = song.nameSong;
        if (artist != null) artist.Text = song.artist;
        _shownUnavailable = song.unavailable;
        if (score != null) score.Text = song.unavailable ?? ScoreText(song.Score);
        indexDiff = (int)song.CurrentDifficult;
        ShowDifficulty();
        if (backgroundImage != null && background.Length > 0)
            backgroundImage.Color = background[(int)(StableHash.Of(song.nameSong) % (uint)Math.Min(4, background.Length))];
        ShowOwned(song.IsBought);
    }

    /// <summary>Steps the difficulty by <paramref name="amount"/>, Easy → Normal → Hard → Easy and back.</summary>
    public void ChangeDifficult(int amount)
    {
        Log.Debug("Đây là: thay đổi độ khó");
        int v = indexDiff + amount;
        if (v < 0) v = 2;
        if (v >= 3) v = 0;
        indexDiff = v;
        ChangeDiffText();
    }

    /// <summary>The Buy button: a short wallet is told at once, otherwise the player is asked to confirm first.</summary>
    public void Buy()
    {
        Log.Debug("Đây là: Mua bài hát mới");
        if (songData == null || Starting) return;
        if (DataManager.Diamond < Price)
        {
            NotEnough();
            return;
        }
        BuyConfirm.Ask(this);
    }

    /// <summary>The confirmed purchase: spends the price and makes the song the player's.</summary>
    public void ConfirmBuy()
    {
        if (songData == null || Starting || songData.IsBought) return;
        if (!DiamondLabel.TryRemove(Price))
        {
            NotEnough();
            return;
        }
        songData.IsBought = true;
        ShowOwned(true);
        playButton?.Focus();
    }

    private void NotEnough()
    {
        int have = DataManager.Diamond;
        CustomNotify.SendMess($"Not enough diamonds: \"{songData!.nameSong}\" costs {Price}, you have {have}. Clear songs, claim the daily reward or spin the wheel for more.");
    }

    public void Try()
    {
        Log.Debug("Đây là: thử bài hát mới");
        if (songData == null || Starting || NotReady(songData)) return;
        var song = songData;
        string mod = nameMod;
        Starting = true;
        bool answered = false;
        var ads = AdService.Instance;
        if (ads == null)
        {
            Starting = false;
            return;
        }
        bool shown = ads.ShowRewarded(AdPlacement.SongTry, earned =>
        {
            answered = true;
            if (earned) Hand(song, mod);
            else
            {
                Starting = false;
                CustomNotify.SendMess("The video was not watched to the end, so the song did not start.");
            }
        });
        // no answer comes when no video could be shown (the ad service has told the player why)
        if (!shown && !answered) Starting = false;
    }

    public void Play()
    {
        Log.Debug("Đây là: chơi bài hát đã mua");
        if (songData == null || Starting || NotReady(songData)) return;
        var song = songData;
        string mod = nameMod;
        Starting = true;
        if (!DataManager.FirstClickPlay)
        {
            DataManager.FirstClickPlay = true;
            Hand(song, mod);
            return;
        }
        var ads = AdService.Instance;
        if (ads == null) Hand(song, mod);
        else ads.ShowInterstitial(AdPlacement.SongStart, () => Hand(song, mod));
    }

    /// <summary>Lets cards start songs again (the start was abandoned or failed).</summary>
    public static void EndStart() => Starting = Handed = false;

    protected override void Update()
    {
        string? unavailable = songData?.unavailable;
        if (!ReferenceEquals(unavailable, _shownUnavailable))
        {
            _shownUnavailable = unavailable;
            if (score != null && songData != null) score.Text = unavailable ?? ScoreText(songData.Score);
        }
        bool usable = !Starting;
        if (playButton != null) playButton.Interactable = usable && unavailable == null;
        if (buyButton != null) buyButton.Interactable = usable;
        if (tryButton != null) tryButton.Interactable = usable && unavailable == null;
    }

    /// <summary>Whether the card's song is playable now (its content is built).</summary>
    public bool IsPlayable => songData is { unavailable: null };

    private static bool NotReady(Song song)
    {
        if (song.unavailable == null) return false;
        CustomNotify.SendMess(song.unavailable == Content.ContentFolderBuild.PreparingText
            ? $"\"{song.nameSong}\" is still being prepared; it can be played in a moment."
            : $"\"{song.nameSong}\" is not available: its content could not be built.");
        return true;
    }

    internal void RaiseChosen() => Chosen?.Invoke(this);

    private void Hand(Song song, string mod)
    {
        var level = LevelManager.Instance;
        if (level == null)
        {
            Starting = false;
            return;
        }
        song.CurrentDifficult = (DifficultType)Math.Clamp(indexDiff, 0, 2);
        Handed = true;
        level.PlayNewSong(song, mod);
    }

    private void ChangeDiffText()
    {
        var type = (DifficultType)Math.Clamp(indexDiff, 0, 2);
        if (songData != null) songData.CurrentDifficult = type;
        ShowDifficulty();
    }

    private void ShowDifficulty()
    {
        var type = (DifficultType)Math.Clamp(indexDiff, 0, 2);
        if (diff == null) return;
        diff.Text = DifficultyNames[(int)type];
        diff.Color = DifficultyLevels.Tint(type);
        if (source != null) source.Text = songData?.GetDifficult(type)?.sourceName ?? "";
    }

    private static readonly string[] DifficultyNames = [nameof(DifficultType.Easy), nameof(DifficultType.Normal), nameof(DifficultType.Hard)];

    // cards are refilled while the list scrolls; the texts of the scores seen so far are kept (scores are few)
    private static readonly Dictionary<int, string> ScoreTexts = new();

    private static string ScoreText(int value)
    {
        if (ScoreTexts.TryGetValue(value, out var text)) return text;
        text = ScorePrefix + value.ToString(CultureInfo.InvariantCulture);
        if (ScoreTexts.Count < 4096) ScoreTexts[value] = text;
        return text;
    }

    private void ShowOwned(bool owned)
    {
        purchased?.SetActive(owned);
        buy?.SetActive(!owned);
    }
}
