using Arrowsong.Engine.Platform;

namespace Arrowsong.UI.Menu;

/// <summary>Asks whether to leave the game (Esc on the main panel); staying is the answer under the focus.</summary>
public sealed class QuitPopup : UIPopup
{
    public void Quit() => Application.Quit();
}
