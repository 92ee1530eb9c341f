using System.Globalization;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Match;

/// <summary>The loading popup: a progress bar with its percentage and a back button.</summary>
public sealed class Loading : UIPopup
{
    /// <summary>The progress bar.</summary>
    public Image? fill;

    /// <summary>Progress as a percentage.</summary>
    public Label? text;

    /// <summary>What the back button does; nothing by default.</summary>
    public Action? onClick;

    public Button? backButton;

    protected override void Start()
    {
        if (backButton != null) backButton.OnClick += () => onClick?.Invoke();
    }

    public void InitBack(Action? action) => onClick = action;

    /// <summary><paramref name="f"/> is 0..1: the bar fills to it and the text shows it as a whole percentage.</summary>
    public void UpdatePercent(float f)
    {
        if (fill != null) fill.FillAmount = f;
        if (text != null) text.Text = (f * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    public override UIPopup Init(params object?[] param) => base.Init(param);

    public override void Show()
    {
        if (fill != null) fill.FillAmount = 0f;
        if (text != null) text.Text = "0%";
        base.Show();
    }
}
