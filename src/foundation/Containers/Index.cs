using Mirlix.Foundation.Collections;

namespace Mirlix.Foundation.Containers;

/// <summary>A multimap: the first read of a key stores and answers an empty list, to which values are added.</summary>
public class Index<TKey, TValue> : AutoDictionary<TKey, List<TValue>>
    where TKey : notnull
{
    public Index()
        : base(_ => new List<TValue>())
    {
    }
}
