using Tovlabrin.Game.Characters;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.World;

/// <summary>Switches material list <c>indexList</c> of a model to material <c>nextIndex</c>.</summary>
public interface IMaterialSwitcher
{
    void Switch(int indexList, int nextIndex);
}

/// <summary>Whatever draws the egg: it is told the colour each material list now wears.</summary>
public interface IEggLook
{
    void SetColour(int materialList, Color colour);
}

/// <summary>The egg's current colours, one per material list; starts with each list's first colour.</summary>
public sealed class EggLook : IEggLook
{
    private readonly Color[] _colours;

    public EggLook(EggModel model)
    {
        Model = model;
        _colours = model.MaterialLists.Select(l => l.Colours[0]).ToArray();
    }

    public EggModel Model { get; }

    public IReadOnlyList<Color> Colours => _colours;

    public void SetColour(int materialList, Color colour) => _colours[materialList] = colour;

    public Color ColourOf(EggPart part) => _colours[part.MaterialList];
}

/// <summary>The egg model's material switcher: picks a colour from the egg's material lists and hands it to the look.</summary>
public sealed class EggMaterialSwitcher : IMaterialSwitcher
{
    private readonly EggModel _model;
    private readonly IEggLook _look;

    public EggMaterialSwitcher(EggModel model, IEggLook look)
    {
        _model = model;
        _look = look;
    }

    public void Switch(int indexList, int nextIndex) => _look.SetColour(indexList, _model.Colour(indexList, nextIndex));
}

/// <summary>
/// Dresses the egg model in the colours of the player's creature kind when the scene starts.
/// The scene builder sets the switcher, the database and where the player's creature comes from
/// (entry 0 of the current profile's characters).
/// </summary>
public sealed class EggDisplay : Component
{
    public IMaterialSwitcher? MaterialChanger { get; set; }
    public DragonDatabase? DragonDatabase { get; set; }
    public Func<RPGCharacter>? PlayerCharacter { get; set; }

    /// <summary>The kind whose colours the egg wears since it was last dressed.</summary>
    public Dragon? Shown { get; private set; }

    protected override void OnSceneStart() => Dress();

    /// <summary>Applies the egg material items of the player's kind, in order, so a later item for the same list wins.</summary>
    public void Dress()
    {
        if (MaterialChanger is null || DragonDatabase is null || PlayerCharacter is null)
        {
            Runtime.Log.Error($"EggDisplay on '{Name}' cannot dress the egg: its material switcher, dragon database or player character is not set.");
            return;
        }
        int index = PlayerCharacter().dragonIndex;
        if (!DragonDatabase.TryGet(index, out var dragon))
        {
            // a profile from a build with more kinds must not break the home screen; the egg keeps its look
            Runtime.Log.Error($"EggDisplay on '{Name}' cannot dress the egg: there is no creature kind at index {index}; the database holds {DragonDatabase.Dragons.Count}.");
            return;
        }
        foreach (var item in dragon.EggMaterialItems) MaterialChanger.Switch(item.ItemIndex, item.MaterialIndex);
        Shown = dragon;
    }
}
