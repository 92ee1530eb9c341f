using Arrowsong.Engine;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.UI;

namespace Arrowsong.App;

/// <summary>
/// Tells the player once per run that progress is not being saved (a full disk, a read-only folder): the game goes
/// on with what it holds in memory, but what is won now is gone after a restart, and the player should know.
/// </summary>
public sealed class SaveFailureNotice
{
    private bool _shown;
    private string? _pending;

    private SaveFailureNotice() { }

    /// <summary>Listens to the engine's store; a failure before the toast exists is shown once the first scene is up.</summary>
    public static SaveFailureNotice Install(GameEngine engine)
    {
        var notice = new SaveFailureNotice();
        engine.Store.WriteFailed += notice.OnWriteFailed;
        engine.AfterFirstSceneLoad += notice.ShowPending;
        return notice;
    }

    /// <summary>The text shown for a reason.</summary>
    public static string Text(string reason) => "progress cannot be saved: " + reason;

    private void OnWriteFailed(string reason)
    {
        if (_shown) return;
        if (!CustomNotify.instance.IsAlive())
        {
            _pending ??= reason;
            return;
        }
        Show(reason);
    }

    private void ShowPending()
    {
        if (_pending != null && !_shown) Show(_pending);
    }

    private void Show(string reason)
    {
        _shown = true;
        _pending = null;
        Log.Warning("Save failure shown to the player: " + Text(reason));
        CustomNotify.SendMess(Text(reason));
    }
}
