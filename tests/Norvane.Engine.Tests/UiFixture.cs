using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;

namespace Norvane.Engine.Tests;

/// <summary>A headless UI world: a 1280x720 window, a canvas without scaling (canvas point (0, 0) is window
/// pixel (640, 360)), an event system and a scripted input source.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new TestHost();
        Input = HeadlessInput.Install();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public TestHost Host { get; }

    public HeadlessInput Input { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public static Vector2 Centre => new(640f, 360f);

    public static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        if (image)
        {
            o.AddComponent<Image>();
        }

        return o;
    }

    public SceneObject Element(string name, Vector2 position, Vector2 size, bool image = true) =>
        Element(CanvasObject, name, position, size, image);

    /// <summary>Moves the mouse to a canvas point, presses and releases the left button (a frame each).</summary>
    public void Click(Vector2 canvasPoint)
    {
        Input.MousePosition = Centre + canvasPoint;
        Host.Step();
        Input.SetMouseButton(0, true);
        Host.Step();
        Input.SetMouseButton(0, false);
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 6, bool release = true)
    {
        Input.MousePosition = Centre + from;
        Host.Step();
        Input.SetMouseButton(0, true);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            Input.MousePosition = Centre + Vector2.Lerp(from, to, i / (float)frames);
            Host.Step();
        }

        if (release)
        {
            Input.SetMouseButton(0, false);
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
