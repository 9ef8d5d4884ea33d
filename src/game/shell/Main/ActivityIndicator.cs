using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Main;

/// <summary>The platform's activity indicator. The desktop has none of its own: the shield mask draws a spinner
/// while the indicator runs (see <see cref="ActivitySpinner"/>).</summary>
public static class ActivityIndicator
{
    /// <summary>The indicator style the game asks for.</summary>
    public const string SmallAndroidStyle = "Small";

    static ActivityIndicator() => EngineStatics.Register(() =>
    {
        IsRunning = false;
        Starts = 0;
        Style = "";
    });

    public static bool IsRunning { get; private set; }

    /// <summary>How often the indicator was started in this run.</summary>
    public static int Starts { get; private set; }

    public static string Style { get; private set; } = "";

    public static void SetStyle(string style) => Style = style;

    public static void Start()
    {
        IsRunning = true;
        Starts++;
    }

    public static void Stop() => IsRunning = false;
}

/// <summary>Turns its object while the activity indicator runs and hides its image otherwise.</summary>
public class ActivitySpinner : Component
{
    /// <summary>Degrees per second.</summary>
    public float speed = 300f;

    protected override void HandleUpdate()
    {
        var running = ActivityIndicator.IsRunning;
        if (GetComponent<Image>() is { } image)
        {
            image.Enabled = running;
        }

        if (running)
        {
            var euler = SceneObject.LocalEulerAngles;
            SceneObject.LocalEulerAngles = euler with { Z = euler.Z - speed * Time.UnscaledDeltaTime };
        }
    }
}
