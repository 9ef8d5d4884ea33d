namespace Mirlix.Game.Beauty.Paint;

/// <summary>
/// The step being painted. The spa's names share the values of the makeup names: a spa step's value is also the id
/// of its dirt layer in the spa's main kit, so tables keyed by a step use the value, never a switch over names.
/// </summary>
public enum MakeupStepType
{
    None = 0,
    LipGloss = 1,
    Cheek = 2,
    EyeShadow = 3,
    LipStick = 4,
    EyeLine = 5,
    EyeBrow = 6,
    FacePainting = 7,
    Foundation = 8,
    Cleanser = 7,
    Mask = 3,
    Pimple = 1,
    Nosestrip = 2,
    Steam = 4,
    Pouch = 5,
    Concealer = 6,
    Perfume = 8,
    PimpleSwab = 101,
    Nozzle = 100,
}
