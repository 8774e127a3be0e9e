using Plumo.Engine;

/// <summary>
/// The dog models of one display spot: shows the one that fits the dog's type and paints it. Index 0 is the
/// shepherd model, 1 the pit-mix model, 2 the lab-collie model, which cockers share. Main thread only.
/// </summary>
public sealed class AnimalUnitSelector : Component
{
    /// <summary>The dog's heart bar, whose root the selector shows or hides.</summary>
    public HealthBar? healthBar { get; set; }

    public List<AnimalUnit> animalUnits { get; set; } = new();

    public AnimalUnit? CurrentUnit { get; private set; }

    /// <summary>A selector under <paramref name="parent"/> with its three models, all hidden until a type is chosen.</summary>
    public static AnimalUnitSelector Create(SceneObject parent, string name = "AnimalUnitSelector")
    {
        var o = new SceneObject(name, parent);
        var selector = o.AddComponent<AnimalUnitSelector>();
        foreach (var type in new[] { AnimalUnit.AnimalType.SHEPHERD, AnimalUnit.AnimalType.PIT_MIX, AnimalUnit.AnimalType.LAB_COLLIE })
        {
            var unit = AnimalUnit.Create(type, o);
            unit.Owner.SetActive(false);
            selector.animalUnits.Add(unit);
        }
        return selector;
    }

    public void Init(PlumoBodyColors colors, AnimalUnit.AnimalType animalType, bool showHealthBar, bool dontInitColors)
    {
        ShowHealthBar(showHealthBar);
        InitType(animalType);
        if (!dontInitColors) InitColors(colors);
        ShowHealthBar(showHealthBar);
    }

    /// <summary>Shows only the model of <paramref name="animalType"/>; a type outside the four takes the shepherd.</summary>
    public void InitType(AnimalUnit.AnimalType animalType)
    {
        foreach (var unit in animalUnits) unit.Owner.SetActive(false);
        var index = ModelIndex(animalType);
        if (index >= animalUnits.Count) return;
        CurrentUnit = animalUnits[index];
        CurrentUnit.Owner.SetActive(true);
    }

    public void InitColors(PlumoBodyColors colors) => CurrentUnit?.SetAnimalColorByBodyColors(colors, false);

    public static int ModelIndex(AnimalUnit.AnimalType type) => type switch
    {
        AnimalUnit.AnimalType.LAB_COLLIE or AnimalUnit.AnimalType.COCKER => 2,
        AnimalUnit.AnimalType.PIT_MIX => 1,
        _ => 0,
    };

    private void ShowHealthBar(bool show)
    {
        if (healthBar?.HealthBarParent is { } root) root.SetActive(show);
    }
}
