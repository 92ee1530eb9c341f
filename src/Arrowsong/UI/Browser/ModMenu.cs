using Arrowsong.Content.Catalogue;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI.Browser;

/// <summary>The mod list: one entry per mod of the catalogue; choosing one fills the song list with its songs.</summary>
public sealed class ModMenu : Component
{
    public ScrollList? scroll;
    public SongTable songTable = new();
    public SongMenu? songMenu;

    /// <summary>Entry backgrounds when selected / not, by entry index modulo each array's own length.</summary>
    public Color[] on = [Widgets.Accent];
    public Color[] off = [Widgets.AccentDark];

    /// <summary>Width, height and gap before each entry, by index modulo each array's own length.</summary>
    public int[] size = [280];
    public int[] vertical = [72];
    public int[] space = [10];

    /// <summary>The mod whose songs are on show.</summary>
    public int selected;

    private bool _started;

    protected override void Start()
    {
        if (!_started) Open(selected);
    }

    /// <summary>Fills the mod list and shows the songs of mod <paramref name="index"/> (clamped to a playable mod).</summary>
    public void Open(int index)
    {
        if (scroll == null)
        {
            Log.Warning("ModMenu: no scroll list to fill.");
            return;
        }
        if (!_started)
        {
            _started = true;
            if (songTable.mod.Length > 0 && songTable.mod[0].songs.Count > 0) songTable.mod[0].songs[0].IsBought = true;
            scroll.Fill = OnFill;
            scroll.ItemWidth = i => Pick(size, i, 280);
            scroll.ItemHeight = i => Pick(vertical, i, 72);
            scroll.SpaceBefore = i => i == 0 ? 0 : Pick(space, i, 10);
        }
        selected = Playable(index);
        scroll.SetItemCount(songTable.mod.Length);
        scroll.EnsureVisible(selected, smooth: false);
        songMenu?.Load(selected);
    }

    /// <summary>Shows the songs of mod <paramref name="index"/>.</summary>
    public void LoadMod(int index)
    {
        if (index < 0 || index >= songTable.mod.Length || songTable.mod[index].comingSoon) return;
        selected = index;
        scroll?.RefreshVisible(); // the highlight moves to the new mod however it was chosen
        songMenu?.Load(index);
    }

    public void OnFill(int index, GameObject item)
    {
        var entry = item.GetComponent<ModItem>();
        if (entry == null || index < 0 || index >= songTable.mod.Length) return;
        var mod = songTable.mod[index];
        entry.Init(Pick(on, index, Widgets.Accent), Pick(off, index, Widgets.AccentDark), mod.nameMod,
            () => LoadMod(index), active: index == selected, canInteract: !mod.comingSoon);
    }

    // the first mod from `index` on (then from the start) that can be opened; 0 when there is none
    private int Playable(int index)
    {
        int n = songTable.mod.Length;
        if (n == 0) return 0;
        index = Math.Clamp(index, 0, n - 1);
        for (int k = 0; k < n; k++)
        {
            int i = (index + k) % n;
            if (!songTable.mod[i].comingSoon) return i;
        }
        return 0;
    }

    private static T Pick<T>(T[] values, int index, T fallback) =>
        values.Length == 0 ? fallback : values[(index % values.Length + values.Length) % values.Length];
}
