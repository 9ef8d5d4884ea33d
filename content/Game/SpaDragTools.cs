using System.Numerics;
using Mirlix.Content.UI;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The spa's hand tools and what they spray: the steamer, the perfume bottle, the cucumber slices of the mask step and
/// the nose strips on their tools templates, and the room's steam, perfume and water particles with their sounds.
/// The plate lies at the lower right; the put places of the slices and the strip lie over the doll's eyes and nose
/// as the spa camera shows them.
/// </summary>
public static class SpaDragTools
{
    public const string SteamTemplatePath = "UIPrefabs/Spa_Tool_Steam";
    public const string PerfumeTemplatePath = "UIPrefabs/Spa_Tool_Perfume";
    public const string NosestripTemplatePath = "UIPrefabs/Spa_Tool_Nosestrip";
    public const string MaskTemplatePath = "UIPrefabs/Spa_Tool_Mask";

    /// <summary>Depth in front of the camera at which the steam and the perfume are sprayed (just before the face).</summary>
    public const float SprayDepth = 0.0085f;

    /// <summary>Where the slices' parent lies in the template: the slices' put places then cover the eyes.</summary>
    private static readonly Vector2 PutPlacesOrigin = new(-180f, 20f);

    /// <summary>Where each strip's holder lies in the template: the strip's put place is then the nose.</summary>
    private static readonly Vector2 StripHolderOrigin = new(-490f, 15f);

    public static void Register()
    {
        Tags.Register(GameSpaToolView.UiCameraTag);
        Tags.Register(GameSpaDragItemView.ParticleCameraTag);
        Resources.Register(SteamTemplatePath, () => HeldSprayTemplate("Spa_Tool_Steam", AssetCategoryType.Spa_Steam));
        Resources.Register(PerfumeTemplatePath, () => HeldSprayTemplate("Spa_Tool_Perfume", AssetCategoryType.Spa_Perfume));
        Resources.Register(NosestripTemplatePath, NosestripTemplate);
        Resources.Register(MaskTemplatePath, MaskTemplate);
        // The wet looks: a thin cool film with drops, laid over the face by the nozzle, which fades its colour in.
        Resources.Register("Spa/spa_water_001", () => WetLook("spa_water_001", new Color(0.75f, 0.9f, 1f, 1f)));
        Resources.Register("Spa/spa_water_002", () => WetLook("spa_water_002", new Color(0.85f, 1f, 0.9f, 1f)));
    }

    private static Material WetLook(string name, Color tint)
    {
        var material = new Material(Shader.LitTinted) { Name = name, MainTexture = SpaToolArt.WetSheen(), RenderQueue = Shader.TransparentQueue };
        material.SetColor("_Color", tint);
        return material;
    }

