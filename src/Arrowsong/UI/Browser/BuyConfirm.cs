using System.Globalization;
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.UI;
using Arrowsong.UI.Menu;

namespace Arrowsong.UI.Browser;

/// <summary>
/// "Buy &lt;song&gt; for 200 ◆?" before a card spends diamonds, so a stray press or Enter costs nothing. Yes buys, No
/// (or Esc) leaves the wallet as it was; the focus goes back to the card either way.
/// </summary>
public sealed class BuyConfirm : UIPopup
{
    public Label? question;
    public Button? yes;
    public Button? no;

    private SongItem? _card;
    private static BuyConfirm? _live;

    static BuyConfirm() => Core.RunStatics.Register(() => _live = null);

    /// <summary>The question on screen; null when none is.</summary>
    public static BuyConfirm? Shown => _live.IsAlive() && _live!.GameObject.ActiveSelf ? _live : null;

    /// <summary>The card whose song is being asked about.</summary>
    public SongItem? Card => _card;

    /// <summary>Asks about <paramref name="card"/>'s song, building the question the first time in a scene.</summary>
    public static BuyConfirm Ask(SongItem card)
    {
        if (!_live.IsAlive()) _live = Build();
        var confirm = _live!;
        confirm._card = card;
        string name = card.songData?.nameSong ?? "";
        if (confirm.question != null)
            confirm.question.Text = $"Buy \"{name}\" for {SongItem.Price.ToString(CultureInfo.InvariantCulture)} ◆?";
        confirm.Show();
        confirm.yes?.Focus();
        return confirm;
    }

    public void Yes()
    {
        var card = TakeCard();
        card?.ConfirmBuy();
    }

    public void No()
    {
        var card = TakeCard();
        if (card.IsAlive()) card!.buyButton?.Focus();
    }

    private SongItem? TakeCard()
    {
        var card = _card;
        _card = null;
        Hide();
        return card.IsAlive() ? card : null;
    }

    private static BuyConfirm Build()
    {
        var (root, panel) = Widgets.PopupFrame(null, "Buy Confirm", new Vector2(620, 260), MenuLayout.PopupOrder + 50);
        var confirm = root.AddComponent<BuyConfirm>();
        confirm.isInScene = true;                     // kept and reused while the menu lasts
        var p = panel.Transform;
        confirm.question = Widgets.Label(p, "Question", "", new Vector2(0, 55), new Vector2(580, 60), 34);
        confirm.yes = Widgets.Button(p, "Yes", "Yes", new Vector2(-120, -55), new Vector2(200, 64), confirm.Yes);
        confirm.no = Widgets.Button(p, "No", "No", new Vector2(120, -55), new Vector2(200, 64), confirm.No);
        MenuLayout.Scope(root, confirm.yes, confirm.No);
        root.SetActive(false);
        return confirm;
    }
}
