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
