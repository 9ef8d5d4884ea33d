using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Testing;

/// <summary>The started kernel with the shipped content: views made in a test register with the real game
/// context and receive its bindings.</summary>
public abstract class ShellFixture : KernelFixture
{
    protected ShellFixture()
    {
        ShippedContent();
        StartKernel();
    }

    /// <summary>The game context's instance of <typeparamref name="T"/>.</summary>
    protected static T Get<T>() => Game.GetInstance<T>();

    /// <summary>A new object carrying <typeparamref name="T"/>, set up by <paramref name="setup"/> before it is
    /// created (the object is inactive meanwhile), then activated so it registers.</summary>
    protected static T Make<T>(Action<T>? setup = null, string name = "view") where T : Component, new()
    {
        var node = new SceneObject(name);
        node.SetActive(false);
        var view = node.AddComponent<T>();
        setup?.Invoke(view);
        node.SetActive(true);
        return view;
    }

    /// <summary>Records every dispatch of a one-argument signal.</summary>
    protected static List<T> Heard<TSignal, T>() where TSignal : Signal<T>
    {
        var heard = new List<T>();
        Get<TSignal>().AddListener(heard.Add);
        return heard;
    }
}
