using System.Numerics;
using Mirlix.Composition;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Content.Scenes;

/// <summary>The first scene: the place the application starts from. Its initializer starts the kernel and then
/// asks for the opening scene.</summary>
public static class BootScene
{
    public static readonly Color Background = Color.FromBytes(250, 221, 232);

    public static void Register() => EngineScenes.Register(GameContent.FirstScene, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Background;

        var title = new SceneObject("Title").AddComponent<OverlayText>();
        title.Text = "Mirlix Vestra";
        title.FontSize = 64f;
        title.Color = Color.FromBytes(122, 62, 110);
        title.Centered = true;
        title.Position = new Vector2(640f, 330f);

        var name = new SceneObject("Scene Name").AddComponent<OverlayText>();
        name.Text = scene.Name;
        name.FontSize = 28f;
        name.Color = Color.FromBytes(160, 104, 146);
        name.Centered = true;
        name.Position = new Vector2(640f, 400f);

        // Inactive while its settings are made, so its creation step sees them.
        var bootstrap = new SceneObject("GameInitializer");
        bootstrap.SetActive(false);
        bootstrap.AddComponent<GameInitializer>().openingScene = GameContent.OpeningSceneOverride ?? GameContent.OpeningScene;
        bootstrap.SetActive(true);
    }
}
