using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Keeps an overlay rectangle over a point of the 3D scene (the heart bar over the dog, the paw guide on its back).
/// It is placed after the camera rig has moved for the frame, so it never lags a gliding camera. Main thread only.
/// </summary>
public sealed class ScreenFollower : Component
{
    private static readonly List<ScreenFollower> s_live = new();
    private static readonly FollowSystem s_system = new();

    /// <summary>What the rectangle stays over, and how far above it.</summary>
    public Transform? Target { get; set; }
    public Vector3 Offset { get; set; }

    /// <summary>
    /// When set, the rectangle stays this far inside the canvas's sides (a bubble over a dog near the edge was cut
    /// off), and <see cref="Tail"/> slides along it to keep pointing at the target.
    /// </summary>
    public float? KeepOnCanvas { get; set; }

    public RectTransform? Tail { get; set; }

    protected override void OnEnable()
    {
        s_live.Add(this);
        EngineSystems.Add(s_system);
    }

    protected override void OnDisable() => s_live.Remove(this);

    /// <summary>Puts the rectangle over its target now.</summary>
    public void Place()
    {
        if (Target is not { Owner.IsDestroyed: false } target || Transform is not RectTransform rect || Camera.Main is not { } camera) return;
        var screen = camera.WorldToScreenPoint(target.Position + Offset);
        if (screen.Z <= 0) return;
        var at = Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        if (KeepOnCanvas is { } margin)
        {
            var width = rect.SizeDelta.X;
            var left = width * rect.Pivot.X + margin;
            var right = MathF.Max(left, Canvas.ReferenceSize.X - width * (1 - rect.Pivot.X) - margin);
            var x = Math.Clamp(at.X, left, right);
            if (Tail != null)
            {
                var reach = MathF.Max(0, width / 2 - Tail.SizeDelta.X - margin);
                Tail.AnchoredPosition = Tail.AnchoredPosition with { X = Math.Clamp(at.X - x, -reach, reach) };
            }
            at = at with { X = x };
        }
        rect.AnchoredPosition = at;
    }

    private sealed class FollowSystem : IEngineSystem
    {
        public FramePhase Phase => FramePhase.AfterLateUpdate;

        // After the camera brain (order 0).
        public int Order => 10;

        public void Run()
        {
            foreach (var f in s_live.ToArray())
            {
                if (f.IsActiveAndEnabled) f.Place();
            }
        }
    }
}
