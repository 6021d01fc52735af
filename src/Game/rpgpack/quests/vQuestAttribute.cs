namespace Tovlabrin.Game.RpgPack.Quests;

/// <summary>One (name, value) pair of a quest's attribute list; flags use 0 and 1.</summary>
public sealed class vQuestAttribute
{
    public vQuestAttributes name;
    public int value;

    /// <summary>Editing hint (show as a toggle); not read at run time.</summary>
    public bool isBool;

    public vQuestAttribute() { }

    public vQuestAttribute(vQuestAttributes name, int value)
    {
        this.name = name;
        this.value = value;
    }

    public override string ToString() => $"{name} {value}";
}

public static class vQuestAttributeHelper
{
    public static bool Contains(IReadOnlyList<vQuestAttribute>? list, vQuestAttributes name) => GetAttributeByType(list, name) is not null;

    /// <summary>The first attribute of that name (when several are carried, the first counts), or null.</summary>
    public static vQuestAttribute? GetAttributeByType(IReadOnlyList<vQuestAttribute>? list, vQuestAttributes name)
    {
        if (list is null) return null;
        // a plain loop: the rules read attributes on every evaluation and must not allocate
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } a && a.name == name) return a;
        return null;
    }

    /// <summary>Whether the two attributes have the same name (values are not compared).</summary>
    public static bool Equals(vQuestAttribute? a, vQuestAttribute? b) => a is not null && b is not null && a.name == b.name;

    /// <summary>New attributes with the same names and values in the same order; <c>isBool</c> is left false.</summary>
    public static List<vQuestAttribute> CopyAsNew(IReadOnlyList<vQuestAttribute>? list)
    {
        var copy = new List<vQuestAttribute>(list?.Count ?? 0);
        if (list is null) return copy;
        foreach (var a in list)
            if (a is not null) copy.Add(new vQuestAttribute(a.name, a.value));
        return copy;
    }

    // The reading rules every reader shares. Four flags are on unless carried with 0; every other
    // flag is on only when carried with exactly 1 (a 2 is off).

    public static bool FlagOnUnlessZero(IReadOnlyList<vQuestAttribute>? list, vQuestAttributes name) =>
        GetAttributeByType(list, name) is not { } a || a.value != 0;

    public static bool FlagOnlyWhenOne(IReadOnlyList<vQuestAttribute>? list, vQuestAttributes name) =>
        GetAttributeByType(list, name) is { value: 1 };

    public static int ValueOr(IReadOnlyList<vQuestAttribute>? list, vQuestAttributes name, int whenAbsent) =>
        GetAttributeByType(list, name) is { } a ? a.value : whenAbsent;
}
