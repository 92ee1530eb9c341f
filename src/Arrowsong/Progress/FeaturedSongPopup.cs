using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.UI;
using Arrowsong.Monetisation;
using Arrowsong.UI;

namespace Arrowsong.Progress;

/// <summary>
/// The featured-song offer: a locked song is played after a rewarded ad, the only way the offer gives it (a free Play
/// beside "Watch ad & play" gave it away); Play is offered only for a song the player owns. The song starts once
/// whichever way is taken; neither way buys it (that happens in the song list).
/// </summary>
public sealed class FeaturedSongPopup : UIPopup
{
    /// <summary>Watch an ad, then play.</summary>
    public Button? btnWatch;

    /// <summary>Play at once.</summary>
    public Button? play;

    /// <summary>The featured song.</summary>
    public Song? song;

    /// <summary>The mod to play it under.</summary>
    public string nameMod = "";

    /// <summary>The Play button.</summary>
    public Button? primaryButton;

    /// <summary>Shows the featured song's icon; hidden when the song has none.</summary>
    public Image? icon;

    /// <summary>Shows the featured song's name.</summary>
    public Label? songName;

    /// <summary>Where the ad button sits when Play is beside it.</summary>
    public const float WatchBesidePlayX = -145f;

    private bool _watching;
    private bool _songStarted;

    /// <summary>
    /// <c>param[0]</c>: the song, <c>param[1]</c>: its mod name; without them the run's featured song
    /// (<see cref="FeaturedSongOffer"/>) is offered.
    /// </summary>
    public override UIPopup Init(params object?[] param)
    {
        if (param.Length > 0 && param[0] is Song given)
        {
            song = given;
            nameMod = param.Length > 1 && param[1] is string mod ? mod : "";
        }
        else if (FeaturedSongOffer.Instance is { featuredSong: { } featured } manager)
        {
            song = featured;
            nameMod = manager.featuredMod;
        }
        _watching = false;
        _songStarted = false;
        bool locked = IsLocked;
        play?.GameObject.SetActive(!locked);
        // alone, the ad button takes the middle; beside Play it keeps its place on the left
        if (btnWatch != null) btnWatch.Transform.LocalPosition = new System.Numerics.Vector2(locked ? 0f : WatchBesidePlayX, btnWatch.Transform.LocalPosition.Y);
        primaryButton = locked ? btnWatch : play;
        if (songName != null) songName.Text = song?.nameSong ?? "";
        if (icon != null)
        {
            icon.Sprite = song?.icon;
            icon.GameObject.SetActive(song?.icon != null);
        }
        SetButtons(true);
        return base.Init(param);
    }

    /// <summary>Shows the offer, unless there is no song to offer or it is already bought: then it closes at once.</summary>
    public override void Show()
    {
        if (song == null || song.IsBought)
        {
            Log.Info(song == null ? "FeaturedSongPopup: there is no featured song; nothing is offered." : "FeaturedSongPopup: the featured song is bought; nothing is offered.");
            GameObject.SetActive(false);
            Hide();
            return;
        }
        base.Show();
        btnWatch?.GameObject.SetActive(true);
    }

    /// <summary>The song is not the player's, so only the ad plays it.</summary>
    public bool IsLocked => song is { IsBought: false };

    /// <summary>Whether the offer is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The close button.</summary>
    public void Close() => Hide();

    /// <summary>The Watch button: a rewarded ad, then the song a second later. Works once per showing.</summary>
    public void Watch()
    {
        if (_watching || _songStarted || song == null) return;
        _watching = true;
        if (btnWatch != null) btnWatch.Interactable = false;
        Log.Debug("watch succes");
        var chosen = song;
        string mod = nameMod;
        AdService.Instance?.ShowRewarded(AdPlacement.FeaturedSongWatch, earned =>
        {
            if (earned)
            {
                Played(chosen, mod);
                return;
            }
            // no video was watched to the end (none filled, the show failed, or it was skipped): Watch may be tried again
            _watching = false;
            if (!_songStarted && Engine.Objects.EngineObjectExtensions.IsAlive(btnWatch)) btnWatch!.Interactable = true;
        });
    }

    /// <summary>The Play button: closes the offer and starts the song; on a locked song it is the ad path.</summary>
    public void Play()
    {
        if (_songStarted || song == null) return;
        if (IsLocked)
        {
            Watch();
            return;
        }
        _songStarted = true;
        SetButtons(false);
        Hide();
        Log.Debug("show show");
        StartSong(song, nameMod);
    }

    private void Played(Song chosen, string mod)
    {
        if (_songStarted) return;
        _songStarted = true;
        SetButtons(false);
        Timer.DelayedCall(1f, () => StartSong(chosen, mod));
    }

    private void SetButtons(bool on)
    {
        if (btnWatch != null) btnWatch.Interactable = on;
        if (play != null) play.Interactable = on;
    }

    private static void StartSong(Song song, string mod) => LevelManager.Instance?.PlayNewSong(song, mod);
}
