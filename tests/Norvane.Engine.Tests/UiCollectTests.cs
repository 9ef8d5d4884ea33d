/*
 * Checks two shortcuts of UI drawing against slower, plainer answers. The first test compares the
 * matrices from UiLayout.CollectAll with what the canvas computes for each element alone; the
 * second compares the root canvas list with a fresh search of the whole world. Both change the
 * scene and compare again, so results kept from before a change would be caught.
 */
using System.Numerics;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The walk that lists what the canvases draw carries each element's matrix down the tree; it must give
/// every element exactly the map to the window that asking the canvas for that element gives.</summary>
public sealed class UiCollectTests
{
    [Fact]
    public void Every_listed_element_maps_to_the_window_as_its_canvas_maps_it()
    {
        using var ui = new UiFixture();
        ui.CanvasObject.AddComponent<CanvasScaler>();
        var panel = ui.Element("panel", new Vector2(40f, -20f), new Vector2(300f, 200f));
        // Uneven scale combined with rotation makes the order of matrix multiplication matter for
        // everything below the panel.
        panel.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        panel.LocalEulerAngles = new Vector3(0f, 0f, 17f);
        // This object has no graphic and is not listed, yet its offset must still reach inner and
        // deepest.
        var plain = new SceneObject("plain (no rectangle)") { LocalPosition = new Vector3(13f, 7f, 0f) };
        plain.SetParent(panel, false);
        var inner = UiFixture.Element(plain, "inner", new Vector2(-30f, 12f), new Vector2(50f, 50f));
        inner.LocalEulerAngles = new Vector3(0f, 0f, -41f);
        var deepest = UiFixture.Element(inner, "deepest", new Vector2(5f, 5f), new Vector2(10f, 10f));
        deepest.LocalScale = new Vector3(2f, 2f, 1f);

        // The canvas itself under a moved and scaled holder.
        var holder = new SceneObject("holder") { LocalPosition = new Vector3(3f, 4f, 5f), LocalScale = new Vector3(2f, 2f, 2f) };
        ui.CanvasObject.SetParent(holder, false);
        ui.Host.Step();

        var items = UiLayout.CollectAll();
        Assert.Equal(new[] { "panel", "inner", "deepest" }, items.Select(i => i.Graphic.SceneObject.Name));
        foreach (var item in items)
        {
            // Compared without tolerance, so both routes must arrive at the same floating-point
            // values; a change to how one multiplies has to be made in the other too.
            Assert.Equal(ui.Canvas.ElementToScreen(item.Graphic.SceneObject), item.ToScreen);
        }

        // Moving an element between frames moves what is listed for it and its children.
        inner.LocalPosition += new Vector3(9f, 0f, 0f);
        // No frame is stepped after the move, so CollectAll has to work from the current
        // transforms. The child called deepest must shift along with inner.
        foreach (var item in UiLayout.CollectAll())
        {
            Assert.Equal(ui.Canvas.ElementToScreen(item.Graphic.SceneObject), item.ToScreen);
        }
    }

    [Fact]
    public void Root_canvases_come_in_the_order_a_walk_of_the_world_meets_them_however_the_world_changes()
    {
        using var ui = new UiFixture();
        // The reference answer: it searches the world anew at each call and keeps enabled root
        // canvases in the order found.
        static Canvas[] Walked() => SceneObject.FindAll<Canvas>().Where(c => c.Enabled && c.IsRootCanvas).ToArray();
        void AssertAgrees() => Assert.Equal(Walked(), Canvas.RootCanvasesInDrawOrder());

        var holder = new SceneObject("holder");
        var a = new SceneObject("a").AddComponent<Canvas>();
        a.SceneObject.SetParent(holder);
        var nested = new SceneObject("nested").AddComponent<Canvas>();
        nested.SceneObject.SetParent(a.SceneObject);
        var b = new SceneObject("b").AddComponent<Canvas>();
        AssertAgrees();
        // The canvas called nested is left out because it sits under a, so it is not a root.
        Assert.Equal(new[] { ui.Canvas, a, b }, Canvas.RootCanvasesInDrawOrder());

        // Reordering, moving to the top level and disabling are done together before one
        // comparison; nested becomes a root here while a drops out.
        b.SceneObject.SiblingIndex = 0;
        nested.SceneObject.SetParent(null);
        a.Enabled = false;
        AssertAgrees();
        holder.SetActive(false);
        a.Enabled = true;
        AssertAgrees();
        holder.SetActive(true);
        var copy = EngineObject.Instantiate(holder);
        EngineObject.DestroyNow(b.SceneObject);
        AssertAgrees();
        // The four are the fixture's canvas, a, nested and the copy of a that came with the copied
        // holder; b is gone.
        Assert.Equal(4, Canvas.RootCanvasesInDrawOrder().Count);
        EngineObject.DestroyNow(copy);
        AssertAgrees();
    }
}
