/*
 * Registers the sound mapping, the sparkle template and, through GameSoundClips, the synthesised
 * clips. Register has to run before any of these paths is requested. The sparkle is assembled in
 * code: SparkleTemplate configures a particle system and its effect component, and Glint paints
 * the texture its material uses.
 */
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>The game content's resources: the sound mapping and the sparkle effect put on newly worn pieces.</summary>
public static class GameResources
{
    public const string SparkleTemplatePath = "ModelTemplates/SkinnedMeshParticleEffect";

    public static void Register()
    {
        Resources.Register(CustomSoundMapping.ResourcePath, () => new CustomSoundMapping());
        Resources.Register(SparkleTemplatePath, () => SparkleTemplate());
        GameSoundClips.Register();
    }

    /// <summary>Sparkles: small soft white stars that grow in quickly and fade out.</summary>
    public static SceneObject SparkleTemplate()
    {
        var root = SceneObject.CreateTemplate("SkinnedMeshParticleEffect");
        var system = root.AddComponent<ParticleSystem>();
        // With no automatic start and an emission rate of zero, the system shows nothing by
        // itself; particles have to be triggered from elsewhere.
        system.PlayOnAwake = false;
        system.EmissionRate = 0;
        system.SimulationSpace = ParticleSimulationSpace.Local;
        // The queue lies 10 past the usual transparent one, so glints draw after ordinary
        // transparent surfaces and aren't covered by them.
        system.Material = new Material(Shader.Particle) { MainTexture = Glint(), RenderQueue = Shader.TransparentQueue + 10 };
        var effect = root.AddComponent<MirlSkinnedMeshParticleEffect>();
        effect.particleSizeMin = 0.004f;
        effect.particleSizeMax = 0.012f;
        // Size climbs from 0 to full in the first fifth of a particle's life, then shrinks back to
        // 0 at its end.
        effect.particleSizeCurveOverLifetime = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.2f, 1), new Keyframe(1, 0));
        return root;
    }

    /// <summary>A four-pointed soft glint.</summary>
    private static Texture2D Glint()
    {
        const int size = 32;
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in half widths, taken at the pixel's middle: 0.03
                // beside the centre, 0.97 at the border.
                var dx = MathF.Abs(x + 0.5f - size / 2f) / (size / 2f);
                var dy = MathF.Abs(y + 0.5f - size / 2f) / (size / 2f);
                var core = MathF.Max(0, 1 - MathF.Sqrt(dx * dx + dy * dy) * 2.2f);
                // Each ray vanishes 0.125 from its axis, so it is four pixels wide, and it thins
                // out towards the border.
                var rays = MathF.Max(0, 1 - dx * 8) * MathF.Max(0, 1 - dy) + MathF.Max(0, 1 - dy * 8) * MathF.Max(0, 1 - dx);
                // Core and rays overlap in the middle and add up to about 2 there, so the sum is
                // clamped to full opacity.
                var a = Math.Clamp(core + rays * 0.8f, 0, 1);
                texture.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }

        texture.Apply();
        return texture;
    }
}
