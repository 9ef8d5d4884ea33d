using System.Numerics;
using Norvane.Desktop.Rendering;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>What the window's renderer decides without a window: the view volume it culls with (built from its own
/// view and projection matrices) and how it antialiases.</summary>
public sealed class FrustumTests
{
    public static TheoryData<bool, Vector3, float, bool> Boxes => new()
    {
        // A camera at (0, 0, -10) looking along +z (near 0.3, far 100; perspective 60°, or 5 units high).
        { false, new Vector3(0, 0, 0), 0.5f, true },
        { false, new Vector3(0, 0, -20), 0.5f, false }, // behind the camera
        { false, new Vector3(0, 2000, 0), 0.5f, false }, // parked out of sight above the scene
        { false, new Vector3(-30, 0, 0), 0.5f, false }, // far to the left
        { false, new Vector3(0, 0, 200), 0.5f, false }, // beyond the far plane
        { false, new Vector3(-10.8f, 0, 0), 1f, true }, // across the left edge (10.26 units out at this distance)
        { true, new Vector3(0, 0, 0), 0.5f, true },
        { true, new Vector3(0, 6f, 0), 0.5f, false }, // above an orthographic view 5 units high
        { true, new Vector3(0, 5.2f, 0), 0.5f, true }, // reaching into it
        { false, new Vector3(float.NaN, 0, 0), 0.5f, true }, // not a number: drawn rather than lost
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_outside_the_view_volume_are_culled_and_the_rest_kept(bool orthographic, Vector3 centre, float extent, bool seen)
    {
        using var host = new TestHost();
        var camera = new SceneObject("cam") { LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 5f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        var frustum = Frustum.FromViewProjection(SceneRenderer.ViewMatrix(camera) * SceneRenderer.ProjectionMatrix(camera));

        Assert.Equal(seen, frustum.Intersects(new Bounds(centre, new Vector3(extent))));
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(null, "softpipe", true)]
    [InlineData(null, "Example graphics processor (hardware, DRM 3.49)", false)]
    [InlineData(null, "", false)]
    [InlineData("msaa", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData("smooth", "Example graphics processor/PCIe/SSE2", true)]
    public void Software_rasterizers_smooth_edges_instead_of_multisampling_unless_told_otherwise(string? setting, string renderer, bool smoothing) =>
        Assert.Equal(smoothing, Multisampling.ChooseSmoothing(setting, renderer));

    [Theory]
    [InlineData(Shader.Lit)]
    [InlineData(Shader.LitFace)]
    [InlineData(Shader.Unlit)]
    public void Built_in_mesh_programs_take_colour_from_the_vertices_only_where_meshes_have_them(string name)
    {
        using var host = new TestHost();
        var shader = Shader.Find(name)!;
        var (vertex, fragment, own) = ShaderPrograms.MeshSources(shader, vertexColors: false);
        var (colouredVertex, colouredFragment, _) = ShaderPrograms.MeshSources(shader, vertexColors: true);

        Assert.False(own);
        Assert.Contains("#define NORVANE_NO_VERTEX_COLOR", vertex);
        Assert.Contains("#define NORVANE_NO_VERTEX_COLOR", fragment);
        Assert.DoesNotContain("#define NORVANE_NO_VERTEX_COLOR", colouredVertex + colouredFragment);
        Assert.StartsWith("#version 330", fragment);
    }

    [Fact]
    public void A_shader_with_its_own_sources_keeps_them_with_or_without_vertex_colours()
    {
        using var host = new TestHost();
        var shader = Shader.Create("Test/Own", Array.Empty<ShaderProperty>(), "#version 330\nvoid main() {}");

        Assert.Equal(ShaderPrograms.MeshSources(shader, true), ShaderPrograms.MeshSources(shader, false));
        Assert.True(ShaderPrograms.MeshSources(shader, false).Own);
    }
}
