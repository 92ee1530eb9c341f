/*
 * Contrasts two singleton base classes through one small manager for each. Both create an object
 * in the DontDestroyOnLoad scene when Instance is read and none exists, but only the Framework one
 * logs it. The Framework one also reports duplicates and returns null once its instance is
 * destroyed, until a new component is made. The Common one is checked for following the manager of
 * a newly loaded scene.
 */
using Arrowsong.Engine.Objects;
using Framework = Arrowsong.Core.Framework;
using Common = Arrowsong.Core.Common;

namespace Arrowsong.Tests.Core;

/// <summary>
/// Passing the class as its own type argument makes Instance return this type.
/// </summary>
public sealed class FrameworkManager : Framework.Singleton<FrameworkManager> { }
public sealed class CommonManager : Common.Singleton<CommonManager> { }

public sealed class SingletonTests
{
    [Fact]
    public void Framework_flavour_creates_a_kept_instance_and_logs_it()
    {
        using var g = new GameTest();
        // No manager is in the scene, so reading Instance is what creates one.
        var m = FrameworkManager.Instance!;
        Assert.Equal("(singleton) " + typeof(FrameworkManager).FullName, m.GameObject.Name);
        Assert.Equal("DontDestroyOnLoad", m.GameObject.Scene.Name);
        Assert.True(g.Log.Contains("[Singleton] An instance of " + typeof(FrameworkManager).FullName + " is needed in the scene, so '(singleton) "));
        Assert.True(FrameworkManager.IsExist);
    }

    [Fact]
    public void Framework_flavour_reports_duplicates_and_refuses_after_destruction()
    {
        FrameworkManager? first = null;
        using var g = new GameTest(_ =>
        {
            first = new GameObject("one").AddComponent<FrameworkManager>();
            new GameObject("two").AddComponent<FrameworkManager>();
        });
        // With two in the scene the earlier one is returned, and the duplicate is reported in the
        // log, not thrown.
        Assert.Same(first, FrameworkManager.Instance);
        Assert.True(g.Log.Contains("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."));

        EngineObject.Destroy(first!.GameObject);
        // Step a frame so that the destruction has taken effect before Instance is read.
        g.Frames(1);
        // The test has not destroyed "two", yet the result is null: the flag set by the
        // destruction wins over whatever the scene still holds.
        Assert.Null(FrameworkManager.Instance);
        Assert.True(g.Log.Contains("[Singleton] Instance '" + typeof(FrameworkManager).FullName + "' already destroyed on application quit. Won't create again - returning null."));

        var fresh = new GameObject("three").AddComponent<FrameworkManager>(); // creating one clears the flag
        g.Frames(1);
        Assert.NotNull(FrameworkManager.Instance);
        // Any instance other than the destroyed one is accepted here; it need not be the one just
        // made.
        Assert.NotSame(first, FrameworkManager.Instance);
        _ = fresh;
    }

    [Fact]
    public void Common_flavour_finds_the_new_scenes_manager_after_a_load()
    {
        CommonManager? inFirst = null, inSecond = null;
        using var g = new GameTest(_ => inFirst = new GameObject("m1").AddComponent<CommonManager>());
        g.Scene("Second", 1, _ => inSecond = new GameObject("m2").AddComponent<CommonManager>());
        // Reading Instance before the load lets the class take hold of the first manager, so the
        // check after the load proves that no stale reference comes back.
        Assert.Same(inFirst, CommonManager.Instance);
        g.LoadScene("Second");
        Assert.Same(inSecond, CommonManager.Instance);
    }

    [Fact]
    public void Common_flavour_creates_silently_when_none_exists()
    {
        using var g = new GameTest();
        var m = CommonManager.Instance!;
        Assert.Equal(typeof(CommonManager).FullName + " (Singleton)", m.GameObject.Name);
        Assert.Equal("DontDestroyOnLoad", m.GameObject.Scene.Name);
        Assert.DoesNotContain(g.Log.Messages, l => l.Contains("[Singleton]"));
    }
}
