/*
 * Works out the wardrobe's rows by arithmetic on item numbers, giving each a look and, where it
 * has a mesh, a recipe for building it. The first read of Items runs Build, which adds the body,
 * head and face parts, then the clothes from s_clothes, and ends with AddBeauty; later reads get
 * the same list. The recipes are delegates, so listing the items makes no geometry: the art
 * generator runs them once per model key and asks WornMeshName where in the bundle the mesh
 * belongs. Item ids become bundle paths, so changed numbering needs the art written again.
 */
using System.Numerics;
using Mirlix.Content.Shell;
using Mirlix.Game.Content.Data;

namespace Mirlix.Content.Wardrobe;

/// <summary>
/// Every piece of the wardrobe, made from tables: the body and head, the face parts, and the clothes of the dress-up
/// categories. Items 001-020 of a clothing category belong to the dress-up scene, 021-028 to the mall and 029-036 to
/// haute couture; in the boutique item n and item n + 10 share a model (a colour variant), and the mall and haute
/// couture start further along the models and the looks, so no piece of one room is a piece of another.
/// </summary>
public static class WardrobeCatalogue
{
    public const string BodyId = "model_basic_001_body_001";
    /// <summary>
    /// Names more than the catalogue row: the head mesh template in WardrobeContent gives this id
    /// to its face object and to the mesh on it.
    /// </summary>
    public const string HeadId = "model_basic_001_head_001";

    /// <summary>
    /// Lazy because static fields are initialised in the order they are written: Build reads
    /// s_clothes, Suffixes and s_pick, which stand further down and would still be null if it ran
    /// here. An exception in Build is kept and thrown again at each later read.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<WardrobeItem>> s_items = new(Build);

    public static IReadOnlyList<WardrobeItem> Items => s_items.Value;

    /// <summary>
    /// Scans the list from the start and compares ids exactly, case included; an unknown id gives
    /// null. Callers with many ids to look up pay for a scan each time.
    /// </summary>
    public static WardrobeItem? Find(string id) => Items.FirstOrDefault(i => i.Id == id);

    /// <summary>
    /// The name of the object a garment's mesh sits on in its bundle, below the bundle's root: the name in lower case
    /// of every dressing room's category that lists the garment's kind, as "(dressup_tops, mall_tops, haute_tops)".
    /// Worn, the mesh's object is all that stays of the piece, named after the item followed by this, as
    /// "dressup_tops_item_006 (dressup_tops, mall_tops, haute_tops)"; a tap on it opens the category whose name it
    /// holds, so a piece opens its category in whichever room she wears it (the accessories the room's jewellery).
    /// None for the body, the head, the face parts and the towel: their mesh stays on the root, which is named after
    /// the item alone.
    /// </summary>
    public static string? WornMeshName(string modelKey)
    {
        // When no category holds the key, FirstOrDefault returns an empty pair whose Key is null,
        // and the pattern turns that into the null result. Otherwise the dictionary key completes
        // an enum name, "Tops" giving "Dressup_Tops", so the keys of s_clothes must match the
        // enum's spelling and case.
        if (s_clothes.FirstOrDefault(c => c.Value.Any(m => m.Key == modelKey)).Key is not { } kind ||
            !Enum.TryParse<AssetCategoryType>("Dressup_" + kind, out var type))
        {
            return null;
        }

        // The names come out in the order of the group's rows, and that order becomes part of the
        // object name written into the bundle. The game data is created anew on each call, which
        // suits the art generator's one call per model.
        var names = new GameData().SceneUIBigCategoryGroup.Where(r => r.assetCategoryTypes.Contains(type))
            .Select(r => r.categoryName.ToLowerInvariant());
        return "(" + string.Join(", ", names) + ")";
    }

