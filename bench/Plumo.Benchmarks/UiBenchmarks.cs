/*
 * Measures one UI frame over a long scrolling list, either on the CPU alone or through a raylib
 * window. Setup opens the window if one is wanted, creates the clock and loop, builds the widget
 * tree and runs one frame. Each measured frame then advances the clock, shifts the list and runs
 * the loop. The triangles come from an explicit call when headless, while a window is drawn by the
 * loop's callback.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Plumo.Engine;
using Plumo.Engine.UI;
using Raylib_cs;
using Image = Plumo.Engine.UI.Image;

namespace Plumo.Benchmarks;

/// <summary>
/// One frame of a 2,000-widget UI: a scroll list of 400 rows (card, icon, two labels, a button each) laid out by
/// groups and fitters, then drawn. Headless builds the triangles on the CPU; windowed (run under xvfb-run) also sends
/// them to raylib.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameLoop m_loop = null!;
    private ManualClock m_clock = null!;
    private Canvas m_canvas = null!;

    [Params(false, true)]
    public bool Windowed { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Windowed)
        {
            if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
            {
                throw new InvalidOperationException("The windowed case needs a display: run under xvfb-run.");
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(540, 960, "UI benchmark");
            // Zero lifts raylib's frame cap, so EndDrawing adds no wait to the measured time.
            Raylib.SetTargetFPS(0);
        }
        m_clock = new ManualClock();
        m_loop = new GameLoop(m_clock);
        // The property is static, hence the null target; it has to match Windowed before the scene
        // is built and run.
        typeof(Application).GetProperty(nameof(Application.IsHeadless))!.SetValue(null, !Windowed);
        Screen.SetSize(540, 960);
        m_canvas = Build();
        if (Windowed)
        {
            m_loop.Draw = () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.RayWhite);
                RenderPipeline.RenderAll();
                Raylib.EndDrawing();
            };
        }
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The scene goes first, while the raylib window and its graphics context still exist.
        Scene.Clear();
        if (Windowed) Raylib.CloseWindow();
    }

    [Benchmark]
    public int Frame()
    {
        m_clock.Advance(1 / 60.0);
        // Nudge the list so layout and geometry change every frame.
        var content = (RectTransform)m_canvas.Owner.Find("List/Content")!.Transform;
        // At 1/60 s a frame, 600 units a second move the list 10 units each time; the remainder
        // wraps it back to 0 after 2,000 frames.
        content.AnchoredPosition = new Vector2(0, (float)(m_clock.Seconds * 600 % 20000));
        m_loop.RunFrame();
        // Headless sets no Draw callback, so the triangles are built here, and returning their
        // count keeps the result in use.
        return Windowed ? 0 : m_canvas.BuildGeometry();
    }

    private static Canvas Build()
    {
        var root = SceneObject.Create<RectTransform>("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var white = new VectorCanvas(64, 64);
        white.FillRoundedRect(0, 0, 64, 64, 24, Vector4.One);
        // The border of 26 holds the whole corner radius of 24, so slicing a card to its row's
        // size stretches only the straight middle.
        var rounded = white.ToSprite("rounded", new Vector4(26));
        var list = SceneObject.Create<RectTransform>("List", root);
        ((RectTransform)list.Transform).Stretch();
        list.AddComponent<RectMask>();
        var content = SceneObject.Create<RectTransform>("Content", list);
        var crt = (RectTransform)content.Transform;
        // Anchors on the top edge and a pivot at the top make the content grow downward, so a
        // larger positive y brings up later rows.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandHeight = false;
        column.Spacing = 12;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = list.AddComponent<ScrollView>();
        scroll.Content = crt;
        for (var i = 0; i < 400; i++)
        {
            var row = SceneObject.Create<RectTransform>($"Row{i}", content);
            ((RectTransform)row.Transform).SizeDelta = new Vector2(0, 160);
            var card = row.AddComponent<Image>();
            card.Sprite = rounded;
            card.Type = ImageType.Sliced;
            var line = row.AddComponent<HorizontalLayoutGroup>();
            line.Padding = new RectOffset(24, 24, 20, 20);
            line.Spacing = 16;
            line.ChildControlWidth = line.ChildControlHeight = true;
            var icon = SceneObject.Create<RectTransform>("Icon", row);
            icon.AddComponent<Image>().Color = new Vector4(1, 0.6f, 0.3f, 1);
            // Preferred widths of 120, 120 and 160, padding of 48 and three gaps of 16 ask for 496
            // units of a row before the name's own width.
            icon.AddComponent<LayoutElement>().PreferredWidth = 120;
            var name = SceneObject.Create<RectTransform>("Name", row);
            var label = name.AddComponent<Label>();
            label.Text = $"<b>Shelter dog {i}</b>\nWaiting {i % 30 + 1} days";
            label.FontSize = 40;
            label.Alignment = TextAlignment.Left;
            var count = SceneObject.Create<RectTransform>("Count", row);
            count.AddComponent<Label>().Text = $"{i * 7}";
            count.AddComponent<LayoutElement>().PreferredWidth = 120;
            var button = SceneObject.Create<RectTransform>("Button", row);
            button.AddComponent<Image>().Color = new Vector4(0.2f, 0.7f, 0.6f, 1);
            button.AddComponent<Button>();
            button.AddComponent<LayoutElement>().PreferredWidth = 160;
        }
        return canvas;
    }
}
