using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

/// <summary>
/// What a frame sends to the rasteriser, planned headless as the window plans it: a page that does not change comes
/// from the kept picture, a change draws again what it touches, a page that covers the window hides the world, and
/// a still frame is left undrawn while every timer, tween and event still fires on its frame.
/// </summary>
public sealed class KeptFrameTests : UiTestScene
{
    private readonly IdleFrames m_idle = new();

    private sealed record Page(Image Background, Label Title, Button Button, Image Badge, Canvas Popups, Label PopupText);

    private Page BuildPage()
    {
        var background = Picture(Box("background", Root, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One),
            new Vector4(1f, 0.95f, 0.9f, 1f));
        var title = Box("title", Root, new(800, 120), new(0, 600)).AddComponent<Label>();
        title.Text = "Welcome";
        var buttonObject = Box("button", Root, new(400, 140), new(0, -200));
        Picture(buttonObject, new Vector4(0.3f, 0.6f, 0.9f, 1f));
        var button = buttonObject.AddComponent<Button>();
        var badge = Picture(Box("badge", Root, new(100, 100), new(300, 300)), new Vector4(0.9f, 0.3f, 0.3f, 1f));
        var popupRoot = SceneObject.Create<RectTransform>("Popups");
        popupRoot.SetActive(false);
        var popups = popupRoot.AddComponent<Canvas>();
        popups.SortingOrder = 10;
        popupRoot.SetActive(true);
        var popupText = Box("popup text", popupRoot, new(600, 100), new(0, -700)).AddComponent<Label>();
        popupText.Text = "12 rolls";
        return new Page(background, title, button, badge, popups, popupText);
    }

    // One frame as the window runs it: the loop, then the plan of what is drawn.
    private CanvasFrame Frame(out bool skipped)
    {
        Host.Step();
        skipped = m_idle.CanSkip(Host.Clock.Seconds, pictureWanted: false);
        return CanvasSystem.Instance.Frame;
    }

    private CanvasFrame Frame() => Frame(out _);

    private CanvasFrame Settle()
    {
        for (var i = 0; i < 4; i++) Frame();
        return CanvasSystem.Instance.Frame;
    }

    [Fact]
    public void AStillPageIsCopiedFromItsKeptPictureAndNotDrawnAgain()
    {
        var page = BuildPage();
        var first = Frame();
        Assert.Equal(0, first.Cover); // the page's background covers the window
        Assert.Equal(Canvas.DrawList.VertexCount - 6 + page.Popups.DrawList.VertexCount, first.SubmittedVertices);
        var still = Settle();
        Assert.True(still.Still);
        Assert.Equal(0, still.SubmittedVertices);
        Frame(out var skipped);
        Assert.True(skipped, "a frame with nothing new is not drawn");

        // The popups canvas changes every frame: the page stays kept below it and only the popup text is sent.
        var n = 0;
        page.PopupText.Owner.AddComponent<Spinner>();
        for (var i = 0; i < 4; i++) n = Frame().SubmittedVertices;
        Assert.Equal(Canvas.DrawList.VertexCount, CanvasSystem.Instance.Frame.Kept);
        Assert.Equal(page.Popups.DrawList.VertexCount, n);
    }

    [Fact]
    public void AWidgetThatMovesAloneIsDrawnOverTheKeptPageAndOneUnderOthersKeepsOnlyWhatIsBelowIt()
    {
        var page = BuildPage();
        var hand = Picture(Box("hand", Root, new(60, 60), new(-300, 300)), new Vector4(0.2f, 0.2f, 0.2f, 1f));
        hand.Owner.SetAsFirstSibling();
        page.Background.Owner.SetAsFirstSibling(); // the hand is drawn right after the background, before the title and the button
        hand.Owner.AddComponent<Spinner>();
        var frame = Settle();
        Assert.Equal(6, frame.SubmittedVertices); // only the hand: the title, button and popups come from the picture
        Assert.Equal(frame.Total - 6, frame.Kept);
        Assert.False(frame.Still);

        // Under the button it may not be drawn last: only what is drawn before it stays kept.
        Rt(hand.Owner).AnchoredPosition = Rt(page.Button.Owner).AnchoredPosition;
        frame = Settle();
        Assert.Equal(6, frame.Kept); // the background
        Assert.Equal(frame.Total - 6, frame.SubmittedVertices);
    }

