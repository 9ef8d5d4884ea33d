using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Show.Photos;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>The cover shoot camera's slow drift: a 30 s cycle of 5 s world-position tweens that returns to its
/// start; <see cref="cameraReset"/> jumps to a shot's placement and starts a new cycle there.</summary>
public class CoverShootCameraAni : GameView
{
    public const float DriftStep = 0.005f;
    public const float PhaseSeconds = 5f;

    [Inject]
    public CameraResetSignal cameraResetSignal = null!;

    public Vector3[] mCameraPos = [];
    public Vector3[] mCameraAngel = [];

    private bool mCanShowCameraAni;
    private Routine? mDrift;

    // Offsets of each phase of the cycle; each axis adds up to zero.
    private static readonly Vector3[] s_phases =
    [
        new(1, 0, 1), new(-1, 1, -1), new(-1, -1, -1), new(1, -1, 1), new(1, 1, 1), new(-1, 0, -1),
    ];

    public bool CanShowCameraAni
    {
        get => mCanShowCameraAni;
        set
        {
            mCanShowCameraAni = value;
            StopDrift();
            if (value)
            {
                mDrift = StartRoutine(showCameraAni());
            }
        }
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        cameraResetSignal.AddListener(cameraReset);
    }

    protected override void OnUnRegister()
    {
        cameraResetSignal.RemoveListener(cameraReset);
        StopDrift();
        base.OnUnRegister();
    }

    /// <summary>Jumps to placement n and drifts from there. The drift's running tweens are dropped first: they
    /// would otherwise pull the camera back towards the placement it left.</summary>
    public void cameraReset(int n)
    {
        Tween.Cancel(SceneObject);
        if (n >= 0 && n < mCameraPos.Length)
        {
            SceneObject.LocalPosition = mCameraPos[n];
        }
        else
        {
            logger.LogWarning(Tag, "cameraReset: no camera placement " + n);
        }

        if (n >= 0 && n < mCameraAngel.Length)
        {
            SceneObject.LocalEulerAngles = mCameraAngel[n];
        }

        CanShowCameraAni = true;
    }

    public IEnumerator showCameraAni()
    {
        while (mCanShowCameraAni)
        {
            foreach (var phase in s_phases)
            {
                var position = SceneObject.Position;
                if (phase.X != 0)
                {
                    Tween.MoveX(SceneObject, position.X + phase.X * DriftStep, PhaseSeconds);
                }

                if (phase.Y != 0)
                {
                    Tween.MoveY(SceneObject, position.Y + phase.Y * DriftStep, PhaseSeconds);
                }

                if (phase.Z != 0)
                {
                    Tween.MoveZ(SceneObject, position.Z + phase.Z * DriftStep, PhaseSeconds);
                }

                yield return new WaitSeconds(PhaseSeconds);
            }
        }
    }

    private void StopDrift()
    {
        if (mDrift is not null)
        {
            StopRoutine(mDrift);
            mDrift = null;
        }
    }
}
