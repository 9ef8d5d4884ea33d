using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Views;

/// <summary>Turns its object steadily in real time (loading spinners).</summary>
public class TurningWidget : Component
{
    public float speed = -240f;

    protected override void HandleUpdate()
    {
        var euler = SceneObject.LocalEulerAngles;
        SceneObject.LocalEulerAngles = euler with { Z = euler.Z + speed * Time.UnscaledDeltaTime };
    }
}

/// <summary>Pulses its object's size gently (hints on the model).</summary>
public class PulsingWidget : Component
{
    private Vector3 _base;

    protected override void HandleFirstFrame() => _base = SceneObject.LocalScale;

    protected override void HandleUpdate() =>
        SceneObject.LocalScale = _base * (1f + 0.12f * MathF.Sin(Time.GameTime * 5f));
}