    /// <summary>The models of each clothing category, picked by item number.</summary>
    private static readonly Dictionary<string, PieceModel[]> s_clothes = new()
    {
        ["Tops"] =
        [
            Model("tops_tee", () => Clothes.Top(new MeshKit(), 0.0352f, 0.16f, 0.0002f, false)),
            Model("tops_crop", () => Clothes.Top(new MeshKit(), 0.0392f, 0.10f, 0.0001f, false)),
            Model("tops_longsleeve", () => Clothes.Top(new MeshKit(), 0.0345f, 0.76f, 0.0002f, false)),
            Model("tops_tube", () => Clothes.Top(new MeshKit(), 0.0372f, 0f, 0.0001f, true)),
            Model("tops_tunic", () => Clothes.Top(new MeshKit(), 0.0318f, 0.40f, 0.0004f, false)),
            Model("tops_blouse", () => Clothes.Top(new MeshKit(), 0.0350f, 0.55f, 0.0005f, false)),
            Model("tops_sweater", () => Clothes.Top(new MeshKit(), 0.0338f, 0.80f, 0.0006f, false)),
            Model("tops_vest", () => Clothes.Top(new MeshKit(), 0.0360f, 0f, 0.0002f, false)),
            Model("tops_cami", () => Clothes.Top(new MeshKit(), 0.0366f, 0.03f, 0.0001f, false)),
            Model("tops_jacket", () => Clothes.Top(new MeshKit(), 0.0330f, 0.78f, Clothes.LoosestTop, false)),
        ],
        ["Bottoms"] =
        [
            Model("bottoms_jeans", () => Clothes.Trousers(new MeshKit(), 0.98f, 0.0001f)),
            Model("bottoms_shorts", () => Clothes.Trousers(new MeshKit(), 0.28f, 0.0004f)),
            Model("bottoms_miniskirt", () => Clothes.Skirt(new MeshKit(), 0.0382f, 0.0262f, 1.25f, 0.02f), twoSided: true),
            Model("bottoms_flares", () => Clothes.Trousers(new MeshKit(), 1.0f, 0.0011f)),
            Model("bottoms_pencil", () => Clothes.Skirt(new MeshKit(), 0.0380f, 0.0215f, 0.95f, 0f), twoSided: true),
            Model("bottoms_aline", () => Clothes.Skirt(new MeshKit(), 0.0380f, 0.0225f, 1.55f, 0.015f), twoSided: true),
            Model("bottoms_capri", () => Clothes.Trousers(new MeshKit(), 0.74f, 0.0002f)),
            Model("bottoms_maxi", () => Clothes.Skirt(new MeshKit(), 0.0380f, 0.0060f, 1.7f, 0.03f), twoSided: true),
            Model("bottoms_pleated", () => Clothes.Skirt(new MeshKit(), 0.0382f, 0.0245f, 1.45f, 0.05f), twoSided: true),
            Model("bottoms_bermuda", () => Clothes.Trousers(new MeshKit(), 0.46f, 0.0006f)),
        ],
        ["Dress"] =
        [
            Model("dress_skater", () => Dress(0.0458f, 0.02f, 0.0240f, 1.6f, 0.03f), twoSided: true),
            Model("dress_gown", () => Dress(0.0458f, 0f, 0.0020f, 2.1f, 0.03f), twoSided: true),
            Model("dress_sheath", () => Dress(0.0492f, 0.12f, 0.0200f, 1.0f, 0f), twoSided: true),
            Model("dress_midi", () => Dress(0.0492f, 0.40f, 0.0150f, 1.4f, 0.02f), twoSided: true),
            Model("dress_ballgown", () => Dress(0.0458f, 0f, 0.0040f, 2.6f, 0.04f), twoSided: true),
            Model("dress_shift", () => Dress(0.0492f, 0.16f, 0.0235f, 1.2f, 0f), twoSided: true),
            Model("dress_maxi", () => Dress(0.0492f, 0.78f, 0.0050f, 1.7f, 0.02f), twoSided: true),
            Model("dress_mini", () => Dress(0.0458f, 0f, 0.0270f, 1.35f, 0.02f), twoSided: true),
            Model("dress_tea", () => Dress(0.0492f, 0.10f, 0.0120f, 1.9f, 0.05f), twoSided: true),
            Model("dress_mermaid", () => Dress(0.0458f, 0f, 0.0030f, 1.3f, 0.06f), twoSided: true),
        ],
        ["Hair"] =
        [
            HairModel("hair_bob", HairStyle.Bob, 0.6f),
            HairModel("hair_long", HairStyle.Long, 0.5f),
            HairModel("hair_waves", HairStyle.Waves, 0.9f),
            HairModel("hair_ponytail", HairStyle.Ponytail, 0.7f),
            HairModel("hair_buns", HairStyle.Buns, 0.5f),
            HairModel("hair_pixie", HairStyle.Pixie, 0.3f),
            HairModel("hair_volume_bob", HairStyle.Bob, 1.2f),
            HairModel("hair_sleek", HairStyle.Long, 0.1f),
            HairModel("hair_high_tail", HairStyle.Ponytail, 1.1f),
            HairModel("hair_curls", HairStyle.Waves, 1.5f),
        ],
        ["Shoes"] =
        [
            Model("shoes_pumps", () => Accessories.Shoes(new MeshKit(), 1f, 0f, false)),
            Model("shoes_sandals", () => Accessories.Shoes(new MeshKit(), 0.9f, 0f, true)),
            Model("shoes_boots", () => Accessories.Shoes(new MeshKit(), 0.8f, 0.45f, false)),
            Model("shoes_kitten", () => Accessories.Shoes(new MeshKit(), 0.5f, 0f, false)),
            Model("shoes_knee_boots", () => Accessories.Shoes(new MeshKit(), 1f, 0.42f, false)),
            Model("shoes_strappy", () => Accessories.Shoes(new MeshKit(), 1.1f, 0f, true)),
            Model("shoes_ankle", () => Accessories.Shoes(new MeshKit(), 0.9f, 0.12f, false)),
            Model("shoes_wedge", () => Accessories.Shoes(new MeshKit(), 0.7f, 0f, false)),
            Model("shoes_mules", () => Accessories.Shoes(new MeshKit(), 0.6f, 0f, true)),
            Model("shoes_thigh_boots", () => Accessories.Shoes(new MeshKit(), 1f, 0.75f, false)),
        ],
        ["Socks"] =
        [
            Model("socks_ankle", () => Clothes.Socks(new MeshKit(), 0.9f)),
            Model("socks_knee", () => Clothes.Socks(new MeshKit(), 0.56f)),
            Model("socks_thigh", () => Clothes.Socks(new MeshKit(), 0.18f)),
            Model("socks_calf", () => Clothes.Socks(new MeshKit(), 0.72f)),
        ],
        ["Earring"] =
        [
            Model("earring_drops", () => Accessories.Earrings(new MeshKit(), false, 1f)),
            Model("earring_hoops", () => Accessories.Earrings(new MeshKit(), true, 1f)),
            Model("earring_big_hoops", () => Accessories.Earrings(new MeshKit(), true, 1.6f)),
            Model("earring_pearls", () => Accessories.Earrings(new MeshKit(), false, 0.7f)),
        ],
        ["Glasses"] =
        [
            Model("glasses_round", () => Accessories.Glasses(new MeshKit(), 1f, 1f)),
            Model("glasses_wide", () => Accessories.Glasses(new MeshKit(), 1.15f, 0.8f)),
            Model("glasses_cat", () => Accessories.Glasses(new MeshKit(), 1.1f, 0.9f)),
            Model("glasses_small", () => Accessories.Glasses(new MeshKit(), 0.85f, 0.85f)),
        ],
        ["Necklace"] =
        [
            Model("necklace_choker", () => Accessories.Necklace(new MeshKit(), 0f, 0f)),
            Model("necklace_pendant", () => Accessories.Necklace(new MeshKit(), 0.0016f, 1f)),
            Model("necklace_long", () => Accessories.Necklace(new MeshKit(), 0.0040f, 1.3f)),
            Model("necklace_chain", () => Accessories.Necklace(new MeshKit(), 0.0010f, 0f)),
        ],
        ["Gloves"] =
        [
            Model("gloves_opera", () => Clothes.Gloves(new MeshKit(), 0.2f)),
            Model("gloves_short", () => Clothes.Gloves(new MeshKit(), 0.74f)),
            Model("gloves_elbow", () => Clothes.Gloves(new MeshKit(), 0.42f)),
            Model("gloves_wrist", () => Clothes.Gloves(new MeshKit(), 0.8f)),
        ],
    };

