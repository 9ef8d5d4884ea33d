using System.Numerics;
using Norvane.Injection;

namespace Mirlix.Game.Show.Studio;

/// <summary>The photo studio's background kinds.</summary>
public enum PhotoBgType
{
    ImageBg = 0,
    RealBg_FrontCamera = 1,
    RealBg_BackCamera = 2,
}

/// <summary>Sets the studio's background kind; with reorder the carousel re-reads its pictures around the centre.</summary>
public class PhotoInitBgImageByTypeSignal : Signal<PhotoBgType, bool>
{
}

/// <summary>A finger move over the studio's background, in screen pixels; end true carries the total move.</summary>
public class PhotoStudioBgImageMoveSignal : Signal<Vector3, bool>
{
}
