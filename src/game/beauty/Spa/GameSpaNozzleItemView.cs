using System.Numerics;
using System.Runtime.CompilerServices;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// The water nozzle of the cleanser and mask steps: a 3D object near the doll's face, dragged by the scene. While
/// dragged it sprays, washes the foam or mask off the tool kit, fades in a wet look and counts six target points on
/// the face; once the foam or mask has covered its six points and the water its own, the step is finished and its
/// dirt layer leaves the main kit.
/// </summary>
public class GameSpaNozzleItemView : GameView
{
    /// <summary>How near (squared, in texture coordinates) a wash hit must come to a target point.</summary>
    public const float HitRadiusSquared = 0.0049f;

    /// <summary>Wet-look alpha gained per second of washing.</summary>
    public const float WetLookPerSecond = 0.5f;

    public const float WashBrushSize = 150f;

    /// <summary>Pixels above the finger at which the dragged nozzle washes.</summary>
    public const float WashLift = 50f;

    /// <summary>The default depth in front of the main camera at which the dragged nozzle is placed.</summary>
    public const float DragDepth = 0.011f;

    /// <summary>The six target points of the foam or mask and of the water, in face texture coordinates (the face's
    /// layout places them).</summary>
    public static readonly Vector2[] TargetPoints = FaceMap.WashPoints.Select(p => p.Uv).ToArray();

    [Inject]
    public MoveModelByPosSignal moveModelSignal = null!;

    [Inject]
    public ShowOrHideSpaPlateSignal showOrHidePlateSignal = null!;

    [Inject]
    public GameMakeupController makeupController = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public SpaNozzleStatusSignal nozeelStatusSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public UICategoryButtonSelectByNameSignal buttonSelectByNameSignal = null!;

    [Inject]
    public SpaCategoryOverSignal spaCategoryOverSignal = null!;

    [Inject]
    public SpaCleanMainPaintSignal cleanMainPaintSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Pixels between the edge of the face on the screen and the nozzle resting beside it.</summary>
    public const float FaceMargin = 24f;

    /// <summary>Where the nozzle rests while its step is selected: beside the face (see <see cref="ClearOfFace"/>),
    /// this place until the face is there.</summary>
    public Vector3 showPos = new(-0.0035f, 0.0568f, 0.007f);
    public Vector3 hidePos = new(-0.0235f, 0.0568f, 0.007f);
    public Camera? mainCamera;
    public float offSet = DragDepth;
    public ParticleSystem? waterParticel;
    public AssetCategoryType curCategoryType;
    public Texture2D? brushMask;
    public Texture2D? eraseMask;
    public Texture2D? cleanserEraseCanvasMask;
    public Texture2D? maskEraseCanvasMask;
    public Material? paintWaterMat;
    public Material? waterMat;
    public bool isCategoryFinished;
    public bool initWaterMat;

    /// <summary>The nozzle paints nothing before this game time.</summary>
    public float durationTime;

    public Vector3 lastPoint;

    /// <summary>Its step is selected, and it is being dragged (spraying).</summary>
    private bool _shown;

    private bool _dragged;

    /// <summary>The points of the nozzle's handle and head in its own space, for its outline on the screen.</summary>
    private Vector3[]? _outline;

    private Vector3[]? _turned;
    private Quaternion _turnedBy;

    // The face's extent on the screen, for the pose and the view it was worked out for.
    private SkinnedMeshRenderer? _faceSeen;
    private int _poseSeen;
    private ScreenProjection _viewSeen;
    private (float Right, float Low, float High) _faceOnScreen;

    protected override void OnRegister()
    {
        base.OnRegister();
        SceneObject.LocalPosition = hidePos;
        mainCamera = Camera.Main;
        waterParticel ??= SceneObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (waterParticel is not null)
        {
            waterParticel.PlayOnAwake = false;
            waterParticel.Stop();
        }

        InitPaintData();
    }

    protected override void AddListeners()
    {
        showOrHidePlateSignal.AddListener(OnShowOrHidePlate);
        moveModelSignal.AddListener(OnMoveModel);
    }

