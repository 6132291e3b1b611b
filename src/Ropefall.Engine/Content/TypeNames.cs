/*
 * Spells types for messages by recursing through array elements, nullables and generic arguments,
 * so an array of nullable ints comes out as "int?[]".
 */
namespace Ropefall.Engine.Content;

/// <summary>Readable type names for error lines ("float", "List&lt;Vector3&gt;", "Mesh").</summary>
internal static class TypeNames
{
    public static string Of(Type t)
    {
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t.IsArray) return Of(t.GetElementType()!) + "[]";
        // Has to come before the generic case, because Nullable<T> is generic itself and would
        // print as "Nullable<int>".
        Type? nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null) return Of(nullable) + "?";
        if (t.IsGenericType)
        {
            string name = t.Name;
            // Reflection names List<T> "List`1"; cutting at the tick leaves "List".
            int tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(Of))}>";
        }
        return t.Name;
    }
}
