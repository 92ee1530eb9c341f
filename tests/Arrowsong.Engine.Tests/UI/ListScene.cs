using System.Numerics;
using Arrowsong.Engine.Objects;
using Arrowsong.Engine.Rendering;
using Arrowsong.Engine.UI;

namespace Arrowsong.Engine.Tests.UI;

/// <summary>
/// A headless engine with a vertical <see cref="ScrollList"/> at the centre of a canvas: a 400×300 viewport (screen
/// x 440..840, y 210..510), items 300 wide and 50 high unless a test says otherwise, each an image with a button.
/// Eased scrolling is off unless a test turns it on, so positions are exact after one frame.
/// </summary>
internal sealed class ListScene : IDisposable
{
    public const float ViewTop = 210f;
    public const float ViewBottom = 510f;
    public const float CentreX = 640f;

    public ListScene(int count, Func<int, float>? height = null, Action<ScrollList>? configure = null)
    {
        Height = height ?? (_ => 50f);
        T = new TestEngine(_ =>
        {
            Canvas = new GameObject("canvas").AddComponent<Canvas>();
            List = new GameObject("songs", Canvas.Transform).AddComponent<ScrollList>();
            List.ViewSize = new Vector2(400, 300);
            List.SmoothTime = 0f;
            List.ItemHeight = Height;
            List.ItemWidth = _ => 300f;
            List.CreateItem = Create;
            List.Fill = (i, go) =>
            {
                Fills.Add(i);
                go.GetComponent<Image>()!.Size = new Vector2(300, Height(i));
                go.Name = $"item {i}";
            };
            configure?.Invoke(List);
            List.SetItemCount(count);
        });
        T.Frames(1); // drawn once, so pickable
    }

    public TestEngine T { get; }
    public Canvas Canvas { get; private set; } = null!;
    public ScrollList List { get; private set; } = null!;
    public Func<int, float> Height { get; }
    public List<int> Fills { get; } = new();
    public List<int> Clicks { get; } = new();
    public int Created { get; private set; }

    /// <summary>Live item objects (active children of the content object), as the indexes their names say.</summary>
    public int[] LiveIndexes()
    {
        var content = List.Transform.GetChild(0);
        var live = new List<int>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var go = content.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            Assert.Equal($"item {List.IndexOf(go)}", go.Name); // the object shows the index the list says it does
            live.Add(List.IndexOf(go));
        }
        live.Sort();
        return live.ToArray();
    }

    /// <summary>Screen centre of a live item.</summary>
    public Vector2 ScreenOf(int index)
    {
        var item = List.GetItem(index) ?? throw new InvalidOperationException($"item {index} is not live");
        return Canvas.CanvasToScreen(item.Transform.Position);
    }

    public void Click(Vector2 at)
    {
        T.Backend.PointerDown(at);
        T.Frames(1);
        T.Backend.PointerUp();
        T.Frames(1);
    }

    public void Wheel(float notches)
    {
        T.Backend.MovePointer(new Vector2(CentreX, 360));
        T.Backend.Wheel(notches);
        T.Frames(1);
    }

    public void Key(Input.Key key)
    {
        T.Backend.PressKey(key);
        T.Frames(1);
        T.Backend.ReleaseKey(key);
        T.Frames(1);
    }

    public void Dispose() => T.Dispose();

    private GameObject Create(Transform parent)
    {
        Created++;
        var go = new GameObject("item", parent);
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick += () => Clicks.Add(List.IndexOf(go));
        return go;
    }
}
