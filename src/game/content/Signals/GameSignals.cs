using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Signals;

// The game context's shared signals. Most are singletons of the game context; those named "shared with the
// framework context" in the binding rows are cross-context.

// ---- Level switching ----

/// <summary>Switches to a scene through the level-switch command.</summary>
public class GameLoadLevelSignal : Signal<GameSceneId>
{
}

/// <summary>The entered scene holds (true) or releases (false) the end of the running level switch.</summary>
public class GameDelayLoadLevelSignal : Signal<bool>
{
}

/// <summary>The running level switch has ended.</summary>
public class GameLoadLevelFinishedSignal : Signal
{
}

public class GameForParentSignal : Signal
{
}

public class GameTermsOfUseSignal : Signal
{
}

/// <summary>Shows (true) or hides (false) the more-apps button.</summary>
public class ShowOrHideMoreAppsSignal : Signal<bool>
{
}

// ---- Model design ----

/// <summary>Dresses, morphs and colours a model in the design look of a type; with the flag, the saved outfit.</summary>
public class GameRoleSignal : Signal<GameCharacterTypes, GameCharacterController, bool>
{
}

public class GameDesignDressSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

public class GameDesignFaceliftSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

/// <summary>One morph channel of a face part of a model, with its value in percent.</summary>
public class GameMeshMorphSignal : Signal<GameCharacterController, RoleMorphTypes, int, float>
{
}

public class GameDesignSkinColorByColorSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

public class GameDesignSkinColorByTextureSignal : Signal<GameCharacterTypes, GameCharacterController>
{
}

/// <summary>A designed model is dressed, morphed and coloured.</summary>
public class GameDesignCharacterFinishedSignal : Signal
{
}

// ---- Asset requests (shared with the framework context) ----

/// <summary>Load one asset's model and material bundles.</summary>
public class RequestClothAssetBundleSignal : Signal<MirlAssetData>
{
}

/// <summary>Takes no action: a model judges its pieces ready from the dress controller's pending ids.</summary>
public class ResultClothAssetBundleSignal : Signal<MirlAssetData>
{
}

public class RequestAssetMaterialSignal : Signal<MirlAssetData>
{
}

public class ResultAssetMaterialSignal : Signal<MirlAssetData>
{
}

public class RequestAssetIconSignal : Signal<MirlAssetData>
{
}

public class ResultAssetIconSignal : Signal<MirlAssetData>
{
}

public class RequestPickImageByAlbumSignal : Signal
{
}

/// <summary>The picked album picture as an asset of category Photo_AlbumImage (no icon path when none was picked).</summary>
public class ResultPickImageByAlbumSignal : Signal<MirlAssetData>
{
}

/// <summary>Asks for a gallery save of the file at a path.</summary>
public class PhotoAlbumSaveImageSignal : Signal<string>
{
}

/// <summary>Dresses the model of the given name in an outfit group.</summary>
public class RequestAddClothGroupSignal : Signal<string, GameDressGroup>
{
}

// ---- Category bar and item grid ----

public class InitUICategoryButtonSignal : Signal<MirlUICategoryData>
{
}

public class InitUICategoryItemButtonSignal : Signal<MirlAssetData>
{
}

/// <summary>Builds a scene's category bar.</summary>
public class CreateUICategorySignal : Signal<GameSceneId>
{
}

public class UICategoryButtonSelectSignal : Signal<MirlUICategoryData>
{
}

public class UICategoryButtonSelectByNameSignal : Signal<string>
{
}

/// <summary>Fills the item grid with the items of a bar entry.</summary>
public class CreateUICategoryItemsSignal : Signal<MirlUICategoryData>
{
}

public class UICategoryItemButtonSelectSignal : Signal<MirlAssetData>
{
}

/// <summary>An item button of the category has reported (its icon step ended, or it went away).</summary>
public class UIItemInitFinishedSignal : Signal<AssetCategoryType>
{
}

// ---- Makeup and spa ----

/// <summary>Paints an item's texture into a makeup category of the face.</summary>
public class GameMakeupSetupSignal : Signal<AssetCategoryType, Texture2D>
{
}

public class InitMakeupDragToolViewSignal : Signal<MirlAssetData>
{
}

public class HideMakeupDragToolViewSignal : Signal
{
}

/// <summary>A dragged object with a screen point, or with (0, 0, -1) when the drag ends.</summary>
public class MoveModelByPosSignal : Signal<SceneObject, Vector3>
{
}

public class ShowOrHideSpaPlateSignal : Signal<bool, AssetCategoryType>
{
}

/// <summary>Makes the face of the spa's doll paintable and dirty; carries the doll.</summary>
public class GameSpaSetupSignal : Signal<SceneObject>
{
}

public class SpaNozzleStatusSignal : Signal<bool>
{
}

public class SpaCleanMainPaintSignal : Signal<AssetCategoryType>
{
}

/// <summary>A spa step or a makeup category is finished.</summary>
public class SpaCategoryOverSignal : Signal<AssetCategoryType>
{
}

public class ShowOrHideToolTipSignal : Signal<AssetCategoryType, bool>
{
}

// ---- Game services ----

/// <summary>Asks the item buttons of the dress-up and makeup scenes to refresh themselves.</summary>
public class RequestRefreshButtonRvSignal : Signal
{
}

public class RequestGeneralLocalNotificationSignal : Signal
{
}

/// <summary>Draws a new dress code of the day.</summary>
public class RequestDressCodesSignal : Signal
{
}

public class DressCodesChangeSignal : Signal
{
}

// ---- Colours ----

/// <summary>A tint colour for the current model's piece of the selected dress-up category.</summary>
public class ChangeColorSignal : Signal<Color>
{
}

public class ChangeColorButtonSignal : Signal<ChangeColorType>
{
}

// ---- Gestures (shared with the framework context) ----

public class TapGestureSignal : Signal<TapGesture>
{
}

public class DragGestureSignal : Signal<DragGesture>
{
}

public class PinchGestureSignal : Signal<PinchGesture>
{
}

public class SwipeGestureSignal : Signal<SwipeGesture>
{
}

public class TwoFingerDragGestureSignal : Signal<DragGesture>
{
}

/// <summary>With false silences the gesture signals until true.</summary>
public class EnableFingerGestureSignal : Signal<bool>
{
}

// ---- Cover shoot and camera ----

public class SelectCoverChangeSignal : Signal<CoverIndex>
{
}

public class SelectPhotoChangeSignal : Signal<PhotoIndex>
{
}

public class PhotoSpriteChangeSingnal : Signal<PhotoIndex, Sprite?>
{
}

/// <summary>Carries the index of the next shot.</summary>
public class CameraResetSignal : Signal<int>
{
}

public class CoverShootSelectCoverSignal : Signal
{
}

/// <summary>The show's score changed.</summary>
public class TShowScoreChangeSignal : Signal<int>
{
}

// ---- Characters (shared with the framework context) ----

/// <summary>An animation request to the model of the given name, by request index.</summary>
public class RequestPlayAnimSignal : Signal<string, int>
{
}

/// <summary>A newly created model announced with her identity.</summary>
public class InitCharacterSignal : Signal<MirlCharacterData>
{
}
