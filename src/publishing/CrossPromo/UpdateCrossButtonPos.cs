using System.Numerics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>
/// Keeps a UI element over an object of the 3D scene: every frame the followed object's screen point, seen by the
/// main camera, is brought into the UI camera's world, and the element is scaled by its depth (1.1 to 3.3).
/// </summary>
public class UpdateCrossButtonPos : Component
{
    public Camera? renderCamera;
    public Camera? mainCamera;
    public SceneObject? followTarget;
    public SceneObject? buttonTarget;

    protected override void HandleFirstFrame()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            renderCamera = canvas.WorldCamera;
        }
    }

    public void SetFollowPos(SceneObject follower, Camera? _mainCamera)
    {
        mainCamera = _mainCamera ?? Camera.Main;
        followTarget = follower;
    }

    protected override void HandleUpdate()
    {
        if (followTarget is null || buttonTarget is null || renderCamera is null || mainCamera is null)
        {
            return;
        }

        var s = mainCamera.WorldToScreenPoint(followTarget.Position);
        var p = renderCamera.ScreenToWorldPoint(s);
        buttonTarget.Position = new Vector3(p.X, p.Y, 0f);
        buttonTarget.LocalScale = Vector3.One * ScaleForDepth(p.Z);
    }

    /// <summary>The element's scale for a depth: |depth - 0.6| kept between 1 and 3, times 1.1.</summary>
    public static float ScaleForDepth(float depth) => System.Math.Clamp(MathF.Abs(depth - 0.6f), 1f, 3f) * 1.1f;
}
