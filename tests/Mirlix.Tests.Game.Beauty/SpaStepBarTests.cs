using System.Numerics;
using Mirlix.Game.Beauty.Spa;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>The spa's step bar slides after a step, but only as far as the screen lets every step stay on it.</summary>
public sealed class SpaStepBarTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A screen-sized canvas with the bar as the spa lays it: a column of <paramref name="steps"/> steps of
    /// 70 with 6 between, in a 620-high bar at the middle of the left edge.</summary>
    private (SceneObject Canvas, SceneObject Bar) Build(int steps, int screenHeight)
    {
        Screen.Width = 1280;
        Screen.Height = screenHeight;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>();
        var holder = Node(canvas, "CategoryHolder", new Vector2(-540f, 0f), new Vector2(170f, 620f));
        var bar = Node(holder, "Bar", Vector2.Zero, new Vector2(170f, 620f));
        var grid = bar.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160f, 70f);
        grid.Spacing = new Vector2(0f, 6f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        for (var i = 0; i < steps; i++)
        {
            Node(bar, "Step" + i, Vector2.Zero, new Vector2(160f, 70f));
        }

        // The frame's layout pass, as drawing a frame runs it.
        UiLayout.Update();
        return (canvas, bar);
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, keepWorld: false);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node;
    }

    private void Slide(SceneObject bar, float target)
    {
        var y = GameSpaSceneManager.OnScreen(bar, target);
        bar.LocalPosition = bar.LocalPosition with { Y = y };
        UiLayout.Update();
    }

    private static void AllOnScreen(SceneObject canvas, SceneObject bar)
    {
        var screen = canvas.GetComponent<RectTransform>()!.GetWorldCorners();
        var (low, high) = (MathF.Min(screen[0].Y, screen[1].Y), MathF.Max(screen[0].Y, screen[1].Y));
        foreach (var step in bar.Children)
        {
            foreach (var corner in step.GetComponent<RectTransform>()!.GetWorldCorners())
            {
                Assert.InRange(corner.Y, low, high);
            }
        }
    }

    [Theory]
    [InlineData(8, 720)]
    [InlineData(8, 1080)]
    [InlineData(7, 720)]
    public void After_any_step_every_step_of_the_bar_stays_on_the_screen(int steps, int screenHeight)
    {
        var (canvas, bar) = Build(steps, screenHeight);
        AllOnScreen(canvas, bar);

        foreach (var target in new[] { GameSpaSceneManager.GridFirstGroupY, GameSpaSceneManager.GridSecondGroupY, GameSpaSceneManager.GridFirstGroupY })
        {
            var before = bar.LocalPosition.Y;
            Slide(bar, target);
            AllOnScreen(canvas, bar);

            // The bar still goes the way the step asks (or stays where the screen ends).
            Assert.True((bar.LocalPosition.Y - before) * (target - before) >= 0f);
        }
    }

    [Fact]
    public void A_short_bar_slides_the_whole_way_where_it_has_room_and_up_to_the_edge_where_not()
    {
        // Three steps stand at the first end of their bar: away from it there is room, towards it only the margin.
        var (canvas, bar) = Build(3, 720);

        Slide(bar, GameSpaSceneManager.GridSecondGroupY);
        Assert.InRange(bar.LocalPosition.Y, 0f, GameSpaSceneManager.GridSecondGroupY - 1f);
        AllOnScreen(canvas, bar);
        var screen = canvas.GetComponent<RectTransform>()!.GetWorldCorners().Select(c => c.Y).ToList();
        var steps = bar.Children.SelectMany(c => c.GetComponent<RectTransform>()!.GetWorldCorners()).Select(c => c.Y).ToList();
        var gap = MathF.Min(steps.Min() - screen.Min(), screen.Max() - steps.Max());
        Assert.True(gap < 20f, "the first step stops at the screen's edge, not short of it: " + gap);

        Slide(bar, GameSpaSceneManager.GridFirstGroupY);
        Assert.Equal(GameSpaSceneManager.GridFirstGroupY, bar.LocalPosition.Y, 3);
        AllOnScreen(canvas, bar);
    }

    [Fact]
    public void A_bar_taller_than_the_screen_keeps_its_first_step_on_it()
    {
        var (canvas, bar) = Build(8, 480);
        var screen = canvas.GetComponent<RectTransform>()!.GetWorldCorners();
        var top = MathF.Max(screen[0].Y, screen[1].Y);

        Slide(bar, GameSpaSceneManager.GridSecondGroupY);

        var first = bar.Children[0].GetComponent<RectTransform>()!.GetWorldCorners();
        Assert.All(first, c => Assert.InRange(c.Y, MathF.Min(screen[0].Y, screen[1].Y), top));
    }
}
