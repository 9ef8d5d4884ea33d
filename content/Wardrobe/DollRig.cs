using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// The fashion doll's skeleton: uniquely named bones at their rest positions (model units, the doll facing +z,
/// about 0.07 tall). Every skinned piece of the wardrobe is bound to these bones by name, and the "doll" template
/// builds the same tree, so pieces rebind to any model made from it.
/// </summary>
public static class DollRig
{
    public const string Spine = "doll Spine";
    public const string Hips = "doll Hips";
    public const string Waist = "doll Spine1";
    public const string Chest = "doll Chest";
    public const string Neck = "doll Neck";
    public const string Head = "doll Head";

    /// <summary>Bones in hierarchy order: name, parent (null for a direct child of the model root), rest position.</summary>
    public static readonly IReadOnlyList<(string Name, string? Parent, Vector3 Position)> Bones = BuildTable();

    public static string Side(string part, bool left) => "doll " + (left ? "L " : "R ") + part;

    public static int IndexOf(string bone)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == bone)
            {
                return i;
            }
        }

        throw new ArgumentException("the doll has no bone " + bone, nameof(bone));
    }

    public static Vector3 PositionOf(string bone) => Bones[IndexOf(bone)].Position;

    /// <summary>Bind poses of every bone (mesh space to bone space at rest), in table order.</summary>
    public static Matrix4x4[] BindPoses() =>
        Bones.Select(b => Matrix4x4.CreateTranslation(-b.Position)).ToArray();

    /// <summary>Builds the bone objects under <paramref name="root"/>; answers them by name.</summary>
    public static Dictionary<string, SceneObject> BuildSkeleton(SceneObject root, bool template)
    {
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, parent, position) in Bones)
        {
            var bone = template ? SceneObject.CreateTemplate(name) : new SceneObject(name);
            var parentObject = parent is null ? root : made[parent];
            var parentPosition = parent is null ? Vector3.Zero : PositionOf(parent);
            bone.SetParent(parentObject, keepWorld: false);
            bone.LocalPosition = position - parentPosition;
            made[name] = bone;
        }

        return made;
    }

    private static List<(string, string?, Vector3)> BuildTable()
    {
        var bones = new List<(string, string?, Vector3)>
        {
            (Spine, null, new Vector3(0, 0.0335f, 0)),
            (Hips, Spine, new Vector3(0, 0.0328f, 0)),
            (Waist, Spine, new Vector3(0, 0.0376f, 0)),
            (Chest, Waist, new Vector3(0, 0.0430f, 0)),
            (Neck, Chest, new Vector3(0, 0.0494f, -0.0002f)),
            (Head, Neck, new Vector3(0, 0.0548f, 0)),
        };
        foreach (var left in new[] { true, false })
        {
            // The eyes close by squashing their bone towards the eye's middle line.
            var eye = HeadShape.At((left ? 1f : -1f) * HeadShape.EyeTheta, HeadShape.EyeH, FaceParams.Base);
            bones.Add((Side("Eye", left), Head, eye));
        }

        foreach (var left in new[] { true, false })
        {
            var s = left ? 1f : -1f;
            bones.Add((Side("Thigh", left), Hips, new Vector3(0.0031f * s, 0.0318f, 0)));
            bones.Add((Side("Calf", left), Side("Thigh", left), new Vector3(0.0026f * s, 0.0176f, 0.0002f)));
            bones.Add((Side("Foot", left), Side("Calf", left), new Vector3(0.0022f * s, 0.0038f, -0.0004f)));
            bones.Add((Side("Toe", left), Side("Foot", left), new Vector3(0.0022f * s, 0.0006f, 0.0032f)));
            bones.Add((Side("Clavicle", left), Chest, new Vector3(0.0010f * s, 0.0478f, -0.0002f)));
            bones.Add((Side("UpperArm", left), Side("Clavicle", left), new Vector3(0.0056f * s, 0.0474f, -0.0003f)));
            bones.Add((Side("Forearm", left), Side("UpperArm", left), new Vector3(0.0069f * s, 0.0392f, -0.0005f)));
            bones.Add((Side("Hand", left), Side("Forearm", left), new Vector3(0.0079f * s, 0.0312f, 0.0001f)));
        }

        return bones;
    }
}
