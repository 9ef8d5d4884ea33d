/*
 * Writes the two dress-code properties from the shared GameData into the Text on the same object,
 * once on the first frame and again whenever the change signal fires.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Map;

/// <summary>The map's board with today's dress code as "master &amp; deputy", refreshed on every new dress code.</summary>
public class MapDressCodeView : GameView
{
    [Inject]
    public GameData gameData = null!;

    [Inject]
    public DressCodesChangeSignal dressCodesChangeSignal = null!;

    protected override void OnRegister()
    {
        base.OnRegister();
        dressCodesChangeSignal.AddListener(changeDressCode);
    }

    protected override void OnUnRegister()
    {
        dressCodesChangeSignal.RemoveListener(changeDressCode);
        base.OnUnRegister();
    }

    /// <summary>
    /// Fills the board at the start, since a dress code set before this view registered sends it no
    /// signal.
    /// </summary>
    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        changeDressCode();
    }

    /// <summary>
    /// Takes no argument and reads both values afresh, so it can be called at any time; values A
    /// and B give "A &amp; B". Without a Text component it does nothing.
    /// </summary>
    public void changeDressCode()
    {
        if (GetComponent<Text>() is { } text)
        {
            text.Value = gameData.CurMasterProperty + " & " + gameData.CurDeputyProperty;
        }
    }
}
