using System.Reflection;
using Mirlix.Game.Content;
using Norvane.Engine;

namespace Mirlix.Game.Shell;

/// <summary>
/// The map's use of the model factory: whether the persistent main character exists, creating her, and hiding or
/// showing every model. It goes through the factory's members by name, so the map works with a factory that does
/// not offer them (then there is no main character to make ready).
/// </summary>
public static class MainCharacterAccess
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;

    /// <summary>Whether the persistent main character exists (her root object is set).</summary>
    public static bool Exists(GamePlayerDressController factory) =>
        Member(factory, "mCharacterRootTrans") is SceneObject root && EngineObject.Alive(root);

    /// <summary>Creates the main character (or answers her) without her basic outfit; none when the factory
    /// cannot make her.</summary>
    public static GameCharacterController? Create(GamePlayerDressController factory) =>
        factory.GetType().GetMethod("CreateMainCharacter", Public, [typeof(bool)])?.Invoke(factory, [false]) as GameCharacterController;

    /// <summary>Hides every model out of sight (false) or puts each back (true).</summary>
    public static void ShowOrHide(GamePlayerDressController factory, bool show) =>
        factory.GetType().GetMethod("ShowOrHideCharacters", Public, [typeof(bool)])?.Invoke(factory, [show]);

    private static object? Member(object target, string name)
    {
        var type = target.GetType();
        return type.GetField(name, Public)?.GetValue(target) ?? type.GetProperty(name, Public)?.GetValue(target);
    }
}