    /// <summary>The clothing categories of the dress-up block, in block order.</summary>
    public static readonly string[] Suffixes = ["Dress", "Hair", "Bottoms", "Shoes", "Socks", "Tops", "Earring", "Glasses", "Necklace", "Gloves"];

    /// <summary>
    /// Hair items whose model is set by hand: the value is a zero-based position in the "Hair"
    /// table and wins over the formula in Build. Item 007 would get position 6 (hair_volume_bob)
    /// and gets 4 (hair_buns); 016 would get 5 (hair_pixie) and gets 1 (hair_long). For 003 and 011
    /// the entry equals the formula's result, so it holds them in place if the formula changes.
    /// Reordering the hair models changes what these numbers select.
    /// </summary>
    private static readonly Dictionary<string, int> s_pick = new()
    {
        ["dressup_hair_item_016"] = 1,
        ["dressup_hair_item_003"] = 2,
        ["dressup_hair_item_011"] = 0,
        ["dressup_hair_item_007"] = 4,
    };

    /// <summary>
    /// The order of the list matters to the art generator: the first item with a given model key
    /// supplies the colours of the small material stored in that model's bundle.
    /// </summary>
    private static IReadOnlyList<WardrobeItem> Build()
    {
        // The head carries Face: true, which makes the art generator use the face shader and add
        // the clear overlays that makeup and spa paint on. The skin pictures of these two are
        // chosen by category, not painted from the look given here.
        var items = new List<WardrobeItem>
        {
            new(BodyId, "Basic_Body", 0, "Dress", new Look(Pattern.Plain, 0xF6D5C3, 0xF6D5C3, ["Neutral"]), new PieceModel("body", Body), "Basic"),
            new(HeadId, "Basic_Head", 0, "Dress", new Look(Pattern.Plain, 0xF6D5C3, 0xF6D5C3, ["Neutral"]), new PieceModel("head", () => HeadShape.Kit(FaceParams.Base),
                () => FaceParams.Targets.Select(HeadShape.Kit).ToArray(), Face: true), "Basic"),
        };
        // Each face part's morph target k lies on the head's target k: morphed alike, they stay together.
        var eyes = new PieceModel("eyecolor", () => FaceParts.Eyes(EyeParams.Base, FaceParams.Base),
            () => EyeParams.Targets.Select((e, k) => FaceParts.Eyes(e, FaceParams.Targets[k])).ToArray());
        // Position k is used in both tables, so FaceParams.Targets needs at least as many entries
        // as BrowParams.Targets; a shorter one throws when the morphs are built, not when the
        // catalogue is.
        var brows = new PieceModel("eyebrow", () => FaceParts.Brows(BrowParams.Base, FaceParams.Base),
            () => BrowParams.Targets.Select((b, k) => FaceParts.Brows(b, FaceParams.Targets[k])).ToArray());
        // Lashes follow the eye as well as the face, so target k is taken from three tables that
        // must stay in step.
        var lashes = new PieceModel("eyelash", () => FaceParts.Lashes(LashParams.Base, EyeParams.Base, FaceParams.Base),
            () => LashParams.Targets.Select((l, k) => FaceParts.Lashes(l, EyeParams.Targets[k], FaceParams.Targets[k])).ToArray(), TwoSided: true);
        for (var n = 1; n <= 20; n++)
        {
            items.Add(new($"model_makeup_001_eyecolor_{n:000}", "Makeup_Eyecolor", n - 1, "MakeUp", new Look(Pattern.Plain, Look.EyeColours[n - 1], 0xFFFFFF, ["Neutral"]), eyes));
            // 7 and 20 share no factor, so the twenty brows visit each of the twenty colour
            // positions once: item 1 takes 7, item 3 takes 1 and item 20 takes 0.
            items.Add(new($"model_makeup_001_eyebrow_{n:000}", "Makeup_Eyebrow", n - 1, "MakeUp", new Look(Pattern.Strands, Look.HairColours[(n * 7) % 20], 0x000000, ["Neutral"]), brows));
        }

        // The length of this table sets the number of lash items. A colour's position is its item
        // number less one, so add new ones at the end to leave existing ids with their colours.
        uint[] lashColours = [0x1A1420, 0x2B1F3A, 0x3A2418, 0x1E2A4A, 0x4A1E3A, 0x111111, 0x3E2A5E, 0x5A2A2A, 0x20302A, 0x2A2A2A, 0x402060, 0x602040];
        for (var n = 1; n <= lashColours.Length; n++)
        {
            items.Add(new($"model_makeup_001_eyelash_{n:000}", "Makeup_Eyelash", n - 1, "MakeUp", new Look(Pattern.Plain, lashColours[n - 1], 0x000000, ["Neutral"]), lashes));
        }

        // Each suffix must be a key of s_clothes, or the lookup below throws and the whole
        // catalogue fails to build.
        foreach (var suffix in Suffixes)
        {
            var models = s_clothes[suffix];
            // The main categories have ten models and 36 items, the others four models and 12
            // items. The smaller ones split differently among the rooms: 1-8 for the boutique,
            // 9-10 for the mall and 11-12 for haute couture.
            var main = suffix is "Dress" or "Tops" or "Bottoms" or "Hair" or "Shoes";
            var count = main ? 36 : 12;
            for (var n = 1; n <= count; n++)
            {
                // The keys of s_pick are written in exactly this form, lower case with a
                // three-digit number; a key in another form would simply never match.
                var id = $"dressup_{suffix.ToLowerInvariant()}_item_{n:000}";
                var scene = main ? (n <= 20 ? "Dress" : n <= 28 ? "Mall" : "Haute") : (n <= 8 ? "Dress" : n <= 10 ? "Mall" : "Haute");
                // The index restarts at 0 in each room although the category stays the same: tops
                // 001, 021 and 029 all have index 0. Only scene, category and index together
                // single out an item.
                var index = main ? (n <= 20 ? n - 1 : n <= 28 ? n - 21 : n - 29) : (n <= 8 ? n - 1 : n <= 10 ? n - 9 : n - 11);
                // The small categories need no shift. Their models repeat after four numbers, but
                // with twelve numbers, steps of 7 and twenty looks, no look comes round twice.
                var (turn, shade) = main ? RoomShift(scene) : (0, 0);
                // A hand-set pick replaces the whole formula, room shift included. Without one,
                // tops item 021 gives (20 + 4) % 10 = 4, the tunic, where item 001 gives 0, the
                // tee.
                var model = models[s_pick.TryGetValue(id, out var pick) ? pick : (n - 1 + turn) % models.Length];
                // Hair draws from the hair colours, other kinds from the shared clothing looks.
                // The suffix length offsets the categories: tops item 001 takes look 7 + 4 = 11
                // and dress item 001 takes 12. Suffixes of equal length, such as Dress and Shoes,
                // get the same look at the same number.
                var look = suffix == "Hair"
                    ? new Look(Pattern.Strands, Look.HairColours[(n * 3 + 1 + shade) % 20], 0xFFFFFF, HairTags(n))
                    : Look.Clothing[(n * 7 + suffix.Length + shade) % Look.Clothing.Length];
                // Index 0 marks the "Basic" piece, so each room has one per category.
                items.Add(new(id, "Dressup_" + suffix, index, scene, look, model, index == 0 ? "Basic" : "Normal"));
            }
        }

        // A second set of clothes with ids and categories of its own, such as
        // "haute_tops_item_001" in "Haute_Tops". It reuses the models of s_clothes, so it adds
        // materials and icons but no new meshes.
        foreach (var (block, scene) in new[] { ("Haute", "Haute"), ("Mall", "Mall") })
        {
            foreach (var suffix in Suffixes)
            {
                var models = s_clothes[suffix];
                for (var n = 1; n <= 8; n++)
                {
                    // The block's name length, 5 for Haute and 4 for Mall, keeps the two apart:
                    // hair item 001 takes colour 10 in Haute and 9 in Mall.
                    var look = suffix == "Hair"
                        ? new Look(Pattern.Strands, Look.HairColours[(n * 5 + block.Length) % 20], 0xFFFFFF, HairTags(n + block.Length))
                        : Look.Clothing[(n * 3 + suffix.Length + block.Length * 5) % Look.Clothing.Length];
                    // Steps of 3 share no factor with 10 or 4, so a main category shows eight
                    // different models and a small one goes through its four twice. Haute tops
                    // item 001 gives (3 + 5) % 10 = 8, the cami. The picks in s_pick play no part
                    // here.
                    items.Add(new($"{block.ToLowerInvariant()}_{suffix.ToLowerInvariant()}_item_{n:000}", block + "_" + suffix, n - 1, scene, look,
                        models[(n * 3 + block.Length) % models.Length], n == 1 ? "Basic" : "Normal"));
                }
            }
        }

        AddBeauty(items);
        return items;
    }

