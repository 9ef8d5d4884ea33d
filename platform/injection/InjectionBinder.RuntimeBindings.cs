using System.Text.Json;

namespace Norvane.Injection;

public partial class InjectionBinder
{
    /// <summary>The option names a runtime binding record may carry.</summary>
    public const string SingletonOption = "ToSingleton", CrossContextOption = "CrossContext";

    /// <summary>
    /// Reads runtime binding records and makes one binding per record. The text is a JSON array of records
    /// (or one record) {"Bind": type name or array of type names, "To": type name, "Options": array of
    /// "ToSingleton" and "CrossContext"}; without "ToSingleton" a binding gives a new instance per injection,
    /// without "CrossContext" it is local. Nothing is bound unless every record is sound.
    /// </summary>
    /// <exception cref="BinderException">The text or a record has the wrong structure, an option is unknown,
    /// or a provider does not fit its keys.</exception>
    /// <exception cref="InjectionException">A type name is not in <paramref name="allowedTypes"/>.</exception>
    public IReadOnlyList<InjectionBinding> ConsumeBindings(string json, TypeRegistry allowedTypes)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(allowedTypes);
        var records = ReadRecords(json);
        var resolved = records.Select(r => (
            Keys: r.Keys.Select(allowedTypes.Resolve).ToList(),
            Provider: allowedTypes.Resolve(r.Provider),
            r.Singleton, r.CrossContext)).ToList();
        foreach (var r in resolved)
        {
            if (r.Provider.IsAbstract || r.Provider.IsInterface)
            {
                throw new BinderException($"The binding record's provider {r.Provider.Name} is abstract or an interface.");
            }

            var misfit = r.Keys.FirstOrDefault(k => !k.IsAssignableFrom(r.Provider));
            if (misfit != null)
            {
                throw new BinderException($"The binding record's provider {r.Provider.Name} is not a {misfit.Name}.");
            }

            if (r.CrossContext && CrossContextBinder is null)
            {
                throw new BinderException("A binding record asks for CrossContext but this binder has no cross-context store.");
            }
        }
        var made = new List<InjectionBinding>();
        foreach (var r in resolved)
        {
            var binding = Bind(r.Keys[0]);
            foreach (var key in r.Keys.Skip(1))
            {
                binding.Bind(key);
            }

            binding.To(r.Provider);
            if (r.Singleton)
            {
                binding.ToSingleton();
            }

            if (r.CrossContext)
            {
                binding.CrossContext();
            }

            made.Add(binding);
        }
        return made;
    }

    private sealed record Record(List<string> Keys, string Provider, bool Singleton, bool CrossContext);

    private static List<Record> ReadRecords(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new BinderException("The binding records are not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            return root.ValueKind switch
            {
                JsonValueKind.Array => root.EnumerateArray().Select((r, i) => ReadRecord(r, i)).ToList(),
                JsonValueKind.Object => [ReadRecord(root, 0)],
                _ => throw new BinderException($"The binding records must be a JSON array of objects, not {root.ValueKind}."),
            };
        }
    }

    private static Record ReadRecord(JsonElement record, int index)
    {
        var where = $"Binding record {index + 1}";
        if (record.ValueKind != JsonValueKind.Object)
        {
            throw new BinderException($"{where} must be an object, not {record.ValueKind}.");
        }

        var keys = record.TryGetProperty("Bind", out var bind) ? Names(bind) : null;
        if (keys is null || keys.Count == 0)
        {
            throw new BinderException($"{where} needs \"Bind\": a type name or a non-empty array of type names.");
        }

        if (!record.TryGetProperty("To", out var to) || to.ValueKind != JsonValueKind.String || to.GetString() is not { Length: > 0 } provider)
        {
            throw new BinderException($"{where} needs \"To\": a type name.");
        }

        var options = new List<string>();
        if (record.TryGetProperty("Options", out var opts) && opts.ValueKind != JsonValueKind.Null)
        {
            options = opts.ValueKind == JsonValueKind.Array ? Names(opts) ?? [""] : [""];
            var unknown = options.FirstOrDefault(o => o is not (SingletonOption or CrossContextOption));
            if (unknown != null)
            {
                throw new BinderException($"{where} has \"Options\" that are not an array of \"{SingletonOption}\" and \"{CrossContextOption}\" (found \"{unknown}\").");
            }
        }
        return new Record(keys, provider, options.Contains(SingletonOption), options.Contains(CrossContextOption));
    }

    // A type name, or an array of them; null when the element is anything else or holds an empty name.
    private static List<string>? Names(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString() is { Length: > 0 } one ? [one] : null;
        }

        if (element.ValueKind != JsonValueKind.Array)
        {
            return null;
        }

        var names = new List<string>();
        foreach (var item in element.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } name)
            {
                return null;
            }

            names.Add(name);
        }
        return names;
    }
}
