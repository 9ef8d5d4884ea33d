using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Testing;
using Norvane.Engine;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>
/// The game with its real content, wardrobe and shipped database, headless at 1280 x 720, one activity scene opened
/// for a chosen model, and a finger that presses, moves and lets go through the event system as a player's does.
/// Positions on the face come from the face's layout through the face as it is drawn (<see cref="FaceSurface"/>).
/// </summary>
public abstract class FaceSceneFixture : KernelFixture
{
    protected override bool WithTitle => false;

    /// <summary>The test's finger, layered over the input.</summary>
    protected readonly Finger Touch = new();

    protected GameData Data => (GameData)Game.GetInstance(typeof(GameData));

    protected T Get<T>() => (T)Game.GetInstance(typeof(T));

    /// <summary>Starts the shipped game and opens <paramref name="scene"/> for the model (after
    /// <paramref name="before"/>, when given); answers once <paramref name="ready"/> holds.</summary>
    protected void Open(string scene, GameCharacterTypes model, Func<bool> ready, Action? before = null)
    {
        // The wardrobe's bundles and the packaged art (skins, masks, the spa's pictures), read when the content registers.
        foreach (var folder in new[] { "assetbundles_android", "art" })
        {
            CopyFolder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", folder), Path.Combine(AppPlatform.StreamingAssetsPath, folder));
        }

        ShippedContent();
        Screen.Width = 1280;
        Screen.Height = 720;
        StartKernel();
        Input.AddLayer(Touch);
        Data.curRole = model;
        before?.Invoke();
        EngineScenes.LoadNow(scene);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!ready() && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.StepWithWire();
        }

        if (!ready())
        {
            throw new TimeoutException(scene + " was not ready for " + model + ": " + string.Join("\n", Host.Log.Errors));
        }
    }

    /// <summary>Steps frames, each with the wire's chance to answer.</summary>
    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.StepWithWire();
        }
    }

    /// <summary>Where a face texture point of the model is on the screen now (pixels from the bottom left).</summary>
    protected static Vector2 OnScreen(SceneObject? model, Vector2 uv)
    {
        if (!FaceSurface.TryScreenPoint(Camera.Main, FaceSurface.FindFace(model), uv, out var screen))
        {
            throw new InvalidOperationException("no face point " + uv);
        }

        return screen;
    }

    /// <summary>Where an object is on the screen through a camera (the UI camera for the canvas, none for a canvas over
    /// the window).</summary>
    protected static Vector2 ScreenOf(Camera? camera, Vector3 world) => Mirlix.Game.Beauty.CanvasPoints.WorldToScreen(camera, world);

    protected void Press(Vector2 screen)
    {
        Touch.At = screen;
        Touch.Down = true;
        Frames(1);
    }

    /// <summary>Moves the held finger to a point in <paramref name="steps"/> frames.</summary>
    protected void MoveTo(Vector2 screen, int steps = 1)
    {
        var from = Touch.At;
        for (var i = 1; i <= steps; i++)
        {
            Touch.At = Vector2.Lerp(from, screen, i / (float)steps);
            Frames(1);
        }
    }

    protected void Release()
    {
        Touch.Down = false;
        Frames(1);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    /// <summary>A mouse finger the test moves: its point (pixels from the bottom left) and whether it presses.</summary>
    protected sealed class Finger : IInputSource
    {
        public Vector2 At;
        public bool Down;

        public void Fill(InputFrame frame)
        {
            frame.MousePosition = At;
            frame.MouseButtons[0] |= Down;
        }
    }
}
