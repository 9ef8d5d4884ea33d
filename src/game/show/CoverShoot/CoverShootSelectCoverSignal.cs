/*
 * Carries no data; the cover popup dispatches it after a confirmed choice.
 */
using System.Numerics;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

public class CoverShootSelectCoverSignal : Signal
{
}
