/*
 * Builds the daily reward, lucky wheel and featured song popups entirely in code. Each public
 * method asks for a frame, puts the animation and popup components on its root, hangs the visible
 * content under its panel, and stores in the popup's fields the objects it will drive later. The
 * popup component has to exist before the buttons, because their handlers are bound to that
 * instance. Every method ends by switching the root off and returning the popup, so a finished
 * layout stays hidden until something activates it.
 */
using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using Arrowsong.UI;

namespace Arrowsong.Progress;

/// <summary>
/// Builds the menu's reward popups (each on its own canvas, over the menu), ready to register as templates:
/// <c>manager.AddTemplate(RewardLayouts.DailyReward)</c>.
/// </summary>
public static class RewardLayouts
{
    public const int SortOrder = 100;

    /// <summary>The rewards of the seven days, in diamonds.</summary>
    public static readonly int[] DailyCoins = [20, 30, 40, 50, 60, 80, 100];

    /// <summary>The prizes of the wheel's segments, in drawing order (clockwise from the top).</summary>
    public static readonly int[] WheelCoins = [10, 50, 20, 100, 30, 200, 40, 500];

    /// <summary>The curves a spin may slow down by.</summary>
    public static readonly Ease[] SpinEases = [Ease.OutCubic, Ease.OutQuart, Ease.OutQuint, Ease.OutCirc];

    /// <summary>
    /// Passed to both wheel drawing calls, which keeps the pointer on the rim: it sits at radius +
    /// 6, so 216 above the wheel's centre.
    /// </summary>
    private const float WheelRadius = 210f;
    /// <summary>
    /// Only partly opaque, so a claimed day can still be read through the overlay.
    /// </summary>
    private static readonly Color FadeColor = new(0.05f, 0.04f, 0.08f, 0.65f);

    public static DailyRewardPopup DailyReward(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Daily Reward Popup", new Vector2(960, 480), SortOrder);
        var p = panel.Transform;
        root.AddComponent<UIAnimation>();
        var popup = root.AddComponent<DailyRewardPopup>();
        Widgets.Label(p, "Title", "Daily Reward", new Vector2(0, 180), new Vector2(800, 70), 52).Color = Widgets.Accent;
        Widgets.Label(p, "Hint", "Come back every day for more diamonds", new Vector2(0, 125), new Vector2(800, 40), 26);

        // Entry i here and slot i describe the same day, so both are filled in one loop from the
        // same array.
        var data = new DailyRewardPopup.Data[DailyCoins.Length];
        for (int i = 0; i < DailyCoins.Length; i++)
        {
            data[i] = new DailyRewardPopup.Data(DailyCoins[i]);
            // Seven cells at a pitch of 130 run from x = -390 to 390, centred on the panel; at 116
            // wide they leave gaps of 14. An eighth would land at 520, beyond the panel's half
            // width of 480.
            popup.slots.Add(Slot(p, i, new Vector2(-390 + i * 130, 0)));
        }
        popup.dailyCoins = data;

        Wallet(p, new Vector2(-420, -190));
        Widgets.Button(p, "Close", "Close", new Vector2(0, -180), new Vector2(220, 64), popup.Hide);
        root.SetActive(false);
        return popup;
    }

    public static LuckyWheelPopup LuckyWheel(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Lucky Wheel Popup", new Vector2(760, 690), SortOrder);
        var p = panel.Transform;
        root.AddComponent<UIAnimation>();
        var popup = root.AddComponent<LuckyWheelPopup>();
        Widgets.Label(p, "Title", "Lucky Wheel", new Vector2(0, 305), new Vector2(600, 60), 46).Color = Widgets.Accent;

        var centre = new Vector2(0, 30);
        // Segments and prize labels become children of this object, so turning its transform alone
        // turns them together.
        var wheel = new GameObject("Wheel", p);
        wheel.Transform.LocalPosition = centre;
        var data = new LuckyWheelPopup.Data[WheelCoins.Length];
        for (int i = 0; i < WheelCoins.Length; i++) data[i] = new LuckyWheelPopup.Data(WheelCoins[i], 0f);
        popup.data = data;
        popup.SpreadSegments(0f);
        // Segments are placed by array index: eight prizes take 45 degrees each, so index 2 (20
        // diamonds) is centred 90 degrees clockwise from the top.
        WheelArt.Build(wheel.Transform, data, WheelRadius);
        // Parented to the panel instead of the wheel, so the hub and pointer stay still during a
        // spin.
        WheelArt.BuildFixedParts(p, centre, WheelRadius);
        popup.wheel = wheel.Transform;
        popup.flyingPos = wheel.Transform;
        // A copy, so changing one popup's curves leaves the shared array alone.
        popup.ease = (Ease[])SpinEases.Clone();

        var free = Widgets.Button(p, "Free Spin", "", new Vector2(-150, -280), new Vector2(240, 64), popup.Play);
        // The button is created with empty text; the popup keeps its label to write the caption
        // later.
        popup.freeLabel = free.GetComponentInChildren<Label>();
        popup.primaryButton = free;
        Widgets.Button(p, "Ad Spin", "Spin (ad)", new Vector2(150, -280), new Vector2(240, 64), popup.PlayWithAds);
        Widgets.Button(p, "Close", "×", new Vector2(330, 295), new Vector2(60, 60), popup.Hide);
        Wallet(p, new Vector2(-340, 295));
        root.SetActive(false);
        return popup;
    }

