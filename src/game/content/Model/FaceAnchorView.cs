using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// Keeps its object on a point of the current model's face as it is drawn, a little in front of the skin towards the
/// main camera, with its +z turned to the camera: a hint ring stays round and stays over the point the tool should go
/// to, wherever she turns her head. Without a face it stays where it is.
/// </summary>
public class FaceAnchorView : GameView
{
    [Inject]
    public GamePlayerDressController dressController = null!;

    /// <summary>Setting: the face texture point (see <see cref="FaceMap"/>).</summary>
    public Vector2 uv;

    /// <summary>Setting: how far in front of the skin, towards the camera (so it shows over the very point).</summary>
    public float lift;

    private SkinnedMeshRenderer? _face;
    private SceneObject? _faceOf;

    protected override void OnRegister()
    {
        base.OnRegister();
        Place();
    }

    protected override void HandleLateUpdate()
    {
        base.HandleLateUpdate();
        Place();
    }

    /// <summary>Puts the object on its face point now; false without a face.</summary>
    public bool Place()
    {
        var model = dressController?.mCurCharacterController?.mCharacterTrans;
        if (!ReferenceEquals(model, _faceOf) || !Alive(_face))
        {
            _faceOf = model;
            _face = FaceSurface.FindFace(model);
        }

        if (!FaceSurface.TryLocate(_face, uv, out var world, out var normal))
        {
            return false;
        }

        var towards = Camera.Main is { } camera && Alive(camera) ? camera.SceneObject.Position - world : normal;
        towards = towards.LengthSquared() > 1e-16f ? Vector3.Normalize(towards) : Vector3.UnitZ;
        SceneObject.Position = world + towards * lift;
        SceneObject.Rotation = Facing(towards);
        return true;
    }

    /// <summary>A rotation that turns +z onto <paramref name="forward"/>, keeping +y as near the world's up as it can.</summary>
    public static Quaternion Facing(Vector3 forward)
    {
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0f, trueUp.X, trueUp.Y, trueUp.Z, 0f, forward.X, forward.Y, forward.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
