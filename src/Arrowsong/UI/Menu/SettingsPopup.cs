using Arrowsong.App;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Timing;
using Arrowsong.Engine.UI;
using Arrowsong.Rhythm;

namespace Arrowsong.UI.Menu;

/// <summary>
/// The player's settings: the three volumes (sliders), the audio offset and its tap-along calibration, the note
/// speed, the frame cap, full screen, ghost tapping, the four lane keys, and the sound and music switches. Each
/// applies and is kept the moment it changes. Up and Down move between the rows, Left and Right step the focused
/// value (held, they repeat), Esc closes. A lane key button waits for the next key: a key already bound is refused
/// with a message, Esc cancels. Beside it, the lane's gamepad button waits for the next gamepad button the same way
/// (Back or Esc cancels); meanwhile the gamepad's buttons are not menu keys, so B can be bound too.
/// </summary>
public sealed class SettingsPopup : UIPopup
{
    /// <summary>The rows in the order Up and Down go through them.</summary>
    public List<Selectable> rows = new();

    /// <summary>One button per lane, indexed by <see cref="ArrowDirection"/>; each shows the lane's key.</summary>
    public Button?[] keyButtons = new Button?[4];
    public Label?[] keyLabels = new Label?[4];

    /// <summary>One button per lane for its gamepad button, beside the key.</summary>
    public Button?[] padButtons = new Button?[4];
    public Label?[] padLabels = new Label?[4];

    /// <summary>What the key binding says (waiting, refused, bound), or how the focused row steps.</summary>
    public Label? message;

    public CalibrationPanel? calibration;

    public Toggle? fullscreen;

    public Toggle? ghostTapping;

    private int _capturing = -1;
    private int _capturingPad = -1;
    // the arrow key held on a row, and when it steps again
    private Key _held = Key.None;
    private int _heldAt = -1;
    private HoldRepeat _repeat;
    // the row whose hint the message shows, until the focus leaves it
    private Selectable? _hintRow;
    private string _hint = "";

    /// <summary>The lane waiting for its new key, or -1.</summary>
    public int Capturing => _capturing;

    /// <summary>The lane waiting for its new gamepad button, or -1.</summary>
    public int CapturingPad => _capturingPad;

    public override void Show()
    {
        base.Show();
        RefreshAll();
    }

    protected override void Update()
    {
        // F11 flips the window behind the popup's back: the switch follows
        if (fullscreen != null && fullscreen.IsOn != SettingsApplier.IsFullscreen) fullscreen.SetIsOnWithoutNotify(SettingsApplier.IsFullscreen);
        if (_hintRow != null && Focus.Current != _hintRow)
        {
            _hintRow = null;
            // only the hint goes: a binding's message stays
            if (message != null && message.Text == _hint) SetMessage("");
        }
        if (calibration != null && calibration.GameObject.ActiveSelf)
        {
            _held = Key.None;
            return;
        }
        if (_capturing >= 0)
        {
            _held = Key.None;
            Capture();
            return;
        }
        if (_capturingPad >= 0)
        {
            _held = Key.None;
            CapturePad();
            return;
        }
        var focused = Focus.Current;
        int at = focused == null ? -1 : rows.IndexOf(focused);
        if (at < 0)
        {
            _held = Key.None;
            return;
        }
        if (Take(Key.Down)) rows[Next(at, +1)].Focus();
        else if (Take(Key.Up)) rows[Next(at, -1)].Focus();
        else if (Take(Key.Left)) Sideways(at, -1, Key.Left);
        else if (Take(Key.Right)) Sideways(at, +1, Key.Right);
        else Hold(at);
    }

    /// <summary>Shows how a row steps under the rows while it has the focus, unless a key binding is speaking.</summary>
    public void ShowHint(Selectable row, string text)
    {
        if (_capturing >= 0 || _capturingPad >= 0) return;
        _hintRow = row;
        _hint = text;
        SetMessage(text);
    }

    /// <summary>Esc: stops waiting for a key when a lane waits, closes the popup otherwise.</summary>
    public void Back()
    {
        if (_capturing >= 0)
        {
            StopCapture("Key binding cancelled.");
            return;
        }
        if (_capturingPad >= 0)
        {
            StopPadCapture("Button binding cancelled.");
            return;
        }
        Hide();
    }

    public override void Hide()
    {
        // a popup closed while it waited for a button leaves the gamepads working the menus
        if (_capturingPad >= 0) StopPadCapture("");
        base.Hide();
    }

    /// <summary>The lane's gamepad button: waits for the gamepad button to bind.</summary>
    public void BeginPadCapture(int lane)
    {
        if (lane is < 0 or > 3) return;
        if (_capturing >= 0) StopCapture("");
        _capturingPad = lane;
        Input.GamepadMenuKeys = false;
        SetMessage($"Press a gamepad button for {(ArrowDirection)lane}…  (Back or Esc cancels)");
        if (padLabels[lane] != null) padLabels[lane]!.Text = "Pad: …";
        Focus.Set(null);
    }

    /// <summary>The lane's button: waits for the key to bind.</summary>
    public void BeginCapture(int lane)
    {
        if (lane is < 0 or > 3) return;
        if (_capturingPad >= 0) StopPadCapture("");
        _capturing = lane;
        SetMessage($"Press a key for {(ArrowDirection)lane}…  (Esc cancels)");
        if (keyLabels[lane] != null) keyLabels[lane]!.Text = (ArrowDirection)lane + ": …";
        // nothing focused while waiting: Enter, Space and the arrows reach the binding, only Esc stays with the scope
        Focus.Set(null);
    }

