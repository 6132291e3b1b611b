/*
 * Picks a way to read a JSON value from the type of the member it is meant for, and wraps the
 * result in a recipe. Read is the centre: it settles null and references first, then simple
 * values, assets, collections and plain objects, and the list and object readers call it again for
 * their items and members. A null result means the value was refused and the error already logged,
 * so callers just skip it. References come back unresolved and need a later pass over the finished
 * file.
 */
using System.Numerics;
using System.Text.Json;
using Ropefall.Engine.Animation;
using Ropefall.Engine.Physics;
using Ropefall.Engine.Rendering;

namespace Ropefall.Engine.Content;

/// <summary>
/// Turns a JSON value into a <see cref="ValueRecipe"/> for a member of a given type, reporting a content error (and
/// giving null) when the value does not fit.
/// </summary>
internal sealed partial class ValueReader
{
    /// <summary>
    /// Tested by ReadObject against the number of lists and objects around the value: depth 32 is
    /// still read, 33 is refused.
    /// </summary>
    private const int MaxObjectDepth = 32;

    private readonly ResourceStore store;
    private readonly FileScope scope;

    public ValueReader(ResourceStore store, FileScope scope, bool allowReferences = true)
    {
        this.store = store;
        this.scope = scope;
        this.allowReferences = allowReferences;
    }

    /// <summary>
    /// When false, Read refuses members of reference types with an error, for content that has no
    /// objects to point at.
    /// </summary>
    private readonly bool allowReferences;

    private string File => scope.File;

    private void Error(string path, string problem) => ContentLog.Error(File, path, problem);

    /// <summary>
    /// Reads <paramref name="e"/> as a value of <paramref name="type"/>. References are relative to
    /// <paramref name="from"/>, the object holding the component.
    /// </summary>
    public ValueRecipe? Read(JsonElement e, Type type, string path, NodeRecipe from, int depth = 0)
    {
        // A C# null from this method means failure, so a valid JSON null needs a recipe of its
        // own, ConstantValue.Null. It is accepted for reference types and nullables: null fits
        // int? but not int.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return ConstantValue.Null;
            Error(path, $"null is not a value for {TypeNames.Of(type)}");
            return null;
        }
        // From here on int? is read exactly like int, since a boxed int? with a value is a boxed
        // int.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) type = underlying;

