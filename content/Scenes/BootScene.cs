using System.Numerics;
using Mirlix.Composition;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Content.Scenes;

/// <summary>The first scene: the place the application starts from. Its initializer starts the kernel and then
/// asks for the opening scene.</summary>
public static class BootScene
{
    public static readonly Color Background = Color.FromBytes(250, 221, 232);

    /// <summary>The boot screen's canvas order: below every other canvas.</summary>
    public const int SortingOrder = -100;

    public static void Register() => EngineScenes.Register(GameContent.FirstScene, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Background;

        // The boot screen is a canvas under every other one, so that a dialog the start shows is drawn over it.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortingOrder = SortingOrder;
        canvas.AddComponent<CanvasScaler>();
        Line(canvas, "Title", "Mirlix Vestra", 64, 30f, Color.FromBytes(122, 62, 110));
        Line(canvas, "Scene Name", scene.Name, 28, -40f, Color.FromBytes(160, 104, 146));
        var status = Line(canvas, "Status", "", 24, -110f, Color.FromBytes(160, 104, 146));
        status.SceneObject.AddComponent<StartStatusLine>().line = status;

        // Inactive while its settings are made, so its creation step sees them.
        var bootstrap = new SceneObject("GameInitializer");
        bootstrap.SetActive(false);
        bootstrap.AddComponent<GameInitializer>().openingScene = GameContent.OpeningSceneOverride ?? GameContent.OpeningScene;
        bootstrap.SetActive(true);
    }

    private static Text Line(SceneObject canvas, string name, string value, int fontSize, float y, Color color)
    {
        var node = new SceneObject(name);
        node.SetParent(canvas, keepWorld: false);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1200f, fontSize * 1.5f);
        rect.AnchoredPosition = new Vector2(0f, y);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