    /// <summary>Makeup colours (eye line to blush), face paintings, spa tools, the towel and the photo backdrops.</summary>
    private static void AddBeauty(List<WardrobeItem> items)
    {
        // Each colour becomes one item, numbered by its place in the row, so a colour inserted in
        // the middle renumbers those after it.
        var makeup = new (string Name, string Category, uint[] Colours)[]
        {
            ("eyeline", "Makeup_Eyeline", [0x1A1420, 0x2E3F77, 0x5A3A22, 0x3B7A57, 0x7A2E8E, 0x8E1E3A, 0x1E6E8E, 0x404040]),
            ("eyeshadow", "Makeup_EyeShadow", [0xE9A6C8, 0xB59BE8, 0x8FC8F2, 0xF2C98F, 0xA7E3D0, 0xD9673F, 0x7E6BAE, 0xE8C25A, 0x9E6B5E, 0xC0C4CC]),
            ("lipstick", "Makeup_Lipstick", [0xD9304A, 0xE8788A, 0xB8475E, 0xF29BC0, 0x9E2A4E, 0xE85D3A, 0xC2557E, 0x7A2E3A, 0xF07A6A, 0xA0305A]),
            ("lipgloss", "Makeup_Lipgloss", [0xF7A8C4, 0xFFC2B0, 0xE9A6C8, 0xF2D39B, 0xFF8FA0, 0xE0B0FF, 0xFFB3C8, 0xF5C6A5]),
            ("cheek", "Makeup_Cheek", [0xF48FB1, 0xFFAB91, 0xF8BBD0, 0xE57373, 0xFFCC80, 0xCE93D8, 0xF06292, 0xFFB74D]),
        };
        foreach (var (name, category, colours) in makeup)
        {
            for (var n = 1; n <= colours.Length; n++)
            {
                // With no model there is no ModelPath and nothing to wear; the art generator
                // writes only a material bundle, holding a swatch of the main colour, and an icon.
                items.Add(new($"model_makeup_001_{name}_{n:000}", category, n - 1, "MakeUp", new Look(Pattern.Plain, colours[n - 1], 0xFFFFFF, ["Neutral"]), null, Art: ItemArt.MakeupColour));
            }
        }

        uint[] paint = [0xFF6FA5, 0x8FC8F2, 0xFFD54F, 0xB59BE8, 0x81C784, 0xFF8A65, 0xF06292, 0x4FC3F7];
        for (var n = 1; n <= paint.Length; n++)
        {
            // The pattern repeats every three items: 1, 4 and 7 are hearts, 2, 5 and 8 sequins, 3
            // and 6 floral.
            items.Add(new($"model_makeup_001_painting_{n:000}", "Makeup_Painting", n - 1, "MakeUp", new Look((Pattern)(n % 3 == 0 ? Pattern.Floral : n % 3 == 1 ? Pattern.Hearts : Pattern.Sequins), paint[n - 1], 0xFFFFFF, ["Prints"]), null, Art: ItemArt.FacePainting));
        }

        // The u suffix makes the inferred tuple element a uint, like the other colour tables;
        // plain literals of this size would be inferred as int.
        foreach (var (name, category, colour) in new[]
        {
            ("cleanser", "Spa_Cleanser", 0xA7E3D0u), ("mask", "Spa_Mask", 0xAEDFB8u), ("pimple", "Spa_Pimple", 0xF2A0A0u), ("nosestrip", "Spa_Nosestrip", 0xFFF4E0u),
            ("steam", "Spa_Steam", 0xCFE8FFu), ("pouch", "Spa_Pouch", 0xC8E1FAu), ("concealer", "Spa_Concealer", 0xF5D7C3u), ("perfume", "Spa_Perfume", 0xE8B4F0u),
            ("pimpleswab", "Spa_PimpleSwab", 0xFFFFFFu),
        })
        {
            items.Add(new($"model_spa_001_{name}_001", category, 0, "Spa", new Look(Pattern.Plain, colour, 0xFFFFFF, ["Neutral"]), null, Art: ItemArt.SpaTool));
        }

        // Built by the hair generator but with no Style recorded, so code that goes by a model's
        // style does not take it for a hairdo.
        items.Add(new("model_towel_001", "Spa_Towel", 0, "Spa", new Look(Pattern.Knit, 0xFFFFFF, 0xE6F2EE, ["Neutral"]),
            new PieceModel("towel", () => Hair.Build(HairStyle.Towel, 1.8f), TwoSided: true)));

        for (var n = 1; n <= 8; n++)
        {
            // Item 1 combines hair colour 3 with eye colour 1, and item 8 hair colour 24 % 20 = 4
            // with eye colour 8, so the eye table's first entry is not used here.
            items.Add(new($"photo_bg_{n:000}", "Photo_BgTxture", n - 1, "PhotoStudio", new Look(Pattern.Plain, Look.HairColours[(n * 3) % 20], Look.EyeColours[n], ["Neutral"]), null, Art: ItemArt.Backdrop));
        }
    }