        if (IsReference(type))
        {
            if (allowReferences) return ReadReference(e, type, path, from);
            Error(path, $"a {TypeNames.Of(type)} cannot be set here: an asset has no objects to refer to");
            return null;
        }
        // Catches {"ref": ...} on a member that takes no reference; a plain object type would
        // otherwise complain about an unknown field "ref".
        if (IsRefObject(e))
        {
            Error(path, $"a {TypeNames.Of(type)} cannot hold a reference to an object");
            return null;
        }
        if (type == typeof(string)) return Expect(e, JsonValueKind.String, path, type) ? new ConstantValue(e.GetString()) : null;
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return new ConstantValue(e.GetBoolean());
            return WrongKind(path, type, e);
        }
        if (IsNumber(type)) return ReadNumber(e, type, path);
        if (type.IsEnum) return ReadEnum(e, type, path);
        // Arguments are evaluated from left to right, so the Try call has filled the value and the
        // problem text before Shaped receives them. The same holds for the shaped types below.
        if (type == typeof(Vector2)) return Shaped(ContentJson.TryReadVector2(e, out Vector2 v2, out string p2), v2, p2, path);
        if (type == typeof(Vector3)) return Shaped(ContentJson.TryReadVector3(e, out Vector3 v3, out string p3), v3, p3, path);
        // Shares the colour reader with Color, so both types accept the same notations.
        if (type == typeof(Vector4)) return Shaped(ContentJson.TryReadColor(e, out Vector4 v4, out string p4), v4, p4, path);
        if (type == typeof(Quaternion)) return Shaped(ContentJson.TryReadEuler(e, out Quaternion q, out string pq), q, pq, path);
        if (type == typeof(Color))
            return Shaped(ContentJson.TryReadColor(e, out Vector4 c, out string pc), new Color(c.X, c.Y, c.Z, c.W), pc, path);
        if (type == typeof(AnimationCurve)) return ReadCurve(e, path);
        if (type == typeof(LayerMask)) return ReadLayerMask(e, path);
        // Comes before collections and plain objects, so a type with a loader is read as an asset
        // path even if it could also be built from an inline object.
        if (store.HasLoader(type)) return ReadAsset(e, type, path);
        if (TryCollectionElement(type, out Type? element, out bool isArray)) return ReadList(e, element!, isArray, path, from, depth);
        if (IsPlainObject(type)) return ReadObject(e, type, path, from, depth);

        Error(path, $"a field of type {TypeNames.Of(type)} cannot be set from content");
        return null;
    }

    private bool Expect(JsonElement e, JsonValueKind kind, string path, Type type)
    {
        if (e.ValueKind == kind) return true;
        WrongKind(path, type, e);
        return false;
    }

    /// <summary>
    /// Always returns null, so that a caller can report and refuse in one return statement.
    /// </summary>
    private ValueRecipe? WrongKind(string path, Type type, JsonElement e)
    {
        string expected = type == typeof(string) ? "a string" : type == typeof(bool) ? "true or false" : IsNumber(type) ? "a number" : TypeNames.Of(type);
        Error(path, $"expected {expected} for {TypeNames.Of(type)}, got {ContentJson.DescribeShape(e)}");
        return null;
    }

    /// <summary>
    /// Turns the outcome of a Try call into a constant recipe, or logs the problem text that the
    /// call supplied.
    /// </summary>
    private ConstantValue? Shaped<T>(bool ok, T value, string problem, string path)
    {
        if (ok) return new ConstantValue(value);
        Error(path, problem);
        return null;
    }

    private ValueRecipe? ReadNumber(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) return WrongKind(path, type, e);
        // The range test comes first and covers the fractional types as well as the whole ones.
        if (!ContentJson.IsInRange(e.GetDouble()))
        {
            Error(path, ContentJson.OutOfRange(e));
            return null;
        }
        if (type == typeof(float)) return new ConstantValue((float)e.GetDouble());
        if (type == typeof(double)) return new ConstantValue(e.GetDouble());
        if (type == typeof(decimal)) return new ConstantValue(e.GetDecimal());
        double d = e.GetDouble();
        // The value counts, not the spelling: 3.0 and 2e3 pass for an int, 3.5 does not.
        if (d != Math.Floor(d))
        {
            Error(path, $"expected a whole number for {TypeNames.Of(type)}, got {e.GetRawText()}");
            return null;
        }
        try
        {
            // Converts through decimal because a double cannot hold each long exactly:
            // 9007199254740993 would turn into 9007199254740992.
            if (e.TryGetDecimal(out decimal whole))
                return new ConstantValue(Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
        }
        Error(path, $"{e.GetRawText()} is out of range for {TypeNames.Of(type)}");
        return null;
    }

    /// <summary>
    /// A plain enum takes exactly one name. A flags enum takes several, as "A, B" or ["A", "B"],
    /// and combines their bits; an empty array gives the value 0.
    /// </summary>
    private ConstantValue? ReadEnum(JsonElement e, Type type, string path)
    {
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        var names = new List<string>();
        if (e.ValueKind == JsonValueKind.String)
        {
            string text = e.GetString()!;
            if (flags) names.AddRange(text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
            else names.Add(text);
        }
        else if (e.ValueKind == JsonValueKind.Array && flags)
        {
            foreach (JsonElement item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    Error(path, $"expected names of {TypeNames.Of(type)}, got {ContentJson.Describe(item.ValueKind)} in the array");
                    return null;
                }
                names.Add(item.GetString()!);
            }
        }
        else
        {
            Error(path, $"expected a name of {TypeNames.Of(type)} ({string.Join(", ", Enum.GetNames(type))}), got {ContentJson.DescribeShape(e)}");
            return null;
        }
        ulong bits = 0;
        foreach (string name in names)
        {
            // Compares with the declared names because Enum.Parse would also accept numbers such
            // as "3". The match is case-sensitive.
            if (!Enum.GetNames(type).Contains(name))
            {
                Error(path, $"\"{name}\" is not a {TypeNames.Of(type)}; expected one of {string.Join(", ", Enum.GetNames(type))}");
                return null;
            }
            object value = Enum.Parse(type, name);
            if (!flags) return new ConstantValue(value);
            // A ulong is unboxed directly, since ToInt64 throws above the long range. The other
            // underlying types go through long, and the unchecked cast keeps the bit pattern of
            // negative values, so -1 becomes 64 set bits.
            bits |= Enum.GetUnderlyingType(type) == typeof(ulong)
                ? (ulong)value
                : unchecked((ulong)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        if (!flags)
        {
            Error(path, $"expected one name of {TypeNames.Of(type)}");
            return null;
        }
        // ToObject cuts the 64 bits down to the enum's underlying type, which brings a negative
        // member back to its own value.
        return new ConstantValue(Enum.ToObject(type, bits));
    }

    /// <summary>Layer names as "Default, Props" or ["Default", "Props"]; "Everything", "Nothing"; or the mask's number.</summary>
    private ConstantValue? ReadLayerMask(JsonElement e, string path)
    {
        // A number is taken as the raw bits: 5 selects layers 0 and 2. One that is no 32-bit
        // integer falls through to the error below.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int bits)) return new ConstantValue(new LayerMask(bits));
        var names = new List<string>();
        if (e.ValueKind == JsonValueKind.String)
            names.AddRange(e.GetString()!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
        else if (e.ValueKind == JsonValueKind.Array && e.EnumerateArray().All(x => x.ValueKind == JsonValueKind.String))
            names.AddRange(e.EnumerateArray().Select(x => x.GetString()!));
        else
        {
            Error(path, $"expected layer names (\"Human, Obstacle\" or [\"Human\", \"Obstacle\"]), got {ContentJson.DescribeShape(e)}");
            return null;
        }
        int mask = 0;
        foreach (string name in names)
        {
            // -1 sets all 32 bits, and later names can only add to them, so the order does not
            // matter. The loop goes on so that a misspelt name after "Everything" is still
            // reported.
            if (name == "Everything") { mask = -1; continue; }
            if (name == "Nothing") continue;
            int layer = store.Settings.LayerIndex(name);
            if (layer < 0)
            {
                Error(path, $"unknown layer \"{name}\"; the layers are {string.Join(", ", store.Settings.Layers)}");
                return null;
            }
            // Each layer is one bit: layers 0 and 3 give 1 | 8 = 9.
            mask |= 1 << layer;
        }
        return new ConstantValue(new LayerMask(mask));
    }

    private FactoryValue? ReadCurve(JsonElement e, string path)
    {
        if (!AnimationCurve.TryParse(e, out AnimationCurve? curve, out string? problem))
        {
            Error(path, problem);
            return null;
        }
        return FactoryValue.CopyOf(curve);
    }

    /// <summary>
    /// Loads the asset while the file is being read, so a wrong path is reported now and not when
    /// an object is built. The recipe holds the loaded asset itself, which is how instances come to
    /// share it.
    /// </summary>
    private ConstantValue? ReadAsset(JsonElement e, Type type, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            Error(path, $"expected the path of a {TypeNames.Of(type)} asset, got {ContentJson.DescribeShape(e)}");
            return null;
        }
        string assetPath = e.GetString()!;
        object? asset = store.LoadShared(type, assetPath);
        if (asset is null)
        {
            Error(path, $"no {TypeNames.Of(type)} at \"{assetPath}\"");
            return null;
        }
        return new ConstantValue(asset);
    }

    private UnresolvedRef? ReadReference(JsonElement e, Type type, string path, NodeRecipe from)
    {
        // "ref" must be the sole member: {"ref": "Arm", "x": 1} is refused rather than having "x"
        // ignored.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out JsonElement target) ||
            target.ValueKind != JsonValueKind.String || e.EnumerateObject().Count() != 1)
        {
            Error(path, $"expected a reference {{\"ref\": \"path\"}} for {TypeNames.Of(type)}, got {ContentJson.DescribeShape(e)}");
            return null;
        }
        // The target is not looked up here, as it may stand further down in the file. The start
        // object, the scope and the JSON path go along so that ResolveRef can find it, or report
        // it, later.
        return new UnresolvedRef(target.GetString()!, type, from, scope, path);
    }

    /// <summary>
    /// One refused item drops the whole list, because leaving it out would shift the items after it
    /// to other indexes. An empty array is a valid value and gives an empty list, not null.
    /// </summary>
    private ListValue? ReadList(JsonElement e, Type element, bool isArray, string path, NodeRecipe from, int depth)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Error(path, $"expected an array of {TypeNames.Of(element)}, got {ContentJson.DescribeShape(e)}");
            return null;
        }
        var items = new List<ValueRecipe>();
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // Lists add to the depth too, so objects reached through nested lists count towards
            // the same limit.
            ValueRecipe? v = Read(item, element, ContentJson.Index(path, i++), from, depth + 1);
            if (v is null) ok = false; // report every bad item, then skip the field
            else items.Add(v);
        }
        return ok ? new ListValue(element, isArray, items.ToArray()) : null;
    }

    /// <summary>
    /// Unlike a list, an object survives bad members: they are reported and left out, and the
    /// others are kept. {} gives an object with no members set.
    /// </summary>
    private ObjectValue? ReadObject(JsonElement e, Type type, string path, NodeRecipe from, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object for {TypeNames.Of(type)}, got {ContentJson.DescribeShape(e)}");
            return null;
        }
        // Stops the recursion between Read and ReadObject for a type that contains itself, where
        // the JSON alone decides how deep the nesting goes.
        if (depth > MaxObjectDepth)
        {
            Error(path, "values nest too deeply");
            return null;
        }
        var members = new List<MemberRecipe>();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            string memberPath = ContentJson.Member(path, p.Name);
            ContentMember? m = FindSettable(type, p.Name, memberPath);
            if (m is null) continue;
            ValueRecipe? v = Read(p.Value, m.Type, memberPath, from, depth + 1);
            if (v is not null) members.Add(new MemberRecipe(m, v, File, memberPath));
        }
        return new ObjectValue(type, members.ToArray());
    }

    /// <summary>The public field or settable property <paramref name="name"/> of <paramref name="type"/>, or null (reported).</summary>
    public ContentMember? FindSettable(Type type, string name, string path)
    {
        // Used for component fields and for members of nested objects. A name that does not exist
        // and a member that cannot be written get different messages, but both return null and the
        // caller skips the value.
        ContentMember? m = ContentMember.Find(type, name);
        if (m is null)
        {
            Error(path, $"unknown field \"{name}\" on {TypeNames.Of(type)}");
            return null;
        }
        if (!m.CanSet)
        {
            Error(path, $"{TypeNames.Of(type)}.{name} cannot be set");
            return null;
        }
        return m;
    }
}
