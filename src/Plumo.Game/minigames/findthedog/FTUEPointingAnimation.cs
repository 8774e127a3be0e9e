using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The tutorial's pointing hand: it bobs over a place until hidden. Drawn here for the mini-games' hints; the
/// tutorial overlays give it their own looks. Main thread only.
/// </summary>
public sealed class FTUEPointingAnimation : Component
{
    private static Sprite? s_hand;

    public static FTUEPointingAnimation Build(SceneObject parent)
    {
        var o = Widgets.Node("PointingHand", parent, new Vector2(150, 170));
        o.AddComponent<LayoutElement>().IgnoreLayout = true;
        var image = o.AddComponent<Image>();
        image.Sprite = Hand();
        image.RaycastTarget = false;
        var hand = o.AddComponent<FTUEPointingAnimation>();
        o.SetActive(false);
        return hand;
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
        rect.AnchoredPosition = new Vector2(40, -60);
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, -30, 0.5f)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(rect).BindTo(this);
    }

    /// <summary>Hides the hand and takes it back to <paramref name="home"/>, so it outlives the card it rode on.</summary>
    public void Hide(SceneObject? home = null)
    {
        Owner.Rect().KillTweens();
        Owner.SetActive(false);
        if (home != null && Owner.Parent != home) Owner.SetParent(home);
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
