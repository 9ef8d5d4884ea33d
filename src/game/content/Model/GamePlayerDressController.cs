using System.Collections;
using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// The one persistent owner of the fashion models: creates them from the model template, keeps them by name, makes
/// the main model once, shows or hides them and recolours the piece of the selected dress-up category. It also loads
/// and caches the clothing bundles (see the bundle part of this class); the asset commands and the models run their
/// routines on it, so loads survive scene changes.
/// </summary>
public partial class GamePlayerDressController : GameView
{
    public const string MainCharacterName = "MainCharacter";

    /// <summary>Where hidden models are put.</summary>
    public static readonly Vector3 HiddenPosition = new(0, 2000, 0);

    [Inject]
    public InitCharacterSignal initCharacterSignal = null!;

    [Inject]
    public RequestAddClothGroupSignal requestClothSignal = null!;

    [Inject]
    public UICategoryButtonSelectSignal categoryButtonSelectSignal = null!;

    [Inject]
    public ChangeColorSignal changeColorSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameRoleSignal gameRoleSignal = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    /// <summary>Setting: the sparkle effect put on newly worn meshes.</summary>
    public SceneObject? skinnedParticleEffectTemplate;

    /// <summary>Setting: the resource name of the model template.</summary>
    public string mDollTemplateName = "doll";

    private bool mIsUpdatedCharacterDress;
    private Dictionary<string, GameCharacterController> dicCharacters = new();

    public SceneObject? mCharacterTrans { get; private set; }

    public GameCharacterController? mCharacterController { get; private set; }

    public SceneObject? mCharacterRootTrans { get; private set; }

    public SceneObject? mCurCharacterTrans { get; set; }

    public GameCharacterController? mCurCharacterController { get; set; }

    public AssetCategoryType mCurCategoryType { get; private set; }

    public AssetCategoryType mCurDressupCategoryType { get; private set; }

    public IReadOnlyDictionary<string, GameCharacterController> Characters => dicCharacters;

    protected override void OnRegister()
    {
        base.OnRegister();
        ResetBundleCache();
        dicCharacters = new Dictionary<string, GameCharacterController>();
    }

    protected override void AddListeners()
    {
        categoryButtonSelectSignal.AddListener(OnDressupItemsCreateEvent);
        changeColorSignal.AddListener(OnChangeSkinnedMRColor);
    }

    protected override void RemoveListeners()
    {
        categoryButtonSelectSignal.RemoveListener(OnDressupItemsCreateEvent);
        changeColorSignal.RemoveListener(OnChangeSkinnedMRColor);
    }

    /// <summary>The persistent main model, created on the first call. When asked to dress her, a player who has a saved
    /// outfit finds her in it (as the map dresses her), so a scene entered first, a dressing room above all, which saves
    /// what she wears when it is left, never puts the design look over the saved one; without a saved outfit she wears
    /// her basic group.</summary>
    public GameCharacterController? CreateMainCharacter(bool loadBasicDress)
    {
        if (mIsUpdatedCharacterDress)
        {
            return mCharacterController;
        }

        mIsUpdatedCharacterDress = true;
        mCharacterController = CreateNewCharaterTrans(MainCharacterName, DressPersonType.mirl, 0);
        mCharacterTrans = mCharacterController?.mCharacterTrans;
        mCharacterRootTrans = mCharacterTrans?.Parent;
        if (mCharacterRootTrans is not null)
        {
            KeepAcrossLoads(mCharacterRootTrans);
        }

        if (loadBasicDress && mCharacterController is { } main &&
            recordStateModel.GetCharacterRecordData.GetRecordCharacterType() != GameCharacterTypes.None)
        {
            gameRoleSignal.Dispatch(gameData.curRole, main, true);
        }
        else if (loadBasicDress)
        {
            requestClothSignal.Dispatch(MainCharacterName, GameDressGroup.Basic);
        }

        return mCharacterController;
    }

