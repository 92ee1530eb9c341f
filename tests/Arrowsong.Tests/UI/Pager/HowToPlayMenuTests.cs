/*
 * Opens the how-to-play popup from the running menu and checks who gets the keys while it is up.
 * The test waits for the focus to reach a named button before pressing anything, since the focus
 * moves only some frames after a popup opens or closes.
 */
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Tests.Menu;
using Arrowsong.UI;
using Arrowsong.UI.HowToPlay;
using Arrowsong.UI.Menu;

namespace Arrowsong.Tests.UI.Pager;

public sealed class HowToPlayMenuTests
{
    [Fact]
    public void Opened_from_the_menu_it_keeps_Left_and_Right_for_its_pages_Enter_goes_on_and_Esc_closes()
    {
        using var rig = new MenuRig();
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 10));
        EngineObject.FindFirstObjectByType<MenuController>()!.ShowHowToPlay();
        var popup = UIManager.Instance!.GetPopup<HowToPlayPopup>()!;
        Assert.True(rig.Until(() => rig.FocusedName == "Next", 2));

        rig.Key(Key.Right);
        Assert.Equal(1, popup.pager!._currentPageIndex);
        Assert.Equal("Next", rig.FocusedName); // the arrows turned the page and left the focus alone
        rig.Key(Key.Left);
        Assert.Equal(0, popup.pager._currentPageIndex);

        // Enter presses the focused Next button, so this also depends on the arrows having left
        // the focus there.
        rig.Key(Key.Enter);
        Assert.Equal(1, popup.pager._currentPageIndex);

        rig.Key(Key.Escape);
        Assert.True(rig.Until(() => popup.IsDestroyed, 1));
        // Closing hands the focus back to the button that had it before.
        Assert.True(rig.Until(() => rig.FocusedName == "Play", 1));
    }
}
