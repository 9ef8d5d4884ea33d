using System.Numerics;
using Mirlix.Foundation.Hierarchy;
using Norvane.Engine;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>
/// The cover lines of the cover frame the shutter lays over a shot: two sheets on the frame's sheet (its children
/// <see cref="lineSheets"/>), each showing one block of lines of the chosen cover, placed where the model's face is
/// not (<see cref="CoverLineLayout"/>). The face is found from her head's bone (<see cref="headBone"/>, under the cover
/// shoot's character) and the points of her face around it (<see cref="facePoints"/>, in the bone's space).
/// </summary>
public sealed class CoverLines : Component
{
    /// <summary>The frame sheet's size in its own units: the cover's 562 x 768 pixels span it.</summary>
    public Vector2 sheetSize = Vector2.One;

    /// <summary>The two line sheets (quads of side 1 facing the camera, in the frame's plane, drawn after it), children
    /// of the frame.</summary>
    public SceneObject?[] lineSheets = [];

    /// <summary>The resource paths of the blocks' pictures: for cover c, block b and column k the element c × 4 + b × 2
    /// + k. A picture is loaded when a shot first lays it, so only the chosen cover's blocks, each on the side it
    /// goes to, are held.</summary>
    public string[] linePaths = [];

    public string headBone = "";

    public Vector3[] facePoints = [];

    /// <summary>Where the face lay on the cover when the lines were last laid (none when she was not found).</summary>
    public Rect? LastFace { get; private set; }

    /// <summary>Where each block went when the lines were last laid, in cover pixels.</summary>
    public (CoverColumn Column, Rect Rect)[] LastPlaces { get; private set; } = [];

    /// <summary>The picture of a cover's block on a side (none when it is not packaged).</summary>
    public Texture2D? Picture(int cover, int block, CoverColumn column)
    {
        var i = cover * 4 + block * 2 + (int)column;
        return i >= 0 && i < linePaths.Length ? CoverLineLayout.LoadPicture(linePaths[i]) : null;
    }

    /// <summary>Lays the lines of a cover for the shot the camera is about to take of a W x H screen.</summary>
    public void Lay(Camera camera, int cover, int width, int height)
    {
        LastFace = Head() is { } head ? CoverLineLayout.FaceOnCover(camera, head, facePoints, width, height) : null;
        // A block's two pictures are the same size (the same lines, flush with one side or the other).
        var sizes = new List<Vector2>();
        for (var b = 0; b < lineSheets.Length; b++)
        {
            var picture = Picture(cover, b, CoverColumn.Left);
            sizes.Add(picture is null ? Vector2.Zero : new Vector2(picture.Width, picture.Height));
        }

        LastPlaces = CoverLineLayout.Lay(LastFace, sizes);
        for (var b = 0; b < lineSheets.Length; b++)
        {
            if (lineSheets[b] is not { } sheet || !Alive(sheet))
            {
                continue;
            }

            var picture = b < LastPlaces.Length ? Picture(cover, b, LastPlaces[b].Column) : null;
            sheet.SetActive(picture is not null);
            if (picture is null || sheet.GetComponent<MeshRenderer>()?.SharedMaterial is not { } material)
            {
                continue;
            }

            material.MainTexture = picture;
            var (centre, size) = CoverLineLayout.OnSurface(LastPlaces[b].Rect, sheetSize);
            sheet.LocalPosition = new Vector3(centre, 0f);
            sheet.LocalScale = new Vector3(size, 1f);
        }
    }

    /// <summary>The bone of the cover shoot's character named <see cref="headBone"/>.</summary>
    private SceneObject? Head()
    {
        if (headBone.Length == 0 || SceneObject.FindFirst<GameCoverShootSceneManager>()?.mCharacterTrans is not { } character)
        {
            return null;
        }

        return character.FindNode(headBone, recursive: true);
    }
}
