using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Gestures;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Map;
using Norvane.Engine;

namespace Mirlix.Content.Shell;

/// <summary>
/// The map hub "Map": a small pastel town on a round lawn, seen from above. Each activity has a building under
/// "map_items" with its collider, its label and its "start" and "end" clips (a bounce of the building while the
/// camera flies in or out); the intro flies the camera down from above the town. A dress-code board, scrolling
/// signs, trees, a fountain and the phone button complete it.
/// </summary>
internal static partial class MapScene
{
    public const string SceneName = "Map";

    /// <summary>The camera's place while the player is free (the map's camera target at rest).</summary>
    public static readonly Vector3 HubCamera = new(0.01107824f, 0.5524555f, 0.83312f);

    public static readonly Vector3 TownCentre = new(0f, 0.02f, -0.12f);

    private readonly record struct Site(GameSceneId Scene, string Name, string LabelKey, Vector3 Position, Vector3 Size, Color Wall, Color Roof, bool Dome);

    private static readonly Site[] Sites =
    [
        new(GameSceneId.Haute, "Haute", "txt_map_haute", new(0.43f, 0f, -0.36f), new(0.15f, 0.13f, 0.11f), Color.FromBytes(255, 232, 170), Color.FromBytes(214, 170, 90), true),
        new(GameSceneId.TShow, "Show", "txt_map_show", new(0.145f, 0f, -0.4f), new(0.2f, 0.15f, 0.12f), Color.FromBytes(238, 150, 196), Color.FromBytes(150, 96, 180), true),
        new(GameSceneId.CoverShoot, "Cover", "txt_map_cover", new(-0.145f, 0f, -0.4f), new(0.16f, 0.14f, 0.11f), Color.FromBytes(255, 190, 170), Color.FromBytes(226, 110, 110), false),
        new(GameSceneId.Mall, "Mall", "txt_map_mall", new(-0.43f, 0f, -0.36f), new(0.18f, 0.11f, 0.12f), Color.FromBytes(255, 214, 182), Color.FromBytes(236, 150, 110), false),
        new(GameSceneId.Dress, "Boutique", "txt_map_boutique", new(0.47f, 0f, -0.02f), new(0.14f, 0.12f, 0.1f), Color.FromBytes(252, 196, 216), Color.FromBytes(226, 96, 150), false),
        new(GameSceneId.MakeUp, "Makeup", "txt_map_makeup", new(0.24f, 0f, 0.02f), new(0.13f, 0.11f, 0.1f), Color.FromBytes(222, 206, 250), Color.FromBytes(150, 118, 214), false),
        new(GameSceneId.Home, "Models", "txt_map_home", new(0f, 0f, 0.06f), new(0.12f, 0.09f, 0.09f), Color.FromBytes(255, 244, 226), Color.FromBytes(230, 170, 120), false),
        new(GameSceneId.Spa, "Spa", "txt_map_spa", new(-0.24f, 0f, 0.02f), new(0.13f, 0.1f, 0.1f), Color.FromBytes(196, 238, 220), Color.FromBytes(92, 180, 150), true),
        new(GameSceneId.PhotoStudio, "Photo", "txt_map_photo", new(-0.47f, 0f, -0.02f), new(0.13f, 0.12f, 0.1f), Color.FromBytes(200, 226, 252), Color.FromBytes(96, 140, 220), false),
    ];

    public static void Register() => EngineScenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f));

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = HubCamera };
        camera.LookAt(TownCentre);
        var lens = camera.AddComponent<Camera>();
        lens.BackgroundColor = Color.FromBytes(250, 226, 236);
        lens.FieldOfView = 40f;
        lens.ReferenceAspect = StageKit.LayoutAspect;
        lens.NearClip = 0.01f;
        lens.FarClip = 20f;

        var town = new SceneObject("Town");
        var ground = MapMeshes.Solid(town, "Lawn", Primitives.Disc(1.05f, 96), MapMeshes.Lit(Color.White, MapMeshes.Lawn("lawn"), 0.1f), new Vector3(0f, 0f, -0.15f));
        ground.LocalEulerAngles = Vector3.Zero;
        Decorate(town);

        var items = new SceneObject("map_items");
        var entries = new List<MapAnimData> { Intro(town) };
        var labels = new List<(Map3DUI Label, SceneObject Anchor)>();
        foreach (var site in Sites)
        {
            var (entry, anchor) = Building(items, site);
            entries.Add(entry);
            labels.Add((default!, anchor));
        }

        var ui = Hud(out var phone, out var bars);
        var tags = new List<Map3DUI>();
        for (var i = 0; i < Sites.Length; i++)
        {
            tags.Add(Label(ui, Sites[i], labels[i].Anchor, bars));
        }

        DressCodeBoard(town, ui, bars);

        var gestures = new SceneObject("FingerGestures");
        gestures.AddComponent<MirlFingerGestureController>();

        var managerNode = new SceneObject("MapSceneManager");
        managerNode.SetActive(false);
        var manager = managerNode.AddComponent<GameMapSceneManager>();
        manager.animData = entries.ToArray();
        manager.danceTagUI = tags.ToArray();
        manager.msgBtnView = phone;
        managerNode.SetActive(true);
    }

    /// <summary>The intro when coming from the title or the model choice: the camera glides down from above.</summary>
    private static MapAnimData Intro(SceneObject town)
    {
        var rig = new SceneObject("IntroRig");
        var camPos = new SceneObject("CamPos");
        camPos.SetParent(rig, keepWorld: false);
        var look = new SceneObject("LookAt") { LocalPosition = TownCentre };
        look.SetParent(rig, keepWorld: false);
        var animation = rig.AddComponent<Animation>();
        animation.PlayAutomatically = false;
        var end = new AnimationClip("end");
        Path(end, "CamPos", new Vector3(0.55f, 1.25f, 1.25f), HubCamera, 2.2f);
        animation.AddClip(end, "end");
        camPos.LocalPosition = HubCamera;
        _ = town;
        return new MapAnimData { sceneId = GameSceneId.CoverPage, animGo = rig, animPos = camPos, animTarget = look };
    }

    /// <summary>Animates a child from one local position to another with an ease in and out.</summary>
    private static void Path(AnimationClip clip, string path, Vector3 from, Vector3 to, float seconds)
    {
        clip.SetCurve(path, AnimatedProperty.PositionX, AnimationCurve.EaseInOut(0f, from.X, seconds, to.X));
        clip.SetCurve(path, AnimatedProperty.PositionY, AnimationCurve.EaseInOut(0f, from.Y, seconds, to.Y));
        clip.SetCurve(path, AnimatedProperty.PositionZ, AnimationCurve.EaseInOut(0f, from.Z, seconds, to.Z));
    }

    /// <summary>A building's bounce: a squash and stretch of its body.</summary>
    private static void Bounce(AnimationClip clip, string path, float seconds, float strength)
    {
        var up = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(seconds * 0.3f, 1f + strength), new Keyframe(seconds * 0.6f, 1f - strength * 0.4f), new Keyframe(seconds, 1f));
        var side = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(seconds * 0.3f, 1f - strength * 0.5f), new Keyframe(seconds * 0.6f, 1f + strength * 0.2f), new Keyframe(seconds, 1f));
        clip.SetCurve(path, AnimatedProperty.ScaleY, up);
        clip.SetCurve(path, AnimatedProperty.ScaleX, side);
        clip.SetCurve(path, AnimatedProperty.ScaleZ, side);
    }
}
