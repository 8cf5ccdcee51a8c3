using System.Numerics;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback.Platform.Tests.UI;

/// <summary>A world with one canvas at 1:1 scale (no reference resolution) and helpers to add screen objects and drive the mouse.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(float width = 800f, float height = 600f)
    {
        World = TestWorld.Create();
        Ui = World.GetSystem<UiSystem>();
        Ui.ScreenSize = new Vector2(width, height);
        GameObject canvas = World.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        Canvas.ReferenceResolution = Vector2.Zero;
    }

    public World World { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    /// <summary>A screen object whose rectangle is (x, y, w, h) in pixels from the top left of its parent.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        GameObject go = World.CreateObject(name);
        go.Transform.SetParent(parent ?? Canvas.Transform, worldPositionStays: false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    public T Add<T>(RectTransform rt)
        where T : Component, new() => rt.GameObject.AddComponent<T>();

    public Image Image(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        Image image = Add<Image>(Box(name, x, y, w, h, parent));
        image.Color = Color.White;
        return image;
    }

    /// <summary>One frame: the pointer as the host feeds it, then a world step (which lays the screens out).</summary>
    public void Frame(float x, float y, bool down)
    {
        Ui.ProcessPointer(UiSystem.MousePointer, new Vector2(x, y), down);
        World.Step(TestWorld.Frame);
    }

    public void Click(float x, float y)
    {
        Frame(x, y, true);
        Frame(x, y, false);
    }

    public void Dispose() => World.Dispose();
}