    protected override void RemoveListeners()
    {
        showOrHidePlateSignal.RemoveListener(OnShowOrHidePlate);
        moveModelSignal.RemoveListener(OnMoveModel);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
        makeupController.ResetAll();
        makeupController.ClearMakupDataAssets();
        paintWaterMat = null;
        waterMat = null;
        eraseMask = null;
        cleanserEraseCanvasMask = null;
        maskEraseCanvasMask = null;
    }

    /// <summary>Adds the wet-look material to the face once the face is paintable.</summary>
    public void InitPaintData()
    {
        if (initWaterMat || makeupController.MakeupTargetTrans is not { } face)
        {
            return;
        }

        initWaterMat = true;
        paintWaterMat = Resources.Load<Material>(gameData.curRole == GameCharacterTypes.Diziz ? "Spa/spa_water_002" : "Spa/spa_water_001");
        if (paintWaterMat is null || face.GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }

        waterMat = new Material(paintWaterMat);
        renderer.SharedMaterials = renderer.SharedMaterials.Append(waterMat).ToArray();
        waterMat.Color = waterMat.Color with { A = 0f };
    }

    public void AddWaterColorAlpha(bool add)
    {
        if (waterMat is null)
        {
            return;
        }

        var color = waterMat.Color;
        waterMat.Color = color with { A = add ? Math.Min(1f, Math.Max(0f, color.A + Time.DeltaTime * WetLookPerSecond)) : 0f };
    }

    /// <summary>Both point lists full again and the step not finished.</summary>
    public void InitPaintOverPosData()
    {
        isCategoryFinished = false;
        gameData.listSpaPaintPos = TargetPoints.ToList();
        gameData.listSpaNozzlePos = TargetPoints.ToList();
    }

    /// <summary>The tool kit erases the step's foam or mask with the wash brush.</summary>
    public void InitEraseData()
    {
        if (makeupController.MakeupKit is not { } kit)
        {
            return;
        }

        kit.IsEraseMode = true;
        var canvas = curCategoryType switch
        {
            AssetCategoryType.Spa_Mask => maskEraseCanvasMask,
            AssetCategoryType.Spa_Cleanser => cleanserEraseCanvasMask,
            _ => null,
        };
        var layer = curCategoryType switch
        {
            AssetCategoryType.Spa_Mask => (int)MakeupStepType.Mask,
            AssetCategoryType.Spa_Cleanser => (int)MakeupStepType.Cleanser,
            _ => -1,
        };
        if (layer >= 0)
        {
            kit.CurrentStepType = (MakeupStepType)layer;
            kit.SetCurrentCanvasLayer(layer);
            kit.CurrentPaintMask = new MirlMakeupMask(canvas);
            kit.CurrentPattern = new MirlMakeupPattern(canvas, MirlMakeupPattern.FillMode.CanvasArea);
        }

        kit.CurrentBrush = new MirlMakeupBrush(eraseMask) { Size = WashBrushSize };
    }

    /// <summary>Washes at a screen point: paints (erasing) where the ray meets the face and counts the hit.</summary>
    public void ProcessMakeupUpdate(Vector3 point)
    {
        if (durationTime > Time.GameTime || Vector3.DistanceSquared(point, lastPoint) < 4f)
        {
            return;
        }

        lastPoint = point;
        var kit = makeupController.MakeupKit;
        var collider = makeupController.FaceCollider;
        if (kit is null)
        {
            return;
        }

        if (mainCamera is null || !EngineObject.Alive(collider) || !collider!.Raycast(mainCamera.ScreenPointToRay(point), out var hit, 5f))
        {
            kit.PaintEnd();
            return;
        }

        kit.Paint(hit.TextureCoord);
        AddWaterColorAlpha(true);
        CheckHitOverPos(hit.TextureCoord);
    }

    /// <summary>Counts a wash hit: too early it restarts the step's points; then it takes off the water points one
    /// by one; the hit after the last one finishes the step.</summary>
    public void CheckHitOverPos(Vector2 uv)
    {
        if (gameData.listSpaPaintPos is { Count: > 0 })
        {
            InitPaintOverPosData();
            return;
        }

        if (gameData.listSpaNozzlePos is { Count: > 0 } water)
        {
            var index = water.FindIndex(p => Vector2.DistanceSquared(p, uv) < HitRadiusSquared);
            if (index >= 0)
            {
                water.RemoveAt(index);
                EngineLog.Warning("nozz num " + water.Count);
            }

            return;
        }

        if (isCategoryFinished)
        {
            return;
        }

        isCategoryFinished = true;
        spaCategoryOverSignal.Dispatch(curCategoryType);
        InitEraseData();
        makeupController.ResetCurrentStepType();
        cleanMainPaintSignal.Dispatch(curCategoryType);
    }

