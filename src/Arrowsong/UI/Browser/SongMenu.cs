using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Browser;

/// <summary>The song list: one card per song of the mod on show.</summary>
public sealed class SongMenu : Component
{
    /// <summary>Songs of the first mod every player owns from the start.</summary>
    public const int FreeSongs = 3;

    public const float CardWidth = 800f;
    public const float CardHeight = 132f;
    public const float CardGap = 12f;

    public ScrollList? scroll;
    public SongTable songTable = new();
    public int currentMod;
    public bool isRegister;

    /// <summary>Raised after the list shows another mod (or refreshed the one on show).</summary>
    public event Action<int>? Loaded;

    public SongTable.Mod? CurrentMod => currentMod >= 0 && currentMod < songTable.mod.Length ? songTable.mod[currentMod] : null;

    public int SongCount(int indexMod) =>
        indexMod >= 0 && indexMod < songTable.mod.Length ? songTable.mod[indexMod].songs.Count : 0;

    public void Register(int indexMod)
    {
        if (isRegister) return;
        if (scroll == null)
        {
            Log.Warning("SongMenu: no scroll list to fill.");
            return;
        }
        isRegister = true;
        scroll.Fill = OnFill;
        scroll.ItemWidth = static _ => CardWidth;
        scroll.ItemHeight = static _ => CardHeight;
        scroll.SpaceBefore = static i => i == 0 ? 0 : CardGap;
        currentMod = indexMod;
        scroll.SetItemCount(SongCount(indexMod));
    }

    public void Load(int indexMod)
    {
        bool first = !isRegister;
        Register(indexMod);
        if (scroll == null) return;
        GiveFreeSongs(songTable);
        int shown = SongCount(currentMod), wanted = SongCount(indexMod);
        bool sameMod = currentMod == indexMod;
        currentMod = indexMod;
        if (first) scroll.RefreshVisible();
        else if (shown == wanted)
        {
            scroll.RefreshVisible();
            if (!sameMod) scroll.ScrollTo(0);
        }
        else
        {
            scroll.Rebuild(wanted, wanted);
            scroll.ScrollTo(0);
        }
        Loaded?.Invoke(indexMod);
    }

    /// <summary>Marks the first songs of the first mod as owned (however many it has, up to <see cref="FreeSongs"/>).</summary>
    public static void GiveFreeSongs(SongTable table)
    {
        if (table.mod.Length == 0 || table.mod[0].comingSoon) return;
        var free = table.mod[0].songs;
        for (int i = 0; i < free.Count && i < FreeSongs; i++)
            if (!free[i].IsBought) free[i].IsBought = true;
    }

    public void OnFill(int index, GameObject item)
    {
        var card = item.GetComponent<SongItem>();
        var mod = CurrentMod;
        if (card == null || mod == null || index < 0 || index >= mod.songs.Count) return;
        card.index = index;
        card.Init(mod.songs[index], mod.nameMod);
    }

    /// <summary>The index of the first song of the mod on show that is owned, or 0.</summary>
    public int FirstPlayable()
    {
        var mod = CurrentMod;
        if (mod == null) return 0;
        for (int i = 0; i < mod.songs.Count; i++)
            if (mod.songs[i].IsBought) return i;
        return 0;
    }
}