    /// <summary>How far the mall's and haute couture's pieces of a main category move along the models and the
    /// looks from the boutique's: item n + 20 would otherwise repeat item n's model and look (10 models, 20 looks),
    /// so each room opens on pieces of its own.</summary>
    private static (int Models, int Looks) RoomShift(string scene) => scene switch
    {
        "Mall" => (4, 5),
        "Haute" => (7, 13),
        _ => (0, 0),
    };

    /// <summary>
    /// WardrobeItem.Tag joins the pair in this order, so hair item 001 is tagged
    /// "Romantic_Vintage". The cycle of five is independent of the model and the colour.
    /// </summary>
    private static string[] HairTags(int n) => (n % 5) switch
    {
        0 => ["Elegant", "BlackTie"],
        1 => ["Romantic", "Vintage"],
        2 => ["Streetwear", "Sporty"],
        3 => ["Boho", "Beachy"],
        _ => ["Cocktail", "RedCarpet"],
    };

    /// <summary>
    /// Bodice and skirt go into one kit, so a dress is a single mesh with one material. The top
    /// value is not passed on as a measure: it only sets the last argument of Clothes.Top, true for
    /// 0.0458 and false for 0.0492, the same flag the tube top sets.
    /// </summary>
    private static MeshKit Dress(float top, float sleeve, float hem, float flare, float wave)
    {
        var kit = Clothes.Top(new MeshKit(), 0.0368f, sleeve, 0.0001f, top < 0.047f);
        return Clothes.Skirt(kit, 0.0384f, hem, flare, wave);
    }

