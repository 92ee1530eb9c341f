/*
 * Checks how the static GameUtils calls register handlers and deliver messages by type, using
 * counters and lists that the handlers fill in. Each test opens its own GameTest first, which
 * resets the run statics and captures the log, where a failed raise is reported instead of
 * reaching the caller.
 */
using Arrowsong.Core;
using static Arrowsong.Core.GameMessages;

namespace Arrowsong.Tests.Core;

public sealed class MessageRouterTests
{
    [Fact]
    public void Unhandled_types_do_nothing_and_base_types_do_not_receive()
    {
        using var g = new GameTest();
        int got = 0;
        // Registered under object, the base of both messages raised below, so a lookup that
        // climbed the type hierarchy would leave got at 2.
        GameUtils.AddHandler<object>(_ => got++);
        GameUtils.RaiseMessage(new RemoteConfigMessage());
        GameUtils.RaiseMessage(new InternetMessage());
        Assert.Equal(0, got);
        Assert.Empty(g.Log.Entries);
    }

    [Fact]
    public void The_same_callable_registers_once_a_distinct_one_twice()
    {
        using var g = new GameTest();
        int calls = 0;
        void Handle(AppOpenAdMessage m) => calls++;
        Action<AppOpenAdMessage> one = Handle;
        Action<AppOpenAdMessage> other = Handle; // same function, a distinct callable object
        GameUtils.AddHandler(one);
        GameUtils.AddHandler(one);
        // Both delegates share target and method, so Equals calls them equal; a registry comparing
        // that way would drop this one and leave calls at 1.
        GameUtils.AddHandler(other);
        GameUtils.RaiseMessage(new AppOpenAdMessage());
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_removal_during_a_raise_takes_effect_after_it()
    {
        using var g = new GameTest();
        var seen = new List<string>();
        Action<AppOpenAdMessage> later = _ => seen.Add("later");
        // The removal runs before later has had its turn, yet the first raise still reaches it;
        // only the second raise goes without.
        GameUtils.AddHandler<AppOpenAdMessage>(_ => { seen.Add("first"); GameUtils.RemoveHandler(later); });
        GameUtils.AddHandler(later);
        GameUtils.RaiseMessage(new AppOpenAdMessage());
        GameUtils.RaiseMessage(new AppOpenAdMessage());
        Assert.Equal(new[] { "first", "later", "first" }, seen);
    }

    [Fact]
    public void A_failing_handler_ends_that_raise_only()
    {
        using var g = new GameTest();
        var seen = new List<string>();
        bool fail = true;
        GameUtils.AddHandler<AppOpenAdMessage>(_ => { seen.Add("a"); if (fail) throw new InvalidOperationException("nope"); });
        GameUtils.AddHandler<AppOpenAdMessage>(_ => seen.Add("b"));
        // The throw keeps b from running but leaves both handlers registered, so the second raise
        // adds a and b.
        GameUtils.RaiseMessage(new AppOpenAdMessage());
        Assert.Equal(new[] { "a" }, seen);
        Assert.True(g.Log.Contains("Exception while raising message " + typeof(AppOpenAdMessage).FullName + ": System.InvalidOperationException: nope"));
        fail = false;
        GameUtils.RaiseMessage(new AppOpenAdMessage());
        Assert.Equal(new[] { "a", "a", "b" }, seen);

        // With no message there is no type to name, hence the gap before the colon in the expected
        // text.
        GameUtils.RaiseMessage(null!);
        Assert.True(g.Log.Contains("Exception while raising message : System.NullReferenceException"));
    }

    [Fact]
    public void Handlers_are_dropped_at_a_scene_unload()
    {
        using var g = new GameTest();
        g.Scene("Other", 1, null);
        int calls = 0;
        // Resolved before the load to show that the same router instance survives and only its
        // handlers go.
        var router = ServiceFactory.Instance.Resolve<MessageRouter>();
        GameUtils.AddHandler<AppOpenAdMessage>(_ => calls++);
        g.LoadScene("Other");
        GameUtils.RaiseMessage(new AppOpenAdMessage { AppOpenAdState = AppOpenAdState.CLOSED });
        Assert.Equal(0, calls);
        Assert.Same(router, ServiceFactory.Instance.Resolve<MessageRouter>());
    }
}
