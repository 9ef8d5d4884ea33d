/*
 * Maps each key to one binding; Attach saves the bindings it overwrites in the caller's
 * dictionary, and Detach, given that dictionary, puts them back.
 */
namespace Norvane.Injection;

/// <summary>The bindings of one binder, by key.</summary>
internal sealed class BindingTable
{
    private readonly Dictionary<BindingKey, InjectionBinding> _rows = new();

    public InjectionBinding? Find(BindingKey key) => _rows.GetValueOrDefault(key);

    public void Attach(InjectionBinding binding, Dictionary<BindingKey, InjectionBinding> displaced)
    {
        foreach (var key in binding.TableKeys)
        {
            // Attaching a binding again must not record it as its own predecessor.
            if (_rows.TryGetValue(key, out var old) && old != binding)
            {
                displaced[key] = old;
            }

            _rows[key] = binding;
        }
    }

    public void Detach(InjectionBinding binding, Dictionary<BindingKey, InjectionBinding> displaced)
    {
        foreach (var key in binding.TableKeys)
        {
            // The row is gone or belongs to another binding, so it stays as it is.
            if (Find(key) != binding)
            {
                continue;
            }

            // If B displaced A, detaching B restores A only while A still holds this key here.
            if (displaced.TryGetValue(key, out var old) && old.Holds(key, this))
            {
                _rows[key] = old;
            }
            else
            {
                _rows.Remove(key);
            }
        }
        displaced.Clear();
    }

    public void Remove(BindingKey key)
    {
        if (_rows.Remove(key, out var binding))
        {
            binding.Forget(key);
        }
    }
}
