/*
 * Checks look-ups that go by name: child paths in the scene tree, animator name hashes, and the
 * clips reported for a blend tree. The hash tests compare the engine with Crc, a plain bit-by-bit
 * version kept here as an independent reference. The state test reads a hash before and after
 * changing its source, so that a remembered value which is not renewed would be caught.
 */
using System.Text;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>Look-ups by name that run every frame read their names in place and remember their hashes.</summary>
public sealed class NameLookupTests
{
    /// <summary>
    /// Empty parts between slashes are skipped, so a path with no names left yields the starting
    /// object itself. Spaces count as part of a name, and the search goes one level per part: "b"
    /// is not found because it is a grandchild.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "c")]
    [InlineData("/a//b/c/", "c")]
    [InlineData("a", "a")]
    [InlineData("", "root")]
    [InlineData("//", "root")]
    [InlineData("a/b/missing", null)]
    [InlineData("a/b/c/d", null)]
    [InlineData("b", null)]
    [InlineData("a/ b", null)]
    public void Child_paths_skip_empty_parts_and_need_every_name_exactly(string path, string? found)
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        a.SetParent(root);
        // The destroyed b is added before the live one and has no child c. If the search still saw
        // it, "a/b/c" would stop there and find nothing.
        var dead = new SceneObject("b");
        dead.SetParent(a);
        EngineObject.DestroyNow(dead);
        var b = new SceneObject("b");
        b.SetParent(a);
        new SceneObject("c").SetParent(b);

        Assert.Equal(found, root.FindChild(path)?.Name);
    }

    /// <summary>
    /// Standard reflected CRC-32: the register starts as all ones, takes in each byte lowest bit
    /// first, and is inverted at the end. The result is reinterpreted as a signed int to match
    /// StringToHash.
    /// </summary>
    private static int Crc(string s)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in Encoding.UTF8.GetBytes(s))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return unchecked((int)~crc);
    }

    /// <summary>
    /// The last name holds a lone surrogate, which the UTF-8 encoder replaces with U+FFFD, so the
    /// engine has to hash those replacement bytes too.
    /// </summary>
    [Theory]
    [InlineData("Base Layer.stand")]
    [InlineData("Blend")]
    [InlineData("clothes\u00e9\u4e2d\ud83d\ude00")]
    [InlineData("broken \ud800 surrogate")]
    public void Name_hashes_are_the_checksum_of_the_utf8_name(string name)
    {
        Assert.Equal(Crc(name), Animator.StringToHash(name));
        // A hundred repeats also cover long names: "Blend" becomes 500 bytes.
        var repeated = string.Concat(Enumerable.Repeat(name, 100));
        Assert.Equal(Crc(repeated), Animator.StringToHash(repeated));
        Assert.Equal(0, Animator.StringToHash(""));
    }

    [Fact]
    public void A_state_hashes_its_tag_again_when_the_tag_changes()
    {
        var c = new AnimatorController("c");
        var state = c.AddLayer().AddState("idle", new AnimationClip("idle", 1f));
        Assert.Equal(0, state.TagHash);
        state.Tag = "blend";
        Assert.Equal(Animator.StringToHash("blend"), state.TagHash);
        state.Tag = "click";
        Assert.Equal(Animator.StringToHash("click"), state.TagHash);
        // The full path is the layer's name, a dot and the state's name; a layer added without a
        // name is called "Base Layer".
        Assert.Equal(Animator.StringToHash("Base Layer.idle"), state.FullPathHash);
        Assert.Equal(Animator.StringToHash("idle"), state.NameHash);
    }

    /// <summary>
    /// With children at 0 and 1, a blend of 0.25 weighs a at 0.75 and b at 0.25. The tie at 0.5
    /// keeps the order of adding, and at 1 the weightless a is left out.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "a", "b")]
    [InlineData(0.5f, "a", "b")]
    [InlineData(0.75f, "b", "a")]
    [InlineData(1f, "b", null)]
    public void Clip_infos_come_heaviest_first(float blend, string first, string? second)
    {
        using var host = new TestHost();
        var c = new AnimatorController("c");
        c.AddParameter("Blend", AnimatorControllerParameterType.Float);
        var tree = new BlendTree { BlendParameter = "Blend" };
        tree.AddChild(new AnimationClip("a", 1f), 0f);
        tree.AddChild(new AnimationClip("b", 1f), 1f);
        c.AddLayer().AddState("tree", tree);
        var animator = new SceneObject("doll").AddComponent<Animator>();
        animator.RuntimeAnimatorController = c;
        animator.SetFloat("Blend", blend);

        var names = animator.GetCurrentAnimatorClipInfo(0).Select(i => i.Clip.Name).ToArray();
        Assert.Equal(second is null ? new[] { first } : new[] { first, second }, names);
    }
}
