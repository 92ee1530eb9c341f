using Arrowsong.Engine.Input;

namespace Arrowsong.Core;

/// <summary>
/// The press that cuts a start-up wait short: any key or a click. The key is taken for the frame, so whatever
/// opens next does not read the same press as its own.
/// </summary>
public static class SkipPress
{
    /// <summary>True in the frame a key goes down or the pointer is clicked.</summary>
    public static bool Taken()
    {
        if (Input.TryGetKeyDown(out var key))
        {
            Input.ConsumeKey(key);
            return true;
        }
        return Input.GetButtonDown(PointerButton.Left) || Input.GetButtonDown(PointerButton.Right);
    }
}
