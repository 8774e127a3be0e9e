using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The tutorials' pointing hand, a drawn hand played by three triggers: "trigIdle" bobs it gently where it stands,
/// "trigHandPointingLoopMovingPosition" (when it has moved to <see cref="handHomePoint"/>) presses it in a pulse, and
/// "trigPointingLoop" bobs it over a place. Main thread only.
/// </summary>
public sealed class FTUEPointingAnimation : Component
{
    public const string TrigIdle = "trigIdle";
    public const string TrigHandPointingLoopMovingPosition = "trigHandPointingLoopMovingPosition";
    public const string TrigPointingLoop = "trigPointingLoop";
    public const float MoveSeconds = 1.25f;

    /// <summary>Trick time points the hand this far from its target: <c>PlayLoopOnPlace(target + TrickTimeTargetShift)</c>.</summary>
    public static readonly Vector3 TrickTimeTargetShift = new(75, -75, 0);

    private static Sprite? s_hand;

    public AnimationEvent? animEvent;
    public RectTransform? handImage;
    public RectTransform? handStartingPoint;
    public RectTransform? handHomePoint;

    /// <summary>The last trigger set.</summary>
    public string State { get; private set; } = "";

    public static FTUEPointingAnimation Build(SceneObject parent)
    {
        var o = Widgets.Node("PointingHand", parent, new Vector2(150, 170));
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = o.AddComponent<Image>();
        image.Sprite = Hand();
        image.RaycastTarget = false;
        var hand = o.AddComponent<FTUEPointingAnimation>();
        hand.handImage = o.Rect();
        hand.animEvent = o.AddComponent<AnimationEvent>();
        o.SetActive(false);
        return hand;
    }

    public void PlayIdle() => SetTrigger(TrigIdle);

    /// <summary>Moves the hand from where it stands to the home point over 1.25 s (in-quad), then it points there.</summary>
    public void PlayFromStartToTarget()
    {
        if (handImage == null || handHomePoint == null) return;
        handImage.KillTweens();
        handImage.MoveTo(handHomePoint.Position, MoveSeconds).SetEase(Ease.InQuad)
            .OnComplete(() => SetTrigger(TrigHandPointingLoopMovingPosition)).SetTarget(handImage).BindTo(this);
    }

    public void PlayPointingAnimation()
    {
        PlayIdle();
        PlayFromStartToTarget();
    }

    /// <summary>Puts the hand at a world position and bobs it there.</summary>
    public void PlayLoopOnPlace(Vector3 position)
    {
        if (handImage == null) return;
        handImage.KillTweens();
        handImage.Position = position;
        SetTrigger(TrigPointingLoop);
    }

    /// <summary>Shows the hand over <paramref name="target"/>, bobbing there; it rides on the target until hidden.</summary>
    public void PlayLoopOnPlace(RectTransform target)
    {
        var rect = Owner.Rect();
        rect.KillTweens();
        Owner.SetParent(target.Owner);
        Owner.SetActive(true);
        rect.Anchor = new Vector2(0.5f, 0.5f);
        rect.LocalEulerAngles = Vector3.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        PlayLoopOnPlace(rect.Position + new Vector3(40, -60, 0));
    }

    /// <summary>Hides the hand and takes it back to <paramref name="home"/>, so it outlives the card it rode on.</summary>
    public void Hide(SceneObject? home = null)
    {
        Owner.Rect().KillTweens();
        handImage?.KillTweens();
        Owner.SetActive(false);
        if (home != null && Owner.Parent != home) Owner.SetParent(home);
    }

    private void SetTrigger(string trigger)
    {
        State = trigger;
        if (handImage == null || !IsActiveAndEnabled) return;
        var hand = handImage;
        switch (trigger)
        {
            case TrigIdle:
                hand.LocalScale = Vector3.One;
                hand.ScaleTo(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(hand).BindTo(this);
                break;
            case TrigHandPointingLoopMovingPosition:
                hand.KillTweens();
                hand.LocalScale = Vector3.One;
                hand.ScaleTo(0.85f, 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(hand).BindTo(this);
                break;
            case TrigPointingLoop:
                var y = hand.AnchoredPosition.Y;
                Tween.To(() => hand.AnchoredPosition.Y, v => hand.AnchoredPosition = hand.AnchoredPosition with { Y = v }, y + 30, 0.5f)
                    .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(hand).BindTo(this);
                break;
        }
    }

    private static Sprite Hand()
    {
        if (Sprite.IsAlive(s_hand)) return s_hand!;
        var c = new VectorCanvas(150, 170, 100);
        var skin = Theme.Hex("#FFD9B8");
        var ink = Theme.Colors.Ink;
        VectorPath Finger(float inset) => new VectorPath().RoundedRect(36 + inset, 4 + inset, 20 - inset * 2, 70, 10 - inset);
        VectorPath Palm(float inset) => new VectorPath().RoundedRect(22 + inset, 50 + inset, 62 - inset * 2, 56 - inset * 2, 20 - inset);
        c.Fill(Finger(0), ink);
        c.Fill(Palm(0), ink);
        c.Fill(Finger(3), skin);
        c.Fill(Palm(3), skin);
        c.Fill(new VectorPath().Ellipse(46, 14, 5, 4), Vector4.One);
        return s_hand = c.ToSprite("pointing-hand");
    }
}
