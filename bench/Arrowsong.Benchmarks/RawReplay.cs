/*
 * Steps the game in a raylib window until the wanted scene is running, turns the draw list of its
 * last frame into an array of ready raylib calls, and times the two in turn. Run reads the
 * options, opens the backend and host, lets Reach bring the game to the scene and builds a Replay
 * from that frame. Measure times a batch of game steps and a batch of Replay.Frame calls in each
 * trial, and Median reduces the trials to the printed figures. The replay borrows the renderer's
 * textures and fonts, so it must be disposed before the backend.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Arrowsong.App;
using Arrowsong.Content.Catalogue;
using Arrowsong.Content.Level;
using Arrowsong.Engine;
using Arrowsong.Engine.Desktop;
using Arrowsong.Engine.Desktop.Drawing;
using Arrowsong.Engine.Rendering;
using Arrowsong.Match;
using Arrowsong.Monetisation.Network;
using Arrowsong.Progress;
using Arrowsong.Core;
using Arrowsong.UI.Menu;
using Raylib_cs;
using EngineColor = Arrowsong.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A measurement run, not a benchmark: what the game's frame costs against a plain raylib program drawing the same
/// frame. The game runs in a real window (uncapped, no vsync, input read at the frame) on built content, at a match
/// (auto-played), on the main panel or in the song browser. One of its frames' draw lists is recorded; a plain
/// loop then replays it with raylib calls alone (every text pre-measured and encoded, one call per quad and text
/// line, with the game's own uploaded textures and fonts), into an offscreen 1280×720 frame copied letterboxed to
/// the window as the game does. The two alternate in trials of a number of frames each, in one process, and the run
/// prints the CPU time of the process (every thread: software OpenGL draws on several) and the wall time per
/// frame of each, their ratio, and the draw counts of both.
/// `raw-replay --content DIR [--scene match|menu|browser] [--song NAME] [--trials N] [--frames N]`.
/// </summary>
internal static class RawReplay
{
    /// <summary>
    /// Returns 2 for bad options, missing content or no display, 1 when the scene is not reached,
    /// and 0 after a full measurement.
    /// </summary>
    public static int Run(string[] args)
    {
        string? content = null, scene = "match", song = "Sun Forge";
        int trials = 7, frames = 60;
        // Options come as name and value pairs, hence the step of two; the loop ends where a name
        // has no value after it.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--content": content = args[i + 1]; break;
                case "--scene": scene = args[i + 1]; break;
                case "--song": song = args[i + 1]; break;
                case "--trials": trials = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        if (content == null || !File.Exists(Path.Combine(content, "catalog.json")))
        {
            Console.Error.WriteLine("give --content DIR: a built content folder (arrowsong content build --out DIR)");
            return 2;
        }
        // With vsync or a frame cap the wall time would include waiting, and the two loops would
        // look alike however much work they did.
        if (!RaylibBackend.TryCreate(new RaylibBackendOptions { VSync = false, TargetFrameRate = 0 }, out var backend, out string error))
        {
            Console.Error.WriteLine("the raw replay needs a display (run under xvfb-run): " + error);
            return 2;
        }
        // A new folder for each run keeps saves and settings of earlier runs out of the
        // measurement.
        string data = Path.Combine(Path.GetTempPath(), "arrowsong-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var options = new GameOptions
            {
                DataDir = data, ContentDir = Path.GetFullPath(content), Fps = 0, AutoPlay = true, NoAds = true,
                Ads = AdsMode.Off, BuildContentIfMissing = false,
            };
            using var host = GameHost.Create(backend, options);
            var engine = host.Engine;
            if (!Reach(host, scene, song)) return 1;

            // The draw list still holds the last frame that Reach stepped. Replay copies what it
            // needs into its own array, so the game can go on drawing new frames while the replay
            // repeats this one.
            var replay = new Replay(backend.Renderer, engine.Rendering.DrawList);
            var gameStats = engine.Rendering.LastFrameStats;
            Console.WriteLine($"{scene}: the recorded frame, texture by texture: {Runs(engine.Rendering.DrawList.Commands)}");
            Console.WriteLine($"{scene}: its quads cover {Screens(engine.Rendering.DrawList.Commands):0.00} screens (software drawing costs by the pixel)");
            var game = new List<(double Cpu, double Wall)>();
            var raw = new List<(double Cpu, double Wall)>();
            DrawStats rawStats = default;
            for (int t = 0; t < trials; t++)
            {
                // Game and replay take turns within a trial, so a slow spell of the machine falls
                // on both and not on one side of the ratio.
                game.Add(Measure(frames, () => { engine.InputBetweenFrames = false; engine.Step(); }));
                raw.Add(Measure(frames, () => rawStats = replay.Frame()));
            }
            Console.WriteLine($"{scene}: game frame {Describe(game)}, {gameStats}");
            Console.WriteLine($"{scene}: raw replay {Describe(raw)}, {rawStats}");
            // These are ratios of medians, not medians of each trial's ratio: 4 ms against 2 ms
            // prints 2.00.
            Console.WriteLine($"{scene}: game / raw CPU per frame {Median(game, x => x.Cpu) / Median(raw, x => x.Cpu):0.00}, wall {Median(game, x => x.Wall) / Median(raw, x => x.Wall):0.00}");
            replay.Dispose();
            return 0;
        }
        finally
        {
            // The host's using ends with the try block, so the host is gone before its backend is.
            // The folder goes last, and a failure to delete it does not spoil a finished run.
            backend.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Steps the game to the scene to measure and lets it settle there.</summary>
    private static bool Reach(GameHost host, string scene, string songName)
    {
        var engine = host.Engine;
        if (scene == "match")
        {
            var song = host.Songs.mod.SelectMany(m => m.songs).FirstOrDefault(s => s.nameSong == songName);
            if (song == null)
            {
                Console.Error.WriteLine($"there is no song named {songName}");
                return false;
            }
            // Attached before Start, because the event fires once the first scene has loaded;
            // LevelManager.Instance is not touched until then.
            engine.AfterFirstSceneLoad += () => LevelManager.Instance!.PlayNewSong(song, host.Songs.mod.First(m => m.songs.Contains(song)).nameMod);
        }
        engine.Start(nameof(SceneName.Menu));
        // Missing objects count as not ready: the pattern and the comparison with true both give
        // false on null.
        bool Ready() => scene == "match"
            ? Engine.Objects.EngineObject.FindFirstObjectByType<MatchSession>()?.Referee is { isPlay: true }
            : GlobalData.Instance?.IsInit == true;
        // The limit is in seconds and not in frames, since an uncapped loop steps at whatever rate
        // the machine allows.
        var clock = Stopwatch.StartNew();
        while (!Ready())
        {
            if (clock.Elapsed.TotalSeconds > 120)
            {
                Console.Error.WriteLine($"the {scene} was not reached in two minutes");
                return false;
            }
            engine.Step();
        }
        // The browser opens after GlobalData reports itself ready, and the settling time below
        // then covers its opening too.
        if (scene == "browser") MenuController.Instance!.ShowBrowser();
        // into the song's busy part, or past the menu's opening animations
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < (scene == "match" ? 20 : 5)) engine.Step();
        return true;
    }

    /// <summary>The area the frame's quads cover on screen (their bounds, cut to the screen), in whole screens.</summary>
    private static double Screens(ReadOnlySpan<DrawCommand> commands)
    {
        // Overlapping quads add up, so two that fill the screen give 2.00; the sum stands for
        // pixels drawn, not pixels seen.
        double area = 0;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind is not (DrawKind.Quad or DrawKind.RadialQuad)) continue;
            var b = TextureGrouping.Bounds(c);
            float w = MathF.Min(b.X + b.Width, Screen.Width) - MathF.Max(b.X, 0), h = MathF.Min(b.Y + b.Height, Screen.Height) - MathF.Max(b.Y, 0);
            // Both sides are tested because a quad beyond the lower right corner has a negative
            // width and height, whose product would count as area: -20 by -80 gives 1600.
            if (w > 0 && h > 0) area += w * h;
        }
        return area / (Screen.Width * Screen.Height);
    }

    /// <summary>The frame's textures in drawing order, each with the number of commands in a row that use it.</summary>
    private static string Runs(ReadOnlySpan<DrawCommand> commands)
    {
        var text = new StringBuilder();
        string? last = null;
        int run = 0;
        // Goes one step past the end, where the null name closes the last run: textures A, A, B
        // give "A ×2 | B ×1 | ", and an empty list gives an empty text.
        for (int i = 0; i <= commands.Length; i++)
        {
            string? name = i == commands.Length ? null : commands[i].Kind switch
            {
                DrawKind.Text => "text:" + Path.GetFileNameWithoutExtension(commands[i].Font?.Path ?? Engine.Rendering.Font.Default?.Path ?? "built-in"),
                DrawKind.ClipPush or DrawKind.ClipPop => "clip",
                _ => (commands[i].Texture ?? Engine.Rendering.Texture2D.White).Name,
            };
            if (name == last) { run++; continue; }
            if (last != null) text.Append(last).Append(" ×").Append(run).Append(" | ");
            last = name;
            run = 1;
        }
        return text.ToString();
    }

    /// <summary>
    /// Gives averages per frame in milliseconds, so frames must be above zero. CPU time sums all
    /// threads and can exceed the wall time: four threads busy for 2 ms make 8 ms of it.
    /// </summary>
    private static (double Cpu, double Wall) Measure(int frames, Action frame)
    {
        using var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame();
        double wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Drops whatever the Process object has cached, so the second reading of the processor
        // time is a new one. The wall clock has been read by then and leaves this out.
        process.Refresh();
        return ((process.TotalProcessorTime - cpu).TotalMilliseconds / frames, wall / frames);
    }

    private static string Describe(List<(double Cpu, double Wall)> trials) =>
        $"CPU {Median(trials, x => x.Cpu):0.00} ms (trials {string.Join(" ", trials.Select(x => x.Cpu.ToString("0.0", CultureInfo.InvariantCulture)))}), wall {Median(trials, x => x.Wall):0.00} ms";

    /// <summary>
    /// Takes the middle of the sorted values, the upper one of the two when the count is even:
    /// index 3 of 7, index 2 of 4. The list must hold at least one trial.
    /// </summary>
    private static double Median(List<(double Cpu, double Wall)> trials, Func<(double Cpu, double Wall), double> pick)
    {
        var sorted = trials.Select(pick).OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }

    private enum OpKind : byte { Quad, Text, TextTurned, Clip, EndClip }

    /// <summary>One raylib call, with everything it needs worked out when the frame was recorded.</summary>
    private struct Op
    {
        /// <summary>
        /// Kind decides which of the other fields are filled; the rest stay at their defaults and
        /// Frame does not read them.
        /// </summary>
        public OpKind Kind;
        public Raylib_cs.Texture2D Texture;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation;
        public RlColor Tint;
        public Raylib_cs.Font Font;
        /// <summary>
        /// Zero-terminated UTF-8 in unmanaged memory, owned by the Replay through its _texts list;
        /// copies of the op share the pointer.
        /// </summary>
        public IntPtr Text;
        public Vector2 At, Centre;
        public float Size, Spacing;
        public int X, Y, Width, Height;
    }

    /// <summary>The recorded frame as a plain list of raylib calls, and the loop that draws it.</summary>
    private sealed unsafe class Replay : IDisposable
    {
        private readonly Op[] _ops;
        private readonly RlColor _clear;
        private readonly RenderTexture2D _target;
        private readonly List<IntPtr> _texts = new();
        /// <summary>
        /// The length of the recorded draw list, including commands that led to no op, such as
        /// empty texts.
        /// </summary>
        private readonly int _commands;

        public Replay(DrawListRenderer renderer, DrawList list)
        {
            _commands = list.Count;
            var (r, g, b, _) = list.ClearColor.ToBytes();
            _clear = new RlColor(r, g, b, (byte)255);
            var ops = new List<Op>();
            // Needed while recording only: the rectangle to return to after a pop is worked out
            // here, so Frame keeps no clip stack.
            var clips = new Stack<Op>();
            foreach (ref readonly var c in list.Commands) Record(renderer, c, ops, clips);
            _ops = ops.ToArray();
            _target = Raylib.LoadRenderTexture((int)Screen.Width, (int)Screen.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        private void Record(DrawListRenderer renderer, in DrawCommand c, List<Op> ops, Stack<Op> clips)
        {
            switch (c.Kind)
            {
                case DrawKind.Quad:
                case DrawKind.RadialQuad: // drawn whole: a plain program has no radial fill
                    // the texture and rectangle the game samples, its font page included
                    if (!renderer.Resolve(c, out var texture, out var source)) return;
                    // Raylib puts Origin at the position of Dest and turns the quad around it:
                    // 100×40 at (640, 360) with origin (50, 20) covers x 590 to 690 and y 340 to
                    // 380 when unturned.
                    ops.Add(new Op
                    {
                        Kind = OpKind.Quad, Texture = texture,
                        Source = new Rectangle(source.X, source.Y, source.Width, source.Height),
                        Dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y),
                        Origin = c.Origin, Rotation = c.Rotation, Tint = ToRaylib(c.Color),
                    });
                    break;
                case DrawKind.Text:
                    RecordText(renderer, c, ops);
                    break;
                case DrawKind.ClipPush:
                    // Rounds the edges and takes the size from them, so boxes that share an edge
                    // still meet: x 10.4 with width 20.3 gives edges 10 and 31, a width of 21 and
                    // not 20.
                    int x0 = (int)MathF.Round(c.Position.X), y0 = (int)MathF.Round(c.Position.Y);
                    int x1 = (int)MathF.Round(c.Position.X + c.Size.X), y1 = (int)MathF.Round(c.Position.Y + c.Size.Y);
                    var clip = new Op { Kind = OpKind.Clip, X = x0, Y = y0, Width = Math.Max(0, x1 - x0), Height = Math.Max(0, y1 - y0) };
                    clips.Push(clip);
                    ops.Add(clip);
                    break;
                case DrawKind.ClipPop:
                    if (clips.Count == 0) return;
                    clips.Pop();
                    // Raylib holds one scissor rectangle at a time, so leaving an inner clip has
                    // to set the outer one again: push A, push B, pop, pop is recorded as A, B, A,
                    // end.
                    ops.Add(clips.TryPeek(out var outer) ? outer : new Op { Kind = OpKind.EndClip });
                    break;
            }
        }

        // the game's layout of a text in its box, measured once
        private void RecordText(DrawListRenderer renderer, in DrawCommand c, List<Op> ops)
        {
            if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
            var font = renderer.Fonts.Get(c.Font);
            float size = c.FontSize, spacing = DrawListRenderer.SpacingOf(font, size);
            var lines = c.Text.Replace("\r", "").Split('\n');
            float advance = size * DrawListRenderer.TextLineAdvance;
            // Centres the whole block of lines: in a box 100 high at y 200, two lines of size 20
            // with an advance of 30 are 50 high, so they start at 225 and 255.
            float top = c.Position.Y + (c.Size.Y - (size + (lines.Length - 1) * advance)) * 0.5f;
            var centre = c.Position + c.Size * 0.5f;
            for (int i = 0; i < lines.Length; i++)
            {
                // An empty line needs no call, but it still counts in the block's height and in i,
                // so the lines after it keep their places.
                if (lines[i].Length == 0) continue;
                var bytes = Encoding.UTF8.GetBytes(lines[i] + "\0");
                // Raylib takes a pointer to a C string. Unmanaged memory does not move, so the
                // pointer stays valid for every replayed frame until Dispose frees it.
                var text = Marshal.AllocHGlobal(bytes.Length);
                Marshal.Copy(bytes, 0, text, bytes.Length);
                _texts.Add(text);
                float width = Raylib.MeasureTextEx(font.Font, (sbyte*)text, size, spacing).X;
                float x = c.Align switch
                {
                    TextAlign.Left => c.Position.X,
                    TextAlign.Right => c.Position.X + c.Size.X - width,
                    _ => c.Position.X + (c.Size.X - width) * 0.5f,
                };
                // Centre is the middle of the whole box and not of this line, so the lines of a
                // turned text rotate together as one block.
                ops.Add(new Op
                {
                    Kind = c.Rotation == 0f ? OpKind.Text : OpKind.TextTurned, Font = font.Font, Text = text,
                    At = new Vector2(MathF.Round(x), MathF.Round(top + i * advance)), Centre = centre,
                    Rotation = c.Rotation, Size = size, Spacing = spacing, Tint = ToRaylib(c.Color),
                });
            }
        }

        /// <summary>Draws the frame; returns its counts as the game's renderer counts them.</summary>
        public DrawStats Frame()
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(_clear);
            // Alpha has its own factors so the target stays opaque: half-transparent over opaque
            // gives 0.5 + 0.5 = 1, where the colour factors would give 0.75 and darken the later
            // copy to the window. They are set first because the custom blend mode below uses
            // them.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            // OpenGL gives no texture the id 0, so the first thing drawn counts as a switch.
            uint bound = 0;
            int switches = 0, calls = 0;
            bool clipped = false;
            var ops = _ops;
            for (int i = 0; i < ops.Length; i++)
            {
                // By reference, so the large struct is not copied for each call.
                ref var op = ref ops[i];
                switch (op.Kind)
                {
                    case OpKind.Quad:
                        Count(op.Texture.Id, ref bound, ref switches, ref calls, ref clipped);
                        Raylib.DrawTexturePro(op.Texture, op.Source, op.Dest, op.Origin, op.Rotation, op.Tint);
                        break;
                    case OpKind.Text:
                        Count(op.Font.Texture.Id, ref bound, ref switches, ref calls, ref clipped);
                        Raylib.DrawTextEx(op.Font, (sbyte*)op.Text, op.At, op.Size, op.Spacing, op.Tint);
                        break;
                    case OpKind.TextTurned:
                        Count(op.Font.Texture.Id, ref bound, ref switches, ref calls, ref clipped);
                        // Raylib lays the text out from position minus origin, which is At, and
                        // turns it around the position: centre (200, 100) and At (150, 90) give
                        // origin (50, 10).
                        Raylib.DrawTextPro(op.Font, (sbyte*)op.Text, op.Centre, op.Centre - op.At, op.Rotation, op.Size, op.Spacing, op.Tint);
                        break;
                    case OpKind.Clip:
                        // A clip just leaves a mark for Count, so several in a row with nothing
                        // drawn between them add one call at most.
                        clipped = true;
                        Raylib.BeginScissorMode(op.X, op.Y, op.Width, op.Height);
                        break;
                    case OpKind.EndClip:
                        clipped = true;
                        Raylib.EndScissorMode();
                        break;
                }
            }
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            // The smaller ratio fits the whole frame into the window: at 1600×720 the scale is 1
            // and the box starts at x 160, with a black bar on either side.
            float scale = MathF.Min(w / Screen.Width, h / Screen.Height);
            var box = new Rectangle(MathF.Floor((w - Screen.Width * scale) * 0.5f), MathF.Floor((h - Screen.Height * scale) * 0.5f), Screen.Width * scale, Screen.Height * scale);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            // The negative source height flips the picture, because OpenGL keeps a render texture
            // bottom row first.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, Screen.Width, -Screen.Height), box, Vector2.Zero, 0f, RlColor.White);
            Raylib.EndDrawing();
            return new DrawStats(_commands, calls, switches);
        }

        /// <summary>
        /// Works out draw calls as batches: a new one starts when the texture changes or a clip
        /// came since the last draw. Textures 5, 5, 7, 7 make two switches and two calls; a clip
        /// between the two 7s makes a third call and no switch.
        /// </summary>
        private static void Count(uint texture, ref uint bound, ref int switches, ref int calls, ref bool clipped)
        {
            if (texture != bound)
            {
                switches++;
                calls++;
                bound = texture;
            }
            else if (clipped) calls++;
            clipped = false;
        }

        private static RlColor ToRaylib(EngineColor color)
        {
            var (r, g, b, a) = color.ToBytes();
            return new RlColor(r, g, b, a);
        }

        /// <summary>
        /// Needs the window still open, as the render texture lives in its graphics context. Frame
        /// must not run afterwards, since the text ops would point at freed memory, and a second
        /// call would free that memory twice.
        /// </summary>
        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_target);
            foreach (var text in _texts) Marshal.FreeHGlobal(text);
        }
    }
}
