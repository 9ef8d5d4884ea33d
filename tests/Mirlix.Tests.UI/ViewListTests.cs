/*
 * Checks the list components that build one scene object per data item, with plain, toggle and
 * two-state toggle variants, and the view switcher that shows one object at a time. ItemView is
 * the row used throughout, and the three small list classes close the generic ones over it. Each
 * test creates a list on an inactive node, sets its templates, activates it and then adds, removes
 * or selects items. Listeners write into the shared event list, whose order the tests compare.
 */
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.UI;

/// <summary>An item view with a text id that takes its data.</summary>
public class ItemView : Component, IGenericListData<string>, IIdentifiable<string>
{
    /// <summary>
    /// Starts as an empty string, so a view that has not yet received its data reads as "" rather
    /// than null.
    /// </summary>
    public string data = "";

    public void SetData(string data) => this.data = data;

    public string GetId() => data;

    /// <summary>
    /// The data doubles as the id, so an item is looked up by the very text it was created from,
    /// and test items need distinct texts to be told apart.
    /// </summary>
    public bool Identify(string other) => other == data;
}

public class ItemList : GenericViewList<ItemView, string>
{
}

public class ItemToggleList : ToggleViewList<ItemView, string, string>
{
}

public class ItemGoToggleList : GoToggleViewList<ItemView, string, string>
{
}

