namespace Mirlix.Game.Content.Data;

// The game's shared enumerations. Their value names are text keys of stored and content data (the game record
// stores scene and model names, catalogue rows name their categories), so names and values are part of the formats.

/// <summary>The game's scenes.</summary>
public enum GameSceneId
{
    None = 0,
    Map = 1,
    Dress = 2,
    Spa = 3,
    MakeUp = 4,
    PhotoStudio = 5,
    TShow = 6,
    Store = 7,
    Home = 8,
    CoverShoot = 9,
    Haute = 10,
    Mall = 11,
    CoverPage = 12,
}

/// <summary>The four fashion models.</summary>
public enum GameCharacterTypes
{
    None = 0,
    Ruv = 1,
    Diziz = 2,
    Dodod = 3,
    Zorizi = 4,
}

/// <summary>The phone messages of the map; the pending one lives in <see cref="GameData.curMsg"/>.</summary>
public enum PhoneMsgType
{
    None = 0,
    Idle = 1,
    LoseMain = 100,
    EndDress = 102,
    EndMakeUp = 103,
    EndSpa = 104,
    WinMain = 200,
    FirstMainFinish = 900,
    FirstPlay = 1000,
    FirstPlayNext = 1001,
    FirstPlayNextTwo = 1002,
}

/// <summary>Who sends a phone message.</summary>
public enum PhoneSenderType
{
    None = 0,
    BoyDesigner = 1,
    GirlDesigner = 2,
    Designer = 3,
    Friends = 4,
}

/// <summary>The tint of a piece; None is untinted.</summary>
public enum AssetColorType
{
    None = 0,
    Default = 1,
    Color_Red = 2,
    Color_Blue = 3,
    Color_Green = 4,
    Color_Yellow = 5,
    Color_Purple = 6,
    Color_Blue1 = 7,
}

/// <summary>The kind of an asset entry of a catalogue row.</summary>
public enum DressAssetType
{
    Icon = 0,
    Model = 1,
    Material = 2,
}

/// <summary>Marks the basic piece of a category.</summary>
public enum AssetBasicType
{
    Basic = 0,
    Normal = 1,
}

/// <summary>The ways a model can be dressed as a whole.</summary>
public enum GameDressGroup
{
    None = -1,
    Basic = 0,
    Random_All = 1,
    Random_Unlock = 2,
    Random_Lock = 3,
    Spa_Towel = 4,
}

/// <summary>The kind of a created model; every model is <see cref="mirl"/>.</summary>
public enum DressPersonType
{
    none = 0,
    mirl = 1,
}

/// <summary>The face and body parts of the design tables and the mesh morphs.</summary>
public enum RoleMorphTypes
{
    None = 0,
    Head = 1,
    Eyecolor = 2,
    Eyebrow = 3,
    Eyelash = 4,
    Body = 5,
}

/// <summary>The dress-up colour buttons and the commands to their panel.</summary>
public enum ChangeColorType
{
    White = 0,
    Red = 1,
    Blue = 2,
    Green = 3,
    Yellow = 4,
    Appear = 5,
    Disappear = 6,
    UnSelect = 7,
    BeDefault = 8,
}

/// <summary>The magazine covers of the cover shoot.</summary>
public enum CoverIndex
{
    None = -1,
    Zorevivido_ID = 0,
    Vezi_ID = 1,
    MirlBook_ID = 2,
}

/// <summary>The three shots of the cover shoot.</summary>
public enum PhotoIndex
{
    None = -1,
    Photo0_ID = 0,
    Photo1_ID = 1,
    Photo2_ID = 2,
}

/// <summary>The fashion show's animations.</summary>
public enum TShowAniName
{
    AniName_None = 0,
    AniName_Stand = 1,
    AniName_Walk = 2,
    AniName_Error = 3,
    AniName_Win = 4,
    AniName_Fall = 5,
    AniName_Fall1 = 6,
    AniName_TPoes1 = 7,
    AniName_TPoes2 = 8,
    AniName_TPoes3 = 9,
    AniName_TPoes4 = 10,
    AniName_TPoes5 = 11,
}

/// <summary>The show's pose values.</summary>
public enum TPoesAniValue
{
    AniValue_None = 0,
    AniValue_TPoes1 = 1,
    AniValue_TPoes2 = 2,
    AniValue_TPoes3 = 3,
    AniValue_TPoes4 = 4,
    AniValue_TPoes5 = 5,
}