    /// <summary>
    /// Assembles the body in one kit. The four-number rectangles share out the unit square of the
    /// skin picture: torso 0 to 0.4 across, legs and feet 0.4 to 0.8, arms 0.8 to 1.
    /// Painter.BodySkin paints that picture, so moving a rectangle affects how the skin falls on
    /// the body.
    /// </summary>
    private static MeshKit Body()
    {
        var kit = new MeshKit();
        BodyShape.Layer(kit, BodyShape.TorsoAt, BodyShape.TorsoGrid, BodyShape.TorsoBottom, BodyShape.TorsoTop, _ => 0f, (0f, 0f, 0.4f, 1f));
        foreach (var left in new[] { true, false })
        {
            var u = left ? 0.4f : 0.6f;

            // The top of each leg lies inside the hips: that end stays open.
            BodyShape.Layer(kit, t => BodyShape.LegAt(left, t), BodyShape.LegGrid, -0.02f, 1.03f, _ => 0f, (u, 0.15f, u + 0.2f, 1f), capEnd: true, around: BodyShape.LimbAround);
            // The foot takes the strip from 0 to 0.15 that its leg leaves free in the same column,
            // and is closed at both ends.
            BodyShape.Layer(kit, t => BodyShape.FootAt(left, t), BodyShape.FootGrid, 0f, 1f, _ => 0f, (u, 0f, u + 0.2f, 0.15f), capStart: true, capEnd: true,
                around: BodyShape.LimbAround);
            var a = left ? 0.8f : 0.9f;
            BodyShape.Tube(kit, t => BodyShape.ArmAt(left, t), -0.03f, 1f, 28, _ => 0f, (a, 0f, a + 0.1f, 1f), capStart: true, capEnd: true, around: BodyShape.LimbAround);
            // The thumb reuses the lowest tenth of its arm's column instead of having a strip of
            // its own. Only its far end is capped; the start stays open.
            BodyShape.Tube(kit, t => BodyShape.ThumbAt(left, t), 0f, 1f, 4, _ => 0f, (a, 0f, a + 0.1f, 0.1f), capEnd: true, around: 10);
        }

        return kit;
    }

    /// <summary>
    /// Stores the delegate without running it. The table entries create a new MeshKit inside the
    /// delegate, so a repeated build starts empty instead of adding to the previous surface.
    /// </summary>
    private static PieceModel Model(string key, Func<MeshKit> build, bool twoSided = false) => new(key, build, null, twoSided);

    /// <summary>
    /// Hair is always two-sided and records its style. Models can share a style and differ only in
    /// volume, as hair_bob (0.6) and hair_volume_bob (1.2) do, so the key, not the style,
    /// identifies the mesh.
    /// </summary>
    private static PieceModel HairModel(string key, HairStyle style, float volume) =>
        new(key, () => Hair.Build(style, volume), TwoSided: true, Style: style);

    /// <summary>A point well inside the body, for tests and icon framing.</summary>
    public static Vector3 BodyCentre => new(0, 0.035f, 0);
}
