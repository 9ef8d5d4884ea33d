using Mirlix.Game.Beauty.Paint;
using Norvane.Engine;

namespace Mirlix.Game.Beauty;

/// <summary>One paint step: the layer it paints, the brush, where on the face it may paint and its colour source.</summary>
public class MakeupStepData
{
    public MakeupStepType stepType;
    public string stepName = "";
    public int layerId;
    public Texture2D? brushMask;

    /// <summary>The brush shape for erasing; released with the step, never painted with.</summary>
    public Texture2D? eraseMask;

    public Texture2D? canvasMask;
    public Texture2D? patternMask;
    public MirlMakeupPattern.FillMode patternFillMode;
}
