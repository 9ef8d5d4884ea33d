using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Kernel.Bindings;

/// <summary>Small binding helpers offered to the contexts.</summary>
public static class BindingExtensions
{
    /// <summary>The existing command row of the signal, or a new one when there is none.</summary>
    public static CommandBinding SafeBind<TSignal>(this CommandBinder binder) where TSignal : BaseSignal =>
        binder.GetBinding<TSignal>() ?? binder.Bind<TSignal>();

    /// <summary>A new row for <typeparamref name="T"/>, after removing its cross-context row when it has a binding
    /// here (a local row of it stays).</summary>
    public static InjectionBinding ReBind<T>(this InjectionBinder binder)
    {
        if (binder.HasBinding<T>())
        {
            binder.UnbindCrossContext<T>();
        }

        return binder.Bind<T>();
    }

    /// <summary>Binds <typeparamref name="TProvider"/> to itself as a singleton, then <typeparamref name="T"/> to it
    /// through <see cref="ReBind{T}"/>, cross-context.</summary>
    public static InjectionBinding Wire<T, TProvider>(this InjectionBinder binder) where TProvider : class, T
    {
        binder.Bind<TProvider>().ToSingleton();
        return binder.ReBind<T>().To<TProvider>().CrossContext();
    }
}
