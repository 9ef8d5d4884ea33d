namespace Norvane.Engine;

/// <summary>GLSL shared by the full-screen passes of scene transitions.</summary>
public static class ScreenShaderSource
{
    /// <summary>What every transition program reads: the live picture (texture0), the old one (_tex1) and the three
    /// times, with <c>progress()</c>, the share of the transition done (0 to 1, linear in <c>_now</c>).</summary>
    public const string TransitionPrelude = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D _tex1;
        uniform float _startTime;
        uniform float _endTime;
        uniform float _now;
        out vec4 finalColor;
        float progress() { return clamp((_now - _startTime) / max(_endTime - _startTime, 0.0001), 0.0, 1.0); }
        """;
}
