/*
 * Carries an asset category and a flag from dispatcher to listeners.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Views;

public class ShowOrHideToolTipSignal : Signal<AssetCategoryType, bool>
{
}
