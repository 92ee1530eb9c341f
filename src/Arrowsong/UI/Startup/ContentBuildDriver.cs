using Arrowsong.Content;
using Arrowsong.Engine.Objects;

namespace Arrowsong.UI.Startup;

/// <summary>Polls the run's content build once per frame for the whole run, whichever scene is on show, so songs
/// finished behind the menu turn playable there.</summary>
public sealed class ContentBuildDriver : Component
{
    private ContentFolderBuild? _build;

    /// <summary>Adds the driver to the run (once); it lives across scene loads and stops polling when the build is over.</summary>
    public static ContentBuildDriver Install(ContentFolderBuild build)
    {
        var go = new GameObject("Content Build");
        var driver = go.AddComponent<ContentBuildDriver>();
        driver._build = build;
        DontDestroyOnLoad(go);
        return driver;
    }

    protected override void Update() => _build?.Poll();
}
