using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Tests.UI;

/// <summary>A modal view whose close waits until the test finishes it (a closing animation).</summary>
public class SlowCloseView : AppModalView
{
    public int closesStarted;

    public override void OnClose() => closesStarted++;

    public void FinishClose() => OnCloseComplete();
}

/// <summary>
/// A modal service on an object of its own (standing for the application object) with a canvas whose modals
/// canvas has a mask, and view templates: "Test/Quick" (closes at once) and "Test/Slow" (closes when finished).
/// </summary>
public abstract class ModalFixture : TaskFixture
{
    protected readonly ModalityManager Manager;
    protected readonly ModalsCanvas ModalsCanvas;
    protected readonly SceneObject Mask;

    protected ModalFixture()
    {
        Resources.Register("Test/Quick", () => ViewTemplate<AppModalView>("Quick"));
        Resources.Register("Test/Slow", () => ViewTemplate<SlowCloseView>("Slow"));
        Resources.Register("Test/NoView", () => SceneObject.CreateTemplate("NoView"));

        var app = new SceneObject("app");
        var canvas = new SceneObject("canvas");
        canvas.SetParent(app, false);
        canvas.AddComponent<Canvas>();
        Mask = new SceneObject("mask");
        Mask.SetParent(canvas, false);
        Mask.AddComponent<EventTrigger>();
        Mask.SetActive(false);
        canvas.SetActive(false);
        ModalsCanvas = canvas.AddComponent<ModalsCanvas>();
        ModalsCanvas.mask = Mask;
        canvas.SetActive(true);
        Manager = app.AddComponent<ModalityManager>();
        Manager.Start();
    }

    protected static AppModalHandle Quick(IModalMaskType mask = IModalMaskType.Masked) => new("Test/Quick", mask);

    protected static AppModalHandle Slow(IModalMaskType mask = IModalMaskType.Masked) => new("Test/Slow", mask);

    protected static SceneObject ViewTemplate<T>(string name)
        where T : AppModalView, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.AddComponent<T>();
        return root;
    }

    /// <summary>The view the handle holds (an assertion failure when it holds none).</summary>
    protected static AppModalView View<T>(AppModalHandle<T> handle) => handle.AppModalView ?? throw new Xunit.Sdk.XunitException("the handle holds no view");

    /// <summary>Closes the handle's view and completes a slow close.</summary>
    protected static void CloseNow<T>(AppModalHandle<T> handle)
    {
        var view = View(handle);
        view.Close();
        (view as SlowCloseView)?.FinishClose();
    }
}