    // Turns its object a little every frame.
    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 1);
    }

    public static TheoryData<string> Changes() => ["label text", "tween", "pressed button"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeDrawsAgainAndItsTrianglesAreThoseOfAFullDraw(string change)
    {
        var page = BuildPage();
        Settle();
        switch (change)
        {
            case "label text":
                page.Title.Text = "Welcome back";
                break;
            case "tween":
                Tween.To(() => page.Badge.Alpha, a => page.Badge.Alpha = a, 0.2f, 0.5f);
                break;
            case "pressed button":
                Host.Pointer.Position = UiDriver.ScreenCenter(page.Button.Owner);
                Host.Step();
                Host.Pointer.SetButton(MouseButton.Left, true);
                break;
        }
        var changed = Frame(out var skipped);
        Assert.False(skipped);
        Assert.False(changed.Still);
        Assert.Equal(0, changed.Kept); // the kept picture shows the old state
        Assert.True(changed.SubmittedVertices > 0);
        if (change == "pressed button") Assert.True(page.Button.IsPressed);
        var drawn = Canvas.DrawList.Vertices[Canvas.DrawList.FirstShown..].ToArray();

        // The same state drawn by a canvas that never kept anything (no frame between: the tween stays where it is).
        var fresh = SceneObject.Create<RectTransform>("Fresh").AddComponent<Canvas>();
        foreach (var child in Root.ChildList.ToArray()) child.SetParent(fresh.Owner);
        fresh.BuildGeometry();
        Assert.Equal(drawn, fresh.DrawList.Vertices[fresh.DrawList.FirstShown..].ToArray());
    }

    [Fact]
    public void ATweenKeepsDrawingWhileItRunsAndTheFrameIsKeptOnceItEnds()
    {
        var page = BuildPage();
        Settle();
        Tween.To(() => page.Badge.Alpha, a => page.Badge.Alpha = a, 0.2f, 0.5f);
        var drawn = 0;
        for (var t = 0; t < 30; t++)
        {
            if (!Frame(out var skipped).Still && !skipped) drawn++;
        }
        Assert.Equal(30, drawn);
        Host.StepSeconds(0.5);
        Assert.True(Settle().Still);
    }

    [Fact]
    public void AHiddenWorldIsNotDrawnUnderACoveringPageAndShowsAgainWhenItCloses()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -5);
        var cube = new SceneObject("Cube").AddComponent<MeshRenderer>();
        cube.Mesh = Primitives.Box(Vector3.One);
        var page = BuildPage();
        var world = RenderPipeline.Passes.OfType<IPlannedPass>().First(p => p.Order == 100);

        Settle();
        Assert.True(CanvasSystem.Instance.Frame.HidesWorld);
        Assert.True(world.IsStill, "the camera under the page draws nothing");

        page.Background.Color = page.Background.Color with { W = 0.99f }; // no longer opaque
        Frame();
        Assert.False(CanvasSystem.Instance.Frame.HidesWorld);
        Assert.False(world.IsStill);

        page.Background.Color = page.Background.Color with { W = 1f };
        Settle();
        Assert.True(world.IsStill);
        Root.SetActive(false); // the page closes
        Frame(out var skipped);
        Assert.False(skipped);
        Assert.False(CanvasSystem.Instance.Frame.HidesWorld);
        Assert.False(world.IsStill);
        Assert.Equal(new Vector3(0, 0, -5), camera.Transform.Position);
    }

    [Fact]
    public void ACoverIsAnOpaqueQuadOverTheWholeCanvasAreaOnly()
    {
        var page = BuildPage();
        Frame();
        Assert.Equal(page.Background.Color, Unpack(Canvas.DrawList.CoverColor!.Value), new Vector4Comparer());
        Assert.Equal(6, Canvas.DrawList.FirstShown); // the flat cover is a clear

        Rt(page.Background.Owner).SizeDelta = new Vector2(-20, 0); // a margin shows what is below
        Assert.Equal(-1, Frame().Cover);
        Rt(page.Background.Owner).SizeDelta = Vector2.Zero;
        page.Background.Owner.Transform.LocalEulerAngles = new Vector3(0, 0, 2);
        Assert.Equal(-1, Frame().Cover);
        page.Background.Owner.Transform.LocalEulerAngles = Vector3.Zero;
        page.Background.Owner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Assert.Equal(-1, Frame().Cover);
        page.Background.Owner.GetComponent<CanvasGroup>()!.Alpha = 1f;

        var opaque = new Texture(4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        page.Background.Sprite = new Sprite(opaque);
        Assert.Equal(0, Frame().Cover);
        Assert.Null(Canvas.DrawList.CoverColor);
        opaque.SetPixel(1, 1, new Vector4(1, 1, 1, 0.5f));
        Assert.Equal(-1, Frame().Cover);

        // A covering canvas above hides the canvases below it, which send nothing.
        page.Background.Sprite = null;
        var sheet = SceneObject.Create<RectTransform>("Sheet");
        sheet.SetActive(false); // canvases take their place in the drawing order as they are enabled
        var sheetCanvas = sheet.AddComponent<Canvas>();
        sheetCanvas.SortingOrder = 20;
        sheet.SetActive(true);
        Picture(Box("sheet background", sheet, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One));
        var frame = Frame();
        Assert.Same(sheetCanvas, frame.Canvases[frame.Cover]);
        Assert.Equal(0, frame.SubmittedVertices);
    }

    [Fact]
    public void WhileUndrawnTimersTweensEventsAndClicksStillArriveOnTheirFrame()
    {
        var page = BuildPage();
        Settle();
        var clicks = 0;
        page.Button.OnClick.AddListener(() => clicks++);
        var timerFired = double.NaN;
        var due = Host.Clock.Seconds + 0.5;
        _ = Fire();
        async Task Fire()
        {
            await GameTask.Delay(0.5);
            timerFired = Host.Clock.Seconds;
            page.Title.Text = "Timer";
        }

        // The frames up to the timer are left undrawn; the frame on which it fires draws.
        var undrawn = 0;
        var skipped = false;
        while (double.IsNaN(timerFired))
        {
            Frame(out skipped);
            if (skipped) undrawn++;
        }
        Assert.True(undrawn > 20);
        Assert.InRange(timerFired, due, due + HeadlessHost.DefaultStep);
        Assert.False(skipped, "the frame that shows the timer's text is drawn");

        // A tween started by a routine in the middle of the rest.
        Settle();
        Frame(out skipped);
        Assert.True(skipped);
        page.Badge.Owner.AddComponent<Fader>();
        Host.StepUntil(() => page.Badge.Alpha < 1f, what: "the routine's tween to start");
        Assert.False(m_idle.CanSkip(Host.Clock.Seconds, false));

        // A reply from another thread, posted to the main thread while the loop rests.
        Host.StepSeconds(1);
        Settle();
        var context = Host.Loop.Context;
        var poster = new Thread(() => context.Post(_ => page.PopupText.Text = "Server says hi", null));
        poster.Start();
        poster.Join();
        Frame(out skipped);
        Assert.False(skipped);
        Assert.Equal("Server says hi", page.PopupText.Text);

        // A click while resting is taken on the next frame.
        Settle();
        Frame(out skipped);
        Assert.True(skipped);
        Host.Pointer.Position = UiDriver.ScreenCenter(page.Button.Owner);
        Host.Pointer.SetButton(MouseButton.Left, true);
        Frame(out skipped);
        Assert.False(skipped);
        Assert.True(page.Button.IsPressed);
        Host.Pointer.SetButton(MouseButton.Left, false);
        Frame();
        Assert.Equal(1, clicks);
    }

    // Waits a second, then fades the badge.
    private sealed class Fader : Component
    {
        protected override void Start() => StartRoutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return new WaitSeconds(1f);
            var image = GetComponent<Image>()!;
            Tween.To(() => image.Alpha, a => image.Alpha = a, 0.3f, 1f);
        }
    }

    private static Vector4 Unpack(uint c) =>
        new Vector4(c & 255, (c >> 8) & 255, (c >> 16) & 255, c >> 24) / 255f;

    private sealed class Vector4Comparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 0.01f;
        public int GetHashCode(Vector4 v) => 0;
    }
}
