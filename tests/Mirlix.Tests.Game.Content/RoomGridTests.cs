using Mirlix.Content.Wardrobe;
using Mirlix.Data.Items;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Xunit;

namespace Mirlix.Tests.Game.Content;

/// <summary>The three dressing rooms' grids over the shipped catalogue: each lists the items its rows name, and no
/// piece (a model in a look) is on show in two rooms.</summary>
public sealed class RoomGridTests : KernelFixture
{
    protected override bool WithTitle => false;

    public RoomGridTests()
    {
        ShippedContent();
        StartKernel();
    }

    [Theory]
    [InlineData(AssetCategoryType.Dressup_Dress)]
    [InlineData(AssetCategoryType.Dressup_Tops)]
    [InlineData(AssetCategoryType.Dressup_Bottoms)]
    [InlineData(AssetCategoryType.Dressup_Hair)]
    [InlineData(AssetCategoryType.Dressup_Shoes)]
    [InlineData(AssetCategoryType.Dressup_Socks)]
    [InlineData(AssetCategoryType.Dressup_Earring)]
    public void Each_room_opens_on_pieces_of_its_own(AssetCategoryType category)
    {
        var catalogue = Game.GetInstance<ItemConfigModel>();
        var rows = Game.GetInstance<GameData>().SceneUIBigCategoryGroup;
        var shown = new Dictionary<GameSceneId, List<string>>();
        foreach (var room in new[] { GameSceneId.Dress, GameSceneId.Mall, GameSceneId.Haute })
        {
            var row = rows.Single(r => r.targetSceneId == room && r.assetCategoryTypes[0] == category);
            var ids = CreateUICategoryItemsCommand.ItemIds(catalogue, row, category);
            Assert.NotEmpty(ids);

            // The grid lists what the catalogue's rows give the room, no more.
            Assert.All(ids, id => Assert.Equal(room.ToString(), catalogue.GetAssetScene(id)));
            shown[room] = ids;
        }

        // A piece is its model and its look: two ids of one piece show the player the same thing.
        string Piece(string id)
        {
            var item = WardrobeCatalogue.Find(id)!;
            return $"{item.ModelPath} {item.Look.Pattern} {item.Look.Main:X6} {item.Look.Accent:X6}";
        }

        foreach (var (a, b) in new[] { (GameSceneId.Dress, GameSceneId.Mall), (GameSceneId.Dress, GameSceneId.Haute), (GameSceneId.Mall, GameSceneId.Haute) })
        {
            var both = shown[a].Select(Piece).Intersect(shown[b].Select(Piece)).ToList();
            Assert.True(both.Count == 0, $"{category}: {a} and {b} both show {string.Join(", ", both)}");
        }

        Assert.NotEqual(Piece(shown[GameSceneId.Dress][0]), Piece(shown[GameSceneId.Mall][0]));
    }
}
