/*
 * Builds test records by reflection. Filled starts Value at depth 0, and Value calls itself for
 * elements, keys, fields and properties until it meets a simple type. The checks run in order, so
 * the special cases must stay ahead of the last step, which creates an object and fills its
 * members. Strings carry the name of their member, so two swapped ones can be told apart.
 */
using System.Collections;
using System.Reflection;

namespace Mirlix.Tests.Data;

/// <summary>Records with every public field and settable property given a value that is not its default (lists
/// and dictionaries with one filled entry), so a mapper that drops, renames or reorders a member shows it.</summary>
internal static class RecordFiller
{
    public static object Filled(Type type) => Value(type, "record", 0)!;

    private static object? Value(Type type, string name, int depth)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Value(inner, name, depth);
        }

        if (type == typeof(string))
        {
            return "v-" + name;
        }

        if (type == typeof(bool))
        {
            return true;
        }

        if (type.IsEnum)
        {
            // GetValues sorts by unsigned value, so the last entry differs from zero unless zero
            // is the enum's sole value.
            var values = Enum.GetValues(type);
            return values.GetValue(values.Length - 1);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return Convert.ChangeType(7, type, System.Globalization.CultureInfo.InvariantCulture);
        }

        if (type == typeof(DateTime))
        {
            return new DateTime(2026, 12, 27, 1, 2, 3, DateTimeKind.Utc);
        }

        // Ends the recursion for types that contain themselves: from depth 5 on they become null,
        // while the simple types above are still filled. Interfaces report IsAbstract too, generic
        // ones included.
        if (depth > 4 || type.IsAbstract || type.IsInterface && !type.IsGenericType)
        {
            return null;
        }

        if (type.IsArray)
        {
            var array = Array.CreateInstance(type.GetElementType()!, 1);
            array.SetValue(Value(type.GetElementType()!, name, depth + 1), 0);
            return array;
        }

        if (type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            var arguments = type.GetGenericArguments();
            dictionary[Value(arguments[0], name + "-key", depth + 1)!] = Value(arguments[1], name, depth + 1);
            return dictionary;
        }

        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            list.Add(Value(type.GetGenericArguments()[0], name, depth + 1));
            return list;
        }

        // Held as object, so a struct stays in one box and keeps the members set below.
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly))
        {
            field.SetValue(record, Value(field.FieldType, field.Name, depth + 1));
        }

        // CanWrite is also true for a private setter, and an indexer would need arguments.
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                     .Where(p => p.CanWrite && p.SetMethod!.IsPublic && p.GetIndexParameters().Length == 0))
        {
            property.SetValue(record, Value(property.PropertyType, property.Name, depth + 1));
        }

        return record;
    }
}
