using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Browser;

/// <summary>
/// The song browser screen: the mod list beside the song list. Opened with no arguments it shows the mod chosen
/// last and focuses its first owned song; opened with a song (and its mod's name) it shows that song, as after a
/// match.
/// </summary>
public sealed class SongBrowser : UIPopup
{
    public ModMenu? modMenu;
    public SongMenu? songMenu;
    public SongPreview? preview;
    public FocusScope? scope;

    /// <summary>Back to the main panel (the back button and Esc).</summary>
    public Action? onBack;

    // the song to bring into view and focus once its card exists
    private int _focusSong = -1;

    public SongTable Table => songMenu?.songTable ?? new SongTable();

    public override UIPopup Init(params object?[] param)
    {
        var song = param.Length > 0 ? param[0] as Song : null;
        string? mod = param.Length > 1 ? param[1] as string : null;
        int modIndex = ReadOwnSongs(modMenu?.selected ?? 0);
        int songIndex = -1;
        if (song != null && Find(song, mod, out int m, out int s))
        {
            modIndex = m;
            songIndex = s;
        }
        modMenu?.Open(modIndex);
        _focusSong = songIndex >= 0 ? songIndex : songMenu?.FirstPlayable() ?? 0;
        BringFocusSong();
        return base.Init(param);
    }

    // the player may have added or removed song folders since the browser was last open: the mod on show stays
    // the one it was (by name), wherever the change moved it
    private int ReadOwnSongs(int shown)
    {
        var mods = Table.mod;
        string? name = shown >= 0 && shown < mods.Length ? mods[shown].nameMod : null;
        if (!Table.RefreshOwnSongs()) return shown;
        mods = Table.mod;
        for (int m = 0; m < mods.Length; m++)
            if (mods[m].nameMod == name) return m;
        return Math.Clamp(shown, 0, Math.Max(0, mods.Length - 1));
    }

    /// <summary>Called by the mod list when another mod is shown: its first owned song takes the focus.</summary>
    public void OnModLoaded(int _)
    {
        _focusSong = songMenu?.FirstPlayable() ?? 0;
        BringFocusSong();
    }

    /// <summary>A card was chosen (pressed, or one of its buttons got the focus).</summary>
    public void OnChosen(SongItem card)
    {
        if (card.index >= 0) songMenu?.scroll?.EnsureVisible(card.index);
        preview?.Choose(card.songData);
    }

    public override void Hide()
    {
        preview?.Stop();
        base.Hide();
    }

    protected override void Update()
    {
        if (_focusSong >= 0) BringFocusSong();
        // a start that was abandoned (the loading popup's back, a failed download) frees the cards again
        if (SongItem.Starting && SongItem.Handed && LevelManager.Instance is { } level && !level.loading.IsAlive())
            SongItem.EndStart();
    }

    private void BringFocusSong()
    {
        var list = songMenu?.scroll;
        if (list == null || _focusSong < 0) return;
        if (list.ItemCount == 0)
        {
            _focusSong = -1;
            return;
        }
        int index = Math.Clamp(_focusSong, 0, list.ItemCount - 1);
        list.EnsureVisible(index, smooth: false);
        var card = list.GetItem(index)?.GetComponent<SongItem>();
        if (card?.PrimaryButton is not { } primary) return; // its card is made by the list's next layout
        _focusSong = -1;
        Log.Info($"Song browser: \"{card.songData?.nameSong}\" of \"{songMenu?.CurrentMod?.nameMod}\" selected");
        if (scope != null) scope.DefaultSelection = primary;
        if (GameObject.ActiveInHierarchy) primary.Focus();
        preview?.Choose(card.songData);
    }

    private bool Find(Song song, string? modName, out int modIndex, out int songIndex)
    {
        var mods = Table.mod;
        // the mod it was played from first (a song can be listed in New Hot and in its own mod)
        for (int pass = 0; pass < 2; pass++)
            for (int m = 0; m < mods.Length; m++)
            {
                if (pass == 0 && mods[m].nameMod != modName) continue;
                int s = mods[m].songs.IndexOf(song);
                if (s < 0) s = mods[m].songs.FindIndex(x => x.nameSong == song.nameSong);
                if (s < 0) continue;
                modIndex = m;
                songIndex = s;
                return true;
            }
        modIndex = songIndex = -1;
        return false;
    }
}
