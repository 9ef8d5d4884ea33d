using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class ProductTests
{
    [Fact]
    public void The_engine_names_no_product_until_the_application_sets_one_and_its_folders_follow_the_name()
    {
        using var host = new TestHost();
        Assert.Equal((AppPlatform.DefaultProductName, AppPlatform.DefaultIdentifier), (AppPlatform.ProductName, AppPlatform.Identifier));

        AppPlatform.SetProduct("Sample Game", "org.example.sample", "SampleGame");

        Assert.Equal(("Sample Game", "org.example.sample"), (AppPlatform.ProductName, AppPlatform.Identifier));
        Assert.Equal("SampleGame", Path.GetFileName(AppPlatform.PersistentDataPath));
        Assert.Equal(Path.Combine(AppPlatform.PersistentDataPath, "Screenshots"), AppPlatform.ScreenshotPath);
        Assert.Equal("SampleGame", Path.GetFileName(AppPlatform.TemporaryCachePath));
        Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), AppPlatform.TemporaryCachePath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/srv/caches", "/srv/caches/Game")]
    [InlineData(null, "/home/ann/.cache/Game")]
    [InlineData("", "/home/ann/.cache/Game")]
    [InlineData("relative/caches", "/home/ann/.cache/Game")]
    public void The_cache_folder_is_the_users_own(string? xdgCacheHome, string expected) =>
        Assert.Equal(expected, PrivateCacheFolder.DefaultFor("Game", xdgCacheHome, "/home/ann"));

    [Fact]
    [SupportedOSPlatform("linux")]
    public void The_cache_folder_is_made_readable_by_its_owner_only()
    {
        using var host = new TestHost();
        var cache = Path.Combine(host.RootFolder, "home", ".cache", "Game");
        AppPlatform.TemporaryCachePath = cache;

        AppPlatform.EnsureFolders();

        Assert.Equal(cache, AppPlatform.TemporaryCachePath);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));

        // A folder of the user's own left open by an older run is closed.
        File.SetUnixFileMode(cache, (UnixFileMode)0b111_101_101);
        AppPlatform.EnsureFolders();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));
    }

    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_cache_folder_planted_as_a_symbolic_link_is_not_written_through()
    {
        using var host = new TestHost();
        var target = Directory.CreateDirectory(Path.Combine(host.RootFolder, "planted-target")).FullName;
        var cache = Path.Combine(host.RootFolder, "caches", "Game");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        Directory.CreateSymbolicLink(cache, target);
        AppPlatform.TemporaryCachePath = cache;

        AppPlatform.EnsureFolders();
        Assert.True(BundleCache.Ready);
        File.WriteAllText(BundleCache.PathFor("https://example.invalid/a", 1), "bundle");
        File.WriteAllText(Path.Combine(AppPlatform.TemporaryCachePath, "photo.png"), "photo");

        Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        Assert.NotEqual(cache, AppPlatform.TemporaryCachePath);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(AppPlatform.TemporaryCachePath));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("refusing the cache folder " + cache + ": it is a symbolic link", StringComparison.Ordinal));
        Directory.Delete(AppPlatform.TemporaryCachePath, recursive: true);
    }

    [Fact]
    public void A_cache_folder_of_another_user_is_refused()
    {
        using var host = new TestHost();
        var cache = Directory.CreateDirectory(Path.Combine(host.RootFolder, "caches", "Game")).FullName;

        // Only a superuser can give a folder away; as anyone else the case cannot be set up.
        if (GetEffectiveUser() != 0 || Chown(Encoding.UTF8.GetBytes(cache + "\0"), 4242, 4242) != 0)
        {
            return;
        }

        AppPlatform.TemporaryCachePath = cache;
        AppPlatform.EnsureFolders();

        Assert.NotEqual(cache, AppPlatform.TemporaryCachePath);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("it belongs to another user (uid 4242)", StringComparison.Ordinal));
        Directory.Delete(AppPlatform.TemporaryCachePath, recursive: true);
    }

    /// <summary>What an older run or another user may have left as the cache's "bundles" folder: each holds a planted
    /// archive under the name the cache would read for a bundle. A cache folder once open to every user (0777) that
    /// was made 0700 still held them.</summary>
    [Theory]
    [InlineData("a symbolic link", "it is a symbolic link (to ")]
    [InlineData("another user's folder", "it belongs to another user (uid 4242)")]
    [InlineData("a folder open to other users", "other users could write into it (mode 777)")]
    [InlineData("a file", "it is not a folder")]
    [SupportedOSPlatform("linux")]
    public void A_planted_bundles_folder_is_set_aside_and_nothing_planted_in_it_is_read(string planted, string reason)
    {
        using var host = new TestHost();
        var source = Path.Combine(host.RootFolder, "piece.engine3d");
        new AssetBundleBuilder("piece").AddText("Texts/note", "the real one").WriteArchive(source);
        var url = new Uri(source).AbsoluteUri;
        BundleCache.Folder = host.RootFolder;
        var name = Path.GetFileName(BundleCache.PathFor(url, 1));
        BundleCache.Folder = null!;
        // The cache folder was once open to every user, and a run made it private since: what was planted stayed.
        var cache = Directory.CreateDirectory(Path.Combine(host.RootFolder, "caches", "Game")).FullName;
        File.SetUnixFileMode(cache, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var bundles = Path.Combine(cache, BundleCache.FolderName);
        var elsewhere = Directory.CreateDirectory(Path.Combine(host.RootFolder, "planted")).FullName;
        var archive = new AssetBundleBuilder("piece").AddText("Texts/note", "planted").ToArchive();
        switch (planted)
        {
            case "a symbolic link":
                Directory.CreateSymbolicLink(bundles, elsewhere);
                break;
            case "a file":
                File.WriteAllBytes(bundles, archive);
                break;
            default:
                Directory.CreateDirectory(bundles);
                elsewhere = bundles;
                File.SetUnixFileMode(bundles, (UnixFileMode)0b111_111_111);
                break;
        }

        var plantedArchive = Path.Combine(elsewhere, name);
        if (planted != "a file")
        {
            File.WriteAllBytes(plantedArchive, archive);
        }

        if (planted == "another user's folder")
        {
            // Only a superuser can give a folder away; as anyone else the case cannot be set up.
            if (GetEffectiveUser() != 0 || Chown(Encoding.UTF8.GetBytes(bundles + "\0"), 4242, 4242) != 0)
            {
                return;
            }

            File.SetUnixFileMode(bundles, (UnixFileMode)0b111_101_101);
        }

        AppPlatform.TemporaryCachePath = cache;
        AppPlatform.EnsureFolders();
        Assert.True(BundleCache.Ready);
        var download = BundleCache.LoadFromCacheOrDownload(url, 1);
        Assert.True(LoopbackServer.StepUntilDone(host, download), "the bundle never came");

        Assert.False(download.FromCache);
        Assert.Equal("the real one", download.Bundle!.LoadAsset<TextAsset>("Texts/note")!.Text);
        Assert.Equal(bundles, BundleCache.Folder);
        var made = FileFacts.Of(bundles, followLinks: false);
        Assert.Equal((FileKind.Directory, GetEffectiveUser()), (made.Kind, made.Owner));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(bundles));
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("setting aside the cache folder " + bundles + ": " + reason, StringComparison.Ordinal));
        if (planted != "a file")
        {
            // The planted archive is where it was, unread and unchanged; the one the cache keeps is the real one.
            var aside = Directory.GetFileSystemEntries(cache, BundleCache.FolderName + ".set-aside-*").Single();
            Assert.Equal(archive, File.ReadAllBytes(planted == "a symbolic link" ? plantedArchive : Path.Combine(aside, name)));
        }

        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(BundleCache.PathFor(url, 1)));
    }

    /// <summary>A cache folder of the user's own that other users could write into holds nothing the game may trust:
    /// it is set aside and made again, private, at the same place.</summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_cache_folder_open_to_other_users_is_set_aside_and_made_again()
    {
        using var host = new TestHost();
        var cache = Directory.CreateDirectory(Path.Combine(host.RootFolder, "caches", "Game")).FullName;
        File.WriteAllText(Path.Combine(cache, "Mirlix_Vestra_CoverShoot_1.png"), "planted");
        File.SetUnixFileMode(cache, (UnixFileMode)0b111_111_111);
        AppPlatform.TemporaryCachePath = cache;

        AppPlatform.EnsureFolders();

        Assert.Equal(cache, AppPlatform.TemporaryCachePath);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cache));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(cache));
        Assert.Contains(host.Log.Entries, e => e.Message.StartsWith("setting aside the cache folder " + cache + ": other users could write into it", StringComparison.Ordinal));
    }

    /// <summary>A cache in a folder that another user may change (theirs, or one open to every user's writes) could be
    /// swapped for theirs after the start: it goes to the player's own "~/.cache" instead. What they put in the old
    /// place later is never read, and nothing of the player's is written there.</summary>
    [Theory]
    [InlineData("another user's", "{caches} above it belongs to another user (uid 4242)")]
    [InlineData("open to every user", "other users could write into {caches} above it (mode 777)")]
    [SupportedOSPlatform("linux")]
    public void A_cache_in_a_folder_another_user_may_change_goes_to_the_players_own_home(string caches, string why)
    {
        using var host = new TestHost();
        var (url, name) = Bundle(host, "the real one");
        AppPlatform.HomeFolder = Directory.CreateDirectory(Path.Combine(host.RootFolder, "home")).FullName;
        var theirs = Directory.CreateDirectory(Path.Combine(host.RootFolder, "caches")).FullName;
        if (caches == "another user's")
        {
            if (!OddFiles.CanGiveAway)
            {
                // Only a superuser can give a folder away; as anyone else this case cannot be set up.
                return;
            }

            OddFiles.GiveAway(theirs);
        }
        else
        {
            File.SetUnixFileMode(theirs, (UnixFileMode)0b111_111_111);
        }

        var cache = Path.Combine(theirs, AppPlatform.ProductFolder);
        AppPlatform.TemporaryCachePath = cache;
        AppPlatform.EnsureFolders();

        // After the start, the other user moves the cache away and puts their own in its place.
        if (Directory.Exists(cache))
        {
            Directory.Move(cache, cache + "-moved");
        }

        var planted = Directory.CreateDirectory(Path.Combine(cache, BundleCache.FolderName)).FullName;
        File.WriteAllBytes(Path.Combine(planted, name), new AssetBundleBuilder("piece").AddText("Texts/note", "planted").ToArchive());
        var download = BundleCache.LoadFromCacheOrDownload(url, 1);
        Assert.True(LoopbackServer.StepUntilDone(host, download), "the bundle never came");
        File.WriteAllText(Path.Combine(AppPlatform.TemporaryCachePath, "photo.png"), "photo");

        Assert.Equal("the real one", download.Bundle!.LoadAsset<TextAsset>("Texts/note")!.Text);
        Assert.Equal(Path.Combine(AppPlatform.HomeFolder, ".cache", AppPlatform.ProductFolder), AppPlatform.TemporaryCachePath);
        Assert.Equal([Path.Combine(planted, name)], Directory.EnumerateFiles(theirs, "*", SearchOption.AllDirectories));
        Assert.Contains(host.Log.Errors, e => e == "refusing the cache folder " + cache + ": " + why.Replace("{caches}", theirs, StringComparison.Ordinal) +
                                              "; this run caches in " + AppPlatform.TemporaryCachePath);
    }

    /// <summary>A link put in place of the cache's own "bundles" while the game runs is not followed: the cache sees
    /// that the folder is not the one it made, sets the link aside and makes the folder again.</summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_link_put_in_place_of_the_bundles_folder_during_the_run_is_not_followed()
    {
        using var host = new TestHost();
        var (url, name) = Bundle(host, "the real one");
        AppPlatform.TemporaryCachePath = Path.Combine(host.RootFolder, "caches", "Game");
        AppPlatform.EnsureFolders();
        var bundles = BundleCache.Folder;
        var elsewhere = Directory.CreateDirectory(Path.Combine(host.RootFolder, "elsewhere")).FullName;
        var planted = new AssetBundleBuilder("piece").AddText("Texts/note", "planted").ToArchive();
        File.WriteAllBytes(Path.Combine(elsewhere, name), planted);

        Directory.Move(bundles, bundles + "-gone");
        Directory.CreateSymbolicLink(bundles, elsewhere);
        var download = BundleCache.LoadFromCacheOrDownload(url, 1);
        Assert.True(LoopbackServer.StepUntilDone(host, download), "the bundle never came");

        Assert.False(download.FromCache);
        Assert.Equal("the real one", download.Bundle!.LoadAsset<TextAsset>("Texts/note")!.Text);
        Assert.Equal([Path.Combine(elsewhere, name)], Directory.EnumerateFileSystemEntries(elsewhere));
        Assert.Equal(planted, File.ReadAllBytes(Path.Combine(elsewhere, name)));
        Assert.Equal(FileKind.Directory, FileFacts.Of(bundles, followLinks: false).Kind);
        Assert.True(File.Exists(Path.Combine(bundles, name)));
        Assert.Contains(host.Log.Messages(LogLevel.Warning), w => w.StartsWith("the cache folder " + bundles + " is not the folder made for this run any more", StringComparison.Ordinal));
    }

    /// <summary>A bundle archive to download from a file, and the name the cache keeps it under.</summary>
    private static (string Url, string Name) Bundle(TestHost host, string note)
    {
        var source = Path.Combine(host.RootFolder, "piece.engine3d");
        new AssetBundleBuilder("piece").AddText("Texts/note", note).WriteArchive(source);
        var url = new Uri(source).AbsoluteUri;
        BundleCache.Folder = host.RootFolder;
        var name = Path.GetFileName(BundleCache.PathFor(url, 1));
        BundleCache.Folder = null!;
        return (url, name);
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();

    [DllImport("libc", EntryPoint = "chown")]
    private static extern int Chown(byte[] path, uint owner, uint group);

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_product_folder_is_one_plain_folder_name(string folder) =>
        Assert.Throws<ArgumentException>(() => AppPlatform.SetProduct("Sample Game", "org.example.sample", folder));
}
