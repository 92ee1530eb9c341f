/*
 * Measures a scroll list of 1,000 items in an engine that runs without a window. Setup starts a
 * scene whose builder puts the list in _list, runs 3,000 frames to settle it and then checks that
 * it really moves. Both benchmarks share that one engine and list, so position and wheel direction
 * carry over between calls. CreateItem makes an item's objects and FillItem writes what depends on
 * the index, relying on the child order CreateItem leaves.
 */
using System.Numerics;
using Arrowsong.Engine;
using Arrowsong.Engine.Backends;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;
using BenchmarkDotNet.Attributes;

namespace Arrowsong.Benchmarks;

/// <summary>
/// A song browser's list: 1,000 items of mixed heights (an image, two labels and a button each) in a headless
/// engine, the wheel turning every frame, back and forth between the ends. A frame of scrolling should allocate
/// nothing; giving the list its count (sizes read, sums built, live items filled) should be cheap.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScrollListBenchmark
{
    private const int Items = 1000;

    /// <summary>
    /// Built once, so that FillItem only hands over existing strings and a measured frame has none
    /// to create.
    /// </summary>
    private static readonly string[] Titles = MakeTexts("Song ");
    private static readonly string[] Artists = MakeTexts("Artist ");

    private GameEngine _engine = null!;
    private HeadlessBackend _backend = null!;
    private ScrollList _list = null!;
    private string _dataPath = "";
    /// <summary>
    /// Sign of the next wheel turn: -1 drives the position up towards MaxScroll, +1 back down to 0.
    /// </summary>
    private float _direction = -1f;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "arrowsong-bench", Guid.NewGuid().ToString("N"));
        _backend = new HeadlessBackend(1.0 / 60.0, recordDrawing: false);
        _engine = new GameEngine(_backend, new EngineOptions(_dataPath));
        _engine.Scenes.Register("Browser", 0, _ => _list = BuildList());
        _engine.Start("Browser");
        _backend.MovePointer(new Vector2(Screen.Width / 2, Screen.Height / 2));
        // settle: a few trips from end to end grow every list and pool to its working size
        for (int i = 0; i < 3000; i++) Frame();
        CheckTheListScrolls();
    }

    [Benchmark(Description = "scroll list frame, wheel turning")]
    public void Frame()
    {
        // Between the ends neither branch runs and the last direction holds. The turn is queued
        // before the step that consumes it.
        if (_list.ScrollPosition >= _list.MaxScroll) _direction = 1f;
        else if (_list.ScrollPosition <= 0f) _direction = -1f;
        _backend.Wheel(_direction);
        _engine.Step();
    }

    [Benchmark(Description = "scroll list SetItemCount(1000)")]
    public void SetItemCount() => _list.SetItemCount(Items);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        // A folder that is missing or still in use raises an IOException, dropped here so that it
        // can't fail the run.
        try { Directory.Delete(_dataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>A list that quietly stood still would measure nothing: fail loudly instead.</summary>
    private void CheckTheListScrolls()
    {
        float before = _list.ScrollPosition;
        int firstBefore = _list.FirstVisible;
        for (int i = 0; i < 10; i++) Frame();
        int live = 0;
        for (int i = _list.FirstVisible; i <= _list.LastVisible; i++)
            if (_list.GetItem(i) != null) live++;
        // Three neighbouring items take up at most 270 units plus gaps, so a view 560 high must
        // show at least four.
        if (_list.ScrollPosition == before || _list.FirstVisible == firstBefore || live < 4 || _list.ItemCount != Items)
            throw new InvalidOperationException(
                $"The benchmark list is not scrolling as built: position {before} → {_list.ScrollPosition}, first item {firstBefore} → {_list.FirstVisible}, {live} live items in view.");
    }

    private static ScrollList BuildList()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var list = new GameObject("Songs", canvas.Transform).AddComponent<ScrollList>();
        list.ViewSize = new Vector2(600, 560);
        list.Padding = 12f;
        list.ItemWidth = static _ => 560f;
        // Heights cycle 60, 90, 120 (item 5: 60 + 2 * 30 = 120). FillItem repeats this formula for
        // the picture, so change both together.
        list.ItemHeight = static i => 60f + i % 3 * 30f;
        list.SpaceBefore = static i => i == 0 ? 0f : 8f;
        list.CreateItem = CreateItem;
        list.Fill = FillItem;
        // Comes last, because setting the count reads the sizes and fills live items through the
        // delegates above.
        list.SetItemCount(Items);
        return list;
    }

    private static GameObject CreateItem(Transform parent)
    {
        var item = new GameObject("Song", parent);
        item.AddComponent<Image>().Size = new Vector2(560, 60);
        item.AddComponent<Button>().OnClick += Clicked;
        // Title is made before Artist, which makes them children 0 and 1, the indices FillItem
        // looks up.
        var title = new GameObject("Title", item.Transform).AddComponent<Label>();
        title.Transform.LocalPosition = new Vector2(40, 10);
        title.Size = new Vector2(440, 30);
        title.Align = TextAlign.Left;
        var artist = new GameObject("Artist", item.Transform).AddComponent<Label>();
        artist.Transform.LocalPosition = new Vector2(40, -15);
        artist.Size = new Vector2(440, 20);
        artist.Align = TextAlign.Left;
        return item;
    }

    private static void FillItem(int index, GameObject item)
    {
        // Size, colour and both texts are all set on each call, so nothing from an earlier index
        // stays on the item.
        var image = item.GetComponent<Image>()!;
        image.Size = new Vector2(560, 60f + index % 3 * 30f);
        image.Color = index % 2 == 0 ? Color.Gray : Color.White;
        var t = item.Transform;
        t.GetChild(0).GameObject.GetComponent<Label>()!.Text = Titles[index];
        t.GetChild(1).GameObject.GetComponent<Label>()!.Text = Artists[index];
    }

    private static void Clicked() { }

    private static string[] MakeTexts(string prefix)
    {
        var texts = new string[Items];
        for (int i = 0; i < Items; i++) texts[i] = prefix + i;
        return texts;
    }
}
