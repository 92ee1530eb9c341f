/*
 * Draws the how-to-play popup in a real window and checks that a glide finishes and that a
 * screenshot of sensible size is written. The popup is built directly in a scene of its own with
 * no UIManager, so the test itself calls Init and then Show before using the pager.
 */
using Arrowsong.App;
using Arrowsong.Cli;
using Arrowsong.Engine.Rendering;
using Arrowsong.UI;
using Arrowsong.UI.HowToPlay;

namespace Arrowsong.Tests.UI.Pager;

[WindowLock]
public sealed class HowToPlayWindowTests
{
    [WindowFact]
    public void The_popup_draws_in_the_window_and_glides_to_a_page()
    {
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-tests", Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(data, "how-to-play.png");
        // The songs play no part here, so building them is switched off to keep the test short.
        var options = new GameOptions { DataDir = data, Fps = 0, BuildContentIfMissing = false };
        var backend = WindowBackend.TryCreate(options, out var error);
        Assert.True(backend != null, error);
        // The block closes the host before the picture is read and the folder deleted.
        using (var host = GameHost.Create(backend!, options))
        {
            var engine = host.Engine;
            HowToPlayPopup? popup = null;
            // a scene of its own: the menu's first visit covers everything with its loading screen for seconds
            engine.Scenes.Register("How To Play", 99, _ =>
            {
                Widgets.ScreenCanvas("Backdrop", new Color(0.07f, 0.05f, 0.13f));
                popup = HowToPlayLayout.Build(null);
            });
            engine.Start("How To Play");
            popup!.Init();
            popup.Show();
            popup.pager!.SwipeToPage(1);
            engine.RunSeconds(1.0);
            Assert.Equal(1, popup.pager._currentPageIndex);
            Assert.False(popup.pager.IsCentering);
            Assert.True(engine.Backend.SaveScreenshot(shot));
        }
        var png = File.ReadAllBytes(shot);
        // A PNG holds its width as four bytes, highest first, from offset 16: after the 8-byte
        // signature and the length and name of the header chunk. 1280 is stored as 0, 0, 5, 0.
        Assert.Equal(1280, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        // A picture of one flat colour compresses to very little, so the size shows that something
        // was drawn.
        Assert.True(png.Length > 10_000, "the screenshot is nearly empty");
        // set ARROWSONG_SCREENSHOTS to a folder to keep the picture for a look
        if (Environment.GetEnvironmentVariable("ARROWSONG_SCREENSHOTS") is { Length: > 0 } keep)
            File.Copy(shot, Path.Combine(keep, "how-to-play.png"), overwrite: true);
        Directory.Delete(data, true);
    }
}
