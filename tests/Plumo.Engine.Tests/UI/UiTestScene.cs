using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

/// <summary>A headless host with one canvas; the 540 x 960 screen shows the 1080 x 1920 canvas at half size.</summary>
public abstract class UiTestScene : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly SceneObject Root;
    protected readonly Canvas Canvas;

    protected UiTestScene()
    {
        Root = SceneObject.Create<RectTransform>("Canvas");
        Canvas = Root.AddComponent<Canvas>();
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>A UI object with the given placement (anchors default to the parent's centre).</summary>
    protected static SceneObject Box(string name, SceneObject parent, Vector2 size, Vector2? anchoredPosition = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        var rt = Rt(o);
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f);
        rt.AnchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f);
        rt.Pivot = pivot ?? new Vector2(0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return o;
    }

    protected static RectTransform Rt(SceneObject o) => (RectTransform)o.Transform;

    protected static Image Picture(SceneObject o, Vector4? color = null)
    {
        var image = o.AddComponent<Image>();
        image.Color = color ?? Vector4.One;
        return image;
    }

    /// <summary>An object's rectangle in canvas space.</summary>
    protected static UiRect CanvasRect(SceneObject o) => Rt(o).CanvasBounds;
}
