using Mirlix.Foundation.Collections;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;

namespace Mirlix.Kernel.Bindings;

/// <summary>One runtime binding record: the key to bind (an interface) and its provider by type name, with the
/// options "ToSingleton" and "CrossContext".</summary>
public class BindingData
{
    public string Bind = "";
    public string To = "";
    public List<string> Options = new();

    public BindingData Clone() => new() { Bind = Bind, To = To, Options = new List<string>(Options ?? new List<string>()) };

    public override string ToString() => string.Format("{{ Bind:{0}, To:{1}, Options:{2} }}", Bind, To, (Options ?? new List<string>()).ArrayString());
}
