using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Draws a mesh deformed by bones. <see cref="Bones"/> is the ordered list of bone objects the mesh's bone weights
/// index; each bone moves its vertices from the mesh's bind pose to where the bone is now. Vertex weights that point
/// at a bone the list lacks (or a destroyed one) are ignored and the remaining weights rescaled; a vertex with no
/// usable weight follows the renderer's own object. Skinning runs on the CPU (<see cref="BakeMesh"/>).
/// </summary>
/// <remarks>
/// A skinned renderer keeps its last pose while no bone, placement or mesh changed (<see cref="PoseVersion"/>), and its
/// device copy is sent again only for a new pose. While the mesh's bounding sphere is under <see
/// cref="Mesh.CoarseBelow"/> pixels tall in the camera's viewport it draws the mesh's coarse form (<see
/// cref="Mesh.Coarse"/>, same bones and blend shapes, kept in its bundle form) and goes back to the full mesh only
/// above 1.15 times that (<see cref="LevelOfDetail"/>, <c>ChooseForm</c>); each form keeps its own pose and device
/// copy, so switching sends and allocates nothing new. The pieces worn on one skeleton (the same <see
/// cref="RootBone"/>) draw one form, the one their largest piece picks: a piece in the coarse form over another in the
/// full one would let the inner one show between its points. <c>MeshMorph</c> blends both forms; baking, colliders and
/// captures of the pose use the full mesh.
/// </remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    [Serialized]
    private Mesh? _mesh;

    [Serialized]
    private SceneObject?[] _bones = Array.Empty<SceneObject?>();

    private Matrix4x4[] _skin = Array.Empty<Matrix4x4>();
    private bool[] _skinValid = Array.Empty<bool>();

    // The pose of the mesh and, once drawn small, of its coarse form: each kept while nothing moves.
    private readonly SkinnedPose _full = new();
    private SkinnedPose? _coarse;
    private bool _showsCoarse;

    // The camera the form was last chosen for: another camera (another scene's) chooses afresh.
    private Camera? _formCamera;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The bone objects, in the order the bone weights index them (a copy of the list).</summary>
    public SceneObject?[] Bones
    {
        get => (SceneObject?[])_bones.Clone();
        set => _bones = (SceneObject?[])(value ?? Array.Empty<SceneObject?>()).Clone();
    }

    public SceneObject? RootBone;

    /// <summary>Kept for content; skinning is computed whenever the mesh is drawn or baked.</summary>
    public bool UpdateWhenOffscreen;

    public int BoneCount => _bones.Length;

    /// <summary>Counts the poses <see cref="SkinWorld()"/> has computed: while it stays the same, the positions and
    /// normals are those of the last call (nothing moved, the mesh did not change), so a backend need not send them
    /// again.</summary>
    public int PoseVersion => _full.Version;

    /// <summary>Whether the last <see cref="ChooseForm"/> picked the mesh's coarse form (and the mesh still has one).</summary>
    public bool ShowsCoarse => _showsCoarse && _mesh?.Coarse is not null;

    /// <summary>The form of the mesh drawn now: its coarse form while <see cref="ShowsCoarse"/>, else the mesh.</summary>
    public Mesh? DrawnMesh => ShowsCoarse ? _mesh!.Coarse : _mesh;

    /// <summary>The world box around the current pose of the form drawn now (skinned when anything moved since the
    /// last pose).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_mesh is null || _mesh.VertexCount == 0)
            {
                return new Bounds(SceneObject.Position, Vector3.Zero);
            }

            var coarse = ShowsCoarse;
            SkinWorld(coarse, out _, out _);
            return coarse ? _coarse!.Bounds : _full.Bounds;
        }
    }

    /// <summary>
    /// Picks the form to draw for <paramref name="camera"/>, whose viewport is <paramref name="viewportHeight"/> pixels
    /// tall, and answers whether it is the coarse one. A renderer with a <see cref="RootBone"/> draws the form that the
    /// largest piece on that bone (the highest <see cref="Mesh.CoarseBelow"/> among the active renderers the camera
    /// draws) picks by the height of its current pose on screen (<see cref="LevelOfDetail"/>), so the layers of one
    /// model never mix forms; one without picks by its own. The margin that keeps a form applies only to the camera
    /// that last chose it: another camera picks as if the model were new to it, so a model looks the same in a
    /// scene whichever scene showed it before. Nothing is allocated once each form has been drawn.
    /// </summary>
    public bool ChooseForm(Camera camera, int viewportHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var lead = RootBone is null ? this : LargestPieceOn(RootBone, camera);
        var coarse = lead.ChooseOwnForm(camera, viewportHeight);
        _showsCoarse = coarse && _mesh?.CoarseBelow > 0f;
        _formCamera = camera;
        return _showsCoarse;
    }

    private bool ChooseOwnForm(Camera camera, int viewportHeight)
    {
        var below = _mesh?.CoarseBelow ?? 0f;
        var was = _showsCoarse && ReferenceEquals(_formCamera, camera);
        _formCamera = camera;
        _showsCoarse = below > 0f && LevelOfDetail.ShowsCoarse(LevelOfDetail.ScreenHeight(camera, Bounds, viewportHeight), below, was);
        return _showsCoarse;
    }

    private SkinnedMeshRenderer LargestPieceOn(SceneObject rootBone, Camera camera)
    {
        // The first of the largest, in the registry's order, so that pieces alike in size agree on which leads.
        SkinnedMeshRenderer? lead = null;
        var largest = 0f;
        var renderers = RenderRegistry.All;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is SkinnedMeshRenderer { IsActiveAndEnabled: true } other && ReferenceEquals(other.RootBone, rootBone) &&
                other._mesh is { } mesh && mesh.CoarseBelow > largest && camera.DrawsLayer(other.SceneObject.Layer))
            {
                lead = other;
                largest = mesh.CoarseBelow;
            }
        }

        return lead ?? this;
    }

    /// <summary>
    /// Puts the bone list together again from another skeleton: for each bone, in order, the first object named like
    /// it among <paramref name="skeletonRoot"/> and its active descendants (hierarchy order). Bones without a match are
    /// left out, so the list can become shorter. Returns the names that found no match.
    /// </summary>
    public List<string> RebindByName(SceneObject skeletonRoot)
    {
        ArgumentNullException.ThrowIfNull(skeletonRoot);
        var candidates = skeletonRoot.SelfAndDescendants(includeInactive: false).ToList();
        var bones = new List<SceneObject?>();
        var missing = new List<string>();
        foreach (var bone in _bones)
        {
            if (bone is null)
            {
                continue;
            }

            var match = candidates.FirstOrDefault(c => c.Name == bone.Name);
            if (match is null)
            {
                missing.Add(bone.Name);
            }
            else
            {
                bones.Add(match);
            }
        }

        _bones = bones.ToArray();
        if (RootBone is not null)
        {
            RootBone = candidates.FirstOrDefault(c => c.Name == RootBone.Name) ?? RootBone;
        }

        return missing;
    }

    /// <summary>
    /// Writes the mesh in its current pose into <paramref name="target"/>: positions and normals in the space of this
    /// renderer's object without its scale (or with it when <paramref name="useScale"/>), with the mesh's texture
    /// coordinates, colours and triangles. Without a mesh the target is cleared.
    /// </summary>
    public void BakeMesh(Mesh target, bool useScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (_mesh is null)
        {
            target.Clear();
            return;
        }

        var world = SkinWorld(out var worldNormals);
        var o = SceneObject;
        var toSpace = useScale
            ? o.WorldToLocal
            : Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(o.Rotation) * Matrix4x4.CreateTranslation(o.Position), out var inv) ? inv : Matrix4x4.Identity;
        var positions = new Vector3[world.Length];
        var normals = new Vector3[world.Length];
        for (var i = 0; i < world.Length; i++)
        {
            positions[i] = Vector3.Transform(world[i], toSpace);
            var n = Vector3.TransformNormal(worldNormals[i], toSpace);
            normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n;
        }

        target.Clear();
        target.SetPositionsAndNormals(positions, normals);
        target.CopySurfaceFrom(_mesh);
    }

    /// <summary>Skins the mesh into world space. The spans stay valid until the next call (backends draw from them).</summary>
    public ReadOnlySpan<Vector3> SkinWorld() => SkinWorld(out _);

    /// <summary>World positions and normals of the current pose of the mesh itself (never its coarse form).</summary>
    public ReadOnlySpan<Vector3> SkinWorld(out ReadOnlySpan<Vector3> worldNormals) => SkinWorld(false, out worldNormals, out _);

    /// <summary>World positions and normals of the current pose of the mesh or, with <paramref name="coarse"/> and
    /// while the mesh has one, of its coarse form (else of the mesh); <paramref name="poseVersion"/> counts that
    /// form's computed poses (see <see cref="PoseVersion"/>).</summary>
    public ReadOnlySpan<Vector3> SkinWorld(bool coarse, out ReadOnlySpan<Vector3> worldNormals, out int poseVersion)
    {
        var mesh = _mesh;
        var form = coarse ? mesh?.Coarse ?? mesh : mesh;
        if (mesh is null || form is null)
        {
            worldNormals = ReadOnlySpan<Vector3>.Empty;
            poseVersion = 0;
            return ReadOnlySpan<Vector3>.Empty;
        }

        var pose = form == mesh ? _full : _coarse ??= new SkinnedPose();
        PrepareSkin(form.BindPoseData);
        var positions = pose.Pose(form, SceneObject.LocalToWorld, _skin, _skinValid);
        worldNormals = pose.Normals;
        poseVersion = pose.Version;
        return positions;
    }

    private void PrepareSkin(ReadOnlySpan<Matrix4x4> bindPoses)
    {
        var count = System.Math.Min(_bones.Length, bindPoses.Length);
        if (_skin.Length != count)
        {
            _skin = new Matrix4x4[count];
            _skinValid = new bool[count];
        }

        for (var b = 0; b < count; b++)
        {
            var bone = _bones[b];
            _skinValid[b] = bone is not null && bone.IsAlive;
            _skin[b] = _skinValid[b] ? bindPoses[b] * bone!.LocalToWorld : Matrix4x4.Identity;
        }
    }
}
