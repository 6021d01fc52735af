using System.Globalization;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Characters;

/// <summary>
/// One page of the character sheet: rows of statistics or skills, each with a "+" button that spends
/// a point on it while points are left. Spending saves the profile and asks the sheet to refresh.
/// </summary>
public sealed class UI_CharacterSheetPanel : Behaviour
{
    public const string NameChild = "Name";
    public const string ValueChild = "Current Value";

    /// <summary>Ends the name of a row's "+" button: "StrengthPlus", "MeleePlus".</summary>
    public const string PlusSuffix = "Plus";

    /// <summary>Where the rows go.</summary>
    public Transform container = null!;

    public Text? characterDetails;
    public Text? selectInfo;

    /// <summary>The row pattern (kept switched off): children "Name" and "Current Value", and one button.</summary>
    public SceneObject statTemplate = null!;

    /// <summary>Raised after a point was spent, so the sheet shows the new numbers.</summary>
    public GameEvent UpdateUI = new();

    /// <summary>Removes every row.</summary>
    public void Clear()
    {
        foreach (var row in container.Children.ToArray())
        {
            if (row.SceneObject == statTemplate) continue;
            row.SceneObject.SetActive(false);
            Destroy(row.SceneObject);
        }
    }

    public void SetDetails(RPGCharacter record, double nextLevelThreshold)
    {
        if (characterDetails is not null) characterDetails.Content = record.name + "\nLevel " + Number(record.level);
        if (selectInfo is not null)
        {
            selectInfo.Content = "Experience: " + Number(record.experiencePoints)
                + "\nTo Next Level: " + nextLevelThreshold.ToString(CultureInfo.InvariantCulture)
                + "\n\nStat Points: " + Number(record.StatAllocationPoints)
                + "\nAttribute Points: " + Number(record.AttributeAllocationPoints);
        }
    }

    public SceneObject AddStatRow(RPGCharacter record, RPGStat stat) =>
        AddRow(stat.name, stat.value, record.StatAllocationPoints, () =>
        {
            if (record.StatAllocationPoints <= 0) return;
            stat.value += 1;
            record.StatAllocationPoints -= 1;
            Spent(record);
        });

    public SceneObject AddAttributeRow(RPGCharacter record, RPGAttribute attribute) =>
        AddRow(attribute.name, attribute.skill, record.AttributeAllocationPoints, () =>
        {
            if (record.AttributeAllocationPoints <= 0) return;
            attribute.skill += 1;
            record.AttributeAllocationPoints -= 1;
            Spent(record);
        });

    private SceneObject AddRow(string name, int value, int points, Action spend)
    {
        var row = statTemplate.Clone(container);
        row.Name = name;
        row.SetActive(true);
        if (Child<Text>(row.Transform, NameChild) is { } label) label.Content = name;
        if (Child<Text>(row.Transform, ValueChild) is { } shown) shown.Content = Number(value);
        if (row.GetComponentInChildren<Button>(includeInactive: true) is { } plus)
        {
            // each row's "+" has a name of its own, so it can be told apart from the others'
            plus.SceneObject.Name = name + PlusSuffix;
            plus.SceneObject.SetActive(points > 0);
            plus.OnClick.AddListener(spend);
        }
        return row;
    }

    private void Spent(RPGCharacter record)
    {
        record.StatChangeDelegate?.Invoke();
        UpdateUI.Invoke();
    }

    private static T? Child<T>(Transform parent, string name) where T : class
    {
        foreach (var child in parent.Children)
        {
            if (child.SceneObject.Name == name && child.SceneObject.GetComponent<T>() is { } found) return found;
            if (Child<T>(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