/// <summary>View lists need the application (their creation reads its asset service), so the kernel runs.</summary>
public class ViewListTests : UiKernelFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the recorded events start empty every time.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Builds a row template with an ItemView, plus a Toggle or a GoToggle on request. The name
    /// matters because tests read it back from the created objects to see which template was used.
    /// </summary>
    private static SceneObject ItemTemplate(string name, bool toggle = false, bool goToggle = false)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<ItemView>();
        if (toggle)
        {
            template.AddComponent<Toggle>();
        }

        if (goToggle)
        {
            // A GoToggle switches between two child objects, so both must exist and be assigned
            // before the template is copied into rows.
            var on = SceneObject.CreateTemplate("on");
            on.SetParent(template, false);
            var off = SceneObject.CreateTemplate("off");
            off.SetParent(template, false);
            var go = template.AddComponent<GoToggle>();
            (go.selected, go.unSelected) = (on, off);
        }

        return template;
    }

    /// <summary>
    /// Creates a list that sees its full setup when it wakes. The node stays inactive while before
    /// adds components the list relies on, such as a ToggleGroup, and settings fills its fields;
    /// activating it earlier would start the list without them.
    /// </summary>
    private T List<T>(Action<T>? settings = null, Action<SceneObject>? before = null)
        where T : Component, new()
    {
        var node = new SceneObject("list");
        node.SetActive(false);
        before?.Invoke(node);
        var list = node.AddComponent<T>();
        settings?.Invoke(list);
        node.SetActive(true);
        return list;
    }

    [Fact]
    public void The_first_item_has_its_own_template_again_after_a_reset()
    {
        var list = List<ItemList>(l =>
        {
            l.templateDataFirst.itemTemplate = ItemTemplate("First");
            l.templateData.itemTemplate = ItemTemplate("Other");
        });

        list.SetItems(["a", "b"]);
        Assert.Equal(["First", "Other"], list.sceneObjectList.Select(o => o.Name));
        Assert.Equal(["a", "b"], list.ItemList.Select(v => v!.data));

        // Reset empties the list, so "c" counts as a first item again and takes the "First"
        // template instead of "Other".
        list.Reset();
        list.AddItem("c");
        Assert.Equal(["First"], list.sceneObjectList.Select(o => o.Name));
    }

    [Fact]
    public void Templates_come_by_path_and_a_missing_one_is_logged_without_changing_the_list()
    {
        Resources.Register("Test/Item", () => ItemTemplate("ByPath"));
        var list = List<ItemList>(l =>
        {
            l.templateDataFirst.itemTemplate = ItemTemplate("First");
            // The first item has its own template and succeeds, so the missing path comes into
            // play with the second item.
            l.templateData.itemTemplatePath = "Test/Missing";
        });

        list.AddItem("a");
        // A failed load adds nothing and returns null. It leaves two log lines, one from loading
        // the template and one from adding the item.
        Assert.Null(list.AddItem("b"));
        Assert.Single(list.ItemList);
        Assert.Contains("Error|GenericViewList|LoadTemplate cannot find template Test/Missing", Lines.All);
        Assert.Contains("Error|GenericViewList|AddItemGo missing template", Lines.All);

        // Loading a valid path afterwards replaces the failed one, and the same list accepts "b"
        // without being rebuilt.
        list.LoadTemplate("Test/Item");
        list.AddItem("b");
        Assert.Equal(["First", "ByPath"], list.sceneObjectList.Select(o => o.Name));
    }

    [Fact]
    public void A_template_without_the_item_view_is_refused_and_its_object_destroyed()
    {
        var list = List<ItemList>(l => l.templateData.itemTemplate = SceneObject.CreateTemplate("Plain"));

        Assert.Null(list.AddItem("a"));

        Assert.Empty(list.ItemList);
        // The object was already created when the missing view was noticed, so it has to be
        // destroyed again or it would stay behind in the scene.
        Assert.Null(SceneObject.Find("Plain"));
        Assert.Contains(Lines.All, l => l.StartsWith("Error|GenericViewList|AddItem Plain", StringComparison.Ordinal) &&
                                         l.EndsWith("missing component Mirlix.Tests.UI.ItemView", StringComparison.Ordinal));
    }

    [Fact]
    public void Items_are_found_and_removed_by_id_and_index_and_listeners_hear_each_change()
    {
        var list = List<ItemList>(l => l.templateData.itemTemplate = ItemTemplate("Item"));
        list.ItemAddedAction = v => _events.Add("+" + v?.data);
        list.ItemRemovedAction = v => _events.Add("-" + v?.data);
        list.AddItems(["a", "b", "c"]);

        Assert.Equal(1, list.GetItemIndexById("b"));
        Assert.Equal(-1, list.GetItemIndexById("z"));
        Assert.Same(list.ItemList[2], list.GetItemById("c"));
        // An unknown id and the indexes just outside the range, -1 and 3 for three items, are
        // ignored: no event is recorded for them.
        list.RemoveItemById("z");
        list.RemoveItemAt(-1);
        list.RemoveItemAt(3);
        list.RemoveItemById("b");
        list.SetItems([]);

        // The added events carry no text because the listener is called before the view has its
        // data. "b" is removed by id, then setting an empty list removes the rest from the end, so
        // "c" goes before "a".
        Assert.Equal(["+", "+", "+", "-b", "-c", "-a"], _events);
        Assert.Empty(list.ItemList);
        Assert.Empty(list.sceneObjectList);
    }

    [Fact]
    public void Objects_placed_under_the_list_are_adopted_even_without_a_view()
    {
        var withView = new SceneObject("withView");
        withView.AddComponent<ItemView>().data = "x";
        var without = new SceneObject("without");
        var list = List<ItemList>(l => l.sceneObjectList = [withView, without]);

        Assert.Equal(2, list.ItemList.Count);
        // An object without a view keeps a null entry, so indexes in the view list and the object
        // list stay aligned. Code that walks the views must expect null.
        Assert.Null(list.ItemList[1]);
        Assert.Equal(0, list.GetItemIndexById("x"));

        // Reset also destroys objects the list did not create. The check waits for a step, after
        // which the adopted object is gone.
        list.Reset();
        Host.Step();
        Assert.False(without.IsAlive);
    }

    [Fact]
    public void A_toggle_list_reports_the_item_switched_on_and_switched_off()
    {
        var list = List<ItemToggleList>(l => l.templateData.itemTemplate = ItemTemplate("Item", toggle: true),
            node => node.AddComponent<ToggleGroup>().AllowSwitchOff = true);
        list.ToggleSelectedEvent += v => _events.Add("on " + v?.data);
        list.ToggleUnSelectedEvent += v => _events.Add("off " + v?.data);
        list.SetItems(["a", "b", "c"]);

        list.sceneObjectList[1].GetComponent<Toggle>()!.IsOn = true;
        // Switching "c" on makes the group switch "b" off first, so "off b" is heard before "on
        // c".
        list.sceneObjectList[2].GetComponent<Toggle>()!.IsOn = true;
        list.sceneObjectList[2].GetComponent<Toggle>()!.IsOn = false;

        Assert.Equal(["on b", "off b", "on c", "off c"], _events);
        Assert.Equal(-1, list.SelectedIndex);
        Assert.Null(list.SelectedItem);
    }

    [Fact]
    public void Selecting_a_toggle_item_without_dispatch_switches_it_on_silently_and_an_unknown_id_changes_nothing()
    {
        var list = List<ItemToggleList>(l => l.templateData.itemTemplate = ItemTemplate("Item", toggle: true),
            node => node.AddComponent<ToggleGroup>());
        list.ToggleSelectedEvent += v => _events.Add("on " + v?.data);
        list.SetItems(["a", "b"]);

        // With dispatch false the item is switched on and becomes the selection, but no listener
        // is called. The unknown id after it must leave that selection at index 1, even though it
        // asks for dispatch.
        list.SelectItemById("b", false);
        list.SelectItemById("z", true);
        Assert.Equal(1, list.SelectedIndex);
        Assert.True(list.sceneObjectList[1].GetComponent<Toggle>()!.IsOn);
        Assert.Empty(_events);

        list.SelectItemByIndex(0, true);
        Assert.Equal(["on a"], _events);

        list.ResetSelected();
        Assert.Null(list.SelectedItem);
    }

    [Fact]
    public void A_go_toggle_list_keeps_one_item_on_and_a_click_on_it_selects_it_again()
    {
        var list = List<ItemGoToggleList>(l => l.templateData.itemTemplate = ItemTemplate("Item", goToggle: true));
        list.ToggleSelectedEvent += v => _events.Add(v!.data);
        list.SetItems(["a", "b", "c"]);
        Host.Step();

        Toggle(list, 1).DoOnClick();
        Toggle(list, 2).DoOnClick();
        // Clicking the item that is already on does not switch it off; it reports "c" a second
        // time.
        Toggle(list, 2).DoOnClick();
        // Selecting by code without dispatch moves the on state to "a" and adds no event, so the
        // list ends with three events.
        list.SelectItemByIndex(0, false);

        Assert.Equal(["b", "c", "c"], _events);
        Assert.Equal([true, false, false], list.sceneObjectList.Select(o => o.GetComponent<GoToggle>()!.IsOn));
        Assert.True(list.sceneObjectList[0].FindChild("on")!.ActiveSelf);
        Assert.False(list.sceneObjectList[0].FindChild("off")!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the selected index, the removed index and the expected selection. With "c"
    /// selected at 2, removing "a" shifts it to index 1; removing "c" itself clears the selection
    /// to -1; with "a" selected, removing "c" changes nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, "c")]
    [InlineData(2, 2, -1, null)]
    [InlineData(0, 2, 0, "a")]
    public void Removing_items_keeps_the_go_toggle_selection_on_its_item(int selected, int removed, int index, string? item)
    {
        var list = List<ItemGoToggleList>(l => l.templateData.itemTemplate = ItemTemplate("Item", goToggle: true));
        list.ToggleSelectedEvent += v => _events.Add(v!.data);
        list.SetItems(["a", "b", "c"]);
        list.SelectItemByIndex(selected, false);

        list.RemoveItemAt(removed);

        Assert.Equal(index, list.SelectedIndex);
        Assert.Equal(item, list.SelectedItem?.data);

        // The next click still switches exactly one item on and reports it.
        Toggle(list, 0).DoOnClick();
        // The expected name is read from the list because the first item varies: after removing
        // "a" it is "b", otherwise it is still "a".
        Assert.Equal([list.ItemList[0]!.data], _events);
        Assert.Single(list.sceneObjectList, o => o.GetComponent<GoToggle>()!.IsOn);
        // Two items are left, so index 5 is out of range and must add no event even with dispatch
        // on.
        list.SelectItemByIndex(5, true);
        Assert.Single(_events);
    }

    [Fact]
    public void A_view_toggle_shows_one_view_at_a_time()
    {
        var views = new[] { new SceneObject("one"), new SceneObject("two") };
        var toggle = List<ViewToggle>(t => t.views = views);
        var other = new SceneObject("other");
        // Activating the switcher hides its views, so none is visible until one is opened.
        Assert.All(views, v => Assert.False(v.ActiveSelf));

        toggle.OpenView(0);
        toggle.OpenView(views[1]);
        Assert.Equal([false, true], views.Select(v => v.ActiveSelf));

        // The object is not among the configured views, yet showing it still hides the one that
        // was open.
        toggle.ToggleView(other);
        Assert.False(views[1].ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    private static GoToggle Toggle(ItemGoToggleList list, int index) => list.sceneObjectList[index].GetComponent<GoToggle>()!;
}
