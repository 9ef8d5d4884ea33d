using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

public class CoverShootSelectCoverSignal : Signal
{
}
