using Arrowsong.Content.Bundles;
using Arrowsong.Engine.Objects;

namespace Arrowsong.Match.Stage.Building;

/// <summary>Turns a song's downloaded stage bundle into the stage object: backgrounds, characters, props and scripts.</summary>
public static class StageFactory
{
    /// <summary>Makes <paramref name="content"/> build every stage it loads with <see cref="Build"/>.</summary>
    public static void Install(ContentSystem content) => content.StageBuilder = Build;

    /// <summary>
    /// Builds the stage at the root of the active scene and returns its root object. Parts that cannot be built are
    /// logged (each line names the stage) and left out.
    /// </summary>
    /// <exception cref="StageBuildException">The stage description cannot be read at all.</exception>
    public static GameObject Build(StageBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return new StageBuilder(bundle).Build();
    }

    /// <summary>The stage script types a stage can use.</summary>
    public static IReadOnlyCollection<string> ScriptTypes => ScriptRegistry.Types;
}
