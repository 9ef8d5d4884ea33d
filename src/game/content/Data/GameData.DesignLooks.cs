/*
 * Holds a fixed look per model in four dictionaries keyed by GameCharacterTypes, plus one that
 * maps face parts to object name prefixes. BuildDesignLooks fills them and the public methods read
 * them. A missing key is logged as an error and answered with a fallback that differs by method:
 * an empty array, dictionary or string, white, or null for the skin textures.
 */
using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>Each model's design look: outfit, face morphs, skin tint and skin textures, and the morph prefixes.</summary>
public partial class GameData
{
    /// <summary>
    /// These three ids are common to the four outfits, so a change here reaches every model.
    /// </summary>
    private const string Body = "model_basic_001_body_001";
    private const string Head = "model_basic_001_head_001";
    private const string Eyelash = "model_makeup_001_eyelash_001";

    private readonly Dictionary<GameCharacterTypes, string[]> mGameDesignDressInfos = new();
    private readonly Dictionary<GameCharacterTypes, Dictionary<RoleMorphTypes, float[]>> mGameDesignFaceliftInfos = new();
    private readonly Dictionary<GameCharacterTypes, Color> mGameDesignColorInfosByColor = new();
    private readonly Dictionary<GameCharacterTypes, Dictionary<RoleMorphTypes, string>> mGameDesignColorInfosByTexture = new();
    private readonly Dictionary<RoleMorphTypes, string> mMorphMapping = new();

    /// <summary>The model's design outfit (the stored array; do not change it); empty with an error for no model.</summary>
    public string[] GameDesignDressInfos(GameCharacterTypes type)
    {
        if (mGameDesignDressInfos.TryGetValue(type, out var ids))
        {
            return ids;
        }

        EngineLog.Error("can't find " + type);
        return [];
    }

    /// <summary>Three morph percentages per face part.</summary>
    public Dictionary<RoleMorphTypes, float[]> GameDesignFaceliftInfos(GameCharacterTypes type)
    {
        // The dictionary and its arrays are the stored ones, so writing to them would alter this
        // model's look for later callers.
        if (mGameDesignFaceliftInfos.TryGetValue(type, out var morphs))
        {
            return morphs;
        }

        EngineLog.Error("can't find " + type);
        return new Dictionary<RoleMorphTypes, float[]>();
    }

    public Color GameDesignSkinColorByColor(GameCharacterTypes type)
    {
        if (mGameDesignColorInfosByColor.TryGetValue(type, out var color))
        {
            return color;
        }

        // White is not among the table's colours, which are (0, 0, 0), (1, 0, 0), (0, 1, 0) and
        // (0, 0, 1), so here it marks a missing look.
        EngineLog.Error("can't find skin colour of " + type);
        return Color.White;
    }

    /// <summary>The resource paths of the Body and Head skin textures; none for no model.</summary>
    public Dictionary<RoleMorphTypes, string>? GameDesignSkinColorByTexture(GameCharacterTypes type)
    {
        if (mGameDesignColorInfosByTexture.TryGetValue(type, out var textures))
        {
            return textures;
        }

        // Unlike the other lookups this one ends in null, so callers need a null check before
        // indexing.
        EngineLog.Error("can't find skin textures of " + type);
        return null;
    }

    /// <summary>The lower-case name prefix of the objects carrying a face part's morph component.</summary>
    public string MorphMapping(RoleMorphTypes part)
    {
        if (mMorphMapping.TryGetValue(part, out var prefix))
        {
            return prefix;
        }

        EngineLog.Error("can't find morph prefix of " + part);
        return "";
    }

    /// <summary>
    /// Entries are assigned by key, so running this again replaces them instead of failing on
    /// duplicates. A model must be in both the outfits and the looks table, or some of its lookups
    /// answer while others log an error.
    /// </summary>
    private void BuildDesignLooks()
    {
        // Ruv is the one model with tops and bottoms; the other three wear a dress. An outfit
        // should not mix the two, since CategoryRules makes a dress conflict with both tops and
        // bottoms, and makes those two need each other.
        mGameDesignDressInfos[GameCharacterTypes.Ruv] =
        [
            Body, Head, Eyelash, "model_makeup_001_eyebrow_017", "model_makeup_001_eyecolor_017", "dressup_hair_item_016",
            "dressup_shoes_item_005", "dressup_tops_item_006", "dressup_bottoms_item_007",
        ];
        mGameDesignDressInfos[GameCharacterTypes.Diziz] =
        [
            Body, Head, Eyelash, "model_makeup_001_eyebrow_016", "model_makeup_001_eyecolor_004", "dressup_hair_item_003",
            "dressup_shoes_item_022", "dressup_dress_item_006",
        ];
        mGameDesignDressInfos[GameCharacterTypes.Dodod] =
        [
            Body, Head, Eyelash, "model_makeup_001_eyebrow_010", "model_makeup_001_eyecolor_016", "dressup_hair_item_011",
            "dressup_shoes_item_019", "dressup_dress_item_018",
        ];
        mGameDesignDressInfos[GameCharacterTypes.Zorizi] =
        [
            Body, Head, Eyelash, "model_makeup_001_eyebrow_004", "model_makeup_001_eyecolor_003", "dressup_hair_item_007",
            "dressup_shoes_item_002", "dressup_dress_item_009",
        ];

        (GameCharacterTypes Type, float[] Values, Color Skin, string Suffix)[] looks =
        [
            (GameCharacterTypes.Ruv, [0, 0, 0], new Color(0, 0, 0), "000"),
            (GameCharacterTypes.Diziz, [100, 0, 0], new Color(1, 0, 0), "001"),
            (GameCharacterTypes.Dodod, [0, 100, 0], new Color(0, 1, 0), "002"),
            (GameCharacterTypes.Zorizi, [0, 0, 100], new Color(0, 0, 1), "003"),
        ];
        foreach (var (type, values, skin, suffix) in looks)
        {
            // Each part gets its own clone of values, so changing the percentages of one part does
            // not move the others. Diziz has 100, 0, 0 for all four parts.
            mGameDesignFaceliftInfos[type] = new Dictionary<RoleMorphTypes, float[]>
            {
                [RoleMorphTypes.Head] = (float[])values.Clone(),
                [RoleMorphTypes.Eyecolor] = (float[])values.Clone(),
                [RoleMorphTypes.Eyebrow] = (float[])values.Clone(),
                [RoleMorphTypes.Eyelash] = (float[])values.Clone(),
            };
            mGameDesignColorInfosByColor[type] = skin;
            // For Diziz the suffix "001" gives "Skin/body_001" and "Skin/head_001".
            mGameDesignColorInfosByTexture[type] = new Dictionary<RoleMorphTypes, string>
            {
                [RoleMorphTypes.Body] = "Skin/body_" + suffix,
                [RoleMorphTypes.Head] = "Skin/head_" + suffix,
            };
        }

        // Body has no prefix here, so MorphMapping answers it with an error and an empty string.
        // The four parts are the same ones that have morph values above.
        mMorphMapping[RoleMorphTypes.Head] = "head_";
        mMorphMapping[RoleMorphTypes.Eyecolor] = "eyecolor_";
        mMorphMapping[RoleMorphTypes.Eyebrow] = "eyebrow_";
        mMorphMapping[RoleMorphTypes.Eyelash] = "eyelash_";
    }
}
