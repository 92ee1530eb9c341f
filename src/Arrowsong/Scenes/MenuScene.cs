using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Scenes;
using Arrowsong.UI;

namespace Arrowsong.Scenes;

/// <summary>The menu: the game's name, the sound, music and vibration switches, and the menu music.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        var root = Widgets.ScreenCanvas("Menu Canvas", new Color(0.07f, 0.05f, 0.13f)).Transform;
        Widgets.Label(root, "Title", "Arrowsong", new Vector2(0, 250), new Vector2(900, 120), 96).Color = Widgets.Accent;

        var panel = Widgets.Panel(root, "Main Panel", new Vector2(0, -40), new Vector2(560, 380), Widgets.PanelColor);
        panel.RaycastTarget = false;
        Widgets.Label(panel.Transform, "Heading", "Settings", new Vector2(0, 140), new Vector2(500, 60), 40);
        AddSetting(panel.Transform, "Sound", "Sound effects", EasySetting.Type.Sfx, 50);
        AddSetting(panel.Transform, "Music", "Music", EasySetting.Type.Music, -40);
        AddSetting(panel.Transform, "Vibration", "Vibration", EasySetting.Type.Vibrate, -130);

        Widgets.Label(root, "Hint", "Lanes: D F J K or ← ↓ ↑ →   ·   F11: full screen", new Vector2(0, -320), new Vector2(1200, 40), 24)
            .Color = new Color(0.75f, 0.72f, 0.85f);

        new GameObject("Menu").AddComponent<MenuStart>();
    }

    private static void AddSetting(Transform parent, string name, string text, EasySetting.Type type, float y)
    {
        var toggle = Widgets.Toggle(parent, name + " Toggle", text, new Vector2(0, y), 460);
        toggle.GameObject.AddComponent<EasySetting>().type = type;
    }

    /// <summary>Brings up sound and vibration on entry and starts the menu music.</summary>
    private sealed class MenuStart : Component
    {
        protected override void Start()
        {
            var sound = SoundManager.Instance;
            sound?.Init();
            VibrateManager.Instance?.Init();
            sound?.PlayMusic();
        }
    }
}
