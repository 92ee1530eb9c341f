/*
 * Covers what ServiceFactory returns for unregistered, singleton and transient types, where a
 * component singleton lives, and what a reset leaves behind, whether called directly or caused by
 * a scene unload. All tests use the shared ServiceFactory.Instance, so each creates a GameTest
 * first to reset the run statics. MessageRouter, registered at start-up, serves as the service
 * that outlives a reset.
 */
using Arrowsong.Core;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Tests.Core;

public sealed class ServiceFactoryTests
{
    /// <summary>
    /// Private nested types cannot have been registered by start-up code, so a null result is down
    /// to the test's own steps.
    /// </summary>
    private sealed class Plain { }
    private interface IThing { }
    private sealed class Thing : IThing { }
    private sealed class ManagerComponent : Component { }

    [Fact]
    public void Resolving_follows_the_registrations()
    {
        using var g = new GameTest();
        var f = ServiceFactory.Instance;

        Assert.Null(f.Resolve<Plain>());            // not registered: nothing, nothing made
        f.RegisterSingleton<Plain>();
        Assert.Null(f.Resolve<Plain>(true));        // only existing: none made yet
        var a = f.Resolve<Plain>();
        Assert.NotNull(a);
        Assert.Same(a, f.Resolve<Plain>());
        Assert.Same(a, f.Resolve<Plain>(true));

        f.RegisterTransient<IThing, Thing>();
        Assert.NotSame(f.Resolve<IThing>(), f.Resolve<IThing>());

        f.RegisterSingleton<IThing, Thing>();       // registered both ways: served as a singleton
        Assert.Same(f.Resolve<IThing>(), f.Resolve<IThing>());
    }

    [Fact]
    public void A_component_singleton_gets_its_own_named_object()
    {
        using var g = new GameTest();
        ServiceFactory.Instance.RegisterSingleton<ManagerComponent>();
        var m = ServiceFactory.Instance.Resolve<ManagerComponent>()!;
        // For a nested type FullName joins the names with a plus sign, so the object is called
        // "Arrowsong.Tests.Core.ServiceFactoryTests+ManagerComponent (singleton)".
        Assert.Equal(typeof(ManagerComponent).FullName + " (singleton)", m.GameObject.Name);
        Assert.Equal("Test", m.GameObject.Scene.Name); // not kept across loads
    }

    [Fact]
    public void Reset_keeps_only_made_multi_scene_singletons()
    {
        using var g = new GameTest();
        var f = ServiceFactory.Instance;
        // Resolving before the reset makes sure an instance exists to be kept, and gives the
        // reference for the identity check below.
        var router = f.Resolve<MessageRouter>();    // registered at start-up
        Assert.NotNull(router);
        f.RegisterSingleton<Plain>();
        f.RegisterTransient<IThing, Thing>();

        f.Reset();

        // Resolve would make a Plain if it were still registered, so null shows that the
        // registration itself is gone.
        Assert.Null(f.Resolve<Plain>());
        Assert.Null(f.Resolve<IThing>());
        Assert.Same(router, f.Resolve<MessageRouter>());
    }

    [Fact]
    public void A_scene_unload_resets_the_registry_but_the_router_survives()
    {
        using var g = new GameTest();
        g.Scene("Other", 1, null);
        ServiceFactory.Instance.RegisterSingleton<Plain>();
        var router = ServiceFactory.Instance.Resolve<MessageRouter>();
        g.LoadScene("Other");
        Assert.Null(ServiceFactory.Instance.Resolve<Plain>());
        Assert.Same(router, ServiceFactory.Instance.Resolve<MessageRouter>());
    }
}
