using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.UI;

namespace Arrowsong.App;

/// <summary>
/// Names a controller on the toast when it is plugged in or taken away while the game runs (one already plugged in
/// at the start is named too, so the player sees it was found). Its buttons play and walk the menus at once.
/// </summary>
public sealed class GamepadNotice : Component
{
    /// <summary>Made once a run, above every scene.</summary>
    public static GamepadNotice Create()
    {
        var go = new GameObject("Gamepad Notice");
        DontDestroyOnLoad(go);
        return go.AddComponent<GamepadNotice>();
    }

    protected override void Update()
    {
        var input = Engine.GameEngine.RequireCurrent().Input;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (input.GamepadConnectedNow(pad)) Say("Controller connected: " + input.GamepadName(pad));
            else if (input.GamepadDisconnectedNow(pad, out string name)) Say("Controller disconnected: " + name);
        }
    }

    private static void Say(string text)
    {
        Log.Info("Gamepads: " + text);
        CustomNotify.SendMess(text);
    }
}
