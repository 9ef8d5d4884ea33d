using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>Helpers for the 3D parts of the game's scenes: lit and unlit meshes on template objects.</summary>
internal static class StageKit
{
    /// <summary>The shape the scenes are laid out for (the canvases' reference resolution, 1280x720): their cameras
    /// keep its width in view in a narrower window, as the canvases keep the layout's width.</summary>
    public const float LayoutAspect = 1280f / 720f;

    public static SceneObject MeshObject(SceneObject parent, string name, Mesh mesh, Color color, Vector3 position,
        bool unlit = false, Quaternion? rotation = null, Vector3? scale = null)
    {
        var node = SceneObject.CreateTemplate(name);
        node.SetParent(parent, keepWorld: false);
        node.LocalPosition = position;
        node.LocalRotation = rotation ?? Quaternion.Identity;
        node.LocalScale = scale ?? Vector3.One;
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material(unlit ? Shader.Unlit : Shader.Lit) { Color = color };
        if (color.A < 1f)
        {
            material.RenderQueue = Shader.TransparentQueue;
        }

        node.AddComponent<MeshRenderer>().SharedMaterial = material;
        return node;
    }

    public static SceneObject CameraObject(SceneObject parent, Vector3 position, Vector3 lookAt, Color background, float fov = 50f)
    {
        var node = SceneObject.CreateTemplate("Main Camera");
        node.Tag = "MainCamera";
        node.SetParent(parent, keepWorld: false);
        node.LocalPosition = position;
        node.LookAt(lookAt);
        var camera = node.AddComponent<Camera>();
        camera.BackgroundColor = background;
        camera.FieldOfView = fov;
        camera.ReferenceAspect = LayoutAspect;
        camera.NearClip = 0.1f;
        return node;
    }
}
