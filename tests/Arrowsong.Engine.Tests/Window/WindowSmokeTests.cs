/*
 * Opens a real window for each test, builds a small scene in it, steps frames and then checks the
 * screenshot, the captured log or raylib's own state. Each test owns a WindowEngine, whose
 * callback fills the scene through the Add helpers; Screenshot runs a few frames before it
 * captures, so textures and text have been loaded and drawn. Textures are made in memory by Solid,
 * Checker and Png, so the expected colours follow from the code. Probe positions come from one
 * mapping: screen x is 640 plus 72 per world unit or 1 per canvas unit, and screen y is 360 minus
 * the same.
 */
using System.Diagnostics;
using System.Numerics;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using Xunit.Abstractions;
using Color = Arrowsong.Engine.Rendering.Color;
using Font = Arrowsong.Engine.Rendering.Font;
using Image = Arrowsong.Engine.UI.Image;
using Texture2D = Arrowsong.Engine.Rendering.Texture2D;

namespace Arrowsong.Engine.Tests.Window;

/// <summary>The real window under Xvfb: a scene drawn, read back from a screenshot and checked pixel by pixel.</summary>
[WindowLock]
public sealed class WindowSmokeTests(ITestOutputHelper output)
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    private static readonly Color Cyan = new(0, 1, 1);
    private static readonly Color Magenta = new(1, 0, 1);

    // Camera: orthographic size 5, so 72 logical pixels per world unit, world (0,0) at screen (640,360).
    // Canvas: scale 1, canvas (0,0) at screen (640,360), y up.

    [WindowFact]
    public void A_scene_draws_into_a_1280x720_screenshot()
    {
        using var w = new WindowEngine(_ =>
        {
            AddCamera();
            // a 72×72 red and white checker centred at screen (208, 216)
            AddSprite(Checker(32, 8), new Vector2(-6, 2), pixelsPerUnit: 32);
            // a 72×14 blue bar, standing upright before it is turned a quarter: lies flat at screen (208, 504)
            AddSprite(Solid(10, 50, Color.Blue), new Vector2(-6, -2), pixelsPerUnit: 50, rotation: 90);
            // a PNG decoded by the backend, 72×72 at screen (640, 648); and one that cannot be decoded
            AddSprite(Texture2D.FromPng("magenta", Png(16, 16, Magenta)), new Vector2(0, -4), pixelsPerUnit: 16);
            // The broken texture stays in view, so its load failure has to leave the rest of the
            // frame intact; the log assertion below counts its warning.
            AddSprite(Texture2D.FromPng("broken", BrokenPng()), new Vector2(3, -4), pixelsPerUnit: 16);
            var canvas = AddCanvas();
            AddImage(canvas, new Vector2(400, 100), new Vector2(200, 100), Color.Green);            // screen (1040, 260)
            // textured, so that a fill drawn without its texture would show white
            var radial = AddImage(canvas, new Vector2(400, -150), new Vector2(160, 160), Color.White); // screen (1040, 510)
            // The image's own colour is white, so yellow can reach the screen only through this
            // sprite's texels.
            radial.Sprite = Sprite.FromTexture(Solid(8, 8, Color.Yellow));
            radial.FillMethod = FillMethod.Radial360;
            radial.FillAmount = 0.25f;
            AddImage(canvas, new Vector2(-300, -200), new Vector2(100, 100), Color.White.WithAlpha(0.5f)); // screen (340, 560)
            AddLabel(canvas, "Arrowsong", new Vector2(0, 280), TextAlign.Center, Color.White);     // box 340..940 × 40..120
            AddLabel(canvas, "left", new Vector2(0, 180), TextAlign.Left, Cyan);                    // box 340..940 × 140..220
            // Two seconds of tone outlast the handful of frames before the check that the source
            // is still playing.
            var music = new GameObject("music").AddComponent<AudioSource>();
            music.Clip = AudioClip.FromBytes("tone", Tone.Wav(2.0));
            music.Play();
        });

        var shot = w.Screenshot("scene");
        output.WriteLine($"screenshot: {shot.Path}");

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        // The scene's flat fills, counting the half-transparent blend, come to nine colours, so
        // passing 10 also takes shades in between, such as those at glyph edges.
        Assert.True(shot.DistinctColours() > 10, "the screenshot is (nearly) one colour");
        Assert.True(shot.IsOpaque(), "a half-transparent sprite left a hole in the frame's alpha");
        Assert.True(shot.IsNear(5, 5, Background), "clear colour");

        // The probed square lies 8 pixels inside the 72-pixel sprite. Its cells are 18 pixels
        // wide, so red and white each cover about 1568 of the 3136 pixels, and 500 leaves room for
        // filtering at the edges.
        Assert.True(shot.Count(180, 188, 56, 56, Color.Red) > 500, "red checks of the sprite");
        Assert.True(shot.Count(180, 188, 56, 56, Color.White) > 500, "white checks of the sprite");
        // The bar is 72 long and about 14 thick, so a point 30 pixels from its centre is inside it
        // only along its length. Blue sideways and background above together prove the quarter
        // turn.
        Assert.True(shot.IsNear(208 + 30, 504, Color.Blue), "the turned bar reaches sideways");
        Assert.True(shot.IsNear(208, 504 - 30, Background), "the turned bar no longer stands upright");

        Assert.True(shot.IsNear(640, 648, Magenta), "PNG texture");
        // The texture is drawn in several frames but may warn once only; a retry on each frame
        // would raise this count.
        Assert.Equal(1, w.Log.Count("texture 'broken' could not be loaded"));

        Assert.True(shot.IsNear(1040, 260, Color.Green), "interface image");
        // radial fill: a quarter turn clockwise from the top fills the top-right quarter only
        Assert.True(shot.IsNear(1040 + 40, 510 - 40, Color.Yellow), "top-right quarter filled");
        // The probes sit 40 pixels from the centre of a 160-pixel square, halfway to its edges, so
        // each falls well inside one quarter. A fill that started elsewhere or ran the other way
        // would colour a different one.
        Assert.True(shot.IsNear(1040 - 40, 510 - 40, Background), "top-left quarter empty");
        Assert.True(shot.IsNear(1040 + 40, 510 + 40, Background), "bottom-right quarter empty");
        Assert.True(shot.IsNear(1040 - 40, 510 + 40, Background), "bottom-left quarter empty");

        Assert.True(shot.IsNear(340, 560, Color.Lerp(Background, Color.White, 0.5f)), "half-transparent white over the background");

        var source = EngineObject.FindFirstObjectByType<AudioSource>()!;
        Assert.True(source.IsPlaying && source.Time > 0, "music plays on the device or on the silent clock");

        Assert.True(shot.Count(340, 40, 600, 80, Color.White) > 100, "centred text is drawn");
        Assert.True(shot.Count(340, 140, 200, 80, Cyan) > 50, "left-aligned text starts at the left of its box");
        // Cyan is used by this label alone. Centred text would straddle x = 640 and leave cyan
        // pixels in the right half of the box, so zero there proves the left alignment.
        Assert.Equal(0, shot.Count(640, 140, 300, 80, Cyan));
    }

    [WindowFact]
    public void Raylibs_own_capture_goes_to_a_scratch_folder_not_the_working_directory()
    {
        using var w = new WindowEngine(_ => AddCamera());
        w.Engine.RunFrames(2);
        // the capture F12 triggers inside raylib, called straight: it writes where the F12 one would
        string name = $"probe-{Guid.NewGuid():N}.png";
        // The name is bare, without a folder, so raylib alone decides where the file lands; the
        // new GUID keeps an older capture from satisfying the check.
        Raylib_cs.Raylib.TakeScreenshot(name);
        string scratch = Path.Combine(Desktop.Window.GameWindow.BuiltInCaptureFolder, name);
        try
        {
            Assert.True(File.Exists(scratch), $"raylib's capture is not in {Desktop.Window.GameWindow.BuiltInCaptureFolder}");
            Assert.False(File.Exists(Path.Combine(Directory.GetCurrentDirectory(), name)), "raylib's capture landed in the working directory");
        }
        finally
        {
            // Both places are cleared whichever assertion failed; File.Delete passes over a file
            // that is not there.
            File.Delete(scratch);
            File.Delete(Path.Combine(Directory.GetCurrentDirectory(), name));
        }
    }

    [WindowFact]
    public void A_resized_window_letterboxes_the_frame_and_the_pointer()
    {
        using var w = new WindowEngine(_ => AddCamera());
        w.Engine.RunFrames(2);

        // 960×720 is narrower than 16:9: the frame scales to 960×540 with 90-pixel bars above and below
        Raylib_cs.Raylib.SetWindowSize(960, 720);
        // The window system may apply a new size some time after the request, so frames are
        // stepped until raylib reports the new width.
        Assert.True(w.Engine.RunUntil(() => Raylib_cs.Raylib.GetScreenWidth() == 960, maxFrames: 100), "the window did not resize");

        // The scale is 960 / 1280 = 0.75, and the frame starts 90 pixels down. Window point (480,
        // 90) maps to (480 / 0.75, 0 / 0.75) = (640, 0), the middle of the frame's top edge.
        Raylib_cs.Raylib.SetMousePosition(480, 90);
        w.Engine.RunFrames(2);
        Assert.Equal(new Vector2(640, 0), w.Engine.Input.PointerPosition);
        // The frame's bottom-left corner: (630 - 90) / 0.75 = 720. Frames must run after each
        // move, since the pointer position is read from the engine's input and not from raylib.
        Raylib_cs.Raylib.SetMousePosition(0, 630);
        w.Engine.RunFrames(2);
        Assert.Equal(new Vector2(0, 720), w.Engine.Input.PointerPosition);

        // what the window shows (its last drawn buffer): bars black, the frame in the middle
        var window = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            Assert.Equal((960, 720), (window.Width, window.Height));
            // Row 45 is the middle of the top bar and row 675 that of the bottom one, which covers
            // 630 to 720.
            Assert.Equal(Raylib_cs.Color.Black, Raylib_cs.Raylib.GetImageColor(window, 480, 45));
            Assert.Equal(Raylib_cs.Color.Black, Raylib_cs.Raylib.GetImageColor(window, 480, 675));
            var (r, g, b, _) = Background.ToBytes();
            // Exact equality is wanted here, unlike the tolerant IsNear checks: a flat background
            // must survive the scaling to the window unchanged.
            Assert.Equal(new Raylib_cs.Color(r, g, b, (byte)255), Raylib_cs.Raylib.GetImageColor(window, 480, 360));
        }
        finally { Raylib_cs.Raylib.UnloadImage(window); }
        // the screenshot stays the logical frame whatever the window's size
        var shot = w.Screenshot("resized");
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_says_so()
    {
        using var w = new WindowEngine(_ => AddCamera());
        w.Engine.RunFrames(2);
        // An ordinary file stands where the second path needs a folder, so that save fails
        // whatever rights the user has.
        var blocker = Path.Combine(w.DataPath, "not-a-folder");
        File.WriteAllText(blocker, "");

        // Two separate causes: a .bmp name in a folder that can be written, then a .png name in a
        // folder that cannot exist.
        Assert.False(w.Backend.SaveScreenshot(Path.Combine(w.DataPath, "shot.bmp")));
        Assert.False(w.Backend.SaveScreenshot(Path.Combine(blocker, "shot.png")));

        // Each failed save must return false and also log one warning of its own, hence two.
        Assert.Equal(2, w.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("screenshot:", StringComparison.Ordinal)));
        Assert.False(File.Exists(Path.Combine(w.DataPath, "shot.bmp")));
    }

    [WindowFact]
    public void A_missing_font_warns_once_and_the_text_is_still_drawn()
    {
        // Making the Font does not fail on a bad path; the warning comes later, when the text is
        // drawn, and so reaches the log that WindowEngine captures.
        var missing = new Font(Path.Combine("no-such-folder", "missing.ttf"));
        using var w = new WindowEngine(_ =>
        {
            AddCamera();
            AddLabel(AddCanvas(), "still here", Vector2.Zero, TextAlign.Center, Color.White).Font = missing;
        });

        // Ten frames rather than the usual five give a repeated load attempt more chances to warn
        // again.
        var shot = w.Screenshot("missing-font", frames: 10);

        Assert.Equal(1, w.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("missing.ttf")));
        Assert.True(shot.Count(340, 320, 600, 80, Color.White) > 100, "the label falls back to the built-in font");
    }

    [WindowFact]
    public void A_truetype_font_draws_arrows_and_accents()
    {
        var path = SystemFont();
        if (path == null)
        {
            output.WriteLine("no TrueType font found through fontconfig; nothing to check");
            // Returning here makes the test pass with nothing checked, so a machine without a
            // suitable font does not fail the run.
            return;
        }
        var font = new Font(path, "ŁŒ");
        using var w = new WindowEngine(_ =>
        {
            AddCamera();
            var canvas = AddCanvas();
            AddLabel(canvas, "← ↑ → ↓  Ééß ★♪✓✗", Vector2.Zero, TextAlign.Center, Color.White).Font = font;
            AddLabel(canvas, "two lines,\nturned", new Vector2(0, -200), TextAlign.Center, Color.Yellow, rotation: 15).Font = font;
        });

        var shot = w.Screenshot("truetype");
        output.WriteLine($"font {path}, screenshot {shot.Path}");

        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("font", StringComparison.Ordinal));
        Assert.True(shot.Count(340, 320, 600, 80, Color.White) > 200, "text drawn with the font");
        // The label's centre is at screen y = 560. The probed area is 120 high, more than the
        // label's 80, because two lines turned by 15 degrees reach beyond the unturned box.
        Assert.True(shot.Count(340, 500, 600, 120, Color.Yellow) > 200, "turned two-line text drawn");
    }

    // boxes, words and the packed pictures of the default font come from its one page: a single texture switch,
    // and each shows as it would from a texture of its own
    [WindowFact]
    public void The_default_fonts_page_draws_its_words_boxes_and_packed_art_in_one_batch()
    {
        var path = SystemFont();
        if (path == null)
        {
            output.WriteLine("no TrueType font found through fontconfig; nothing to check");
            return;
        }
        // The atlas hands its sprites back in the order given: index 0 is the magenta picture and
        // index 1 the checker, as the drawing below relies on.
        var art = TextureAtlas.Pack("art", [Sprite.FromTexture(Solid(20, 10, Magenta)), Sprite.FromTexture(Checker(32, 8))]);
        var before = Font.Default;
        // Font.Default is shared by the whole process. It is set before the scene is built,
        // because the label below names no font, and the finally block puts the old one back after
        // the window has been disposed.
        Font.Default = new Font(path) { PackedArt = art.Texture };
        try
        {
            using var w = new WindowEngine(_ =>
            {
                AddCamera();
                var canvas = AddCanvas();
                AddImage(canvas, new Vector2(-300, 200), new Vector2(200, 100), Cyan);
                AddLabel(canvas, "one page", Vector2.Zero, TextAlign.Center, Color.White);
                AddImage(canvas, new Vector2(300, 200), new Vector2(200, 100), Color.White).Sprite = art.Sprites[0];
                AddImage(canvas, new Vector2(0, -200), new Vector2(144, 144), Color.White).Sprite = art.Sprites[1];
            });

            var shot = w.Screenshot("font-page");

            // The backend's own count and the count worked out from the draw list must agree. A
            // second switch in either means that some item left the shared page.
            Assert.Equal(1, w.Backend.LastDrawStats!.Value.TextureSwitches);
            Assert.Equal(1, DrawStats.Of(w.Engine.Rendering.DrawList.Commands).TextureSwitches);
            // The box covers 240 to 440 by 110 to 210 on screen, and the probe is inset by 10 on
            // each side. At least 95% of its 14400 pixels must match, so a box sampled from the
            // wrong part of the page fails.
            Assert.True(shot.Count(250, 120, 180, 80, Cyan) > 180 * 80 * 0.95, "the plain box is filled whole");
            Assert.True(shot.Count(850, 120, 180, 80, Magenta) > 180 * 80 * 0.95, "the packed picture shows its own pixels");
            Assert.True(shot.Count(340, 320, 600, 80, Color.White) > 200, "the words are drawn");
            // The checker's top-left corner is at (568, 488) and its cells are 36 pixels wide, so
            // offsets 18 and 54 hit the centres of the first two. A vertical flip would swap their
            // colours.
            Assert.True(shot.IsNear(568 + 18, 488 + 18, Color.Red) && shot.IsNear(568 + 54, 488 + 18, Color.White), "the checker keeps its cells");
        }
        finally { Font.Default = before; }
    }

    [WindowFact]
    public void A_busy_frame_runs_uncapped()
    {
        using var w = new WindowEngine(_ =>
        {
            AddCamera();
            var tex = Checker(32, 8);
            // Thirty columns by ten rows, each sprite at a different angle; x runs from -8.5 to
            // 8.9 and y from -4.5 to 3.6, close to the edges of the view.
            for (int i = 0; i < 300; i++)
                AddSprite(tex, new Vector2(-8.5f + (i % 30) * 0.6f, -4.5f + (i / 30) * 0.9f), pixelsPerUnit: 64, rotation: i * 7);
            var canvas = AddCanvas();
            for (int i = 0; i < 20; i++)
                AddLabel(canvas, $"label {i}: 1234567", new Vector2(-400 + (i % 4) * 260, 300 - (i / 4) * 140), TextAlign.Center, Color.White);
        });

        w.Engine.RunFrames(10); // uploads and warm-up
        const int Frames = 300;
        // The counter covers this thread only, which is the one stepping the frames; allocations
        // on other threads do not show in the figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        w.Engine.RunFrames(Frames);
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        // Speed and allocation depend on the machine, so they are reported and not asserted. The
        // test passes when the engine still runs and no error was logged.
        output.WriteLine($"300 quads + 20 texts: {Frames / clock.Elapsed.TotalSeconds:F0} fps ({clock.Elapsed.TotalMilliseconds / Frames:F2} ms a frame), {allocated / Frames} bytes allocated a frame");
        Assert.True(w.Engine.IsRunning);
        Assert.DoesNotContain(w.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Asks fontconfig for its best sans match and accepts it only if it is an existing .ttf file.
    /// Null covers another font format, a missing file and a machine where fc-match cannot be
    /// started; callers then skip their checks.
    /// </summary>
    private static string? SystemFont()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans"]) { RedirectStandardOutput = true });
            if (p == null) return null;
            // Output is read to its end before the wait, so the child cannot block on a full pipe
            // while this side waits for it to exit.
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    private static void AddCamera()
    {
        var cam = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = Background;
    }

    /// <summary>
    /// The size in world units is the texture's size over pixelsPerUnit: 32 texels at 32 per unit
    /// give 1 unit, or 72 screen pixels. The rotation is in degrees.
    /// </summary>
    private static void AddSprite(Texture2D texture, Vector2 at, float pixelsPerUnit, float rotation = 0)
    {
        var go = new GameObject("sprite");
        go.Transform.Position = at;
        go.Transform.LocalRotation = rotation;
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(texture, pixelsPerUnit);
    }

    private static Canvas AddCanvas() => new GameObject("canvas").AddComponent<Canvas>();

    /// <summary>
    /// The position is the image's centre relative to the canvas centre, with y up. The image is
    /// returned so that a test can give it a sprite or a fill.
    /// </summary>
    private static Image AddImage(Canvas canvas, Vector2 at, Vector2 size, Color color)
    {
        var go = new GameObject("image", canvas.Transform);
        go.Transform.LocalPosition = at;
        var image = go.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return image;
    }

    private static Label AddLabel(Canvas canvas, string text, Vector2 at, TextAlign align, Color color, float rotation = 0)
    {
        var go = new GameObject("label", canvas.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = rotation;
        var label = go.AddComponent<Label>();
        label.Text = text;
        // Each label gets the same box, and the tests' pixel rectangles depend on it: centred at
        // canvas (0, 280) it covers 340 to 940 by 40 to 120. A change here moves those rectangles
        // too.
        label.Size = new Vector2(600, 80);
        label.FontSize = 40;
        label.Align = align;
        label.Color = color;
        return label;
    }

    /// <summary>A one-colour PNG file's bytes, written by raylib.</summary>
    private static byte[] Png(int w, int h, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var image = Raylib_cs.Raylib.GenImageColor(w, h, new Raylib_cs.Color(r, g, b, a));
        var path = Path.Combine(Path.GetTempPath(), $"arrowsong-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(Raylib_cs.Raylib.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            // The image's pixels are native memory that the garbage collector does not free, so
            // they are released even when the export fails.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>A PNG signature and header with nothing decodable after them.</summary>
    private static byte[] BrokenPng()
    {
        // The first 33 bytes are the 8-byte PNG signature and the 25-byte IHDR chunk, so the data
        // is recognised as a PNG and fails only further in.
        var bytes = Png(4, 4, Color.White)[..33];
        return [.. bytes, .. new byte[64]];
    }

    private static Texture2D Checker(int size, int cell)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Integer division gives the cell, and an even sum of column and row makes it red.
                // With cell 8, texel (0, 0) is red, (8, 0) is white and (8, 8) is red again.
                bool red = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                px[i] = 255;
                // Red stays at 255 in both colours; green and blue alone turn a texel from red to
                // white.
                px[i + 1] = px[i + 2] = red ? (byte)0 : (byte)255;
                px[i + 3] = 255;
            }
        return Texture2D.FromPixels("checker", size, size, px);
    }

    private static Texture2D Solid(int w, int h, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        return Texture2D.FromPixels("solid", w, h, px);
    }
}
