using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Mirlix.Content;
using Mirlix.Foundation;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Layout;

/// <summary>
/// Every scene of the game, opened as a scripted start opens it, in a 4:3, a 16:9 and a 21:9 window: once it stands,
/// every button, label, grid and scroll view it shows lies inside the window (as far as a mask above it lets it be
/// seen).
/// </summary>
public sealed class WindowShapeTests : KernelFixture
{
    /// <summary>The scenes' random picks (the show's stage, the day's dress code, the phone's messages) seeded, so
    /// every run lays out the same ones.</summary>
    public WindowShapeTests() => RandomSource.Shared = new Random(41);

    internal static readonly (int Width, int Height)[] Windows = [(800, 600), (1280, 720), (2560, 1080)];

    /// <summary>Every scene but the boot scene, which only starts the kernel, in every window.</summary>
    public static TheoryData<string, int, int> ScenesAndWindows()
    {
        IReadOnlyList<string> names;
        using (new Norvane.Engine.Testing.TestHost())
        {
            GameContent.RegisterAll();
            names = EngineScenes.RegisteredNames;
        }

        var cases = new TheoryData<string, int, int>();
        foreach (var name in names.Where(n => n != GameContent.FirstScene))
        {
            foreach (var (width, height) in Windows)
            {
                cases.Add(name, width, height);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWindows))]
    public void Every_control_of_the_scene_lies_inside_the_window(string scene, int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Stand(scene);

        UiLayout.Update();
        Assert.True(Controls().Count >= 3, "the scene shows hardly any controls");
        var misplaced = OffTheWindow().ToList();
        Assert.True(misplaced.Count == 0, EngineScenes.ActiveSceneName + " at " + width + "x" + height + ":\n" + string.Join("\n", misplaced));
    }

    /// <summary>Starts the game on the shipped content straight into the scene and steps until it has stood still for
    /// a few seconds (its popups and panels flown in).</summary>
    private void Stand(string scene)
    {
        AppPlatform.IsDevelopmentBuild = false;
        ShippedGame();
        GameContent.OpeningSceneOverride = scene;
        StartKernel(withTitle: true);
        var watch = Stopwatch.StartNew();
        var still = 0;
        while (still < 150 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            Host.StepWithWire();
            still = EngineScenes.IsLoadingLevel || EngineScenes.ActiveSceneName is "" or GameContent.FirstScene ? 0 : still + 1;
        }

        Assert.True(still >= 150, scene + " did not stand: " + EngineScenes.ActiveSceneName);
        Assert.Empty(Host.Log.Errors);
    }

    /// <summary>Controls parked out of sight beyond an edge of the window until the scene slides them in, and when:
    /// wholly outside the window, whatever its shape, or they peek in.</summary>
    private static readonly (string Control, string Until)[] Parked =
    [
        ("MoreAppsButton", "below the bottom edge until the publisher has other games to show"),
        ("PauseButton", "beyond the left edge until the show begins"),
    ];

    /// <summary>What a player sees of the scene's controls that does not lie wholly inside the window, and the
    /// parked controls that are not wholly out of it.</summary>
    private static IEnumerable<string> OffTheWindow()
    {
        var window = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var rect in Controls())
        {
            var parked = Parked.Any(p => Above(rect.SceneObject, p.Control));
            if (Seen(rect) is not { } seen || (parked && !seen.Overlaps(window)))
            {
                continue;
            }

            const float slack = 0.5f;
            if (parked || seen.X < window.X - slack || seen.Y < window.Y - slack || seen.XMax > window.XMax + slack || seen.YMax > window.YMax + slack)
            {
                yield return Path(rect.SceneObject) + " at " + Show(seen) + (parked ? ", parked" : "");
            }
        }
    }

    /// <summary>The buttons, toggles, labels with a text, grids and scroll views on the screen's canvases.</summary>
    private static List<RectTransform> Controls() =>
        SceneObject.FindAll<RectTransform>().Where(r => IsControl(r.SceneObject) && r.SceneObject.ActiveInHierarchy && Shown(r.SceneObject)).ToList();

    private static bool Above(SceneObject o, string name) => o.Name == name || (o.Parent is { } p && Above(p, name));

    private static bool IsControl(SceneObject o) =>
        o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<Toggle>() is { Enabled: true } ||
        o.GetComponent<Text>() is { Enabled: true, Value.Length: > 0 } || o.GetComponent<GridLayoutGroup>() is { Enabled: true } ||
        o.GetComponent<ScrollRect>() is { Enabled: true };

    /// <summary>The element's rectangle in window pixels as far as the masks above it let it be seen (a grid's: its
    /// cells'); null when nothing of it is.</summary>
    private static Rect? Seen(RectTransform rect)
    {
        if (rect.SceneObject.GetComponent<GridLayoutGroup>() is not null)
        {
            var cells = rect.SceneObject.Children.Where(c => c.ActiveSelf && c.GetComponent<RectTransform>() is not null)
                .Select(c => Seen(c.GetComponent<RectTransform>()!)).OfType<Rect>().ToList();
            return cells.Count == 0
                ? null
                : Rect.MinMax(cells.Min(c => c.X), cells.Min(c => c.Y), cells.Max(c => c.XMax), cells.Max(c => c.YMax));
        }

        return Clipped(rect);
    }

    /// <summary>False when a canvas group above makes it invisible, or it is on no enabled canvas.</summary>
    private static bool Shown(SceneObject o)
    {
        var canvas = o.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.RootCanvas.Enabled)
        {
            return false;
        }

        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f })
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The element's rectangle in window pixels, clipped by the masks above it; null when they hide it
    /// wholly.</summary>
    private static Rect? Clipped(RectTransform rect)
    {
        var seen = PixelRect(rect);
        for (var p = rect.SceneObject.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask2D>() is { Enabled: true } && p.GetComponent<RectTransform>() is { } mask)
            {
                var clip = PixelRect(mask);
                var (x0, y0) = (MathF.Max(seen.X, clip.X), MathF.Max(seen.Y, clip.Y));
                var (x1, y1) = (MathF.Min(seen.XMax, clip.XMax), MathF.Min(seen.YMax, clip.YMax));
                if (x1 <= x0 || y1 <= y0)
                {
                    return null;
                }

                seen = Rect.MinMax(x0, y0, x1, y1);
            }
        }

        return seen;
    }

    internal static Rect PixelRect(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>()!.RootCanvas;
        var toScreen = canvas.ElementToScreen(rect.SceneObject);
        var r = rect.Rect;
        var corners = new[] { r.Position, new Vector2(r.XMax, r.Y), new Vector2(r.X, r.YMax), r.Position + r.Size }
            .Select(c => Vector2.Transform(c, toScreen)).ToList();
        return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;

    internal static string Show(Rect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0}, {r.Y:0}) to ({r.XMax:0}, {r.YMax:0})");
}
