/*
 * Creates the meshes, shader and render texture in the constructor, draws them twice per frame in
 * Draw, and releases them in Dispose. A Raylib window must be open for all three, so Dispose has
 * to come before the window is closed. Draw belongs between BeginDrawing and EndDrawing, after the
 * caller has cleared the screen. Both passes go through DrawScene with the same camera and one
 * shared material.
 */
using System.Numerics;
using Raylib_cs;

namespace Norvane.Bare;

/// <summary>The bare counterpart of the engine's reference scene: a screen-filling backdrop, a floor and spheres of
/// 48x32 segments up to a triangle count, lit per pixel, drawn once into a 384x240 picture and once on the screen
/// (with the picture shown in it), as the reference scene's two cameras do.</summary>
internal sealed class BareScene : IDisposable
{
    /// <summary>
    /// The attribute and matrix names are the ones Raylib looks up by default, which is how
    /// DrawMesh can fill them in; a renamed one would stay unset.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        out vec3 position;
        void main() {
            position = vec3(matModel * vec4(vertexPosition, 1.0));
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The diffuse term maps the dot product from -1..1 to 0..1, so sides facing away still shade
    /// softly. A surface at right angles to the light gets 0.5 and a brightness of 0.675, before
    /// the rim adds up to 0.2.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 normal;
        in vec3 position;
        uniform vec3 eye;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(normal);
            vec3 l = normalize(vec3(0.4, 1.0, -0.6));
            float diffuse = clamp(dot(n, l) * 0.5 + 0.5, 0.0, 1.0);
            float rim = pow(1.0 - clamp(dot(n, normalize(eye - position)), 0.0, 1.0), 3.0);
            finalColor = vec4(vec3(0.95, 0.85, 0.9) * (0.35 + 0.65 * diffuse) + rim * 0.2, 1.0);
        }
        """;

    private readonly List<Mesh> _meshes = new();
    private readonly Mesh _backdrop;
    private readonly Mesh _floor;
    private readonly Material _material;
    private readonly RenderTexture2D _picture;
    private readonly Camera3D _camera = new(new Vector3(0, 1.75f, -6.4f), new Vector3(0, 1f, 0.6f), Vector3.UnitY, 42f, CameraProjection.Perspective);

    internal BareScene(int triangles)
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _backdrop = Raylib.GenMeshPlane(34f, 18f, 1, 1);
        _floor = Raylib.GenMeshPlane(15f, 15f, 8, 8);
        Triangles = _backdrop.TriangleCount + _floor.TriangleCount;
        _picture = Raylib.LoadRenderTexture(384, 240);
        // Stops at half the requested count because each frame draws the scene twice. The last
        // sphere may overshoot the half.
        while (Triangles < triangles / 2)
        {
            var mesh = Raylib.GenMeshSphere(0.5f, 32, 48);
            _meshes.Add(mesh);
            Triangles += mesh.TriangleCount;
        }
    }

    /// <summary>
    /// Counts a single pass, backdrop and floor included, so a frame submits twice this number.
    /// </summary>
    internal int Triangles { get; }

    internal void Draw()
    {
        // The picture has to be finished before the screen pass, since it is drawn on top of that
        // pass at the end.
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new Color(214, 232, 250, 255));
        DrawScene();
        Raylib.EndTextureMode();
        DrawScene();
        // The negative source height flips the picture upright, as render textures are stored
        // bottom row first.
        Raylib.DrawTexturePro(_picture.Texture, new Rectangle(0, 0, 384, -240), new Rectangle(860, 120, 300, 188), Vector2.Zero, 0f, Color.White);
    }

    private void DrawScene()
    {
        Raylib.BeginMode3D(_camera);
        var eye = _camera.Position;
        Raylib.SetShaderValue(_material.Shader, Raylib.GetShaderLocation(_material.Shader, "eye"), eye, ShaderUniformDataType.Vec3);
        // System.Numerics keeps translation in the last row, so each matrix is transposed for
        // Raylib. The rotation comes first in the product: it stands the flat plane up, turning
        // its normal from +Y to -Z towards the camera, and then the plane is moved back.
        Raylib.DrawMesh(_backdrop, _material, Matrix4x4.Transpose(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 5f, 8f)));
        Raylib.DrawMesh(_floor, _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 1.5f)));
        for (var i = 0; i < _meshes.Count; i++)
        {
            // Spheres fill rows of seven, centred on x = 0. The integer division i / 7 gives the
            // row: sphere 9 is in column 2 of row 1, at x -1.1 and y 1.7.
            var x = (i % 7 - 3) * 1.1f;
            var y = 0.6f + i / 7 * 1.1f;
            Raylib.DrawMesh(_meshes[i], _material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, y, 1.5f)));
        }

        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        Raylib.UnloadMesh(_backdrop);
        Raylib.UnloadMesh(_floor);
        Raylib.UnloadRenderTexture(_picture);
        Raylib.UnloadShader(_material.Shader);
    }
}