    /// <summary>Creates a model from the model template under a root named after her, announces her and registers
    /// her controller under the name (replacing a model of the same name).</summary>
    public GameCharacterController? CreateNewCharaterTrans(string name, DressPersonType personType, int index)
    {
        if (Resources.Load<SceneObject>(mDollTemplateName) is not { } template)
        {
            EngineLog.Error("Target Bone is NULL !!");
            return null;
        }

        var model = Instantiate(template);
        var root = new SceneObject("SceneRootTrans") { Name = name + "_Parent" };
        model.SetParent(root, keepWorld: true);

        var capsule = model.GetComponent<CapsuleCollider>() ?? model.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Center = new Vector3(0, 0.032f, 0);
        capsule.Radius = 0.012f;
        capsule.Height = 0.065f;

        var controller = model.GetComponent<GameCharacterController>() ?? model.AddComponent<GameCharacterController>();
        initCharacterSignal.Dispatch(new MirlCharacterData
        {
            targetBoneTrans = model,
            targetPersonName = name,
            targetPersonType = personType,
            targetPersonIndex = index,
        });
        mCurCharacterTrans = model;
        AddCharacterController(name, controller);
        return controller;
    }

    public void AddCharacterController(string name, GameCharacterController controller)
    {
        RemoveCharacterController(name);
        dicCharacters[name] = controller;
        mCurCharacterController = controller;
    }

    /// <summary>Takes the model's clothes off and destroys her object; her root stays.</summary>
    public void RemoveCharacterController(string name)
    {
        if (!dicCharacters.TryGetValue(name, out var controller))
        {
            EngineLog.Warning("Target name is not exist !");
            return;
        }

        EngineLog.Warning("Target name [ " + name + " ] exist ! Replace it !");
        if (Alive(controller))
        {
            controller.ClearDressupStatusRef();
            if (controller.mCharacterTrans is { } model && Alive(model))
            {
                Destroy(model);
            }
        }

        dicCharacters.Remove(name);
    }

    public GameCharacterController? GetCharacterControllerByName(string name) =>
        dicCharacters.TryGetValue(name, out var controller) ? controller : CreateNewCharaterTrans(name, DressPersonType.mirl, 0);

    public void ShowOrHideCharacters(bool show)
    {
        foreach (var controller in dicCharacters.Values.Where(Alive))
        {
            controller.ShowOrHideCharacter(show);
        }
    }

    /// <summary>Saves the main model's outfit after a change of clothes. Not in the model choice: the models there
    /// wear their design outfits, and the choice saves the chosen look itself, so merely passing through never
    /// overwrites the outfit the player left.</summary>
    public void SaveMainCharacterClothRecord()
    {
        if (gameData.currentSceneId == GameSceneId.Home)
        {
            return;
        }

        if (mCharacterController is { } main && Alive(main))
        {
            main.SaveClothRecord();
        }
    }

    /// <summary>Does nothing: each model turns herself.</summary>
    public void MakeCharacterFaceToCamera(SceneObject? camera, SceneObject? target)
    {
    }

    public void OnDressupItemsCreateEvent(MirlUICategoryData category)
    {
        if (category.assetCategoryTypes.Length == 0)
        {
            return;
        }

        mCurCategoryType = category.assetCategoryTypes[0];
        mCurDressupCategoryType = category.assetCategoryTypes[0];
    }

    public void OnChangeSkinnedMRColor(Color color)
    {
        if (mCurCharacterController is { } current && Alive(current))
        {
            ChangeTargetMRColor(current.GetDressupStatusRef(mCurDressupCategoryType), color);
        }
    }

    /// <summary>Recolours every renderer's own materials of a worn piece.</summary>
    public void ChangeTargetMRColor(MirlAssetData? asset, Color color)
    {
        if (asset?.targetSMRs is null)
        {
            return;
        }

        foreach (var renderer in asset.targetSMRs.Where(r => Alive(r)))
        {
            foreach (var material in renderer!.Materials)
            {
                SetTint(material, color);
            }
        }
    }

    /// <summary>The tint of a colour type; transparent black for None and unknown types.</summary>
    public static Color GetTargetColorByColorType(AssetColorType type) => type switch
    {
        AssetColorType.Default => new Color(1, 1, 1, 0),
        AssetColorType.Color_Red => Rgb(252, 18, 43),
        AssetColorType.Color_Blue => Rgb(0, 30, 255),
        AssetColorType.Color_Green => Rgb(15, 255, 45),
        AssetColorType.Color_Yellow => Rgb(150, 50, 0),
        AssetColorType.Color_Purple => Rgb(147, 18, 252),
        AssetColorType.Color_Blue1 => Rgb(1, 244, 255),
        _ => new Color(0, 0, 0, 0),
    };

    /// <summary>Sets a tint on "_Discolor" when the material has it, else on "_Color".</summary>
    public static void SetTint(Material material, Color color) =>
        material.SetColor(material.HasProperty("_Discolor") ? "_Discolor" : "_Color", color);

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}
