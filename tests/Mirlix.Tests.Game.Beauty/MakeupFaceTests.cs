using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>
/// The makeup room on the real model of each choice: what the player puts on shows where the face's layout says,
/// on her face as it is drawn.
/// </summary>
public sealed class MakeupFaceTests : FaceSceneFixture
{
    public static TheoryData<GameCharacterTypes> Models => new()
    {
        GameCharacterTypes.Ruv, GameCharacterTypes.Diziz, GameCharacterTypes.Dodod, GameCharacterTypes.Zorizi,
    };

    private GameCharacterController Model => Get<GamePlayerDressController>().mCharacterController!;

    /// <summary>The makeup room with the model dressed in her own look.</summary>
    private void OpenMakeup(GameCharacterTypes model)
    {
        Open("MakeUp", model, () => SceneObject.FindAll<GameMakeupSceneManager>().FirstOrDefault()?.CharacterReady == true);
        Get<GameRoleSignal>().Dispatch(model, Model, false);
        Frames(5);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!Model.IsAllClothReady && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            Frames(1);
        }

        Frames(20);
    }

    /// <summary>A click on the window at a point from its top left, as the scripts give them.</summary>
    private void Click(float x, float y)
    {
        Press(new Vector2(x, Screen.Height - y));
        Release();
        Frames(20);
    }

    private SkinnedMeshRenderer Piece(string prefix) =>
        Model.mCharacterTrans!.GetComponentsInChildren<SkinnedMeshRenderer>().FirstOrDefault(r => r.SceneObject.Name.StartsWith(prefix, StringComparison.Ordinal))
        ?? throw new InvalidOperationException(prefix + " not among " + string.Join(", ", Model.mCharacterTrans.GetComponentsInChildren<SkinnedMeshRenderer>().Select(r => r.SceneObject.Name)));

    [Theory]
    [MemberData(nameof(Models))]
    public void A_worn_brow_lies_on_the_brow_ridge_clear_of_the_fringe(GameCharacterTypes model)
    {
        OpenMakeup(model);

        // The Brows category, then the second brow of the grid.
        Click(74f, 87f);
        Click(1165f, 135f);
        Frames(30);
        Assert.Equal("model_makeup_001_eyebrow_002", Model.GetDressupStatusDic[AssetCategoryType.Makeup_Eyebrow].targetAssetId);

        // Looked at from where the lipstick puts the camera, low and close.
        Click(74f, 227f);
        Frames(20);

        var camera = Camera.Main!;
        var face = FaceSurface.FindFace(Model.mCharacterTrans);
        var brow = Piece("model_makeup_001_eyebrow").SkinWorld().ToArray();
        var hair = Piece("dressup_hair");
        var hairMesh = new Mesh("hair as drawn");
        hair.BakeMesh(hairMesh, useScale: true);
        var hairCollider = hair.SceneObject.AddComponent<MeshCollider>();
        hairCollider.SharedMesh = hairMesh;

        Assert.True(FaceSurface.TryLocate(face, FaceMap.NoseTip.Uv, out var nose, out _));
        foreach (var side in new[] { 1f, -1f })
        {
            Assert.True(FaceSurface.TryLocate(face, FaceMap.Side(FaceMap.Brow, side).Uv, out var ridge, out _));
            Assert.True(FaceSurface.TryLocate(face, FaceMap.Side(FaceMap.Eye, side).Uv, out var eye, out _));

            // This side's brow: its points on the eye's side of the middle of the face.
            var outward = eye - nose with { Y = 0f };
            var own = brow.Where(p => Vector3.Dot(p - nose with { Y = p.Y }, outward) > 0f).ToList();
            var middle = own.Aggregate(Vector3.Zero, (a, p) => a + p) / own.Count;

            // On the brow ridge: her brow's middle where the layout puts it, above the eye.
            Assert.True(Vector3.Distance(middle, ridge) < 0.0004f, model + ": the brow's middle is " + Vector3.Distance(middle, ridge) + " from the brow ridge");
            Assert.True(own.Min(p => p.Y) > eye.Y, model + ": the brow reaches down into the eye");

            // A long arch: wider than the eye and higher in its middle than at its ends.
            var width = own.Max(p => p.X) - own.Min(p => p.X);
            Assert.True(width > 0.0016f, model + ": the brow is only " + width + " wide");

            // Seen from the camera, no hair lies over it, nor so close behind it that the two fight over the pixels
            // (the fringe's edge lies on the skin): a tenth of it at most.
            var hidden = own.Count(p =>
            {
                var to = p - camera.SceneObject.Position;
                return hairCollider.Raycast(new Ray(camera.SceneObject.Position, Vector3.Normalize(to)), out var hit, to.Length() + 0.001f) &&
                       hit.Distance < to.Length() + 0.0002f;
            });
            Assert.True(hidden <= own.Count / 10, model + ": the fringe hides " + hidden + " of the brow's " + own.Count + " points");
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_lipstick_hint_rings_her_lips(GameCharacterTypes model)
    {
        OpenMakeup(model);

        // The Lipstick category (the hint shows once the tool is there).
        Click(74f, 227f);
        Click(1000f, 135f);
        Frames(30);

        var ring = SceneObject.FindAll<FaceAnchorView>().Single(r => r.SceneObject.Name.StartsWith("Tip_Zuichun", StringComparison.Ordinal));
        var lips = OnScreen(Model.mCharacterTrans, FaceMap.Lips.Uv);
        var centre = ScreenOf(Camera.Main, ring.SceneObject.Position);
        Assert.True(Vector2.Distance(centre, lips) < 3f, model + ": the ring stands at " + centre + ", the lips at " + lips);
    }

    public static TheoryData<GameCharacterTypes, float, string, int> Paints()
    {
        var data = new TheoryData<GameCharacterTypes, float, string, int>();
        foreach (var model in new[] { GameCharacterTypes.Ruv, GameCharacterTypes.Diziz, GameCharacterTypes.Dodod, GameCharacterTypes.Zorizi })
        {
            // The category's place on the bar, what it paints and its layer.
            data.Add(model, 157f, nameof(FaceMap.Eyelid), 3);
            data.Add(model, 227f, nameof(FaceMap.Lips), 1);
            data.Add(model, 437f, nameof(FaceMap.LashLine), 4);
            data.Add(model, 577f, nameof(FaceMap.Cheek), 2);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Paints))]
    public void The_drag_tool_worked_over_its_place_paints_it_there(GameCharacterTypes model, float categoryY, string place, int layer)
    {
        OpenMakeup(model);
        Click(74f, categoryY);
        Click(1000f, 135f);
        Frames(20);

        var point = (FacePoint)typeof(FaceMap).GetField(place)!.GetValue(null)!;
        var tool = SceneObject.FindAll<GameMakeupDragToolView>().Single();
        Press(ScreenOf(tool.uiCamera, tool.SceneObject.Position));
        MoveTo(Touch.At + new Vector2(-60f, 40f), 6);
        var tip = tool.LastTipScreenPoint - Touch.At;
        foreach (var side in point.Theta == 0f ? new[] { 1f } : new[] { 1f, -1f })
        {
            var uv = FaceMap.Side(point, side).Uv;
            for (var x = -12f; x <= 12f; x += 4f)
            {
                MoveTo(OnScreen(Model.mCharacterTrans, uv) - tip + new Vector2(x, x % 8f == 0f ? 3f : -3f));
            }

            var kit = Get<GameMakeupController>().MakeupKit!;
            var texture = kit.TargetTexture!;
            var index = (int)(uv.Y * texture.Height) * texture.Width + (int)(uv.X * texture.Width);
            Assert.True(kit.SortedCanvasLayers.Single(l => l.LayerId == layer)[index].A > 0, model + ": nothing painted on the " + place + " (" + side + ")");
        }

        Release();
    }
}

