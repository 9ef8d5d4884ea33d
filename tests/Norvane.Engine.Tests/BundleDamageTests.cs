/*
 * Checks that broken bundle archives fail in a controlled way: an unreadable archive or manifest
 * raises BundleFormatException, while an unreadable asset file costs just that asset. Archive
 * builds a valid two-entry ZIP in memory and Damage spoils the data of one entry in place. The
 * tests pass such bytes straight to AssetBundle, or plant them in the cache folder and serve them
 * from a local server to follow the repair path of BundleCache.
 */
using System.IO.Compression;
using System.Text;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class BundleDamageTests
{
    private const string Manifest =
        "{\"format\":\"norvane.bundle\",\"formatVersion\":1,\"assets\":[{\"name\":\"info\",\"kind\":\"text\",\"file\":\"info.txt\"}]}";

    private static byte[] Archive(string manifest, string info = "the text of the info asset, long enough to be compressed by deflate")
    {
        using var stream = new MemoryStream();
        // The archive must be disposed before ToArray, since disposing writes the ZIP's central
        // directory; leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in new[] { ("manifest.json", manifest), ("info.txt", info) })
            {
                // The writer closes at the end of each pass because a ZipArchive in Create mode
                // allows one open entry at a time.
                using var entry = new StreamWriter(zip.CreateEntry(name, CompressionLevel.Optimal).Open());
                entry.Write(text);
            }
        }

        return stream.ToArray();
    }

    /// <summary>Overwrites the compressed data of one entry, leaving the archive's directory intact.</summary>
    private static byte[] Damage(byte[] archive, string entryName)
    {
        // Walks the bytes for ZIP local file headers. Such a header has 30 fixed bytes, with the
        // compressed size at offset 18, the name length at 26 and the extra field length at 28;
        // name, extra field and data follow. The size is filled in there because the archive was
        // written to a seekable stream.
        var name = Encoding.ASCII.GetBytes(entryName);
        for (var i = 0; i + 30 < archive.Length; i++)
        {
            if (BitConverter.ToUInt32(archive, i) != 0x04034b50)
            {
                continue;
            }

            var nameLength = BitConverter.ToUInt16(archive, i + 26);
            var extraLength = BitConverter.ToUInt16(archive, i + 28);
            if (archive.AsSpan(i + 30, nameLength).SequenceEqual(name))
            {
                var size = (int)BitConverter.ToUInt32(archive, i + 18);
                // A deflate stream starting with 0xFF declares the reserved block type 3, so
                // decompression fails at the first block. The caller's own array is changed and
                // returned.
                archive.AsSpan(i + 30 + nameLength + extraLength, size).Fill(0xFF);
                return archive;
            }
        }

        throw new InvalidOperationException("no entry " + entryName);
    }

    /// <summary>
    /// The first two cases are sound ZIPs with a bad version number in the manifest. The last one
    /// loses 30 bytes at the end, which takes away the 22-byte end record that a ZIP reader needs
    /// to find the directory.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedBundles => new()
    {
        { "a fractional format version", Archive(Manifest.Replace("\"formatVersion\":1", "\"formatVersion\":1.5")) },
        { "a format version beyond any integer", Archive(Manifest.Replace("\"formatVersion\":1", "\"formatVersion\":1e40")) },
        { "a damaged manifest entry", Damage(Archive(Manifest), "manifest.json") },
        { "a truncated archive", Archive(Manifest)[..^30] },
    };

    [Theory]
    [MemberData(nameof(DamagedBundles))]
    public void Every_reading_failure_of_an_archive_is_the_formats_own_error(string damage, byte[] archive)
    {
        using var host = new TestHost();
        var e = Assert.Throws<BundleFormatException>(() => AssetBundle.LoadFromMemory(archive));
        // The case's label serves as the assertion message, so a failure names the damage.
        Assert.False(string.IsNullOrEmpty(e.Message), damage);
    }

    [Fact]
    public void A_damaged_asset_file_or_a_missing_name_answers_no_asset()
    {
        using var host = new TestHost();
        // The manifest is intact, so loading the bundle succeeds and the damage shows up when the
        // asset is read.
        var bundle = AssetBundle.LoadFromMemory(Damage(Archive(Manifest), "info.txt"));

        Assert.Null(bundle.LoadAsset("info"));
        Assert.Null(bundle.LoadAsset("not there"));
        Assert.True(host.Log.Contains("asset info of bundle"));
    }

    [Fact]
    public void A_damaged_cached_copy_is_deleted_and_fetched_again_and_a_damaged_download_fails_with_its_reason()
    {
        using var host = new TestHost();
        var good = Archive(Manifest);
        // The handler reads this captured variable on every request, so assigning it later changes
        // what the server sends.
        var served = good;
        var hits = 0;
        using var server = new LoopbackServer(async context =>
        {
            Interlocked.Increment(ref hits);
            context.Response.StatusCode = 200;
            await context.Response.OutputStream.WriteAsync(served);
            context.Response.Close();
        });
        var url = server.Url("b.engine3d");
        var cached = BundleCache.PathFor(url, 0);
        Directory.CreateDirectory(BundleCache.Folder);
        // Damage works in place, so it gets a fresh archive; passing good would also spoil the
        // served bytes and the expected ones.
        File.WriteAllBytes(cached, Damage(Archive(Manifest), "manifest.json"));

        var repaired = BundleCache.LoadFromCacheOrDownload(url, 0);
        Assert.True(LoopbackServer.StepUntilDone(host, repaired));
        Assert.Null(repaired.Error);
        // One hit shows that the planted copy was rejected and replaced by a single download.
        Assert.Equal(1, hits);
        Assert.Equal(good, File.ReadAllBytes(cached));

        served = Archive(Manifest.Replace("\"formatVersion\":1", "\"formatVersion\":1.5"));
        // Version 1 has no cached copy yet, so the request must go to the server and meets the bad
        // manifest there.
        var refused = BundleCache.LoadFromCacheOrDownload(url, 1);
        Assert.True(LoopbackServer.StepUntilDone(host, refused));
        Assert.StartsWith("not a bundle", refused.Error);
        Assert.False(BundleCache.IsCached(url, 1));
    }
}
