using System.Numerics;
using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Resources;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>
/// The run's toast: a short message that stays a second, then rises and fades over the next second. A new message
/// stops the running one and starts over. It runs on real time, so a message sent while the game is frozen still
/// goes away, and it lets clicks through to whatever lies beneath.
/// </summary>
public sealed class CustomNotify : Component
{
    /// <summary>The built-in content object the menu makes the run's toast from.</summary>
    public const string ResourceName = "custom notify";

    private const float HoldSeconds = 1f;
    private const float FadeSeconds = 1f;
    private static readonly Vector2 Rise = new(0, 150);

    public static CustomNotify? instance;

    /// <summary>The message.</summary>
    public Label? text;

    /// <summary>The toast's background; its transform is what moves.</summary>
    public Image? rect;

    static CustomNotify() => RunStatics.Register(() => instance = null);

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(this);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="mess"/> on the run's toast (written to the log when there is no toast yet).</summary>
    public static void SendMess(string mess)
    {
        if (instance.IsAlive())
        {
            instance!.Send(mess);
            return;
        }
        Log.Warning("CustomNotify: no toast to show \"" + mess + "\" on.");
    }

    public void Send(string mess)
    {
        if (text == null || rect == null)
        {
            Log.Warning("CustomNotify: the toast has no text or background; \"" + mess + "\" was not shown.");
            return;
        }
        var label = text;
        var background = rect;
        Tweener.Kill(label);
        Tweener.Kill(background);
        Tweener.Kill(background.Transform);

        label.Text = mess ?? "";
        label.Color = label.Color.WithAlpha(1f);
        label.TweenFade(0f, FadeSeconds).WithDelay(HoldSeconds).WithRealTime();

        background.GameObject.SetActive(true);
        background.Transform.LocalPosition = Vector2.Zero;
        background.Transform.TweenLocalMove(Rise, FadeSeconds).WithDelay(HoldSeconds).WithRealTime();

        background.Color = background.Color.WithAlpha(1f);
        background.TweenFade(0f, FadeSeconds).WithDelay(HoldSeconds).WithRealTime()
            .WhenCompleted(() => background.GameObject.SetActive(false));
    }

    /// <summary>Builds a toast (hidden until a message comes) on a top-level canvas above the loading panel.</summary>
    public static CustomNotify Create()
    {
        var canvas = Widgets.Canvas("Custom Notify", 1100);
        var notify = canvas.GameObject.AddComponent<CustomNotify>();
        var background = Widgets.Panel(canvas.Transform, "Rect", Vector2.Zero, new Vector2(760, 72), new Color(0.1f, 0.08f, 0.16f, 1f));
        background.RaycastTarget = false;
        var label = Widgets.Label(background.Transform, "Text", "", Vector2.Zero, new Vector2(720, 60), 28);
        notify.text = label;
        notify.rect = background;
        background.GameObject.SetActive(false);
        return notify;
    }

    /// <summary>Registers the "custom notify" content: a maker of the toast.</summary>
    public static void Register(ResourceRegistry resources) =>
        resources.Register(ResourceName, static () => (Func<CustomNotify>)Create);

    /// <summary>Makes the run's toast from the "custom notify" content (an error line and null when it is missing).</summary>
    public static CustomNotify? CreateFromResource()
    {
        var make = Resources.Load<Func<CustomNotify>>(ResourceName);
        if (make == null)
        {
            Log.Error("CustomNotify: there is no \"" + ResourceName + "\" content; messages go to the log only.");
            return null;
        }
        return make();
    }
}
