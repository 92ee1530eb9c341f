/*
 * Checks the order in which the engine calls components and steps routines within a frame, and
 * what happens around that order: failing updates, waits on either clock, and scene changes. Small
 * components defined here record their calls or count them, and the tests run a known number of
 * fixed frames and compare the record. Because the frame step is fixed, a number of frames is also
 * an exact amount of time.
 */
using System.Collections;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Routines;
using Arrowsong.Engine.Scenes;

namespace Arrowsong.Engine.Tests;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it outlives the component and can be read after its destruction; the test has
        /// to clear it before it starts and between its stages.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Id = "";

        protected internal override void Awake() => Calls.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            Calls.Add($"{Id}.Start");
            // Starting a routine runs it at once up to its first yield, so its first entry comes
            // before this method returns.
            StartCoroutine(Routine());
        }
        protected internal override void Update() => Calls.Add($"{Id}.Update");
        protected internal override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected internal override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");

        private IEnumerator Routine()
        {
            while (true)
            {
                Calls.Add($"{Id}.Routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void Life_cycle_and_frame_phases_run_in_order()
    {
        Recorder.Calls.Clear();
        using var t = new TestEngine(_ => new GameObject("a").AddComponent<Recorder>().Id = "a");
        // Awake and OnEnable ran while the component was added, before its Id was set
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();

        t.Frames(2);
        Assert.Equal(new[]
        {
            "a.Start", "a.Routine", "a.Update", "a.LateUpdate", // frame 1: the routine's first step runs inside Start
            "a.Update", "a.Routine", "a.LateUpdate",            // frame 2: routines step after the updates
        }, Recorder.Calls);

        Recorder.Calls.Clear();
        var go = EngineObject.FindFirstObjectByType<Recorder>()!.GameObject;
        // The object still gets a full frame of updates, routine step and late update. Disabling
        // and destroying follow at the end, in that order.
        EngineObject.Destroy(go);
        Assert.False(go.IsDestroyed); // destruction waits for the end of the frame
        t.Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "a.Update", "a.Routine", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Recorder.Calls);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the number shows that the component is called again in
            // later frames and is not switched off after its first failure.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_frame_goes_on()
    {
        Thrower? thrower = null;
        Counter? counter = null;
        using var t = new TestEngine(_ =>
        {
            thrower = new GameObject("bad").AddComponent<Thrower>();
            counter = new GameObject("good").AddComponent<Counter>();
        });
        t.Frames(3);
        Assert.Equal(3, thrower!.Updates);
        Assert.Equal(3, counter!.Updates);
        // One entry for each of the three frames: a failure that repeats is logged each time.
        Assert.Equal(3, t.Log.Count("boom"));
    }

    /// <summary>
    /// Two one-second waits that differ just in their clock, each leaving its name when it ends.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); Seen.Add("scaled"); }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); Seen.Add("real"); }
    }

    [Theory]
    [InlineData(1f, new[] { "scaled", "real" })]
    [InlineData(0f, new[] { "real" })]
    public void Routines_wait_on_the_game_clock_or_on_real_time(float timeScale, string[] expected)
    {
        Waiter? w = null;
        using var t = new TestEngine(_ => w = new GameObject("w").AddComponent<Waiter>(), frameStep: 0.1);
        // With a scale of 0 game time stands still, so the scaled wait never ends and "real" alone
        // is expected.
        Timing.Time.TimeScale = timeScale;
        w!.StartCoroutine(w.Real());
        w.StartCoroutine(w.Scaled());
        // Nine frames of 0.1 s make 0.9 s, short of the one-second wait; three more make 1.2 s,
        // past it with room for rounding.
        t.Frames(9);
        Assert.Empty(w.Seen);
        t.Frames(3);
        // Both waits may end in the same frame, so the names are sorted and their order is not
        // part of the test.
        Assert.Equal(expected.OrderBy(x => x), w.Seen.OrderBy(x => x));
    }

    [Fact]
    public void A_single_load_replaces_the_scene_but_keeps_persistent_objects()
    {
        using var t = new TestEngine(_ => { new GameObject("scene-object"); EngineObject.DontDestroyOnLoad(new GameObject("kept")); });
        var unloaded = new List<string>();
        t.Engine.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        t.Engine.Scenes.Register("Next", 1, _ => new GameObject("next-object"));
        var op = t.Engine.Scenes.LoadSceneAsync("Next")!;
        // Holds the finished load back: progress stops at 0.9 and the old scene stays until
        // activation is allowed, after which one frame completes the change.
        op.AllowSceneActivation = false;
        t.Frames(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Test" }, unloaded);
        Assert.Equal("Next", t.Engine.Scenes.ActiveScene.Name);
        // Searching for transforms lists the living game objects whatever else they carry, so a
        // leftover "scene-object" would show up here.
        var names = EngineObject.FindObjectsByType<Transform>().Select(x => x.GameObject.Name).OrderBy(x => x);
        Assert.Equal(new[] { "kept", "next-object" }, names);
    }
}
