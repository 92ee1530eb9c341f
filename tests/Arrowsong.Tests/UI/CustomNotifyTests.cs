/*
 * Follows the toast message through its two seconds: its timing, its restart by a newer message,
 * and where it comes from. The tests step a game by fixed frames and read position, alpha and
 * active state at moments just before and after each change. SendMess is static and reaches the
 * toast through the shared instance, so a toast must be created first if the message is to appear
 * on screen.
 */
using System.Numerics;
using Arrowsong.Engine.Timing;
using Arrowsong.UI;

namespace Arrowsong.Tests.UI;

public sealed class CustomNotifyTests
{
    //  message:  |── held 1 s ──|── rises 150 and fades, 1 s ──| gone
    //  time:     0              1                              2
    [Fact]
    public void A_message_holds_a_second_then_rises_and_fades_out_on_real_time()
    {
        using var g = new GameTest(frameStep: 0.1);
        var toast = CustomNotify.Create();
        Assert.Same(toast, CustomNotify.instance);
        // With game time stopped, a toast that ran on game time would stay in its hold phase and
        // fail the later checks.
        Time.TimeScale = 0f;

        CustomNotify.SendMess("Tải xuống thất bại");
        Assert.Equal("Tải xuống thất bại", toast.text!.Text);
        Assert.True(toast.rect!.GameObject.ActiveSelf);
        g.Seconds(0.9);
        Assert.Equal(Vector2.Zero, toast.rect.Transform.LocalPosition);
        Assert.Equal(1f, toast.rect.Color.A);
        g.Seconds(0.6);
        // Now 1.5 s in, halfway through the rise. The wide range accepts any easing between the
        // ends.
        Assert.InRange(toast.rect.Transform.LocalPosition.Y, 30f, 149f);
        Assert.InRange(toast.text.Color.A, 0.01f, 0.99f);
        g.Seconds(0.6);
        Assert.False(toast.rect.GameObject.ActiveSelf);
        // The toast stays at its raised position once hidden, so the next message has to put it
        // back to zero.
        Assert.Equal(new Vector2(0, 150), toast.rect.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_message_starts_the_animation_over()
    {
        using var g = new GameTest(frameStep: 0.1);
        var toast = CustomNotify.Create();
        CustomNotify.SendMess("first");
        g.Seconds(1.5);
        CustomNotify.SendMess("second");
        Assert.Equal("second", toast.text!.Text);
        Assert.Equal(Vector2.Zero, toast.rect!.Transform.LocalPosition);
        Assert.Equal(1f, toast.text.Color.A);
        g.Seconds(0.9);                               // the first message's fade would have ended by now
        Assert.True(toast.rect.GameObject.ActiveSelf);
        Assert.Equal(1f, toast.rect.Color.A);
        // The second message is now 2.1 s old, just past its own end.
        g.Seconds(1.2);
        Assert.False(toast.rect.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_toast_comes_from_its_content_and_a_message_without_one_goes_to_the_log()
    {
        using var g = new GameTest();
        CustomNotify.SendMess("offline");
        Assert.True(g.Log.Contains("\"offline\""));
        // Before Register there is no content to build from, so the result is null and a log entry
        // says why.
        Assert.Null(CustomNotify.CreateFromResource());
        Assert.True(g.Log.Contains("no \"custom notify\" content"));

        CustomNotify.Register(g.Engine.Resources);
        var toast = CustomNotify.CreateFromResource();
        Assert.NotNull(toast);
        g.Scene("Menu", 1, null);
        g.LoadScene("Menu");
        Assert.Same(toast, CustomNotify.instance);     // it lives for the run
    }
}
