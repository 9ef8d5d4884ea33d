using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>The skin meshes of a model, found by the lower-case name parts "head_" and "body_" of their objects
/// (a name holding both counts as head).</summary>
internal static class SkinMeshes
{
    /// <summary>The model's own transform, or null with the error "character is null".</summary>
    public static SceneObject? ModelOf(GameCharacterController? model)
    {
        if (EngineObject.Alive(model) && model!.mCharacterTrans is { } transform)
        {
            return transform;
        }

        EngineLog.Error("character is null");
        return null;
    }

    public static IEnumerable<(SkinnedMeshRenderer Renderer, RoleMorphTypes Part)> Of(SceneObject model)
    {
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            var name = renderer.SceneObject.Name.ToLowerInvariant();
            if (name.Contains("head_", StringComparison.Ordinal))
            {
                yield return (renderer, RoleMorphTypes.Head);
            }
            else if (name.Contains("body_", StringComparison.Ordinal))
            {
                yield return (renderer, RoleMorphTypes.Body);
            }
        }
    }
}
