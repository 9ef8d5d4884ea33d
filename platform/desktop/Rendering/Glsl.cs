namespace Norvane.Desktop.Rendering;

/// <summary>
/// The GLSL 330 programs the desktop backend draws with. Mesh programs take the vertex inputs vertexPosition,
/// vertexTexCoord, vertexNormal and vertexColor and hand fragPosition (world), fragTexCoord, fragNormal (world) and
/// fragColor to the fragment stage; full-screen programs hand fragTexCoord and fragColor, with the source picture in
/// texture0. Material properties arrive as uniforms of the same names (colours and vectors as vec4, floats as float,
/// textures as sampler2D, "NAME_ST" as the texture's scale and offset). The light of <c>RenderSettings</c> arrives as
/// uLightDir (unit length), uLightColor, uAmbientSky, uAmbientGround, uRimColor, uRimPower (2 to 4), and the camera's
/// position as uViewPos.
/// </summary>
internal static class Glsl
{
    internal const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifndef NORVANE_NO_VERTEX_COLOR
        out vec4 fragColor;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifndef NORVANE_NO_VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Soft diffuse light (a wrapped, squared Lambert term) under a sky/ground ambient, with a gentle rim
    /// light along the silhouette; the tint and the two detail overlays of the fashion model's materials.</summary>
    internal static string Lit(bool overlays) => overlays ? Define(LitFragment, "NORVANE_OVERLAYS") : LitFragment;

    /// <summary>A mesh program's stage for meshes without vertex colours: raylib feeds such meshes white, so the
    /// colour is a constant instead of a value the rasterizer sets up and interpolates for every triangle (a
    /// software rasterizer does that on the thread that submits the frame).</summary>
    internal static string WithoutVertexColor(string source) => Define(source, "NORVANE_NO_VERTEX_COLOR");

    private static string Define(string source, string name) =>
        source.Replace("#version 330", "#version 330\n#define " + name, StringComparison.Ordinal);

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        #ifdef NORVANE_NO_VERTEX_COLOR
        const vec4 fragColor = vec4(1.0);
        #else
        in vec4 fragColor;
        #endif
        uniform sampler2D _MainTex;
        uniform sampler2D _DetailTex1;
        uniform sampler2D _DetailTex3;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        uniform vec4 _Discolor;
        uniform float _RimStrength;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uAmbientSky;
        uniform vec3 uAmbientGround;
        uniform vec4 uRimColor;
        uniform float uRimPower;
        uniform vec3 uViewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
            base.rgb = mix(base.rgb, base.rgb * _Discolor.rgb, _Discolor.a);
        #ifdef NORVANE_OVERLAYS
            vec4 makeup = texture(_DetailTex3, fragTexCoord);
            base.rgb = mix(base.rgb, makeup.rgb, makeup.a);
            vec4 foam = texture(_DetailTex1, fragTexCoord);
            base.rgb = mix(base.rgb, foam.rgb, foam.a);
        #endif

            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n; // engine front faces are clockwise on screen, which OpenGL calls back faces
            float wrap = clamp(dot(n, -uLightDir) * 0.5 + 0.5, 0.0, 1.0);
            float diffuse = wrap * wrap;
            vec3 ambient = mix(uAmbientGround, uAmbientSky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(uViewPos - fragPosition);
            float edge = 1.0 - clamp(dot(n, toEye), 0.0, 1.0);
            float edge2 = edge * edge;
            // The rim falls off between edge^2 and edge^4 by uRimPower (2..4), without a costly pow().
            float rim = mix(edge2, edge2 * edge2, clamp((uRimPower - 2.0) * 0.5, 0.0, 1.0)) * uRimColor.a * _RimStrength;
            vec3 lit = base.rgb * (ambient + uLightColor * diffuse * 0.56);
            lit += uRimColor.rgb * rim * (0.4 + 0.6 * wrap);
            finalColor = vec4(lit, base.a);
        }
        """;

    internal const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        #ifdef NORVANE_NO_VERTEX_COLOR
        const vec4 fragColor = vec4(1.0);
        #else
        in vec4 fragColor;
        #endif
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * fragColor;
        }
        """;

