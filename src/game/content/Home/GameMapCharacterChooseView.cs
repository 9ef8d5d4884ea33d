/*
 * Shows the current model's portrait on the map by matching GameData.curRole against roleDatas
 * once, on the first frame, so a later change of role does not alter the picture.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Home;

/// <summary>A portrait entry of the map's model picture.</summary>
public class RoleHeadData
{
    public GameCharacterTypes roleType;

    public UiSprite? sprite;
}

/// <summary>The map's portrait of the current model.</summary>
public class GameMapCharacterChooseView : GameView
{
    [Inject]
    public GameData gameData = null!;

    public RoleHeadData[] roleDatas = [];

    public Image? roleImage;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        roleImage = GetComponent<Image>();
        if (roleImage is null)
        {
            return;
        }

        // With no matching entry the image keeps its sprite; with several, the last one wins.
        foreach (var entry in roleDatas.Where(r => r.roleType == gameData.curRole))
        {
            roleImage.Sprite = entry.sprite;
        }
    }
}
