using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The dogs walking in the selected shelter's yard: one figure per place, in the dog's own colour.</summary>
public sealed class ShelterDogsDisplay : Component
{
    private readonly List<SceneObject> animalTemporaryUnits = new();
    private int avatarsCounter;

    public List<RectTransform> avatarsTransform { get; set; } = new();

    public IReadOnlyList<SceneObject> Placed => animalTemporaryUnits;

    public void ResetDogAI()
    {
        foreach (var dog in animalTemporaryUnits) if (!dog.IsDestroyed) dog.Destroy();
        animalTemporaryUnits.Clear();
        avatarsCounter = 0;
    }

    public int GetAvatarPositionCount() => avatarsTransform.Count;

    public void InitTemporaryAvatars(AnimalUnit.AnimalType type, PlumoBodyColors colors, int health, string? name = null)
    {
        if (avatarsCounter >= avatarsTransform.Count) return;
        var place = avatarsTransform[avatarsCounter++];
        var dog = Widgets.Node("YardDog", place.Owner, new Vector2(130, 150));
        var body = Widgets.Icon(dog, IconKind.Paw, 110, BodyColor(colors));
        body.Owner.Rect().AnchoredPosition = new Vector2(0, 16);
        var label = Widgets.Text(dog, name ?? "", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, name: "Name");
        label.Owner.Rect().Stretch(-30, 0, -30, 116);
        label.Wrap = false;
        dog.Transform.LocalScale = Vector3.Zero;
        dog.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack).For(this);
        animalTemporaryUnits.Add(dog);
    }

    public void ShuffleDosPositionList() => avatarsTransform.Shuffle();

    private static Vector4 BodyColor(PlumoBodyColors colors)
    {
        var text = colors.body ?? "";
        return HtmlColor.TryParse(text.StartsWith('#') ? text : "#" + text, out var c) ? c : Theme.Hex("#B8733F");
    }
}
