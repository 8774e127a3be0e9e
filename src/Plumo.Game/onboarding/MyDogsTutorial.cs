using Plumo.Engine;

/// <summary>Brings a row of dog cards in one after another when it first runs: card i has grown in i + 1 seconds after the start.</summary>
public sealed class MyDogsTutorial : Component
{
    public Transform[] petCard = [];

    protected override void Start()
    {
        if (petCard.Length == 0) return;
        var sequence = Tween.Sequence();
        foreach (var card in petCard) sequence.Append(card.ScaleTo(1, 1));
        sequence.For(this);
    }
}

/// <summary>Placed on the choose-dog tutorial's layout; its activation does nothing.</summary>
public sealed class ChooseDogTutorial : Component
{
    protected override void OnEnable() { }
}
