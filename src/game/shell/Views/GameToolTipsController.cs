/*
 * Shows a hint object for the makeup or spa tool in use and removes it again, driven by one
 * signal. Each signal runs ProcessShowToolTipEvnet, which first clears the previous hint, then
 * picks a prefab path by category and lets Show create it. Some spa hints are afterwards rotated
 * by Turn. The listener is attached on registration and detached on unregistration.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Views;

/// <summary>Shows the hint object of the makeup or spa tool category in use near the model's face, at most one at
/// a time: every signal first removes the current hint.</summary>
public class GameToolTipsController : GameView
{
    [Inject]
    public ShowOrHideToolTipSignal showToolTipSignal = null!;

    public string eyeShadowTip = "ModelPrefabs/Tip_Yanying";
    public string lipstickTip = "ModelPrefabs/Tip_Zuichun";
    public string eyelineTip = "ModelPrefabs/Tip_Yanxian";
    public string cheekTip = "ModelPrefabs/Tip_Saihong";
    public string nosestripTip = "ModelPrefabs/Tip_Bitie";
    public string pouchTip = "ModelPrefabs/Tip_Yandai";
    public string pimpleTip = "ModelPrefabs/Tip_Pimples";
    /// <summary>
    /// Holds the hints created by Show; the handler empties it before adding at most one, so it
    /// never grows beyond a single entry.
    /// </summary>
    public List<SceneObject> listToolTips = new();

    protected override void OnRegister()
    {
        base.OnRegister();
        listToolTips = new List<SceneObject>();
        showToolTipSignal.AddListener(ProcessShowToolTipEvnet);
    }

    protected override void OnUnRegister()
    {
        showToolTipSignal.RemoveListener(ProcessShowToolTipEvnet);
        base.OnUnRegister();
    }

    public void ProcessShowToolTipEvnet(AssetCategoryType category, bool show)
    {
        foreach (var tip in listToolTips)
        {
            // The hint may already have been destroyed elsewhere, so only a live one is destroyed
            // here.
            if (EngineObject.Alive(tip))
            {
                EngineObject.Destroy(tip);
            }
        }

        listToolTips.Clear();
        // The old hint is gone by now, so a hide signal works whatever category it carries.
        if (!show)
        {
            return;
        }

        // A category without a case leaves no hint on screen, since the previous one has been
        // removed already.
        switch (category)
        {
            case AssetCategoryType.Makeup_Eyeline:
                Show(eyelineTip);
                break;
            case AssetCategoryType.Makeup_EyeShadow:
                Show(eyeShadowTip);
                break;
            case AssetCategoryType.Makeup_Lipstick:
            case AssetCategoryType.Makeup_Lipgloss:
                Show(lipstickTip);
                break;
            case AssetCategoryType.Makeup_Cheek:
                Show(cheekTip);
                break;
            case AssetCategoryType.Spa_Pimple:
            case AssetCategoryType.Spa_PimpleSwab:
                // Show returns null when the prefab is missing, so the fixed name is set only on a
                // hint that exists.
                if (Show(pimpleTip) is { } pimple)
                {
                    pimple.Name = "Tip_Pimples";
                }

                break;
            case AssetCategoryType.Spa_Nosestrip:
                Turn(Show(nosestripTip), -3.2f);
                break;
            case AssetCategoryType.Spa_Pouch:
                Turn(Show(pouchTip), -3f);
                break;
            case AssetCategoryType.Spa_Concealer:
                // The concealer reuses the cheek hint but turns it by -3 degrees, while the cheek
                // category shows it with the template's own rotation.
                Turn(Show(cheekTip), -3f);
                break;
        }
    }

    private SceneObject? Show(string path)
    {
        if (Resources.Load<SceneObject>(path) is not { } template)
        {
            EngineLog.Warning(path + " is not among the resources");
            return null;
        }

        // The instance takes over the template's position and rotation, so a hint is placed by
        // editing its prefab.
        var tip = EngineObject.Instantiate(template, template.Position, template.Rotation);
        listToolTips.Add(tip);
        return tip;
    }

    private static void Turn(SceneObject? tip, float yDegrees)
    {
        if (tip is not null)
        {
            // This replaces the whole local rotation: any x or z tilt from the template becomes 0.
            tip.LocalEulerAngles = new Vector3(0f, yDegrees, 0f);
        }
    }
}
