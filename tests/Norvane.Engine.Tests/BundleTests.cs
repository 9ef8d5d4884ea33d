/*
 * Covers asset bundles from building to caching: AssetBundleBuilder writes an archive or a folder,
 * AssetBundle reads it back, and BundleCache fetches bundles by URL and version. Sample supplies a
 * bundle whose assets refer to one another, so the round trip can check shared references as well
 * as values. Other tests write manifests by hand to reach cases such as odd flags, bad paths and
 * unknown formats. The cache tests count requests at a local server or set file times to tell a
 * cached answer from a fresh one, and step the host until an operation is done.
 */
using System.IO.Compression;
using System.Net;
using System.Numerics;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class BundleTests
{
    /// <summary>
    /// Turns the helper's false result into a failure here, so an unfinished download is not
    /// mistaken for a wrong result in the checks that follow.
    /// </summary>
    private static void StepUntilDone(TestHost host, IAsyncOperation operation) =>
        Assert.True(LoopbackServer.StepUntilDone(host, operation), "the download did not finish");

    /// <summary>A small bundle with one of every kind: a skinned two-bone model wearing a textured material.</summary>
    private static AssetBundleBuilder Sample(string name = "sample")
    {
        // Point filtering and two distinct pixels, one of them half transparent, are values the
        // round trip can be checked against. In a 2x2 texture (0,0) is Pixels[0] and (1,1) is
        // Pixels[3].
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        texture.SetPixel(0, 0, Color.FromBytes(255, 0, 0));
        texture.SetPixel(1, 1, Color.FromBytes(0, 0, 255, 128));
        texture.Apply();
        var material = new Material(Shader.LitTinted);
        material.MainTexture = texture;
        material.SetColor("_Discolor", new Color(1f, 0.5f, 0.25f, 0.5f));
        material.SetFloat("_Cull", 0f);
        // The three vertices follow bone 0, both bones equally, and bone 1. The second bind pose
        // moves down by 1, the inverse of the knee's offset of 1 above the hip.
        var mesh = new Mesh("quad")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(0, 1)],
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Two(0, 0.5f, 1, 0.5f), BoneWeight.Single(1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
            Triangles = [0, 1, 2],
        };

        var root = SceneObject.CreateTemplate("dress");
        var hip = SceneObject.CreateTemplate("hip");
        hip.SetParent(root, keepWorld: false);
        var knee = SceneObject.CreateTemplate("knee");
        knee.SetParent(hip, keepWorld: false);
        knee.LocalPosition = new Vector3(0, 1, 0);
        var skin = SceneObject.CreateTemplate("skin");
        skin.SetParent(root, keepWorld: false);
        var renderer = skin.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = material;
        // The order matters: bone weights and bind poses refer to bones by index, so hip must be 0
        // and knee 1.
        renderer.Bones = [hip, knee];
        renderer.RootBone = hip;

        // The sprite names its texture by asset name. The material and the renderer hold the same
        // texture, mesh and material objects that are added here under their own names, which lets
        // the loaded assets share them again.
        return new AssetBundleBuilder(name)
            .AddTexture("Icons/dress", texture)
            .AddSprite("Icons/dress_sprite", "Icons/dress", new Rect(0, 0, 2, 1), new Vector2(0, 0), 50f)
            .AddMaterial("Materials/dress", material)
            .AddMesh("Meshes/dress", mesh)
            .AddModel("dress", root)
            .AddText("info", "{\"id\":\"dress_001\"}");
    }

    [Fact]
    public void A_bundle_archive_carries_every_kind_of_asset_back_intact()
    {
        using var host = new TestHost();
        var bundle = AssetBundle.LoadFromMemory(Sample().ToArchive());

        Assert.Equal("sample", bundle.Name);
        Assert.Equal(["Icons/dress", "Icons/dress_sprite", "Materials/dress", "Meshes/dress", "dress", "info"], bundle.AssetNames);

        // The different casing is deliberate: asset names are matched without regard to case.
        var texture = bundle.LoadAsset<Texture2D>("icons/DRESS")!;
        Assert.Equal(new Color32(255, 0, 0), texture.Pixels[0]);
        Assert.Equal(new Color32(0, 0, 255, 128), texture.Pixels[3]);
        Assert.Equal(FilterMode.Point, texture.FilterMode);

        var sprite = bundle.LoadAsset<Sprite>("Icons/dress_sprite")!;
        // Same, not Equal: the sprite must point at the texture already loaded from this bundle,
        // not at a second copy. The material, skin and mesh checks below ask the same.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(50f, sprite.PixelsPerUnit);

        var material = bundle.LoadAsset<Material>("Materials/dress")!;
        Assert.Equal(Shader.LitTinted, material.Shader.Name);
        Assert.Same(texture, material.MainTexture);
        Assert.Equal(0.25f, material.GetColor("_Discolor").B);
        Assert.Equal(0f, material.GetFloat("_Cull"));

        var mesh = bundle.LoadAsset<Mesh>("Meshes/dress")!;
        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(0.5f, mesh.BoneWeights[1].Weight1);
        // M42 is the Y translation of a row-vector matrix, here the -1 of the knee's bind pose.
        Assert.Equal(-1f, mesh.BindPoses[1].M42);
        Assert.Equal([0, 1, 2], mesh.Triangles);

        var model = bundle.LoadAsset<SceneObject>("dress")!;
        Assert.True(model.IsTemplate);
        var skin = model.FindChild("skin")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(mesh, skin.SharedMesh);
        Assert.Same(material, skin.SharedMaterial);
        // Bones come back as objects of the loaded model, in the order the weights index them.
        Assert.Equal(["hip", "knee"], skin.Bones.Select(b => b!.Name));
        Assert.Same(model.FindChild("hip"), skin.RootBone);
        Assert.Equal(1f, model.FindChild("hip/knee")!.LocalPosition.Y);

        Assert.Equal("{\"id\":\"dress_001\"}", bundle.LoadAsset<TextAsset>("info")!.Text);
        Assert.Same(mesh, bundle.LoadAsset("Meshes/dress"));
        // The name exists but belongs to a texture, so asking for a mesh gives null rather than an
        // exception.
        Assert.Null(bundle.LoadAsset<Mesh>("Icons/dress"));
        Assert.Null(bundle.LoadAsset("nothing"));

        var instance = EngineObject.Instantiate(model);
        // Instantiating must redirect bones to the copy's own hierarchy; if they still pointed at
        // the template, moving the copy's hip would not move its skin.
        Assert.Same(instance.FindChild("hip"), instance.FindChild("skin")!.GetComponent<SkinnedMeshRenderer>()!.Bones[0]);
    }

    [Fact]
    public void A_bundle_folder_loads_and_unloading_can_keep_or_destroy_what_was_loaded()
    {
        using var host = new TestHost();
        var folder = Path.Combine(AppPlatform.StreamingAssetsPath, "bundles", "sample");
        Sample().WriteFolder(folder);
        var bundle = AssetBundle.LoadFromFile(folder);
        var kept = bundle.LoadAsset<Mesh>("Meshes/dress")!;
        // Unload(false) leaves loaded assets alive but closes the bundle, so even a name loaded
        // before now answers null.
        bundle.Unload(false);
        Assert.True(kept.IsAlive);
        Assert.Null(bundle.LoadAsset("Meshes/dress"));

        var again = AssetBundle.LoadFromFile(folder);
        var destroyed = again.LoadAsset<Texture2D>("Icons/dress")!;
        // Unload(true) also destroys what this bundle handed out.
        again.Unload(true);
        Assert.False(destroyed.IsAlive);
    }

    /// <summary>
    /// A literal false is what turns readability off; a missing flag, true, or a value of the wrong
    /// type such as "no" leaves the texture readable.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(",\"readable\":true", true)]
    [InlineData(",\"readable\":\"no\"", true)]
    [InlineData(",\"readable\":false", false)]
    public void A_texture_marked_not_readable_lets_its_pixels_go_after_upload_and_others_keep_them(string flag, bool readable)
    {
        using var host = new TestHost();
        var folder = Path.Combine(AppPlatform.StreamingAssetsPath, "flagged");
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        var picture = new Texture2D(2, 2);
        picture.Fill(Color.Red);
        File.WriteAllBytes(Path.Combine(folder, "textures", "0.png"), picture.EncodeToPNG());
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"format\":\"norvane.bundle\",\"formatVersion\":1,\"assets\":[{\"name\":\"t\",\"kind\":\"texture\",\"file\":\"textures/0.png\"" + flag + "}]}");

        var texture = AssetBundle.LoadFromFile(folder).LoadAsset<Texture2D>("t")!;
        Assert.Equal(readable, texture.IsReadable);
        // The pixels have to be there before the upload in both cases, since the device still
        // needs them.
        Assert.Equal(new Color32(255, 0, 0, 255), texture.UploadPixels[3]);

        // What the drawing backend does once the device holds the whole picture.
        texture.ReleaseUploadedPixels();
        // A readable 2x2 texture keeps its 4 pixels, the other one drops to an empty set.
        Assert.Equal(readable ? 4 : 0, texture.UploadPixels.Length);
        if (readable)
        {
            Assert.Equal(new Color32(255, 0, 0, 255), texture.GetPixel(1, 1).ToColor32());
        }
        else
        {
            // Reading released pixels must fail loudly instead of returning an empty picture.
            Assert.Throws<InvalidOperationException>(() => texture.GetPixels32());
        }
    }

    [Fact]
    public void The_builder_writes_the_flag_only_for_drawn_only_textures_and_it_survives_an_archive()
    {
        using var host = new TestHost();
        var picture = new Texture2D(2, 2);
        var archive = new AssetBundleBuilder("flags")
            .AddTexture("drawn", picture, readable: false)
            .AddTexture("read", picture)
            .AddPng("png", picture.EncodeToPNG(), readable: false)
            .ToArchive();

        var bundle = AssetBundle.LoadFromMemory(archive);
        Assert.False(bundle.LoadAsset<Texture2D>("drawn")!.IsReadable);
        Assert.True(bundle.LoadAsset<Texture2D>("read")!.IsReadable);
        Assert.False(bundle.LoadAsset<Texture2D>("png")!.IsReadable);

        // Reads the raw manifest, because the loaded textures cannot show whether the default was
        // written out.
        using var zip = new ZipArchive(new MemoryStream(archive));
        using var manifest = new StreamReader(zip.GetEntry("manifest.json")!.Open());
        // Splitting on the quoted key gives one part more than its occurrences. Two are expected,
        // for drawn and png; read must carry no flag.
        Assert.Equal(2, manifest.ReadToEnd().Split("\"readable\"").Length - 1);
    }

    [Fact]
    public void An_asynchronous_load_is_done_at_the_next_frame_start()
    {
        using var host = new TestHost();
        var bundle = AssetBundle.LoadFromMemory(Sample().ToArchive());
        var request = bundle.LoadAssetAsync("Meshes/dress", typeof(Mesh));
        // A type that does not match still completes, with a null asset.
        var wrongType = bundle.LoadAssetAsync("Meshes/dress", typeof(Material));
        // The request must not finish inside the call, even though the bundle is already in
        // memory; the next step completes it.
        Assert.False(request.IsDone);
        host.Step();
        Assert.True(request.IsDone);
        Assert.IsType<Mesh>(request.Asset);
        Assert.Null(wrongType.Asset);
    }

    /// <summary>
    /// The first two paths leave the bundle folder, one by a parent step and one by an absolute
    /// path; the third stays inside but has no file. The reason tells the two outcomes apart in the
    /// log.
    /// </summary>
    [Theory]
    [InlineData("../secret.png", "not inside the bundle")]
    [InlineData("/etc/passwd", "not inside the bundle")]
    [InlineData("textures/absent.png", "missing file")]
    public void A_file_name_outside_the_bundle_or_missing_gives_no_asset_and_a_warning(string file, string reason)
    {
        using var host = new TestHost();
        var folder = Path.Combine(AppPlatform.StreamingAssetsPath, "evil");
        Directory.CreateDirectory(folder);
        // A real picture sits one level above the bundle folder, so the null for ../secret.png
        // comes from the path check and not from an absent file.
        File.WriteAllBytes(Path.Combine(AppPlatform.StreamingAssetsPath, "secret.png"), new Texture2D(1, 1).EncodeToPNG());
        File.WriteAllText(Path.Combine(folder, "manifest.json"),
            "{\"format\":\"norvane.bundle\",\"formatVersion\":1,\"assets\":[{\"name\":\"t\",\"kind\":\"texture\",\"file\":\"" + file + "\"}]}");

        var bundle = AssetBundle.LoadFromFile(folder);
        // This manifest gives no name, so the bundle takes that of its folder.
        Assert.Equal("evil", bundle.Name);
        Assert.Null(bundle.LoadAsset("t"));
        Assert.True(host.Log.Contains(reason));
    }

    /// <summary>
    /// In order: bytes that are no ZIP, a foreign format name, a format version that is not
    /// supported, and an unknown asset kind.
    /// </summary>
    [Theory]
    [InlineData("this is not an archive")]
    [InlineData("{\"format\":\"other\",\"formatVersion\":1}")]
    [InlineData("{\"format\":\"norvane.bundle\",\"formatVersion\":99}")]
    [InlineData("{\"format\":\"norvane.bundle\",\"formatVersion\":1,\"assets\":[{\"name\":\"x\",\"kind\":\"script\"}]}")]
    public void Malformed_bundles_are_refused_with_a_format_error(string content)
    {
        using var host = new TestHost();
        byte[] bytes;
        // JSON cases are wrapped in a real ZIP as manifest.json so that they get past the archive
        // reader and fail on their content; the plain text goes in as raw bytes.
        if (content.StartsWith('{'))
        {
            using var stream = new MemoryStream();
            using (var zip = new System.IO.Compression.ZipArchive(stream, System.IO.Compression.ZipArchiveMode.Create, true))
            {
                using var entry = new StreamWriter(zip.CreateEntry("manifest.json").Open());
                entry.Write(content);
            }

            bytes = stream.ToArray();
        }
        else
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(content);
        }

        Assert.Throws<BundleFormatException>(() => AssetBundle.LoadFromMemory(bytes));
    }

    [Fact]
    public void A_mesh_claiming_more_data_than_it_has_is_refused_before_allocating()
    {
        var bytes = MeshCodec.Encode(new Mesh { Vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX], Triangles = [0, 1, 2] });
        // Overwrites the four bytes at offset 4 with 2147483647, a claim that the few bytes of a
        // three-vertex mesh cannot meet. Decode has to compare it with the data present and raise
        // the format's error, not run out of memory.
        BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 4);
        Assert.Throws<BundleFormatException>(() => MeshCodec.Decode(bytes, "broken"));
    }

    [Fact]
    public void The_cache_downloads_once_per_url_and_version_and_reads_later_requests_from_disk()
    {
        using var host = new TestHost();
        var archive = Sample().ToArchive();
        // Counts requests that reach the server, which separates a download from a disk read
        // independently of FromCache. The increment is interlocked because handlers may run off
        // the test's thread.
        var hits = 0;
        using var server = new LoopbackServer(async context =>
        {
            Interlocked.Increment(ref hits);
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(archive);
            context.Response.Close();
        });
        var url = server.Url("sample.engine3d");

        var first = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, first);
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        Assert.NotNull(first.Bundle!.LoadAsset<Mesh>("Meshes/dress"));
        var cached = BundleCache.PathFor(url, 0);
        Assert.True(File.Exists(cached));
        // The stored file lies directly in the cache folder, so nothing in the URL may lead to a
        // subfolder or elsewhere.
        Assert.Equal(Path.GetFullPath(BundleCache.Folder), Path.GetDirectoryName(Path.GetFullPath(cached)));

        var second = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, second);
        Assert.True(second.FromCache);
        Assert.Equal(1, hits);

        // The version is part of the cache key: the same URL with version 1 misses the copy stored
        // for version 0.
        var newer = BundleCache.LoadFromCacheOrDownload(url, 1);
        StepUntilDone(host, newer);
        Assert.False(newer.FromCache);
        Assert.Equal(2, hits);

        // A damaged copy is dropped and fetched again.
        File.WriteAllText(cached, "damaged");
        var repaired = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, repaired);
        Assert.NotNull(repaired.Bundle);
        // Three hits: the first download, version 1, and the replacement of the damaged copy.
        Assert.Equal(3, hits);

        Assert.True(BundleCache.ClearCache());
        Assert.False(BundleCache.IsCached(url, 0));
    }

    [Fact]
    public void A_local_bundle_rebuilt_after_its_cached_copy_is_read_again()
    {
        using var host = new TestHost();
        var file = Path.Combine(AppPlatform.TemporaryCachePath, "local", "piece.engine3d");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Sample("old").ToArchive());
        var url = new Uri(file).AbsoluteUri;
        StepUntilDone(host, BundleCache.LoadFromCacheOrDownload(url, 0));
        // Sets the order of times by hand instead of relying on the clock: the source is 3 minutes
        // old and the cached copy 2, so the copy is the newer one and may be used.
        File.SetLastWriteTimeUtc(BundleCache.PathFor(url, 0), DateTime.UtcNow.AddMinutes(-2));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-3));

        var unchanged = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, unchanged);
        Assert.True(unchanged.FromCache);

        // Writing the file stamps it with the present time, which is later than the copy's two
        // minutes ago, so the next request must read the source again.
        File.WriteAllBytes(file, new AssetBundleBuilder("new").AddText("note", "rebuilt").ToArchive());
        var rebuilt = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, rebuilt);
        Assert.False(rebuilt.FromCache);
        Assert.Contains("note", rebuilt.Bundle!.AssetNames);

        // The reread has replaced the cached copy, so this request is served from the cache and
        // with the new content.
        var again = BundleCache.LoadFromCacheOrDownload(url, 0);
        StepUntilDone(host, again);
        Assert.True(again.FromCache);
        Assert.Contains("note", again.Bundle!.AssetNames);
    }

    [Fact]
    public void A_failed_or_non_bundle_download_reports_an_error_and_stores_nothing()
    {
        using var host = new TestHost();
        // The path /text answers 200 with a body that is no bundle and other paths answer 404,
        // which separates a failed request from a successful one with unusable content.
        using var server = new LoopbackServer(context => context.Request.Url!.AbsolutePath == "/text"
            ? LoopbackServer.Reply(context, 200, "hello")
            : LoopbackServer.Reply(context, (int)HttpStatusCode.NotFound, "gone"));

        var missing = BundleCache.LoadFromCacheOrDownload(server.Url("missing.engine3d"), 0);
        var text = BundleCache.LoadFromCacheOrDownload(server.Url("text"), 0);
        // Both downloads are already under way, so steps spent waiting for the first also advance
        // the second.
        StepUntilDone(host, missing);
        StepUntilDone(host, text);

        Assert.Contains("404", missing.Error);
        Assert.StartsWith("not a bundle", text.Error);
        Assert.Null(text.Bundle);
        Assert.False(BundleCache.IsCached(server.Url("missing.engine3d"), 0));
        Assert.False(BundleCache.IsCached(server.Url("text"), 0));
    }
}
