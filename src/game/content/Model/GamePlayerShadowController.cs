/*
 * Keeps a blob shadow under a model, and holds two small independent components: one tweens a
 * model along a path, the other turns its object towards the main camera. On registration the
 * shadow is instantiated beneath the component's own object and the spine child is looked up. From
 * then on each frame copies the spine's position to the shadow and flattens it onto the model's
 * floor plane.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>A blob shadow that slides under the model's spine on her floor plane.</summary>
public class GamePlayerShadowController : GameView
{
    public const string SpineName = "doll Spine";

    [Inject]
    public InitCharacterSignal initCharacterSignal = null!;

    public string? selfCharacterName;

    public string shadowTemplate = "ModelTemplates/doll_yinying";

    public SceneObject? shadowTrans;

    public SceneObject? shadowFlowTrans;

    public Vector3 offsetPos;

    public Vector3 scale = new(0.3f, 0.3f, 0.3f);

    protected override void OnRegister()
    {
        base.OnRegister();
        InitShodow();
    }

    protected override void AddListeners() => initCharacterSignal.AddListener(InitCharacterEvent);

    protected override void RemoveListeners() => initCharacterSignal.RemoveListener(InitCharacterEvent);

    public void InitShodow()
    {
        // Without the template both references stay null, and the frame update then returns early
        // instead of failing.
        if (Resources.Load<SceneObject>(shadowTemplate) is not { } template)
        {
            return;
        }

        shadowTrans = Instantiate(template);
        shadowTrans.SetParent(SceneObject, keepWorld: true);
        shadowTrans.LocalScale = scale;
        shadowFlowTrans = SceneObject.Children.FirstOrDefault(c => c.Name == SpineName);
    }

    public void InitCharacterEvent(MirlCharacterData data)
    {
        // The signal announces each created model, so only the announcement carrying this very
        // object may set the name.
        if (data.targetBoneTrans == SceneObject)
        {
            selfCharacterName = data.targetPersonName;
        }
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (shadowTrans is null || shadowFlowTrans is null || !Alive(shadowTrans) || !Alive(shadowFlowTrans))
        {
            return;
        }

        // The world position is copied first, then height is dropped in the parent's space. With a
        // zero offset, local (0.2, 0.9, 0.1) becomes (0.2, 0, 0.1); a Y in offsetPos lifts the
        // shadow off the plane.
        shadowTrans.Position = shadowFlowTrans.Position;
        var local = shadowTrans.LocalPosition;
        shadowTrans.LocalPosition = new Vector3(local.X, 0, local.Z) + offsetPos;
    }
}

/// <summary>Walks a model along a path.</summary>
public class GamePlayerControl : GameView
{
    public void walk(Vector3[] path, float time) =>
        Tween.MoveLocalPath(SceneObject, path, time).SetOrientToPath().SetOnComplete(walkComplete);

    public void walkComplete()
    {
    }
}

/// <summary>Keeps an object's forward axis pointed at the main camera.</summary>
public class CharacterLookCamera : Component
{
    protected override void HandleUpdate()
    {
        // With no main camera the object keeps its last rotation.
        if (Camera.Main is { } camera)
        {
            SceneObject.LookAt(camera.SceneObject.LocalPosition);
        }
    }
}
