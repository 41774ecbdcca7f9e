using System.Numerics;
using Anvil;
using Anvil.Tests.Core;

namespace Anvil.Tests.Ui;

/// <summary>A headless host with one empty scene, and helpers to build UI in it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture() => Host = TestScene.Start();

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An object with a rectangle at the parent's top-left corner, offset by x, y.</summary>
    public static UiRect Box(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform);
        return obj.AddComponent<UiRect>().SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>A button with an image, whose clicks are appended to <paramref name="clicks"/> under its name.</summary>
    public static Button NewButton(Component parent, string name, float x, float y, float w, float h, List<string> clicks)
    {
        var rect = Box(parent, name, x, y, w, h);
        rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>Taps the centre of a rectangle and runs the two frames of the tap.</summary>
    public void Tap(UiRect rect) => Tap(rect.ScreenRect.Center);

    public void Tap(Vector2 screen)
    {
        Host.Tap(screen);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