    public static FeaturedSongPopup FeaturedSong(Transform? parent)
    {
        var (root, panel) = Widgets.PopupFrame(parent, "Featured Song Popup", new Vector2(620, 460), SortOrder);
        var p = panel.Transform;
        root.AddComponent<UIAnimation>();
        var popup = root.AddComponent<FeaturedSongPopup>();
        Widgets.Label(p, "Title", "Featured Song", new Vector2(0, 180), new Vector2(560, 60), 46).Color = Widgets.Accent;
        var icon = Widgets.Panel(p, "Icon", new Vector2(0, 60), new Vector2(150, 150), Color.White);
        icon.RaycastTarget = false;
        popup.icon = icon;
        popup.songName = Widgets.Label(p, "Song Name", "", new Vector2(0, -45), new Vector2(560, 50), 36);
        // The x position comes from the popup's own constant. Play covers x = 15 to 275, so at
        // this width that constant must stay at or below -115 to avoid an overlap.
        popup.btnWatch = Widgets.Button(p, "Watch", "Watch ad & play", new Vector2(FeaturedSongPopup.WatchBesidePlayX, -150), new Vector2(260, 64), popup.Watch);
        popup.play = Widgets.Button(p, "Play", "Play", new Vector2(145, -150), new Vector2(260, 64), popup.Play);
        popup.primaryButton = popup.play;
        Widgets.Button(p, "Close", "×", new Vector2(270, 190), new Vector2(56, 56), popup.Close);
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Makes one calendar cell; index counts from 0, so index 0 reads "Day 1". The amount and state
    /// come later from SlotItem.OnSetup, and until the slot's owner is set a click only logs a
    /// warning.
    /// </summary>
    private static SlotItem Slot(Transform parent, int index, Vector2 position)
    {
        var background = Widgets.Panel(parent, "Day " + (index + 1), position, new Vector2(116, 170), Widgets.AccentDark);
        var slot = background.GameObject.AddComponent<SlotItem>();
        // OnSetup recolours this image and pulses its alpha, so the colour given above lasts only
        // until the first setup.
        slot.image = background;
        slot.btnClick = background.GameObject.AddComponent<Button>();
        slot.btnClick.OnClick += slot.Claim;
        background.GameObject.AddComponent<Audio.ClickSound>();
        var t = background.Transform;
        slot.txtDay = Widgets.Label(t, "txtDay", "Day " + (index + 1), new Vector2(0, 55), new Vector2(110, 40), 26);
        DiamondIcon.Build(t, 40).Transform.LocalPosition = new Vector2(0, 2);
        slot.txtCoin = Widgets.Label(t, "txtCoin", "", new Vector2(0, -50), new Vector2(110, 40), 30);
        // Covers the whole cell and carries the tick as a child, so toggling this one object
        // through goFade shows or hides both.
        var fade = Widgets.Panel(t, "Claimed", Vector2.Zero, new Vector2(116, 170), FadeColor);
        fade.RaycastTarget = false;
        Widgets.Label(fade.Transform, "Tick", "✓", Vector2.Zero, new Vector2(110, 80), 64);
        fade.GameObject.SetActive(false);
        slot.goFade = fade.GameObject;
        return slot;
    }

    // the counter the paid diamonds fly into
    private static void Wallet(Transform parent, Vector2 position) =>
        DiamondIcon.Wallet(parent, "Wallet", position, 28, 24, new Vector2(160, 36), 26);
}
