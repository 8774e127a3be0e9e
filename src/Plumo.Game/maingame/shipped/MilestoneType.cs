using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>What a delivery can unlock: the dog's profile medals, hearts for its boxes, and further dog slots.</summary>
public enum MilestoneType
{
    DogProfileRed = 0,
    DogProfileSilver = 1,
    DogProfileGold = 2,
    Road = 3,
    RollCap = 4,
    DogSlot = 5,
    Shelter = 6,
    RedHeart = 7,
    GoldHeart = 8,
    DiamondHeart = 9,
}

/// <summary>How one milestone looks: its icon, the card's title and the title's colour.</summary>
public sealed record MilestoneData(MilestoneType Type, Sprite Sprite, string Title, Vector4 TitleColor);

/// <summary>One icon above the milestones bar; a cell can carry a second icon (a heart and a medal).</summary>
public sealed class UnlockExperienceBarMilestone : Component
{
    public Image milestoneImage = null!;
    public SceneObject checkmark = null!;
    public SceneObject iconsParent = null!;
    public CanvasGroup visualGroup = null!;
    public RectTransform rectTransform = null!;

    public bool IsCompleted => checkmark.ActiveSelf;

    /// <summary>The icons it shows, extra ones first.</summary>
    public IEnumerable<Sprite?> Sprites => iconsParent.Children.Select(c => c.GetComponent<Image>()?.Sprite).Append(milestoneImage.Sprite);

    public void SetData(Sprite sprite) => milestoneImage.Sprite = sprite;

    public void SetPosition(float x, float y) => rectTransform.AnchoredPosition = new Vector2(x, y);

    // The extra icon sits half behind the main one, to its left.
    public void AddNewIcon(Sprite sprite)
    {
        var icon = Widgets.Node("ExtraIcon", iconsParent);
        var rt = icon.Rect();
        rt.SizeDelta = rectTransform.SizeDelta * 0.8f;
        rt.AnchoredPosition = new Vector2(-32 * iconsParent.Children.Count, -6);
        var image = icon.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        icon.SetAsFirstSibling();
    }

    public void MarkAsCompleted()
    {
        checkmark.SetActive(true);
        visualGroup.Alpha = 0.75f;
    }

    public void AnimateCompleted() =>
        _ = Owner.Transform.PunchScale(new Vector3(0.3f), 0.3f, 1, 1).BindTo(this).OnComplete(MarkAsCompleted);
}

/// <summary>One card of what this delivery unlocked.</summary>
public sealed class UnlockExperienceMilestone : Component
{
    public Image image = null!;
    public Label titleText = null!;

    public void SetData(Sprite sprite, string title, Vector4 color)
    {
        image.Sprite = sprite;
        titleText.Text = title;
        titleText.Color = color;
    }
}

/// <summary>One box of the delivered stack; hidden boxes wait above the page and fall into place.</summary>
public sealed class UnlockExperienceBox : Component
{
    public const float HiddenY = 1200;

    public RectTransform rectTransform = null!;
    public Vector2 initialPosition;

    public bool IsInPlace => rectTransform.AnchoredPosition == initialPosition;

    /// <summary>Takes the box's place in the stack as its resting position.</summary>
    public void Place(Vector2 position)
    {
        rectTransform = Owner.Rect();
        rectTransform.AnchoredPosition = initialPosition = position;
    }

    public void HideBox()
    {
        Tweens.Kill(this);
        rectTransform.AnchoredPosition = rectTransform.AnchoredPosition with { Y = HiddenY };
    }

    public void RevealBox() =>
        _ = Tween.To(() => rectTransform.AnchoredPosition, p => rectTransform.AnchoredPosition = p, initialPosition, 0.7f)
            .SetEase(Ease.OutBounce).For(this);

    public void RevealBoxInstantly()
    {
        Tweens.Kill(this);
        rectTransform.AnchoredPosition = initialPosition;
    }
}
