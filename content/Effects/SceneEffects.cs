using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Content.Effects;

/// <summary>
/// The effects of scene switches and of the boot splash: two full-screen shaders (GLSL 330 for the desktop backend)
/// and the transition templates a scene service can use. Both shaders read the picture before the change as "_tex1",
/// the live picture as texture0, and blend from one to the other as "_now" goes from "_startTime" to "_endTime".
/// </summary>
public static class SceneEffects
{
    /// <summary>The scene switch: the new scene sweeps in along a soft, gently waving diagonal with a glowing edge.</summary>
    public const string TransitionShader = "Mirlix/SceneTransition";

    /// <summary>The splash: the next picture opens from the centre in a soft iris.</summary>
    public const string SplashShader = "Mirlix/SplashBlend";

    public const string ShaderTransitionPath = "Transitions/Sweep";
    public const string CrossfadePath = "Transitions/Crossfade";
    public const string FadePath = "Transitions/Fade";

    /// <summary>The glow of the sweeping edge: a warm blush.</summary>
    public static readonly Color Glow = new(1f, 0.66f, 0.8f, 0.32f);

    /// <summary>The colour of the plain fade: a deep plum.</summary>
    public static readonly Color FadeColor = Color.FromBytes(74, 44, 78);

    // The transitions ease in and out of the linear progress.
    private const string Inputs = ScreenShaderSource.TransitionPrelude + """

        float eased()
        {
            float t = progress();
            return t * t * (3.0 - 2.0 * t);
        }
        """;

    private const string SweepFragment = Inputs + """

        uniform vec4 _Glow;
        void main()
        {
            float t = eased();
            float wave = 0.03 * sin(fragTexCoord.y * 17.0 + t * 6.2831853);
            float edge = fragTexCoord.x * 0.62 + fragTexCoord.y * 0.38 + wave;
            float front = t * 1.32 - 0.16;
            float shown = 1.0 - smoothstep(front - 0.07, front + 0.07, edge);
            vec3 live = texture(texture0, fragTexCoord).rgb;
            vec3 old = texture(_tex1, fragTexCoord).rgb;
            float d = (edge - front) / 0.045;
            float band = exp(-d * d) * (1.0 - t * t);
            finalColor = vec4(mix(old, live, shown) + _Glow.rgb * (_Glow.a * band), 1.0);
        }
        """;

    private const string IrisFragment = Inputs + """

        void main()
        {
            float t = eased();
            vec2 centred = fragTexCoord - vec2(0.5);
            float r = length(centred * vec2(1.6, 1.0));
            float front = t * 1.05;
            float shown = 1.0 - smoothstep(front - 0.08, front + 0.02, r);
            vec3 live = texture(texture0, fragTexCoord).rgb;
            vec3 old = texture(_tex1, 0.5 + centred * (1.0 - 0.04 * t)).rgb;
            finalColor = vec4(mix(old, live, shown), 1.0);
        }
        """;

    public static void Register()
    {
        ShaderProperty[] times =
        [
            ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_tex1"), ShaderProperty.Float("_startTime", 0f),
            ShaderProperty.Float("_endTime", 1f), ShaderProperty.Float("_now", 0f),
        ];
        Shader.Create(TransitionShader, times.Append(ShaderProperty.Color("_Glow", Glow)), SweepFragment, renderQueue: 4000);
        Shader.Create(SplashShader, times, IrisFragment, renderQueue: 4000);
        Resources.Register(ShaderTransitionPath, () => Template<ShaderSceneTransition>("Sweep Transition", t =>
        {
            t.material = new Material(TransitionShader);
            t.transitionOutMinimalDuration = 0.1f;
            t.transitionInMinimalDuration = 1.0f;
        }));
        Resources.Register(CrossfadePath, () => Template<SceneCrossfade>("Crossfade Transition", t =>
        {
            t.transitionOutMinimalDuration = 0.2f;
            t.transitionInMinimalDuration = 1.2f;
        }));
        Resources.Register(FadePath, () => Template<SceneFadeOutIn>("Fade Transition", t =>
        {
            t.fadeColor = FadeColor;
            t.transitionOutMinimalDuration = 0.4f;
            t.transitionInMinimalDuration = 0.6f;
        }));
    }

    /// <summary>A material of the splash's blend, for a splash screen's transition.</summary>
    public static SplashScreen.Transition SplashTransition(float duration = 1.2f) => new() { effect = new Material(SplashShader), duration = duration };

    private static SceneObject Template<T>(string name, Action<T> configure) where T : SceneTransition, new()
    {
        var root = SceneObject.CreateTemplate(name);
        configure(root.AddComponent<T>());
        return root;
    }
}
