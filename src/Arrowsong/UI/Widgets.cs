using System.Numerics;
using Arrowsong.Audio;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.UI;

/// <summary>Builds the common interface pieces in code: canvases, panels, labels, buttons and toggles.</summary>
public static class Widgets
{
    public static readonly Color PanelColor = new(0.13f, 0.11f, 0.2f, 0.97f);
    public static readonly Color Accent = new(0.98f, 0.36f, 0.55f);
    public static readonly Color AccentDark = new(0.45f, 0.16f, 0.33f);
    public static readonly Color TextColor = new(0.96f, 0.95f, 1f);

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A scene's main camera and a canvas covering the screen with a plain background.</summary>
    public static Canvas ScreenCanvas(string name, Color background)
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = Canvas(name);
        Panel(canvas.Transform, "Background", Vector2.Zero, new Vector2(Screen.Width, Screen.Height), background).RaycastTarget = false;
        return canvas;
    }

    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var image = go.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return image;
    }

    public static Label Label(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, TextAlign align = TextAlign.Center)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Align = align;
        label.Color = TextColor;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 position, Vector2 size, Action? onClick = null)
    {
        var image = Panel(parent, name, position, size, Accent);
        var button = image.GameObject.AddComponent<Button>();
        image.GameObject.AddComponent<ClickSound>();
        Label(image.Transform, "Text", text, Vector2.Zero, size, size.Y * 0.45f);
        if (onClick != null) button.OnClick += onClick;
        return button;
    }

    /// <summary>A labelled switch: a track that is bright while on, with a knob on the side of its state.</summary>
    public static Toggle Toggle(Transform parent, string name, string text, Vector2 position, float width)
    {
        var row = new GameObject(name, parent);
        row.Transform.LocalPosition = position;
        var hit = row.AddComponent<Image>();
        hit.Size = new Vector2(width, 64);
        hit.Color = Color.Clear; // the whole row takes the click
        Label(row.Transform, "Label", text, new Vector2(-width * 0.5f + 20, 0), new Vector2(width - 160, 64), 30, TextAlign.Left)
            .Pivot = new Vector2(0, 0.5f);

        var track = Panel(row.Transform, "Background", new Vector2(width * 0.5f - 70, 0), new Vector2(96, 44), AccentDark);
        track.RaycastTarget = false;
        var knobOff = Panel(track.Transform, "KnobOff", new Vector2(-24, 0), new Vector2(36, 36), new Color(0.7f, 0.68f, 0.76f));
        knobOff.RaycastTarget = false;
        var onTrack = Panel(track.Transform, "Checkmark", Vector2.Zero, new Vector2(96, 44), Accent); // covers the off knob
        onTrack.RaycastTarget = false;
        var knobOn = Panel(onTrack.Transform, "Knob", new Vector2(24, 0), new Vector2(36, 36), TextColor);
        knobOn.RaycastTarget = false;

        var toggle = row.AddComponent<Toggle>();
        toggle.Checkmark = onTrack;
        row.AddComponent<ClickSound>();
        return toggle;
    }

    /// <summary>
    /// The frame of a popup: a root under <paramref name="parent"/>, or a top-level canvas of its own (sorted by
    /// <paramref name="sortOrder"/>) when there is none, dimmed by a full-screen backdrop that takes the clicks
    /// behind the popup; its first child is the panel, which is what the show and hide animations scale.
    /// </summary>
    public static (GameObject Root, Image Panel) PopupFrame(Transform? parent, string name, Vector2 panelSize, int sortOrder = 100, float dim = 0.6f)
    {
        var root = parent == null ? Canvas(name, sortOrder).GameObject : new GameObject(name, parent);
        var backdrop = root.AddComponent<Image>();
        backdrop.Size = new Vector2(Screen.Width, Screen.Height);
        backdrop.Color = new Color(0, 0, 0, dim);
        var panel = Panel(root.Transform, "Panel", Vector2.Zero, panelSize, PanelColor);
        return (root, panel);
    }

    /// <summary>A full-screen rectangle that covers everything beneath it and takes every click.</summary>
    public static Image Overlay(Transform parent, string name, Color color) =>
        Panel(parent, name, Vector2.Zero, new Vector2(Screen.Width, Screen.Height), color);
}
