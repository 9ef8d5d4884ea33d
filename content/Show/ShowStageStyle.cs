using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>The look and the walk of one stage level: the evening hall in rose and gold (01) or the neon hall in
/// blue and violet (02), each in two variants with their own paths and decorations.</summary>
public sealed record ShowStageStyle(
    string Level, Color Sky, Color Runway, Color Rim, Color Light, Color Backdrop, Color Accent, bool Neon, float Sway, bool Flowers)
{
    public static readonly ShowStageStyle[] All =
    [
        new("Model_T_Stage_01_01", Color.FromBytes(40, 20, 36), Color.FromBytes(236, 214, 222), Color.FromBytes(255, 196, 120),
            Color.FromBytes(255, 228, 190), Color.FromBytes(120, 40, 78), Color.FromBytes(255, 120, 170), false, 0.03f, true),
        new("Model_T_Stage_01_02", Color.FromBytes(36, 18, 30), Color.FromBytes(250, 236, 240), Color.FromBytes(255, 210, 140),
            Color.FromBytes(255, 236, 210), Color.FromBytes(96, 30, 60), Color.FromBytes(255, 170, 90), false, -0.04f, false),
        new("Model_T_Stage_02_01", Color.FromBytes(14, 16, 40), Color.FromBytes(60, 64, 110), Color.FromBytes(90, 220, 255),
            Color.FromBytes(200, 230, 255), Color.FromBytes(30, 34, 96), Color.FromBytes(120, 120, 255), true, 0.035f, false),
        new("Model_T_Stage_02_02", Color.FromBytes(18, 12, 40), Color.FromBytes(70, 56, 120), Color.FromBytes(255, 110, 230),
            Color.FromBytes(236, 210, 255), Color.FromBytes(48, 22, 90), Color.FromBytes(90, 230, 255), true, -0.03f, true),
    ];

    /// <summary>Where she comes out of the curtain.</summary>
    public Vector3[] Enter => [new(0f, 0f, -0.96f), new(0f, 0f, -0.92f), new(0f, 0f, -0.88f), new(0f, 0f, -0.84f)];

    public Vector3[] Paragraph1 => [new(0f, 0f, -0.84f), new(Sway, 0f, -0.72f), new(-Sway, 0f, -0.6f), new(0f, 0f, -0.48f)];

    public Vector3[] Paragraph2 => [new(0f, 0f, -0.48f), new(-Sway, 0f, -0.36f), new(Sway, 0f, -0.24f), new(0f, 0f, -0.12f)];

    /// <summary>Round the left of the round stage to its front.</summary>
    public static Vector3[] Paragraph3 =>
    [
        new(0f, 0f, -0.12f), new(0f, 0f, -0.06f), new(-0.05f, 0f, -0.02f), new(-0.08f, 0f, 0.03f),
        new(-0.08f, 0f, 0.03f), new(-0.11f, 0f, 0.08f), new(-0.06f, 0f, 0.14f), new(0f, 0f, 0.14f),
    ];

    /// <summary>Round the right and into the middle, facing the audience, where the closing camera finds her.</summary>
    public static Vector3[] Paragraph4 =>
    [
        new(0f, 0f, 0.14f), new(0.06f, 0f, 0.14f), new(0.11f, 0f, 0.08f), new(0.08f, 0f, 0.03f),
        new(0.08f, 0f, 0.03f), new(0.05f, 0f, -0.02f), new(-0.03f, 0f, -0.02f), new(-0.03f, 0f, 0.06f),
    ];
}
