namespace Norvane.Engine;

/// <summary>
/// One enumeration for the easing of a tween (how its value moves from start to end) and for its loop behaviour
/// (<see cref="Once"/>, <see cref="Clamp"/>, <see cref="PingPong"/>). <see cref="Linear"/> is 1.
/// </summary>
public enum TweenType
{
    NotUsed = 0,
    Linear = 1,
    EaseOutQuad = 2,
    EaseInQuad = 3,
    EaseInOutQuad = 4,
    EaseInCubic = 5,
    EaseOutCubic = 6,
    EaseInOutCubic = 7,
    EaseInQuart = 8,
    EaseOutQuart = 9,
    EaseInOutQuart = 10,
    EaseInQuint = 11,
    EaseOutQuint = 12,
    EaseInOutQuint = 13,
    EaseInSine = 14,
    EaseOutSine = 15,
    EaseInOutSine = 16,
    EaseInExpo = 17,
    EaseOutExpo = 18,
    EaseInOutExpo = 19,
    EaseInCirc = 20,
    EaseOutCirc = 21,
    EaseInOutCirc = 22,
    EaseInBounce = 23,
    EaseOutBounce = 24,
    EaseInOutBounce = 25,
    EaseInBack = 26,
    EaseOutBack = 27,
    EaseInOutBack = 28,
    EaseInElastic = 29,
    EaseOutElastic = 30,
    EaseInOutElastic = 31,
    EaseSpring = 32,
    EasePunch = 33,

    /// <summary>Loop behaviour: play once.</summary>
    Once = 34,

    /// <summary>Loop behaviour: start over from the beginning.</summary>
    Clamp = 35,

    /// <summary>Loop behaviour: go back and forth.</summary>
    PingPong = 36,
}