    internal const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Edge smoothing of a finished picture (texture0, sampled bilinearly; uTexel is one pixel): where the
    /// brightness of the four diagonal neighbours says an edge runs, the pixel is blended along the edge from up to
    /// eight pixels away; a blend that leaves the local brightness range falls back to the nearer samples. Opaque.
    /// The pixel and its neighbours lie on whole texels, so they are read directly (the nearest row or column at the
    /// picture's border): a filtered read there gives the same colour at four times the cost in a software
    /// rasterizer, which runs every read of the program for every pixel.</summary>
    internal const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 uTexel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 last = textureSize(texture0, 0) - ivec2(1);
            ivec2 p = clamp(ivec2(uv / uTexel), ivec2(0), last);
            ivec2 lo2 = max(p - ivec2(1), ivec2(0));
            ivec2 hi2 = min(p + ivec2(1), last);
            float nw = dot(texelFetch(texture0, ivec2(lo2.x, lo2.y), 0).rgb, toLuma);
            float ne = dot(texelFetch(texture0, ivec2(hi2.x, lo2.y), 0).rgb, toLuma);
            float sw = dot(texelFetch(texture0, ivec2(lo2.x, hi2.y), 0).rgb, toLuma);
            float se = dot(texelFetch(texture0, ivec2(hi2.x, hi2.y), 0).rgb, toLuma);
            vec3 centre = texelFetch(texture0, p, 0).rgb;
            float m = dot(centre, toLuma);
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            bool plain = hi - lo < max(0.0312, hi * 0.125);
        #ifdef NORVANE_EDGE_MASK
            finalColor = vec4(centre, 1.0);
            gl_FragDepth = plain ? 1.0 : 0.0;
        #else
            if (plain)
            {
                finalColor = vec4(centre, 1.0); // no edge here
                return;
            }

            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * uTexel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4(lb < lo || lb > hi ? a : b, 1.0);
        #endif
        }
        """;

    /// <summary>The first half of the edge smoothing in two passes: the picture copied unchanged, and into the
    /// depth buffer 0 where the smoothing pass would blend (an edge runs there), 1 elsewhere. The smoothing pass then
    /// draws with the depth test, so a software rasterizer skips the blend for every block of pixels without an
    /// edge instead of paying its filtered reads for every pixel (it runs both sides of a branch).</summary>
    internal static string SmoothEdgeMask => Define(SmoothFragment, "NORVANE_EDGE_MASK");

    /// <summary>The old picture (_tex1) over the camera's (texture0), fading out smoothly as _now goes from
    /// _startTime to _endTime.</summary>
    internal const string TransitionFragment = Norvane.Engine.ScreenShaderSource.TransitionPrelude + """

        void main()
        {
            float t = progress();
            t = t * t * (3.0 - 2.0 * t);
            vec3 live = texture(texture0, fragTexCoord).rgb;
            vec3 old = texture(_tex1, fragTexCoord).rgb;
            finalColor = vec4(mix(old, live, t), 1.0);
        }
        """;

    /// <summary>The old picture wiped away along a soft diagonal edge from the bottom-left corner.</summary>
    internal const string WipeFragment = Norvane.Engine.ScreenShaderSource.TransitionPrelude + """

        uniform float _Softness;
        void main()
        {
            float t = progress();
            float soft = max(_Softness, 0.001);
            float edge = (fragTexCoord.x + fragTexCoord.y) * 0.5;
            float shown = 1.0 - smoothstep(t * (1.0 + soft) - soft, t * (1.0 + soft), edge);
            vec3 live = texture(texture0, fragTexCoord).rgb;
            vec3 old = texture(_tex1, fragTexCoord).rgb;
            finalColor = vec4(mix(old, live, shown), 1.0);
        }
        """;
}
