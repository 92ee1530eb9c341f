using Arrowsong.Engine.Desktop.Window;
using Arrowsong.Engine.Input;
using Raylib_cs;

namespace Arrowsong.Engine.Desktop.Input;

/// <summary>Copies raylib's keyboard and mouse state (as of the last event poll) and its key-press queue into the engine's input state.</summary>
internal static class InputReader
{
    public static void Read(InputState state, in Letterbox letterbox)
    {
        var keys = KeyMap.ToRaylib;
        for (int i = 1; i < keys.Length; i++) state.Keys[i] = Raylib.IsKeyDown(keys[i]);
        // the queue holds every press since the last event poll, also one let go again before this read
        Array.Clear(state.Pressed);
        for (int guard = 0; guard < 64; guard++)
        {
            int pressed = Raylib.GetKeyPressed();
            if (pressed == 0) break;
            var key = KeyMap.FromRaylib(pressed);
            if (key != Key.None) state.Pressed[(int)key] = true;
        }
        state.Buttons[(int)PointerButton.Left] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Buttons[(int)PointerButton.Right] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.Buttons[(int)PointerButton.Middle] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.PointerPosition = letterbox.WindowToLogical(Raylib.GetMousePosition());
        state.WheelDelta = Raylib.GetMouseWheelMove();
    }
}
