using Arrowsong.Engine.Rendering;
using Arrowsong.Content.Data;
using Arrowsong.Content.Generator.Images;
using Arrowsong.Content.Generator.Music;

namespace Arrowsong.Content.Generator.Stages;

/// <summary>A stage being put together: objects, controllers, images to paint and the actions to fire.</summary>
internal sealed class StageDraft
{
    private readonly List<StageImage> _images = new();
    private readonly HashSet<string> _imagePaths = new(StringComparer.Ordinal);
    private readonly List<ScoreEvent> _events = new();

    public StageDraft(string name) => File = new StageFile { Name = name };

    public StageFile File { get; }

    /// <summary>Scale that makes the 16 px white square cover the view with room for the camera's travel.</summary>
    public static readonly float[] CoverScale = [170, 100, 1];

    /// <summary>Registers an image once; returns its path.</summary>
    public string Image(string path, Func<PixelCanvas> paint)
    {
        if (_imagePaths.Add(path)) _images.Add(new StageImage(path, paint));
        return path;
    }

    /// <summary>Adds a controller with the nine "Clip" poses and the triggers "Custom 0" (a cheer) and, for a
    /// swordsman, "Custom 1" (a strike).</summary>
    public string Controller(string name, CharacterLook look, int facing, bool strike)
    {
        var controller = new StageControllerFile { Name = name };
        for (int clip = 0; clip <= 8; clip++)
        {
            var pose = Pose.ForClip(clip);
            controller.Poses.Add(Image($"characters/{name}/{clip}-{pose.Name}.png", () => CharacterPainter.PaintPose(look, pose, facing)));
        }
        controller.Triggers.Add(new StageTriggerFile
        {
            Name = "Custom 0",
            Image = Image($"characters/{name}/custom0-hey.png", () => CharacterPainter.PaintPose(look, Pose.Hey, facing)),
            Seconds = 0.6f,
        });
        if (strike)
            controller.Triggers.Add(new StageTriggerFile
            {
                Name = "Custom 1",
                Image = Image($"characters/{name}/custom1-strike.png", () => CharacterPainter.PaintPose(look, Pose.Strike, facing)),
                Seconds = 0.5f,
            });
        File.Controllers.Add(controller);
        return name;
    }

    public StageObjectFile Object(string name, float x, float y, StageSpriteFile? sprite = null, float scale = 1, bool active = true)
    {
        if (File.Objects.Any(o => o.Name == name)) throw new InvalidOperationException($"Stage object '{name}' added twice.");
        var o = new StageObjectFile { Name = name, Position = [x, y, 0], Scale = [scale, scale, 1], Sprite = sprite, Active = active };
        File.Objects.Add(o);
        return o;
    }

    public StageObjectFile Find(string name) => File.Objects.First(o => o.Name == name);

    public static void Script(StageObjectFile on, StageScriptSettings settings) => on.Scripts.Add(StageScriptJson.ToFile(settings));

    public void Fire(IEnumerable<int> steps, string action, bool accent = false)
    {
        foreach (int step in steps) _events.Add(new ScoreEvent(step, action, accent));
    }

    public void Fire(int step, string action, bool accent = false) => _events.Add(new ScoreEvent(step, action, accent));

    public StagePlan Finish()
    {
        // actions in time order; several at one step keep the order the stage asked for them
        var events = _events.Select((e, i) => (e, i)).OrderBy(p => p.e.Step).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new StagePlan(File, _images, events);
    }
}
