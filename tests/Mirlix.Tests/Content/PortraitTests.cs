using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Content;

public sealed class PortraitTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A model's portrait (the map's, the phone's) is drawn from her own look: the skin of her skin texture,
    /// the style and colour of the hair she wears at her design look, and her eye colour.</summary>
    [Theory]
    [InlineData(GameCharacterTypes.Ruv)]
    [InlineData(GameCharacterTypes.Diziz)]
    [InlineData(GameCharacterTypes.Dodod)]
    [InlineData(GameCharacterTypes.Zorizi)]
    public void A_models_portrait_has_her_design_skin_hair_and_eyes(GameCharacterTypes model)
    {
        var data = new GameData();
        var outfit = data.GameDesignDressInfos(model).Select(WardrobeCatalogue.Find).OfType<WardrobeItem>().ToList();
        var hair = outfit.Single(i => i.Category == "Dressup_Hair");
        var eyes = outfit.Single(i => i.Category == "Makeup_Eyecolor").Look.Main;

        // Her face texture, as the game paints her head: the forehead is bare skin.
        AppPlatform.StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        WardrobeContent.Register();
        var face = WardrobePreview.Packaged(data.GameDesignSkinColorByTexture(model)![RoleMorphTypes.Head])!;
        var uv = FaceMap.Forehead.Uv;
        var skin = face.GetPixel((int)(uv.X * face.Width), (int)(uv.Y * face.Height));

        var look = Portraits.LookOf(model.ToString());
        Assert.True(Near(skin, look.Skin, 0.02f), $"{model}'s portrait skin is {look.Skin}, her face {skin}");
        Assert.Equal(hair.Model!.Style, look.Style);
        Assert.Equal(hair.Look.Main, Rgb(look.Hair));
        Assert.Equal(eyes, Rgb(look.Eyes));

        // In the middle of the face the picture shows that skin.
        Assert.True(Near(Pixel(Portraits.Of(model.ToString()), 0f, 0f), look.Skin, 0.01f), model + ": the face is not her skin");
    }

    /// <summary>Each hair style reads in the portrait as its own shape: where hair shows beside either cheek, on the
    /// shoulder below the chin and on top of the head beside the crown.</summary>
    [Theory]
    [InlineData(HairStyle.Long, true, true, true, false)]
    [InlineData(HairStyle.Waves, true, true, true, false)]
    [InlineData(HairStyle.Bob, true, true, false, false)]
    [InlineData(HairStyle.Ponytail, false, true, false, false)]
    [InlineData(HairStyle.Buns, false, false, false, true)]
    [InlineData(HairStyle.Pixie, false, false, false, false)]
    public void A_portrait_draws_the_shape_of_its_hair_style(HairStyle style, bool leftCheek, bool rightCheek, bool shoulder, bool crown)
    {
        var hair = Color.FromBytes(200, 40, 160);
        var look = new Portraits.Look("Test", Color.FromBytes(230, 230, 250), Color.FromBytes(240, 200, 170), hair, style, Color.FromBytes(60, 60, 60), false);
        var picture = Portraits.Draw(look);

        Assert.Equal([leftCheek, rightCheek, shoulder, crown], new[]
        {
            Near(Pixel(picture, -0.56f, -0.10f), hair, 0.01f), Near(Pixel(picture, 0.56f, -0.10f), hair, 0.01f),
            Near(Pixel(picture, 0.46f, -0.62f), hair, 0.01f), Near(Pixel(picture, -0.40f, 0.76f), hair, 0.01f),
        });
    }

    [Fact]
    public void A_sender_who_is_no_model_keeps_her_drawn_look() =>
        Assert.Equal(Portraits.Senders.Single(s => s.Name == "Aria"), Portraits.LookOf("Aria"));

    /// <summary>The pixel of a portrait at a point in its own units (the middle 0, the edges -1 and 1, y up).</summary>
    private static Color Pixel(UiSprite portrait, float x, float y)
    {
        var texture = portrait.Texture;
        return texture.GetPixel((int)((x + 1f) * 0.5f * texture.Width), (int)((y + 1f) * 0.5f * texture.Height));
    }

    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    private static uint Rgb(Color c) =>
        (uint)MathF.Round(c.R * 255f) << 16 | (uint)MathF.Round(c.G * 255f) << 8 | (uint)MathF.Round(c.B * 255f);
}
