/*
 * Sorts types into the groups that Read chooses between: references, numbers, collections and
 * plain objects. These tests look at the type alone, apart from IsRefObject, which looks at the
 * JSON. An interface counts as a reference unless IsCollectionInterface knows it, so the two have
 * to stay in step.
 */
using System.Text.Json;

namespace Ropefall.Engine.Content;

internal sealed partial class ValueReader
{
    /// <summary>Types whose values are objects of the same file, written as {"ref": "path"}.</summary>
    public static bool IsReference(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || t == typeof(EngineObject) || typeof(Component).IsAssignableFrom(t) ||
        (t.IsInterface && !IsCollectionInterface(t));

    /// <summary>
    /// Tests just for the presence of "ref"; ReadReference checks the full shape.
    /// </summary>
    private static bool IsRefObject(JsonElement e) => e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out _);

    private static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(decimal) || t == typeof(int) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ulong) ||
        t == typeof(ushort);

    private static bool IsCollectionInterface(Type t)
    {
        if (!t.IsGenericType) return false;
        Type g = t.GetGenericTypeDefinition();
        return g == typeof(IList<>) || g == typeof(IReadOnlyList<>) || g == typeof(ICollection<>) ||
               g == typeof(IReadOnlyCollection<>) || g == typeof(IEnumerable<>);
    }

    private static bool TryCollectionElement(Type t, out Type? element, out bool isArray)
    {
        // Arrays of one dimension only: int[] gives the element int, while int[,] is no collection
        // here.
        isArray = t.IsArray && t.GetArrayRank() == 1;
        element = isArray ? t.GetElementType() : null;
        if (isArray) return true;
        if (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || IsCollectionInterface(t)))
        {
            element = t.GetGenericArguments()[0];
            return true;
        }
        return false;
    }

    /// <summary>
    /// A class needs a public parameterless constructor, while a value type can do without one. A
    /// type with no namespace passes, because the null result of the StartsWith test is not equal
    /// to true.
    /// </summary>
    private static bool IsPlainObject(Type t) =>
        !t.IsAbstract && !t.IsInterface && !typeof(Delegate).IsAssignableFrom(t) && !t.IsPrimitive && !t.IsPointer &&
        (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null) &&
        t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}
