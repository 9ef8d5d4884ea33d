namespace Norvane.Injection;

/// <summary>
/// The types a runtime binding may name. Binding records come from data that a server can rewrite, so a
/// name is only ever looked up here, never as an arbitrary type name. A type registers under its full name
/// and its short name; a short name shared by two registered types resolves to neither.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _ambiguous = new(StringComparer.Ordinal);

    public TypeRegistry Register<T>() => Register(typeof(T));

    public TypeRegistry Register(params Type[] types)
    {
        foreach (var type in types)
        {
            ArgumentNullException.ThrowIfNull(type);
            Add(type.FullName ?? type.Name, type, explicitName: false);
            Add(type.Name, type, explicitName: false);
        }
        return this;
    }

    /// <summary>Registers a type under a chosen name as well.</summary>
    public TypeRegistry Register(string name, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(type);
        Add(name, type, explicitName: true);
        return this;
    }

    /// <exception cref="InjectionException">The name is not registered, or names more than one type.</exception>
    public Type Resolve(string name)
    {
        if (_byName.TryGetValue(name, out var type))
        {
            return type;
        }

        if (_ambiguous.TryGetValue(name, out var several))
        {
            throw new InjectionException($"The type name \"{name}\" matches more than one allowed type ({string.Join(", ", several.Select(t => t.FullName))}); use the full name.");
        }

        throw new InjectionException($"The type name \"{name}\" is not among the allowed types.");
    }

    public bool TryResolve(string name, out Type type)
    {
        type = _byName.GetValueOrDefault(name)!;
        return type != null;
    }

    private void Add(string name, Type type, bool explicitName)
    {
        if (_ambiguous.TryGetValue(name, out var several))
        {
            if (!several.Contains(type))
            {
                several.Add(type);
            }

            return;
        }
        if (!_byName.TryGetValue(name, out var known) || known == type)
        {
            _byName[name] = type;
            return;
        }
        if (explicitName)
        {
            throw new ArgumentException($"The name \"{name}\" is already registered for {known.FullName}.", nameof(name));
        }

        _byName.Remove(name);
        _ambiguous[name] = [known, type];
    }
}