    /// <summary>The room's parts for the hand tools: the steam and perfume sprays, the nozzle's water and its wash
    /// brush, and the drag layer's image, which catches the scene's touches while a tool is held.</summary>
    public static void AddSceneObjects(SceneObject root, SceneObject nozzle, SceneObject dragParent)
    {
        var steam = Spray(root, GameSpaDragItemView.SteamParticleName, Color.FromBytes(255, 255, 255, 150), 0.0004f, 0.0009f, 1.4f, 26f);
        steam.GravityModifier = -0.00025f;
        steam.StartSpeedMin = 0.0004f;
        steam.StartSpeedMax = 0.0012f;
        steam.Shape = ParticleShape.Sphere;
        steam.ShapeRadius = 0.0003f;
        steam.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0f));
        steam.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 1.6f));

        var perfume = Spray(root, GameSpaDragItemView.PerfumeParticleName, Color.FromBytes(255, 150, 200, 220), 0.00012f, 0.0003f, 0.9f, 70f);
        perfume.StartSpeedMin = 0.002f;
        perfume.StartSpeedMax = 0.004f;
        perfume.Shape = ParticleShape.Cone;
        perfume.ShapeAngle = 30f;
        perfume.ShapeRadius = 0.0001f;
        perfume.GravityModifier = 0.00003f;
        perfume.SceneObject.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        perfume.AlphaOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));

        // The water leaves the shower head's plate for the face behind it and lands where the nozzle washes; the
        // jets fan out past the head's rim.
        var water = Spray(nozzle, "WaterSpray", Color.FromBytes(170, 220, 255, 230), 0.00014f, 0.0003f, 0.35f, 220f);
        (water.SceneObject.LocalPosition, water.SceneObject.LocalRotation) = SpaRoom.ShowerSpray;
        water.Shape = ParticleShape.Cone;
        water.ShapeAngle = 24f;
        water.ShapeRadius = SpaRoom.ShowerHeadRadius * 0.7f;
        water.StartSpeedMin = 0.012f;
        water.StartSpeedMax = 0.018f;
        water.GravityModifier = 0.0004f;
        var view = nozzle.GetComponent<GameSpaNozzleItemView>();
        if (view is not null)
        {
            view.waterParticel = water;
            view.eraseMask = Resources.Load<Texture2D>(GameMakeupSetupCommand.BrushPath);
        }

        if (dragParent.GetComponent<Image>() is { } layer)
        {
            layer.RaycastTarget = true;
        }
    }

    /// <summary>The steamer or the perfume bottle on the plate, with its bar and a line on what to do.</summary>
    private static SceneObject HeldSprayTemplate(string name, AssetCategoryType step)
    {
        var steam = step == AssetCategoryType.Spa_Steam;
        var root = UiKit.Node(null, name, Vector2.Zero, new Vector2(280f, 150f));
        var hint = UiKit.Label(root, "Hint", steam ? "Hold the steamer over her face" : "Hold the bottle to spray", 21,
            new Vector2(62f, 0f), new Vector2(150f, 120f), UiKit.InkSoft, style: FontStyle.Bold);
        var sprite = steam ? SpaToolArt.Steamer() : SpaToolArt.PerfumeBottle();
        var tool = UiKit.Node(root, steam ? "Steamer" : "PerfumeBottle", new Vector2(-70f, 0f), sprite.Size);
        tool.LocalScale = new Vector3(steam ? 0.62f : 0.72f);
        UiKit.Picture(tool, sprite, Color.White, raycast: true);
        var view = tool.AddComponent<GameSpaDragItemView>();
        view.targetCategoryType = step;
        view.hideObjs = [hint.SceneObject];
        view.changeScale = Vector3.One;
        view.toolPosOffSet = new Vector3(0f, steam ? 60f : 40f, 0f);
        view.toolRayPos = steam ? GameSpaDragItemView.SteamRayPoint : new Vector3(-22f, 75f, 0f);
        view.targetWorldPosZ = SprayDepth;

        var bar = UiKit.Node(tool, "ProgressBar", new Vector2(0f, -sprite.Size.Y / 2f - 22f), new Vector2(120f, 22f));
        var fill = UiKit.Picture(bar, SpaToolArt.BarFill(), Color.White);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        UiKit.Picture(UiKit.Node(bar, "Frame", Vector2.Zero, new Vector2(124f, 26f)), SpaToolArt.BarFrame(), Color.White);
        bar.SetActive(false);
        view.processBarImage = fill;
        return root;
    }

    /// <summary>Two nose strips, each on a card of its own and in a holder of its own, so that one strip on the nose
    /// makes the other vanish with its holder.</summary>
    private static SceneObject NosestripTemplate()
    {
        var root = UiKit.Node(null, "Spa_Tool_Nosestrip", Vector2.Zero, new Vector2(280f, 150f));
        // The step ends only when the strip is pulled off the nose again.
        SpaPaintTools.HintLine(root, "On the nose, then peel it off");
        var places = new[] { new Vector2(1050f, 110f), new Vector2(1180f, 110f) };
        for (var i = 0; i < places.Length; i++)
        {
            var holder = UiKit.Node(root, "StripHolder" + (i + 1), StripHolderOrigin, Vector2.Zero);
            var onPlate = places[i] - new Vector2(1110f, 110f) - StripHolderOrigin;
            var card = UiKit.Node(holder, "Card", onPlate, new Vector2(132f, 62f));
            UiKit.Picture(card, SpaToolArt.StripCard(), Color.White);
            var strip = UiKit.Node(holder, "NoseStrip" + (i + 1), onPlate, new Vector2(150f, 56f));
            strip.LocalScale = new Vector3(0.78f);
            // The strip catches the pointer; its picture is its first child.
            UiKit.Picture(strip, null, new Color(1f, 1f, 1f, 0f), raycast: true);
            UiKit.Picture(UiKit.Node(strip, "Picture", Vector2.Zero, new Vector2(150f, 56f)), SpaToolArt.NoseStrip(pink: i == 1), Color.White);
            var view = strip.AddComponent<GameSpaDropPaintItemView>();
            view.targetCategoryType = AssetCategoryType.Spa_Nosestrip;
            view.hideObjs = [card];
            view.changeScale = Vector3.One;
        }

        return root;
    }

    /// <summary>The mask step's tools template with its two cucumber slices.</summary>
    internal static SceneObject MaskTemplate()
    {
        var root = UiKit.Node(null, "Spa_Tool_Mask", Vector2.Zero, new Vector2(280f, 150f));
        // The step ends only when the shower has rinsed the mask off.
        SpaPaintTools.HintLine(root, "Mask, cucumbers, then rinse");
        AddMaskItems(root);
        return root;
    }

    /// <summary>The two cucumber slices on the right half of a mask tools template, under a parent placed so that
    /// their put places cover the eyes (the left half is free for the mask's own brush).</summary>
    public static void AddMaskItems(SceneObject root)
    {
        var parent = UiKit.Node(root, "PutPlaces", PutPlacesOrigin, Vector2.Zero);
        foreach (var (name, x) in new[] { ("Cucumber1", 1070f), ("Cucumber2", 1190f) })
        {
            var slice = UiKit.Node(parent, name, new Vector2(x, 110f) - new Vector2(1110f, 110f) - PutPlacesOrigin, new Vector2(112f, 112f));
            slice.LocalScale = new Vector3(0.8f);
            UiKit.Picture(slice, SpaToolArt.Cucumber(), Color.White, raycast: true);
            var view = slice.AddComponent<GameSpaDropItemView>();
            view.targetCategoryType = AssetCategoryType.Spa_Mask;
            view.changeScale = Vector3.One;
        }
    }

    /// <summary>A soft particle spray that waits to be played, with a looping hiss on its object.</summary>
    private static ParticleSystem Spray(SceneObject parent, string name, Color colour, float sizeMin, float sizeMax, float lifetime, float rate)
    {
        var node = SceneObject.CreateTemplate(name);
        node.SetParent(parent, keepWorld: false);
        var system = node.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Loop = true;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.StartColor = colour;
        system.StartSizeMin = sizeMin;
        system.StartSizeMax = sizeMax;
        system.StartLifetimeMin = lifetime * 0.7f;
        system.StartLifetimeMax = lifetime;
        system.EmissionRate = rate;
        system.MaxParticles = 400;
        system.Material = new Material(Shader.Particle) { MainTexture = SpaToolArt.Puff(), RenderQueue = Shader.TransparentQueue + 20 };
        var sound = node.AddComponent<AudioSource>();
        sound.PlayOnCreate = false;
        sound.Loop = true;
        sound.Volume = 0.35f;
        sound.Clip = Hiss(name);
        return system;
    }

    /// <summary>A soft, steady hiss: filtered noise from a fixed seed.</summary>
    private static AudioClip Hiss(string name)
    {
        var random = new Random(name.Length);
        var last = 0f;
        return AudioClip.Synthesize(name, 1f, t =>
        {
            last += ((float)random.NextDouble() * 2f - 1f - last) * 0.25f;
            var edge = MathF.Min(1f, MathF.Min(t, 1f - t) / 0.02f);
            return 0.25f * last * edge;
        });
    }
}
