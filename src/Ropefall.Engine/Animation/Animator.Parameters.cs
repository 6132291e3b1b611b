namespace Ropefall.Engine.Animation;

public sealed partial class Animator
{
    private Slot[] slots = Array.Empty<Slot>();
    private Dictionary<string, int> slotIndex = new(StringComparer.Ordinal);

    private struct Slot
    {
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is int i) slots[i].Bool = true;
    }

    /// <summary>Clears a trigger that no transition has taken yet.</summary>
    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is int i) slots[i].Bool = false;
    }

    /// <summary>True while the trigger is set and not yet taken by a transition.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimatorParameterType.Trigger) is int i && slots[i].Bool;

    /// <summary>Sets the bool parameter; a name the controller lacks, or of another kind, changes nothing (logged once).</summary>
    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is int i) slots[i].Bool = value;
    }

    /// <summary>The bool's value; false for an unknown parameter (which is logged once).</summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool) is int i && slots[i].Bool;

    /// <summary>Sets the float parameter; a name the controller lacks, or of another kind, changes nothing (logged once).</summary>
    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is int i) slots[i].Float = value;
    }

    /// <summary>The float's value; 0 for an unknown parameter (which is logged once).</summary>
    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float) is int i ? slots[i].Float : 0f;

    /// <summary>Sets the int parameter; a name the controller lacks, or of another kind, changes nothing (logged once).</summary>
    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is int i) slots[i].Int = value;
    }

    /// <summary>The int's value; 0 for an unknown parameter (which is logged once).</summary>
    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int) is int i ? slots[i].Int : 0;

    /// <summary>True when the controller has a parameter of that name.</summary>
    public bool HasParameter(string name) => slotIndex.ContainsKey(name);

    private void ResetParameters()
    {
        slotIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        if (controller is null)
        {
            slots = Array.Empty<Slot>();
            return;
        }
        slots = new Slot[controller.Parameters.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            AnimatorParameter p = controller.Parameters[i];
            slotIndex.TryAdd(p.Name, i);
            slots[i] = new Slot
            {
                Type = p.Type,
                Float = p.DefaultValue,
                Int = (int)p.DefaultValue,
                Bool = p.Type == AnimatorParameterType.Bool && p.DefaultValue != 0f,
            };
        }
    }

    private int? Find(string name, AnimatorParameterType type)
    {
        if (controller is null)
        {
            ReportOnce("no controller", $"no controller; parameter \"{name}\" is ignored");
            return null;
        }
        if (!slotIndex.TryGetValue(name, out int i))
        {
            ReportOnce("missing " + name, $"controller \"{controller.Name}\" has no parameter \"{name}\"");
            return null;
        }
        if (slots[i].Type != type)
        {
            ReportOnce($"type {name} {type}",
                $"parameter \"{name}\" is a {Lower(slots[i].Type)}, not a {Lower(type)}");
            return null;
        }
        return i;
    }

    private static string Lower(AnimatorParameterType t) => t.ToString().ToLowerInvariant();

    private bool Holds(AnimatorCondition c)
    {
        if (!slotIndex.TryGetValue(c.Parameter, out int i)) return false;
        Slot s = slots[i];
        float number = s.Type == AnimatorParameterType.Int ? s.Int : s.Float;
        return c.Mode switch
        {
            AnimatorConditionMode.If => s.Bool,
            AnimatorConditionMode.IfNot => !s.Bool,
            AnimatorConditionMode.Greater => number > c.Threshold,
            AnimatorConditionMode.Less => number < c.Threshold,
            AnimatorConditionMode.Equals => number == c.Threshold,
            _ => number != c.Threshold,
        };
    }

    /// <summary>Clears the triggers a transition tested, once it is taken.</summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (c.Mode != AnimatorConditionMode.If || !slotIndex.TryGetValue(c.Parameter, out int i)) continue;
            if (slots[i].Type == AnimatorParameterType.Trigger) slots[i].Bool = false;
        }
    }

    private float SpeedOf(AnimatorState state)
    {
        float rate = state.Speed * speed;
        if (state.SpeedParameter is string p && slotIndex.TryGetValue(p, out int i) && slots[i].Type == AnimatorParameterType.Float)
            rate *= slots[i].Float;
        return rate;
    }
}
