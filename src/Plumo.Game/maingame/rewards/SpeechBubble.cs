using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The white speech bubble the dog talks in, with its tail pointing down at the dog.</summary>
public static class SpeechBubble
{
    public static SceneObject Build(SceneObject parent, string name, Vector2 size, float tailAnchorX, float tailSize)
    {
        var root = Widgets.Node(name, parent, size);
        Widgets.Surface(root, Theme.Colors.Surface, Theme.Radius.Large, drop: 8);
        var tail = Widgets.Node("Tail", root, new Vector2(tailSize));
        tail.Rect().Anchor = new Vector2(tailAnchorX, 0);
        tail.Rect().AnchoredPosition = new Vector2(0, tailSize / 10);
        tail.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tail.AddComponent<Image>().Color = Theme.Colors.Surface;
        return root;
    }
}
