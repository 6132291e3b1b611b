/*
 * Holds one recipe per item and builds a new array or List from them on each call to Build, so
 * instances never share the container. Remap and Resolve return a new ListValue and leave this one
 * unchanged.
 */
using System.Collections;

namespace Ropefall.Engine.Content;

/// <summary>A list or array whose items are built for each instance.</summary>
internal sealed class ListValue : ValueRecipe
{
    private readonly Type elementType;
    private readonly bool isArray;
    private readonly ValueRecipe[] items;

    public ListValue(Type elementType, bool isArray, ValueRecipe[] items)
    {
        this.elementType = elementType;
        this.isArray = isArray;
        this.items = items;
    }

    public override object? Build(BuildContext ctx)
    {
        if (isArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(ctx), i);
            return array;
        }
        // The length passed here is only the capacity; the list starts empty, which is why items
        // are added and not assigned by index as in the array case.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), items.Length)!;
        foreach (ValueRecipe item in items) list.Add(item.Build(ctx));
        return list;
    }

    public override ValueRecipe Remap(CloneMap map) => new ListValue(elementType, isArray, items.Select(i => i.Remap(map)).ToArray());

    public override ValueRecipe? Resolve(Func<UnresolvedRef, ValueRecipe?> resolve)
    {
        var resolved = new ValueRecipe[items.Length];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            ValueRecipe? r = items[i].Resolve(resolve);
            if (r is null) ok = false; // keep going so every bad item is reported
            else resolved[i] = r;
        }
        // After a failure the array has gaps, so it is dropped and the whole list counts as
        // unresolved.
        return ok ? new ListValue(elementType, isArray, resolved) : null;
    }
}
