using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>What the category-bar buttons of the beauty scenes share: the button's own category and its two looks,
/// the one it was made with and the one it shows while its category is the open one.</summary>
public abstract class GameCategoryButtonView : GameView
{
    /// <summary>Setting: the sprite shown while the category is open.</summary>
    public UiSprite? selectSprite;

    public MirlUICategoryData? selfCategoryData;
    public Image? targetImage;
    public UiSprite? recordSprite;
    public bool isSelect;

    protected override void OnRegister()
    {
        base.OnRegister();
        targetImage = GetComponent<Image>();
        recordSprite = targetImage?.Sprite;
    }

    /// <summary>Shows whether the category named <paramref name="categoryName"/> is this button's; false when that
    /// changes nothing.</summary>
    protected bool ShowSelection(string categoryName)
    {
        var selected = selfCategoryData is not null && categoryName == selfCategoryData.categoryName;
        if (selected == isSelect)
        {
            return false;
        }

        isSelect = selected;
        if (targetImage is not null)
        {
            targetImage.Sprite = selected ? selectSprite ?? recordSprite : recordSprite;
        }

        return true;
    }
}