    public void ResetKeys()
    {
        PlayerSettings.Current.ResetKeys();
        PlayerSettings.Current.ResetButtons();
        RefreshKeys();
        SetMessage("Lane keys reset to D F J K, gamepad buttons to the D-pad.");
    }

    public void OpenCalibration()
    {
        if (calibration == null) return;
        calibration.Open(this);
    }

    /// <summary>Called by the calibration panel when it closes; the offset row shows what was kept.</summary>
    public void CalibrationClosed(Selectable? back)
    {
        RefreshAll();
        back?.Focus();
    }

    public void RefreshAll()
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] is ISettingRow row) row.Refresh();
        fullscreen?.SetIsOnWithoutNotify(SettingsApplier.IsFullscreen);
        ghostTapping?.SetIsOnWithoutNotify(PlayerSettings.Current.GhostTapping);
        RefreshKeys();
    }

    private void Capture()
    {
        if (!Input.TryGetKeyDown(out var key)) return;
        Input.ConsumeKey(key);
        int lane = _capturing;
        if (PlayerSettings.Current.TryBind(lane, key, out string refusal))
        {
            StopCapture($"{(ArrowDirection)lane} is now {key}.");
            return;
        }
        // still waiting: the player tries another key, or Esc
        SetMessage(refusal + "  Press another key, or Esc.");
    }

    private void StopCapture(string text)
    {
        int lane = _capturing;
        _capturing = -1;
        RefreshKeys();
        SetMessage(text);
        keyButtons[lane]?.Focus();
    }

    private void CapturePad()
    {
        if (!Input.TryGetGamepadButtonDown(out _, out var button)) return;
        Input.ConsumeGamepadButton(button);
        int lane = _capturingPad;
        if (button == GamepadButton.Back)
        {
            StopPadCapture("Button binding cancelled.");
            return;
        }
        if (PlayerSettings.Current.TryBindButton(lane, button, out string refusal))
        {
            StopPadCapture($"{(ArrowDirection)lane} is now {Rhythm.Controls.LaneButtons.Label(button)} on the gamepad.");
            return;
        }
        SetMessage(refusal + "  Press another button, or Back.");
    }

    private void StopPadCapture(string text)
    {
        int lane = _capturingPad;
        _capturingPad = -1;
        Input.GamepadMenuKeys = true;
        RefreshKeys();
        SetMessage(text);
        padButtons[lane]?.Focus();
    }

    private void RefreshKeys()
    {
        var keys = PlayerSettings.Current.LaneKeys;
        for (int lane = 0; lane < 4; lane++)
            if (keyLabels[lane] != null && lane != _capturing) keyLabels[lane]!.Text = (ArrowDirection)lane + ": " + keys[lane];
        var buttons = PlayerSettings.Current.LaneButtons;
        for (int lane = 0; lane < 4; lane++)
            if (padLabels[lane] != null && lane != _capturingPad) padLabels[lane]!.Text = "Pad: " + Rhythm.Controls.LaneButtons.Label(buttons[lane]);
    }

    private void SetMessage(string text)
    {
        if (message != null) message.Text = text;
    }

    private void Sideways(int at, int by, Key key)
    {
        if (rows[at] is ISettingRow row)
        {
            row.Step(by);
            _held = key;
            _heldAt = at;
            _repeat.Begin(Time.RealElapsedAsDouble);
            return;
        }
        // elsewhere Left and Right move between the lane keys of one row and the columns
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        var from = rows[at].Transform.Position;
        for (int i = 0; i < rows.Count; i++)
        {
            var to = rows[i].Transform.Position;
            float dx = (to.X - from.X) * by;
            if (i == at || dx <= 1f || !rows[i].Interactable || !rows[i].IsActiveAndEnabled) continue;
            float cost = dx + 3f * Math.Abs(to.Y - from.Y);
            if (cost < bestCost) { best = rows[i]; bestCost = cost; }
        }
        best?.Focus();
    }

    // a Left or Right held on a row keeps stepping it, until it is let go or the focus moves
    private void Hold(int at)
    {
        if (_held == Key.None) return;
        if (!Input.GetKey(_held) || at != _heldAt || rows[at] is not ISettingRow row)
        {
            _held = Key.None;
            return;
        }
        int by = _held == Key.Left ? -1 : +1;
        for (int n = _repeat.Due(Time.RealElapsedAsDouble); n > 0; n--) row.Step(by);
    }

    // Up and Down go down the rows as listed, past the gamepad buttons, which sit beside their keys: Left and Right
    // reach them, and from one Up and Down go along the gamepad buttons
    private int Next(int at, int by)
    {
        int n = rows.Count;
        int pad = Array.IndexOf(padButtons, rows[at]);
        if (pad >= 0 && pad + by is >= 0 and < 4 && padButtons[pad + by] is { } along && along.Interactable && along.IsActiveAndEnabled)
            return rows.IndexOf(along);
        if (pad >= 0) at = Math.Max(0, rows.IndexOf(keyButtons[pad]!));
        for (int i = 1; i <= n; i++)
        {
            int k = ((at + by * i) % n + n) % n;
            if (Array.IndexOf(padButtons, rows[k]) >= 0) continue;
            if (rows[k].Interactable && rows[k].IsActiveAndEnabled) return k;
        }
        return at;
    }

    private static bool Take(Key key)
    {
        if (!Input.GetKeyDown(key)) return false;
        Input.ConsumeKey(key);
        return true;
    }
}
