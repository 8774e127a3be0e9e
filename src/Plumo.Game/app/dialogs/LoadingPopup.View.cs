using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LoadingPopup
{
    /// <summary>Builds the holder and its spinner badge (which takes presses, so the button under it cannot be pressed twice).</summary>
    public static LoadingPopup Create(SceneObject parent)
    {
        var holder = Widgets.Node("LoadingPopup", parent);
        holder.Rect().Stretch();
        var badge = Widgets.Node("Loading", holder, new Vector2(190, 190));
        Widgets.Surface(badge, Theme.Colors.Surface, 95, drop: 6, circle: true);
        var ring = Widgets.Node("Ring", badge, new Vector2(120, 120));
        var arc = ring.AddComponent<Image>();
        arc.Sprite = ArcSprite();
        arc.RaycastTarget = false;
        ring.AddComponent<Spinner>();
        var popup = holder.AddComponent<LoadingPopup>();
        popup._loading = badge;
        badge.SetActive(false); // shown only while a wait lasts
        return popup;
    }

    private static Sprite ArcSprite()
    {
        var c = new VectorCanvas(160, 160, 100);
        var track = new VectorPath().Circle(50, 50, 40);
        c.Stroke(track, 12, Theme.Colors.Track, closed: true);
        var arc = new VectorPath().MoveTo(90, 50).ArcTo(50, 50, 40, 0, 250);
        c.Stroke(arc, 12, Theme.Colors.Primary);
        return c.ToSprite("loading-arc");
    }

    /// <summary>Turns its object steadily in real time.</summary>
    private sealed class Spinner : Component
    {
        private const float DegreesPerSecond = 300;

        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Z = (e.Z - DegreesPerSecond * Time.UnscaledDeltaTime) % 360f };
        }
    }
}
