/*
 * Checks the scenery of five activity rooms against the camera that films it, and the idle poses
 * of the doll in the two rooms with a close view. Build creates a room from its template and
 * returns the scenery node with the main camera, which the two scenery tests then measure. The
 * pose test goes another way: it takes the room's animation clips, applies them by hand to a new
 * doll and compares bone heights. No frames are run, so only the built state is judged.
 */
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Makeup;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game;

/// <summary>The set dressing of the activity rooms: seen by their cameras, and drawn in a few meshes.</summary>
public sealed class RoomSetTests : GameFixture
{
    /// <summary>
    /// Runs before every test case, as xUnit constructs the class anew for each one.
    /// </summary>
    public RoomSetTests() => Start();

    public static TheoryData<string> Rooms => new() { "Spa", "MakeUp", "Dressup", "Haute", "Mall" };

    /// <summary>
    /// Three builders serve the five rooms, and each names its scenery node differently, so the
    /// name is chosen along with the root. Dressup, Haute and Mall share one builder.
    /// </summary>
    private static (SceneObject Set, SceneObject Camera) Build(string room)
    {
        var (root, set) = room switch
        {
            "Spa" => (SpaScene.Template(), "SpaRoom"),
            "MakeUp" => (MakeUpScene.Template(), "Room"),
            _ => (DressupScenes.Template(room, GameSceneId.Dress, room, Color.White, Color.White), "Canvas_SceneBg_Texture"),
        };
        // Inactive cameras are searched too, and Single throws unless exactly one carries the tag.
        var camera = root.GetComponentsInChildren<Camera>(includeInactive: true).Single(c => c.SceneObject.Tag == "MainCamera").SceneObject;
        return (Find(root, set), camera);
    }

    /// <summary>
    /// Searches only two levels deep and prefers a direct child. A missing name throws, so a
    /// renamed node fails the test at once.
    /// </summary>
    private static SceneObject Find(SceneObject root, string name) =>
        root.Children.FirstOrDefault(c => c.Name == name) ?? root.Children.SelectMany(c => c.Children).First(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Every_flat_piece_that_hides_its_back_faces_the_camera(string room)
    {
        // A wall or a picture turned away from the camera is culled whole: the room shows as the camera's clear colour.
        var (set, camera) = Build(room);
        // A mesh counts as flat when all its normals match the first within 0.0001. Curved or
        // box-like pieces are left out, since some of their faces always point away.
        var flat = set.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.SharedMaterial!.GetFloat("_Cull") >= 1f)
            .Select(r => (Node: r.SceneObject, Mesh: r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!))
            .Where(p => p.Mesh.VertexCount > 0 && p.Mesh.Normals.All(n => Vector3.Distance(n, p.Mesh.Normals[0]) < 1e-4f))
            .ToList();

        // Assert.All passes on an empty list, so without this check a filter that matched nothing
        // would go unnoticed.
        Assert.NotEmpty(flat);
        Assert.All(flat, p =>
        {
            // The mesh normal is in local space and must be turned by the node's world rotation
            // first. A positive dot product with the direction to the camera means an angle below
            // 90 degrees, so the front is seen.
            var normal = Vector3.Normalize(Vector3.TransformNormal(p.Mesh.Normals[0], Matrix4x4.CreateFromQuaternion(p.Node.Rotation)));
            var toCamera = camera.Position - p.Node.Position;
            Assert.True(Vector3.Dot(normal, toCamera) > 0f, p.Node.Name + " of " + room + " faces away from the camera");
        });
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_draws_its_set_in_a_few_meshes(string room)
    {
        var (set, _) = Build(room);
        var meshes = set.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Select(r => r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        // Three indices make one triangle, summed over the submeshes of every mesh.
        var triangles = meshes.Sum(m => Enumerable.Range(0, m.SubMeshCount).Sum(s => m.TriangleData(s).Length / 3));

        Assert.InRange(meshes.Count, 3, 8);
        Assert.InRange(triangles, 2, 14000);
    }

    [Theory]
    [InlineData("Spa")]
    [InlineData("MakeUp")]
    public void The_idle_poses_of_a_room_on_her_face_keep_her_hands_down_below_her_shoulders(string room)
    {
        // The spa's and the makeup room's cameras are on her face: a pose that lifts a hand shows a mitten beside it
        // or in front of it. Without an animation set of the room's own she plays the doll's.
        var own = room == "Spa"
            ? SpaScene.Template().GetComponent<GameSpaSceneManager>()!.targetAnimController
            : MakeUpScene.Template().GetComponentInChildren<GameMakeupSceneManager>(includeInactive: true)!.targetAnimController;
        var set = own ?? WardrobeContent.BuildDoll(template: false).GetComponent<Animator>()!.RuntimeAnimatorController!;
        var tree = Assert.IsType<BlendTree>(set.Layers[0].FindState("Blend Tree")!.Motion);

        Assert.Equal(["clothes01", "clothes02", "clothes03", "clothes04", "clothes05"], tree.Children.Select(c => c.Motion.Name));
        foreach (var clip in tree.Children.Select(c => Assert.IsType<AnimationClip>(c.Motion)))
        {
            // Each clip gets a new doll, so that angles set by one pose cannot leak into the next.
            var doll = WardrobeContent.BuildDoll(template: false);
            var bones = doll.SelfAndDescendants(includeInactive: true).ToDictionary(o => o.Name);
            foreach (var curve in clip.Curves)
            {
                // The pose held at the middle of the clip.
                var bone = bones[curve.Path.Split('/')[^1]];
                // A curve drives a single axis. The current angles are read again for each curve,
                // so X, Y and Z curves on one bone add up to the full pose.
                var euler = bone.LocalEulerAngles;
                var value = curve.Curve.Evaluate(clip.Length * 0.5f);
                bone.LocalEulerAngles = curve.Property switch
                {
                    AnimatedProperty.EulerX => euler with { X = value },
                    AnimatedProperty.EulerY => euler with { Y = value },
                    AnimatedProperty.EulerZ => euler with { Z = value },
                    _ => euler,
                };
            }

            foreach (var left in new[] { true, false })
            {
                // Positions are in world space, so the height already includes the rotations of
                // all parent bones, whatever order the curves came in.
                var hand = bones[DollRig.Side("Hand", left)].Position.Y;
                var shoulder = bones[DollRig.Side("UpperArm", left)].Position.Y;
                // The hand must be more than 0.008 below the shoulder: with a shoulder at 1.000, a
                // hand at 0.995 still fails.
                Assert.True(hand < shoulder - 0.008f, $"{room}, {clip.Name}: the {(left ? "left" : "right")} hand at {hand:0.0000}, the shoulder at {shoulder:0.0000}");
            }
        }
    }
}