    private void OnShowOrHidePlate(bool show, AssetCategoryType category)
    {
        if (category is AssetCategoryType.Spa_Cleanser or AssetCategoryType.Spa_Mask)
        {
            _shown = true;
            showPos = ClearOfFace() ?? showPos;
            Tween.MoveLocal(SceneObject, showPos, 0.2f);
            curCategoryType = category;
            InitPaintOverPosData();
            AddWaterColorAlpha(false);
            return;
        }

        _shown = false;
        Tween.MoveLocal(SceneObject, hidePos, 0.2f);
    }

    /// <summary>While its step is selected and it is not held, the nozzle keeps beside the face, wherever the face is
    /// drawn (the doll is dressed after the first step is selected, and she may be turned).</summary>
    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (!_shown || _dragged || Tween.IsTweening(SceneObject) || ClearOfFace() is not { } place)
        {
            return;
        }

        showPos = place;
        SceneObject.LocalPosition = Vector3.Lerp(SceneObject.LocalPosition, place, Math.Min(1f, Time.DeltaTime * 8f));
    }

    /// <summary>
    /// The rest place beside the face: on the screen, the nozzle's handle and head lie <see cref="FaceMargin"/> to
    /// the right of the face as it is drawn now, its head level with the middle of the face, at the depth of
    /// <see cref="showPos"/>; none without a face or a camera.
    /// </summary>
    public Vector3? ClearOfFace()
    {
        var camera = mainCamera is not null && Alive(mainCamera) ? mainCamera : Camera.Main;
        var face = FaceSurface.FindFace(dressController.mCurCharacterController?.mCharacterTrans);
        if (camera is null || face is null)
        {
            return null;
        }

        var skin = face.SkinWorld();
        if (skin.Length == 0)
        {
            return null;
        }

        var view = camera.Projection;
        var (right, low, high) = FaceOnScreen(face, skin, view);
        var outline = _outline ??= Outline();
        var parent = SceneObject.Parent;
        var world = parent is null ? showPos : parent.TransformPoint(showPos);
        var turned = Turned(outline, SceneObject.Rotation);
        for (var pass = 0; pass < 3; pass++)
        {
            var origin = view.WorldToScreenPoint(world);
            var (left, headLow, headHigh) = NozzleOnScreen(outline, turned, world, view);
            var head = headLow <= headHigh ? (headLow + headHigh) / 2f : origin.Y;
            var shift = new Vector3(right + FaceMargin - left, (low + high) / 2f - head, 0f);
            world = camera.ScreenToWorldPoint(origin + shift);
        }

        return parent is null ? world : parent.InverseTransformPoint(world);
    }

    /// <summary>The outline's points turned as the nozzle is turned (kept while it keeps its turn).</summary>
    private Vector3[] Turned(Vector3[] outline, Quaternion rotation)
    {
        if (_turned is null || _turned.Length != outline.Length || rotation != _turnedBy)
        {
            _turned = new Vector3[outline.Length];
            for (var i = 0; i < outline.Length; i++)
            {
                _turned[i] = Vector3.Transform(outline[i], rotation);
            }

            _turnedBy = rotation;
        }

        return _turned;
    }

    /// <summary>With the nozzle at <paramref name="world"/>, the left edge of its outline on the screen and the bottom
    /// and top of its head (the points above its origin; low above high when it has none).</summary>
    /// <remarks>This and <see cref="FaceOnScreen"/> run over hundreds of points each frame, so they are compiled
    /// optimised from their first call.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static (float Left, float HeadLow, float HeadHigh) NozzleOnScreen(Vector3[] outline, Vector3[] turned, Vector3 world, in ScreenProjection view)
    {
        var left = float.MaxValue;
        float headLow = float.MaxValue, headHigh = float.MinValue;
        for (var i = 0; i < turned.Length; i++)
        {
            var s = view.WorldToScreenPoint(world + turned[i]);
            left = MathF.Min(left, s.X);
            if (outline[i].Y > 0f)
            {
                headLow = MathF.Min(headLow, s.Y);
                headHigh = MathF.Max(headHigh, s.Y);
            }
        }

        return (left, headLow, headHigh);
    }

    /// <summary>The right edge and the bottom and top of the face's skin on the screen: worked out again only for a
    /// new pose of the face or another view of the camera.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (float Right, float Low, float High) FaceOnScreen(SkinnedMeshRenderer face, ReadOnlySpan<Vector3> skin, in ScreenProjection view)
    {
        if (ReferenceEquals(face, _faceSeen) && face.PoseVersion == _poseSeen && view == _viewSeen)
        {
            return _faceOnScreen;
        }

        float right = float.MinValue, low = float.MaxValue, high = float.MinValue;
        foreach (var p in skin)
        {
            var s = view.WorldToScreenPoint(p);
            right = MathF.Max(right, s.X);
            low = MathF.Min(low, s.Y);
            high = MathF.Max(high, s.Y);
        }

        (_faceSeen, _poseSeen, _viewSeen, _faceOnScreen) = (face, face.PoseVersion, view, (right, low, high));
        return _faceOnScreen;
    }

    /// <summary>The nozzle's own mesh and its head's (not the hose, which runs out of the picture), in its space.</summary>
    private Vector3[] Outline()
    {
        var points = new List<Vector3>();
        var toLocal = SceneObject.WorldToLocal;
        foreach (var filter in SceneObject.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh is not { } mesh || (filter.SceneObject != SceneObject && filter.SceneObject.Name == "Hose"))
            {
                continue;
            }

            var toNozzle = filter.SceneObject.LocalToWorld * toLocal;
            foreach (var v in mesh.VertexData)
            {
                points.Add(Vector3.Transform(v, toNozzle));
            }
        }

        return points.Count > 0 ? points.ToArray() : [Vector3.Zero];
    }

    private void OnMoveModel(SceneObject target, Vector3 position)
    {
        if (!ReferenceEquals(target, SceneObject))
        {
            return;
        }

        var doll = dressController.mCurCharacterController?.mCharacterTrans?.Name ?? "";
        if (position.Z < 0f)
        {
            _dragged = false;
            showPos = ClearOfFace() ?? showPos;
            SceneObject.LocalPosition = showPos;
            waterParticel?.Stop();
            PlaySoundEffect(false);
            nozeelStatusSignal.Dispatch(false);
            requestAnimSignal.Dispatch(doll, 6);
            if (gameData.listSpaOverCategory.Contains(curCategoryType) && isCategoryFinished)
            {
                AddWaterColorAlpha(false);
                requestAnimSignal.Dispatch(doll, 2);
                buttonSelectByNameSignal.Dispatch(gameData.GetNextSpaCategoryName(curCategoryType));
            }

            return;
        }

        _dragged = true;
        if (waterParticel is null || !waterParticel.IsPlaying)
        {
            // The doll turns her face to the camera the way every scene turns a model; a yaw of our own would show
            // the camera the back of her one-sided face mesh.
            if (dressController.mCurCharacterController is { } character && Alive(character))
            {
                character.MakeCharacterFaceToCamera(mainCamera?.SceneObject);
            }

            waterParticel?.Play();
            PlaySoundEffect(true);
            nozeelStatusSignal.Dispatch(true);
            requestAnimSignal.Dispatch(doll, 5);
            InitPaintData();
            InitEraseData();
            lastPoint = Vector3.Zero;
        }

        ProcessMakeupUpdate(position + new Vector3(0f, WashLift, 0f));
        if (mainCamera is not null)
        {
            SceneObject.Position = mainCamera.ScreenToWorldPoint(new Vector3(position.X, position.Y, offSet));
        }
    }

    private void PlaySoundEffect(bool on)
    {
        if (soundManager.IsLayerMuted(SoundLayer.Music) || waterParticel?.GetComponent<AudioSource>() is not { } source)
        {
            return;
        }

        if (on)
        {
            source.Play();
        }
        else
        {
            source.Stop();
        }
    }
}
