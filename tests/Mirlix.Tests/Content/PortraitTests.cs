using Mirlix.Content.Shell;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

public sealed class PortraitTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A model's phone portrait carries the hair of the outfit she is dressed in at her design look: the
    /// hair beside her cheek is her hair item's colour.</summary>
    [Theory]
    [InlineData(GameCharacterTypes.Ruv)]
    [InlineData(GameCharacterTypes.Diziz)]
    [InlineData(GameCharacterTypes.Dodod)]
    [InlineData(GameCharacterTypes.Zorizi)]
    public void A_models_portrait_has_her_design_hair_and_eyes(GameCharacterTypes model)
    {
        var outfit = new GameData().GameDesignDressInfos(model).Select(WardrobeCatalogue.Find).OfType<WardrobeItem>().ToList();
        var hair = outfit.Single(i => i.Category == "Dressup_Hair").Look.Main;
        var eyes = outfit.Single(i => i.Category == "Makeup_Eyecolor").Look.Main;

        var look = Portraits.LookOf(model.ToString());
        Assert.Equal(hair, Rgb(look.Hair.R, look.Hair.G, look.Hair.B));
        Assert.Equal(eyes, Rgb(look.Eyes.R, look.Eyes.G, look.Eyes.B));

        // Beside the face, below the fringe and above the shoulders, the picture shows the hair.
        var pixel = Portraits.Of(model.ToString()).Texture.GetPixel(99, 57);
        Assert.Equal(hair, (uint)(pixel.R << 16 | pixel.G << 8 | pixel.B));
    }

    [Fact]
    public void A_sender_who_is_no_model_keeps_her_drawn_look() =>
        Assert.Equal(Portraits.Senders.Single(s => s.Name == "Aria"), Portraits.LookOf("Aria"));

    private static uint Rgb(float r, float g, float b) =>
        (uint)(MathF.Round(r * 255f)) << 16 | (uint)(MathF.Round(g * 255f)) << 8 | (uint)MathF.Round(b * 255f);
}
