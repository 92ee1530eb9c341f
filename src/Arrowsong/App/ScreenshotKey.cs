using System.Globalization;
using Arrowsong.Engine;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.UI;

namespace Arrowsong.App;

/// <summary>
/// F12 in any screen saves the last frame the player saw as a PNG in the screenshots folder (the pictures folder's
/// "Arrowsong", or "screenshots" in a one-folder run), named by the local time, and the toast names the file. A
/// folder that cannot be written says so on the toast and in the log; the game goes on.
/// </summary>
public sealed class ScreenshotKey : Component
{
    public const Key Key = Engine.Input.Key.F12;

    /// <summary>Where the pictures go.</summary>
    public string folder = "";

    /// <summary>Raised with the file's path once a picture has been saved.</summary>
    public event Action<string>? Saved;

    /// <summary>Made once a run, above every scene.</summary>
    public static ScreenshotKey Create(string folder)
    {
        var go = new GameObject("Screenshot Key");
        DontDestroyOnLoad(go);
        var key = go.AddComponent<ScreenshotKey>();
        key.folder = folder;
        return key;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key)) return;
        Input.ConsumeKey(Key);
        Take();
    }

    /// <summary>Saves the picture now; the file's path, or null when it could not be written.</summary>
    public string? Take()
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = FreeName(folder, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Screenshot: the folder '{folder}' cannot be written ({e.Message}).");
            CustomNotify.SendMess("Screenshot not saved: its folder cannot be written.");
            return null;
        }
        if (!GameEngine.RequireCurrent().Backend.SaveScreenshot(path))
        {
            CustomNotify.SendMess("Screenshot not saved (see the log).");
            return null;
        }
        Log.Info("Screenshot saved: " + path);
        CustomNotify.SendMess("Screenshot saved: " + Path.GetFileName(path));
        Saved?.Invoke(path);
        return path;
    }

    // arrowsong-2027-01-03_18-04-59.png, with -2, -3, … for a second picture within the same second
    private static string FreeName(string folder, DateTime now)
    {
        string stem = "arrowsong-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
