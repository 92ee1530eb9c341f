using System.Numerics;
using Arrowsong.Content.Data;
using Arrowsong.Match.Animation;

namespace Arrowsong.Match.Stage.Building;

/// <summary>
/// The stage's animation controllers by name. A controller's pictures take the pivot of the character that plays
/// them, so one is made per controller and pivot (and shared by every character and script asking for that pair).
/// </summary>
internal sealed class StageControllers
{
    private readonly Dictionary<string, StageControllerFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, Vector2 Pivot), AnimatorController> _made = new();
    private readonly StageImages _images;
    private readonly StageLog _log;

    public StageControllers(IEnumerable<StageControllerFile> files, StageImages images, StageLog log)
    {
        _images = images;
        _log = log;
        foreach (var file in files)
        {
            if (string.IsNullOrEmpty(file.Name)) _log.Warn("a controller has no name; it is left out");
            else if (!_files.TryAdd(file.Name, file)) _log.Warn($"controller '{file.Name}' is listed twice; the first one counts");
        }
    }

    /// <summary>The controller <paramref name="name"/> with pictures pivoted at <paramref name="pivot"/>; null (logged) when the stage has none of that name.</summary>
    public AnimatorController? Get(string name, Vector2 pivot, string usedBy)
    {
        if (_made.TryGetValue((name, pivot), out var made)) return made;
        if (!_files.TryGetValue(name, out var file))
        {
            _log.Warn($"{usedBy} names the controller '{name}', which the stage does not have");
            return null;
        }
        made = Make(file, pivot);
        _made[(name, pivot)] = made;
        return made;
    }

    private AnimatorController Make(StageControllerFile file, Vector2 pivot)
    {
        var controller = new AnimatorController { name = file.Name };
        if (file.Poses.Count != AnimatorController.PoseCount)
            _log.Warn($"controller '{file.Name}' has {file.Poses.Count} poses instead of {AnimatorController.PoseCount}; missing ones show the idle pose");
        for (int clip = 0; clip < AnimatorController.PoseCount && clip < file.Poses.Count; clip++)
            controller.poses[clip] = _images.Sprite(file.Poses[clip], pivot, $"pose {clip} of controller '{file.Name}'");
        foreach (var trigger in file.Triggers)
        {
            float seconds = trigger.Seconds;
            if (!float.IsFinite(seconds) || seconds <= 0)
            {
                _log.Warn($"trigger '{trigger.Name}' of controller '{file.Name}' lasts {seconds} s; it lasts 0.5 s");
                seconds = 0.5f;
            }
            controller.triggers.Add(new AnimatorController.TriggerPose
            {
                name = trigger.Name,
                sprite = _images.Sprite(trigger.Image, pivot, $"trigger '{trigger.Name}' of controller '{file.Name}'"),
                seconds = seconds,
            });
        }
        return controller;
    }
}
