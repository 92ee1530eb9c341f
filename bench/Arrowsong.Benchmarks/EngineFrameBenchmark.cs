/*
 * Times single steps of an engine running a synthetic scene, alone or together with a pointer or
 * Tab change. Setup starts the engine, which builds the scene through BuildScene, lets it settle
 * for 120 frames and then has CheckTheSceneIsBusy prove that everything runs and reacts. The input
 * benchmarks flip a flag on each call, so two calls make one full press and their time averages
 * both halves. The check calls each of them twice, which leaves pointer and key up again before
 * the measuring starts.
 */
using System.Collections;
using System.Numerics;
using Arrowsong.Engine;
using Arrowsong.Engine.Audio;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Input;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Tweens;
using Arrowsong.Engine.UI;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// One frame of a busy headless scene: 1,000 components moving their transforms, a camera, sprites and interface
/// elements being drawn (buttons under a focus scope, with the focus ring), 500 endless tweens, music playing and a
/// few routines waiting. The steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBenchmark
{
    /// <summary>
    /// Must not be less than Tweens, because BuildScene uses a tween's number as the index of its
    /// mover.
    /// </summary>
    private const int Movers = 1000;
    private const int Tweens = 500;
    private const int Sprites = 16;
    private const int Widgets = 12;

    // the first widget's centre: canvas (-500, 300) → screen (640 - 500, 360 - 300)
    private static readonly Vector2 ButtonScreenPosition = new(140f, 60f);

    private GameEngine _engine = null!;
    private HeadlessBackend _backend = null!;
    private string _dataPath = "";
    private bool _down;
    private bool _tab;

    [GlobalSetup]
    public void Setup()
    {
        // A new directory for each setup keeps data from an earlier run out of this one.
        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        _backend = new HeadlessBackend(1.0 / 60.0, recordDrawing: false);
        _engine = new GameEngine(_backend, new EngineOptions(_dataPath));
        _engine.Scenes.Register("Frame", 0, BuildScene);
        _engine.Start("Frame");
        // settle: starts run, lists grow to their working size
        _engine.RunFrames(120);
        CheckTheSceneIsBusy();
    }

    [Benchmark(Description = "engine frame")]
    public void Frame() => _engine.Step();

    /// <summary>The same frame with the pointer going down on a button or up again (every frame one or the other).</summary>
    [Benchmark(Description = "engine frame, button press or release")]
    public void FrameWithPress()
    {
        // The state outlives the call: without the alternation a second press would arrive with no
        // release between, and no further click would be made.
        _down = !_down;
        if (_down) _backend.PointerDown(ButtonScreenPosition);
        else _backend.PointerUp();
        _engine.Step();
    }

    /// <summary>The same frame with Tab going down or up again: the focus walks the buttons every other frame.</summary>
    [Benchmark(Description = "engine frame, Tab press or release")]
    public void FrameWithTab()
    {
        _tab = !_tab;
        _backend.SetKey(Key.Tab, _tab);
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The engine goes first, so that it no longer uses the directory when that is deleted. A
        // failed delete only leaves temporary files behind and does not spoil the run.
        _engine.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>A frame that quietly did nothing would measure nothing: fail loudly instead.</summary>
    private void CheckTheSceneIsBusy()
    {
        // The counts are taken before the test input below, so they describe the settled scene.
        int drawn = _engine.Rendering.DrawList.Count;
        int tweens = _engine.Tweens.Count;
        int updates = _engine.World.LiveUpdateCount;
        int routines = _engine.Routines.Count;
        var music = EngineObject.FindFirstObjectByType<AudioSource>();
        int clicksBefore = _clicks;
        FrameWithPress();
        FrameWithPress();
        // A press and its release must make exactly one click. This also ties ButtonScreenPosition
        // to the first widget's place in BuildScene: moving one without the other fails here.
        if (_clicks != clicksBefore + 1) throw new InvalidOperationException("The benchmark's press did not click the button.");
        var focusedBefore = Focus.Current;
        FrameWithTab();
        FrameWithTab();
        // Having no focus before the Tab counts as a failure too, since a change from nothing
        // would not show the focus walking from one button to another.
        if (focusedBefore == null || Focus.Current == focusedBefore) throw new InvalidOperationException("The benchmark's Tab did not move the focus.");
        // Each sprite needs one draw command and each widget two, its image and its label: at
        // least 16 + 2 * 12 = 40. The tween count must match exactly, as endless tweens neither
        // finish nor multiply; the other counts are lower bounds.
        if (drawn < Sprites + 2 * Widgets || tweens != Tweens || updates < Movers || routines < 2 || music is not { IsPlaying: true })
            throw new InvalidOperationException(
                $"The benchmark scene is not running as built: {drawn} draw commands, {tweens} tweens, {updates} updating components, {routines} routines, music playing: {music?.IsPlaying}.");
    }

    private static void BuildScene(Engine.Scenes.Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();

        var texture = Texture2D.FromPixels("checker", 2, 2, [255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255]);
        // Two pixels at 2 pixels per unit make a sprite one unit wide, so the sprites below, one
        // unit apart from -8 to 7, stand side by side.
        var sprite = Sprite.FromTexture(texture, pixelsPerUnit: 2f);
        var sprites = new SpriteRenderer[Sprites];
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject($"sprite {i}");
            go.Transform.Position = new Vector2(i - Sprites / 2f, 0f);
            sprites[i] = go.AddComponent<SpriteRenderer>();
            sprites[i].Sprite = sprite;
            sprites[i].SortingOrder = i % 3;
        }

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<FocusScope>();
        var images = new Image[Widgets];
        for (int i = 0; i < Widgets; i++)
        {
            var go = new GameObject($"widget {i}", canvasObject.Transform);
            // The first widget must stay at (-500, 300), where the benchmark's pointer presses.
            go.Transform.LocalPosition = new Vector2(-500f + i * 80f, 300f);
            images[i] = go.AddComponent<Image>();
            images[i].FillMethod = FillMethod.Horizontal;
            var button = go.AddComponent<Button>();
            button.OnClick += Clicked;
            var label = new GameObject($"label {i}", go.Transform).AddComponent<Label>();
            label.Text = "x" + i;
        }

        var movers = new Transform[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var mover = new GameObject($"mover {i}").AddComponent<Mover>();
            mover.Speed = 0.5f + i % 7;
            movers[i] = mover.Transform;
        }

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = AudioClip.FromBytes("music", SilentWav(seconds: 60));
        // The clip lasts 60 s; looping keeps the music playing however many frames are measured.
        music.Loop = true;
        music.Play();
        new GameObject("Routines").AddComponent<Waiter>();

        for (int i = 0; i < Tweens; i++)
        {
            // The remainder gives 100 tweens of each kind. The movers are indexed by the tween's
            // own number, so none is shared, while the 100 fades share 16 sprites and the 100
            // fills share 12 images. The sequence moves up by 2 and back down by 2, so a restart
            // begins where it began before.
            Tween tween = (i % 5) switch
            {
                0 => movers[i].TweenScale(1.5f, 0.5f + i % 3 * 0.25f),
                1 => movers[i].TweenLocalRotate(360f, 1f).WithEase(Ease.InOutSine),
                2 => sprites[i % Sprites].TweenFade(0.2f, 0.75f),
                3 => images[i % Widgets].TweenFill(0f, 1.25f).WithEase(Ease.OutBounce),
                _ => Tweener.Sequence()
                    .Then(movers[i].TweenMoveY(2f, 0.3f).Relative())
                    .Alongside(movers[i].TweenScaleX(0.5f, 0.3f))
                    .Wait(0.1f)
                    .Then(movers[i].TweenMoveY(-2f, 0.3f).Relative().WithEase(Ease.OutBack)),
            };
            // Endless loops keep the load constant and the count in the check exact. Five is odd,
            // so each kind gets both loop types, 50 tweens each.
            tween.WithLoops(Tween.Endless, i % 2 == 0 ? LoopType.YoYo : LoopType.Restart);
        }
    }

    /// <summary>
    /// Static because BuildScene and its click handler are. The check compares the value before and
    /// after a press, so the starting value does not matter.
    /// </summary>
    private static int _clicks;

    private static void Clicked() => _clicks++;

    /// <summary>8-bit mono WAV at 8 kHz, all silence.</summary>
    private static byte[] SilentWav(int seconds)
    {
        const int rate = 8000;
        int samples = rate * seconds;
        // A 44-byte header and one byte per sample: 60 s make 480,000 samples and 480,044 bytes.
        // The writer fills this array in place.
        var wav = new byte[44 + samples];
        using var w = new BinaryWriter(new MemoryStream(wav));
        // The RIFF size leaves out the first 8 bytes, hence 36 + samples.
        w.Write("RIFF"u8); w.Write(36 + samples); w.Write("WAVE"u8);
        // PCM, one channel. With one byte per sample frame, the byte rate equals the sample rate
        // and the block size is 1.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(samples);
        // 8-bit WAV samples are unsigned, so silence is 128; zeros would be full negative
        // deflection.
        Array.Fill(wav, (byte)128, 44, samples);
        return wav;
    }

    /// <summary>Two routines: one stepping every frame, one waiting on the game clock.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// One wait object serves every round, so the timed routine does not create a new one each
        /// time.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.25f);
        public int Steps;

        protected internal override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }

        private IEnumerator Timed()
        {
            while (true)
            {
                Steps += 10;
                yield return _wait;
            }
        }
    }

    /// <summary>A component with a little work per frame: it drifts along a circle.</summary>
    private sealed class Mover : Component
    {
        public float Speed;
        private float _angle;

        protected internal override void Update()
        {
            _angle += Speed * Engine.Timing.Time.DeltaTime;
            // Adds to the position instead of setting it, so the drift builds on whatever a tween
            // has left there. The step is 0.01 long and only its direction turns: at speed 1 and
            // 60 frames a second the circle's radius is about 0.6.
            Transform.LocalPosition += new Vector2(MathF.Cos(_angle), MathF.Sin(_angle)) * 0.01f;
        }
    }
}
