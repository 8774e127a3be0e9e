/*
 * Shows one picture on a card and reports a tap as right or wrong. Build makes the nodes once, and
 * Init deals a picture onto them; later rounds call Init again on the same card, so it has to undo
 * what the last deal left.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One face-up card of the grid. Main thread only.</summary>
public sealed class FindTheDogCard : Component
{
    public Image? tileImage;
    public Button? tileButton;

    /// <summary>Whether this deal made it the right card.</summary>
    public bool IsCorrect { get; private set; }

    public static FindTheDogCard Build(SceneObject parent, float size)
    {
        var o = Widgets.Node("Card", parent, new Vector2(size));
        Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Medium);
        var picture = Widgets.Node("Picture", o);
        picture.Rect().Stretch(10, 10, 10, 10);
        var card = o.AddComponent<FindTheDogCard>();
        card.tileImage = picture.AddComponent<Image>();
        card.tileImage.PreserveAspect = true;
        card.tileImage.RaycastTarget = false;
        card.tileButton = o.AddComponent<Button>();
        return card;
    }

    public void Init(Sprite? sprite, Action<bool> onTileClicked, bool isCorrectTile, float rotationAngle)
    {
        IsCorrect = isCorrectTile;
        // A grow tween still running from the last deal would fight the reset to zero scale.
        Transform.KillTweens();
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).BindTo(this);
        Transform.LocalEulerAngles = new Vector3(0, 0, rotationAngle);
        if (tileImage != null) tileImage.Sprite = sprite;
        if (tileButton == null) return;
        // Without this a card dealt twice would report its old answer along with the new one.
        tileButton.OnClick.RemoveAllListeners();
        tileButton.OnClick.AddListener(() => onTileClicked(isCorrectTile));
    }
}
