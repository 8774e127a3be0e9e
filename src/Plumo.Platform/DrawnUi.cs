using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform;

/// <summary>The few UI parts the drawn stand-in dialogs (provider consent, file picker) build from. Main thread only.</summary>
internal static class DrawnUi
{
    public static RectTransform Node(string name, SceneObject parent) =>
        (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;

    /// <summary>A plain label filling a new object under <paramref name="parent"/>.</summary>
    public static Label Text(SceneObject parent, string text, float size, Vector4 color, Font font,
        TextAlignment alignment = TextAlignment.Center)
    {
        var rt = Node("Label", parent);
        rt.Stretch();
        var label = rt.Owner.AddComponent<Label>();
        label.Text = text;
        label.RichText = false;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }
}
