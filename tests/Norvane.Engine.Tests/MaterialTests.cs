/*
 * Checks how materials are shared, copied and read through renderers and shaders. A renderer
 * starts on the shared material, and asking for its own one swaps a private copy into its slot,
 * leaving other renderers on the shared material. Further tests cover which property names a
 * shader knows, what unset properties read as, and how a destroyed texture drops out of a material
 * once the host steps a frame.
 */
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class MaterialTests
{
    [Fact]
    public void A_renderers_own_material_is_a_copy_independent_of_the_shared_one()
    {
        using var host = new TestHost();
        var shared = new Material(Shader.LitTinted) { Name = "cloth" };
        shared.SetColor("_Discolor", Color.Red);
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the copy and puts it in a's slot. That is why later
        // reads, even through SharedMaterial, return the same object while b stays on the shared
        // one.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal("cloth (Instance)", own.Name);
        Assert.Equal(Color.Red, own.GetColor("_Discolor"));

        own.SetColor("_Discolor", Color.Blue);
        own.MainTexture = new Texture2D(2, 2);
        Assert.Equal(Color.Red, shared.GetColor("_Discolor"));
        Assert.Null(shared.MainTexture);
        Assert.Same(shared, b.SharedMaterial);

        // Independence holds both ways: a change to the shared material after the copy was made
        // does not reach it, so own still reads 2.
        shared.SetFloat("_Cull", 0f);
        Assert.Equal(2f, own.GetFloat("_Cull"));
    }

    [Fact]
    public void Template_copies_share_materials_until_they_ask_for_their_own()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("piece");
        var r = template.AddComponent<SkinnedMeshRenderer>();
        var m1 = new Material(Shader.Lit);
        var m2 = new Material(Shader.LitFace);
        r.SharedMaterials = new[] { m1, m2 };

        var x = EngineObject.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var y = EngineObject.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(m1, x.SharedMaterial);
        // Reading Materials gives x copies for both slots at once; y, made from the same template,
        // keeps m1 and m2.
        var mats = x.Materials;
        Assert.Equal(2, mats.Length);
        Assert.DoesNotContain(m1, mats);
        Assert.DoesNotContain(m2, mats);
        Assert.Same(m1, y.SharedMaterial);
        // A sub-mesh index past the end falls back to the last material: index 5 with two
        // materials gives m2.
        Assert.Same(m2, y.MaterialForSubMesh(5));
    }

    [Theory]
    [InlineData(Shader.Lit, "_Color", true)]
    [InlineData(Shader.Lit, "_Discolor", false)]
    [InlineData(Shader.LitTinted, "_Discolor", true)]
    [InlineData(Shader.LitFace, "_DetailTex3", true)]
    [InlineData(Shader.LitTinted, "_DetailTex3", false)]
    [InlineData(Shader.Transition, "_tex1", true)]
    [InlineData(Shader.Transition, "_now", true)]
    public void Properties_are_known_by_the_shader(string shader, string property, bool has) =>
        Assert.Equal(has, new Material(shader).HasProperty(property));

    [Fact]
    public void Unset_properties_read_the_shaders_defaults_and_set_ones_are_known()
    {
        using var host = new TestHost();
        var m = new Material(Shader.LitTinted);
        Assert.Equal(new Color(1, 1, 1, 0), m.GetColor("_Discolor"));
        Assert.Equal(Color.White, m.Color);
        // A name neither set nor known to the shader reads as 0 instead of throwing.
        Assert.Equal(0f, m.GetFloat("_nothing"));
        Assert.False(m.HasProperty("_Glow"));
        // Setting a value is enough to make HasProperty true, even for a name the shader does not
        // declare.
        m.SetFloat("_Glow", 2f);
        Assert.True(m.HasProperty("_Glow"));

        var texture = new Texture2D(1, 1);
        m.MainTexture = texture;
        EngineObject.Destroy(texture); // assets go at the end of the frame, like scene objects
        Assert.Same(texture, m.MainTexture);
        host.Step();
        Assert.False(texture.IsAlive);
        Assert.Null(m.MainTexture);
        Assert.Throws<ArgumentException>(() => new Material("No/Such"));
        Assert.False(m.IsTransparent);
        Assert.True(new Material(Shader.Particle).IsTransparent);
    }
}
