/*
 * Checks shell widgets and two scene services (sound and cameras) in a headless engine whose time
 * moves only when a test steps it. The widget tests build their nodes under a canvas through
 * ShellScene.Build, while the sound and camera tests build plain scene objects through
 * m_host.Build. Each test then sets a property, moves the pointer or calls the service, steps as
 * many frames as the effect needs, and reads the component state back. The private helpers at the
 * end hold the setup and the press gesture that several checks share.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Shell;

public sealed class WidgetAndServiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// engine and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The three gestures share one button and one event list, so the list is cleared between them.
    /// A 0.9 s hold reports only "down", and releasing adds nothing. A 1.5 s hold adds a single
    /// "long".
    /// </summary>
    [Fact]
    public void LongPressFiresOnceAfterMoreThanASecondAndSlidingOffCancels()
    {
        var (press, events) = BuildDiceButton();
        Hold(press, 0.9);
        Assert.Equal(["down"], events);

        events.Clear();
        Hold(press, 1.5);
        Assert.Equal(["down", "long"], events);

        events.Clear();
        m_host.Pointer.Position = UiDriver.ScreenCenter(press.Owner);
        m_host.Step();
        m_host.Pointer.SetButton(MouseButton.Left, true);
        // The button stays down for 1.5 s in total, long enough for a long press, but the pointer
        // leaves after 0.5 s. So "exit" must arrive and "long" must not.
        m_host.StepSeconds(0.5);
        m_host.Pointer.Position = new Vector2(5, 5);
        m_host.StepSeconds(1);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step();
        Assert.Equal(["down", "exit"], events);
    }

    /// <summary>
    /// The size delta is the fitted size minus the parent size: fitting gives 500 x 500, so (500 -
    /// 1000, 500 - 500) = (-500, 0), and enveloping gives 1000 x 1000, so (0, 500). The anchored
    /// position is (0.5 - pivot) times the fitted size: for pivot (1, 0.2) that is (-0.5 * 1000,
    /// 0.3 * 1000) = (-500, 300).
    /// </summary>
    public static TheoryData<PivotAwareAspectRatioFitter.AspectMode, Vector2, Vector2, Vector2> Fits => new()
    {
        // mode, pivot, size delta, anchored position; ratio 1 in a 1000 x 500 parent
        { PivotAwareAspectRatioFitter.AspectMode.FitInParent, new(0.5f, 0.5f), new(-500, 0), new(0, 0) },
        { PivotAwareAspectRatioFitter.AspectMode.FitInParent, new(0, 0), new(-500, 0), new(250, 250) },
        { PivotAwareAspectRatioFitter.AspectMode.EnvelopeParent, new(0.5f, 0.5f), new(0, 500), new(0, 0) },
        { PivotAwareAspectRatioFitter.AspectMode.EnvelopeParent, new(1, 0.2f), new(0, 500), new(-500, 300) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void FittersKeepTheRectangleCentredWhateverItsPivot(PivotAwareAspectRatioFitter.AspectMode mode, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchored)
    {
        var fitter = BuildFitter(new Vector2(1000, 500), pivot);
        fitter.aspectMode = mode;
        Assert.Equal(sizeDelta, fitter.rectTransform.SizeDelta);
        Assert.Equal(anchored, fitter.rectTransform.AnchoredPosition);
        // The values above are there as soon as the mode is set; a further frame must not change
        // the size again.
        m_host.Step();
        Assert.Equal(sizeDelta, fitter.rectTransform.SizeDelta);
    }

    [Fact]
    public void FittersLeaveARectangleUnderAnEmptyParentAndStoreWhileDisabled()
    {
        var fitter = BuildFitter(new Vector2(0, 500), new Vector2(0.5f, 0.5f));
        var rt = fitter.rectTransform;
        // A parent of zero width allows no fit, so all four layout values are recorded to show
        // that the attempt changes none of them and only logs a warning.
        var before = (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition);
        var warnings = new List<string>();
        Action<LogLevel, string> sink = (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        Log.AddSink(sink);
        try
        {
            fitter.aspectMode = PivotAwareAspectRatioFitter.AspectMode.FitInParent;
        }
        finally
        {
            // The sink goes in a finally block so that a throwing setter cannot leave it
            // registered and collecting later log lines.
            Log.RemoveSink(sink);
        }
        Assert.Contains(warnings, w => w.Contains("Parent has zero size. Cannot fit to parent.", StringComparison.Ordinal));
        Assert.Equal(before, (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition));

        var width = BuildFitter(new Vector2(800, 600), new Vector2(0.5f, 0.5f));
        width.rectTransform.SizeDelta = new Vector2(300, 0);
        // With both anchors on one point the size delta is the rectangle's real size, so the
        // numbers below can be read as width and height.
        width.rectTransform.Anchor = new Vector2(0.5f, 0.5f);
        width.Enabled = false;
        width.aspectMode = PivotAwareAspectRatioFitter.AspectMode.WidthControlsHeight;
        width.aspectRatio = 2;
        Assert.Equal(new Vector2(300, 0), width.rectTransform.SizeDelta);
        // Mode and ratio set while disabled are only stored; enabling applies them, giving a
        // height of 300 / 2 = 150. With the height in control and ratio 4, the width then becomes
        // 150 * 4 = 600.
        width.Enabled = true;
        Assert.Equal(new Vector2(300, 150), width.rectTransform.SizeDelta);
        width.aspectMode = PivotAwareAspectRatioFitter.AspectMode.HeightControlsWidth;
        width.aspectRatio = 4;
        Assert.Equal(new Vector2(600, 150), width.rectTransform.SizeDelta);
    }

    /// <summary>
    /// The limit is inclusive: with charLimit 4, three characters leave the layout element off, and
    /// four turn it on with the fixed width. The fitter is given only the counter label, so its
    /// reaction also shows that text set on the duplicator reaches that label. No frame is stepped,
    /// so both effects must come with the assignment.
    /// </summary>
    [Fact]
    public void CounterLabelsGetTheirFixedWidthAtTheLimitAndDuplicatesFollowNewTexts()
    {
        Label counter = null!, copy = null!;
        DeliveryInfoSizeFitter fitter = null!;
        TextDuplicator duplicator = null!;
        ShellScene.Build(m_host, canvas =>
        {
            var row = Widgets.Node("Row", canvas, new Vector2(600, 100));
            var o = Widgets.Node("Counter", row, new Vector2(100, 100));
            o.AddComponent<LayoutElement>();
            counter = o.AddComponent<Label>();
            copy = Widgets.Text(canvas, "", name: "Copy");
            fitter = o.AddComponent<DeliveryInfoSizeFitter>();
            fitter.deliveryInfoCounter = counter;
            fitter.charLimit = 4;
            fitter.fixedWidth = 240;
            duplicator = o.AddComponent<TextDuplicator>();
            duplicator.rootText = counter;
            duplicator.duplicateTargets = [copy];
            return row;
        });
        duplicator.text = "123";
        Assert.False(fitter.layoutElement!.Enabled);
        Assert.Equal("123", copy.Text);
        duplicator.text = "1234";
        Assert.True(fitter.layoutElement.Enabled);
        Assert.Equal(240, fitter.layoutElement.PreferredWidth);

        // The copy is spoiled on purpose: assigning the text the duplicator already has must not
        // push it to the targets again.
        copy.Text = "stale";
        duplicator.text = "1234";
        Assert.Equal("stale", copy.Text);
    }

    [Fact]
    public void GlowLoopsWhileEnabledAndStopsWhereItIs()
    {
        FxGlow glow = null!;
        ShellScene.Build(m_host, canvas =>
        {
            var o = Widgets.Node("Glow", canvas);
            var rays = Widgets.Node("Rays", o);
            glow = o.AddComponent<FxGlow>();
            glow.sunyays = rays.AddComponent<CanvasGroup>();
            glow.additionalGlow = Widgets.Node("Halo", o).Transform;
            return o;
        });
        m_host.StepSeconds(1.75);
        Assert.InRange(glow.sunyays!.Alpha, 0.3f, 0.5f);
        m_host.StepSeconds(3.5);
        Assert.InRange(glow.sunyays.Alpha, 0.3f, 0.5f); // on its way back up
        // Disabling must freeze the animation at its current values, neither resetting nor
        // finishing it, hence the exact comparison after another second.
        glow.Enabled = false;
        var alpha = glow.sunyays.Alpha;
        var scale = glow.additionalGlow!.LocalScale;
        m_host.StepSeconds(1);
        Assert.Equal(alpha, glow.sunyays.Alpha);
        Assert.Equal(scale, glow.additionalGlow.LocalScale);
    }

    [Fact]
    public void SoundsPlayByExactNameOnTheirOwnSources()
    {
        SoundManager manager = null!;
        m_host.Build(() =>
        {
            var o = new SceneObject("Sounds");
            // The object is inactive while the manager is added, so the sound list is in place
            // before activation brings the manager to life.
            o.SetActive(false);
            manager = o.AddComponent<SoundManager>();
            manager.sounds = SoundManager.DefaultSounds();
            o.SetActive(true);
        });
        Assert.Same(manager, SoundManager.instance);
        Assert.All(manager.sounds, s => Assert.NotNull(s.clip));
        var smallWin = manager.sounds.Single(s => s.name == "smallWin").source!;
        manager.Play("smallWin");
        m_host.StepSeconds(0.2);
        // PlayOnce leaves a sound that is already running alone, so its time stays near 0.2 s,
        // whereas Play starts it again from zero.
        manager.PlayOnce("smallWin");
        Assert.True(smallWin.Time > 0.1f);
        manager.Play("smallWin");
        Assert.Equal(0f, smallWin.Time);

        // On an idle source PlayOnce does start playback. The one-shot is counted apart from it on
        // the same source, so the looping music goes on.
        manager.PlayOnce("bgSound2");
        manager.PlayOneShot("bgSound2");
        var music = manager.sounds.Single(s => s.name == "bgSound2").source!;
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(1, music.OneShotCount);
        manager.Pause("bgSound2");
        Assert.False(music.IsPlaying);

        var lines = new List<string>();
        Action<LogLevel, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        try
        {
            // Names are matched with case: "SmallWin" is not "smallWin", and the miss is logged
            // instead of thrown.
            manager.Play("SmallWin");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Contains(lines, l => l.Contains("Sound: SmallWin not found!", StringComparison.Ordinal));

        manager.Mute();
        Assert.True(manager.IsMuted() && manager.sounds.All(s => s.source!.Mute));
        manager.Unmute();
        Assert.False(manager.IsMuted());
        // A manager that was never placed in a scene or given sounds must still answer, with
        // false.
        Assert.False(new SoundManager().IsMuted());
    }

    [Fact]
    public void SelectingACameraRaisesItAndRestartsTheRig()
    {
        CamerasController controller = null!;
        m_host.Build(() =>
        {
            var root = new SceneObject("World");
            root.SetActive(false);
            controller = CamerasController.Create(root);
            root.SetActive(true);
        });
        // The brain picks its active camera during a frame, so a step is needed here and after a
        // selection before it is asked.
        m_host.Step();
        var brain = Scene.FindFirst<CameraBrain>()!;
        Assert.Equal(15, CamerasController.cameras.Count);
        Assert.Equal(CameraType.MyDogsCam, Entry(brain.ActiveVirtualCamera).cameraType);

        CamerasController.SelectCamera(CameraType.PetCam);
        m_host.Step();
        Assert.Equal(CameraType.PetCam, Entry(brain.ActiveVirtualCamera).cameraType);
        Assert.All(CamerasController.cameras, e => Assert.Equal(e.cameraType == CameraType.PetCam ? 10 : 1, e.camera.Priority));

        // A value that matches no entry still lowers every camera to 1, including the one raised
        // before, and raises none.
        CamerasController.SelectCamera((CameraType)99);
        Assert.All(CamerasController.cameras, e => Assert.Equal(1, e.camera.Priority));
        Assert.NotNull(CameraEffect.instance?.plumos);
    }

    /// <summary>
    /// Goes from the engine camera the brain reports back to the controller's own entry, a
    /// different type of the same name that wraps it. Single makes the test fail unless exactly one
    /// entry holds that camera.
    /// </summary>
    private static CamerasController.VirtualCamera Entry(Plumo.Engine.VirtualCamera? camera) =>
        CamerasController.cameras.Single(e => e.camera == camera);

    /// <summary>
    /// The returned list is the one the callbacks write to, so its order is the order of the
    /// events. Init takes the callbacks as long press, down, exit.
    /// </summary>
    private (LongPress Press, List<string> Events) BuildDiceButton()
    {
        var events = new List<string>();
        var press = ShellScene.Build(m_host, canvas =>
        {
            var button = Widgets.PrimaryButton(canvas, "Roll");
            var longPress = button.Owner.AddComponent<LongPress>();
            longPress.Init(() => events.Add("long"), () => events.Add("down"), () => events.Add("exit"));
            return longPress;
        });
        return (press, events);
    }

    /// <summary>
    /// Performs a whole press at the centre of the button. The pointer gets a frame there before
    /// the button goes down, and the last step lets the release be handled before the caller reads
    /// the events.
    /// </summary>
    private void Hold(LongPress press, double seconds)
    {
        m_host.Pointer.Position = UiDriver.ScreenCenter(press.Owner);
        m_host.Step();
        m_host.Pointer.SetButton(MouseButton.Left, true);
        m_host.StepSeconds(seconds);
        m_host.Pointer.SetButton(MouseButton.Left, false);
        m_host.Step();
    }

    /// <summary>
    /// Gives a 100 x 100 child under a parent of the wanted size. The pivot is set before the
    /// fitter is added, so the fitter meets it from the start.
    /// </summary>
    private PivotAwareAspectRatioFitter BuildFitter(Vector2 parentSize, Vector2 pivot) =>
        ShellScene.Build(m_host, canvas =>
        {
            var parent = Widgets.Node("Parent", canvas, parentSize);
            var photo = Widgets.Node("Photo", parent, new Vector2(100, 100));
            photo.Rect().Pivot = pivot;
            return photo.AddComponent<PivotAwareAspectRatioFitter>();
        });
}
