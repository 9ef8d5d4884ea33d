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
        Assert.Equal("samplegame-cache", Path.GetFileName(AppPlatform.TemporaryCachePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void A_product_folder_is_one_plain_folder_name(string folder) =>
        Assert.Throws<ArgumentException>(() => AppPlatform.SetProduct("Sample Game", "org.example.sample", folder));
}
