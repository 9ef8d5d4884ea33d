/*
 * Keeps the current dress code as a master and a deputy style, and replaces it on command.
 * RequestDressCodesCommand calls RandromPropertys, which draws from the table BuildDressCodes
 * fills, and then dispatches the change signal. The Default properties give the raw style names,
 * the other two the localised text.
 */
using Mirlix.Foundation;
using Norvane.Injection;

namespace Mirlix.Game.Content.Data;

/// <summary>The dress code of the day.</summary>
public partial class GameData
{
    private const string StyleKeyPrefix = "txt_dress_style_";

    [Inject]
    public IGameLocalization localization = null!;

    private DressCode[] mDressCodes = [];
    private string? mCurMasterProperty;
    private string? mCurDeputyProperty;

    public IReadOnlyList<DressCode> DressCodes => mDressCodes;

    public string CurDefaultMasterProperty => mCurMasterProperty ?? "";

    public string CurDefaultDeputyProperty => mCurDeputyProperty ?? "";

    public string CurMasterProperty => LocalizedStyle(mCurMasterProperty);

    public string CurDeputyProperty => LocalizedStyle(mCurDeputyProperty);

    /// <summary>Draws a new dress code (it may repeat the last one).</summary>
    public void RandromPropertys()
    {
        // BuildDressCodes must have run, as indexing the initial empty array throws. Both styles
        // come from the same entry, so the deputy is one its master allows: Punk pairs with
        // Leather, Metallic or Neutral.
        var code = mDressCodes[RandomSource.Shared.Next(0, mDressCodes.Length)];
        mCurMasterProperty = code.getMasterProperty();
        mCurDeputyProperty = code.randromDeputyProperty();
    }

    /// <summary>
    /// Before the first draw the style is null and the result is empty without a lookup. "BlackTie"
    /// asks for the key "txt_dress_style_blacktie".
    /// </summary>
    private string LocalizedStyle(string? style) =>
        string.IsNullOrEmpty(style) ? "" : localization.Get(StyleKeyPrefix + style.ToLowerInvariant());

    private void BuildDressCodes()
    {
        // BlackTie takes this array and RedCarpet a clone, so the two codes do not share one
        // deputy list.
        string[] evening = ["Elegant", "Floral", "Romantic", "Lace"];
        mDressCodes =
        [
            new DressCode("BlackTie", evening),
            new DressCode("Cocktail", ["Floral", "Vintage", "Lace", "Metallic"]),
            new DressCode("RedCarpet", (string[])evening.Clone()),
            new DressCode("AttheOffice", ["Elegant", "Vintage", "PolkaDots"]),
            new DressCode("Streetwear",
                ["Floral", "Vintage", "Nautical", "Boho", "Sporty", "Beachy", "Lace", "Leopard", "Denim", "PolkaDots", "Prints", "Neutral"]),
            new DressCode("Punk", ["Leather", "Metallic", "Neutral"]),
            new DressCode("Elegant", ["AttheOffice", "Floral", "Romantic", "Vintage"]),
            new DressCode("Floral", ["Streetwear", "Elegant", "Romantic", "Vintage", "Beachy"]),
            new DressCode("Romantic", ["Elegant", "Floral"]),
            new DressCode("Vintage", ["AttheOffice", "Streetwear", "Elegant", "Floral", "Nautical", "Boho", "Lace", "PolkaDots", "Prints"]),
        ];
    }
}

/// <summary>Draws a new dress code of the day, then tells the listeners.</summary>
public class RequestDressCodesCommand : Command
{
    [Inject]
    public GameData gameData = null!;

    [Inject]
    public DressCodesChangeSignal dressCodesChangeSignal = null!;

    public override void Execute()
    {
        // The draw comes first so that listeners read the new styles when the signal arrives.
        gameData.RandromPropertys();
        dressCodesChangeSignal.Dispatch();
    }
}
