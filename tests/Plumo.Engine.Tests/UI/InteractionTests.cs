/*
 * Drives buttons, toggles, sliders and scroll views through simulated pointer input and checks
 * what the handlers saw. A test builds its objects under Root, moves the pointer or calls a Host
 * gesture, and steps frames so that events and animations run. Results come back through lists
 * filled by listeners, through component state, or directly from EventSystem.Raycast. MakeButton
 * and MakeList build the shared scenes, while PointerProbe and OnDown hook into the pointer events
 * of one object.
 */
using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class InteractionTests : UiTestScene
{
    /// <summary>
    /// The listener adds to the very list that is returned, so a test can read it after any later
    /// click without fetching it again.
    /// </summary>
    private (SceneObject Object, Button Button, List<string> Clicks) MakeButton(string name, SceneObject parent, Vector2 size, Vector2? at = null)
    {
        var o = Box(name, parent, size, at);
        Picture(o);
        var b = o.AddComponent<Button>();
        var clicks = new List<string>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return (o, b, clicks);
    }

    [Fact]
    public void ClickReachesTheTopmostTargetOnly()
    {
        var (below, _, belowClicks) = MakeButton("below", Root, new(400, 400));
        // A later sibling lies above an earlier one, so this button covers the middle of the
        // first.
        var (above, _, aboveClicks) = MakeButton("above", Root, new(200, 200));
        Host.Click(above);
        Assert.Equal(["above"], aboveClicks);
        Assert.Empty(belowClicks);
        Assert.Throws<InvalidOperationException>(() => Host.Click(below)); // its centre is covered
        // The lower button reaches 200 units from the centre and the upper one 100, so a point 20
        // units in from the corner belongs to the lower one alone.
        Host.ClickAt(Canvas.CanvasToScreen(CanvasRect(below).Min + new Vector2(20, 20)));
        Assert.Equal(["below"], belowClicks);
    }

    [Fact]
    public void PressThatLeavesTheButtonDoesNotClick()
    {
        var (o, button, clicks) = MakeButton("play", Root, new(200, 100));
        var log = new List<string>();
        var probe = o.AddComponent<PointerProbe>();
        probe.Log = log;
        var centre = UiDriver.ScreenCenter(o);
        // The pointer rests on the button for a frame before the press, which puts "enter" ahead
        // of "down" in the log. Every further change of input also gets its own step, so that move
        // and release are seen as separate events.
        Host.Pointer.Position = centre;
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
        Assert.True(button.IsPressed);
        Host.StepSeconds(0.2);
        Assert.True(o.Transform.LocalScale.X < 0.97f); // pressed look
        Host.Pointer.Position = new Vector2(5, 5);
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
        Assert.Empty(clicks);
        // The release still reaches the object that was pressed, though the pointer has left it;
        // only the click is withheld.
        Assert.Equal(["enter", "down", "exit", "up"], log);
        Host.StepSeconds(0.3);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tap_the_screen_takes_from_its_target_fails_at_once_naming_what_took_it()
    {
        var (o, _, clicks) = MakeButton("invite", Root, new(200, 100));
        // Created after the target and larger than it, so it takes the hits once active. It starts
        // inactive because Host.Click refuses a target that is already covered, and the tap has to
        // begin normally.
        var (cover, _, coverClicks) = MakeButton("spinner", Root, new(300, 300));
        Box("caption", cover, new(200, 50)).AddComponent<Label>().Text = "Loading";
        cover.SetActive(false);
        // The list is built again as the finger goes down: the release finds the spinner.
        o.AddComponent<OnDown>().Then = () => cover.SetActive(true);
        var lost = Assert.Throws<InvalidOperationException>(() => Host.Click(o));
        Assert.Contains("the screen changed during the tap", lost.Message);
        Assert.Contains("Loading", lost.Message);
        Assert.Empty(clicks);
        // Press and release fell on different objects, so neither button may count a click.
        Assert.Empty(coverClicks);
    }

    private sealed class OnDown : Component, IPointerDownHandler
    {
        /// <summary>
        /// Does nothing by default, so a press before a test assigns an action has no effect.
        /// </summary>
        public Action Then = () => { };
        public void OnPointerDown(PointerEventData e) => Then();
    }

    [Fact]
    public void DisabledButtonsAndGroupsIgnorePresses()
    {
        var panel = Box("panel", Root, new(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        var (o, button, clicks) = MakeButton("ok", panel, new(200, 100));
        button.Interactable = false;
        // A disabled button still takes the pointer, so Host.Click does not throw here; the press
        // just has no result.
        Host.Click(o);
        button.Interactable = true;
        // The button itself is enabled again, so this time only the group above it can stop the
        // click.
        group.Interactable = false;
        Host.Click(o);
        Assert.Empty(clicks);
        group.Interactable = true;
        Host.Click(o);
        Assert.Equal(["ok"], clicks);
    }

    [Fact]
    public void HitTestRespectsMasksGroupsAndAlphaThreshold()
    {
        var viewport = Box("viewport", Root, new(200, 200));
        viewport.AddComponent<RectMask>();
        // The viewport reaches 100 units up from its centre and this button starts at 250, so no
        // part of it is inside the mask.
        var (inside, _, _) = MakeButton("inside", viewport, new(100, 100), new(0, 300)); // outside the mask
        var canvasPoint = CanvasRect(inside).Center;
        var screen = Canvas.CanvasToScreen(canvasPoint);
        Host.Step();
        Assert.Null(EventSystem.Raycast(screen));
        // The point stays the same and only the mask is switched off, which shows that the mask
        // caused the miss.
        viewport.GetComponent<RectMask>()!.Enabled = false;
        Assert.Equal(inside, EventSystem.Raycast(screen)?.Owner);

        // A group that does not block raycasts lets the pointer through to what is below.
        var (under, _, _) = MakeButton("under", Root, new(300, 300), new(-300, 0));
        var overlay = Box("overlay", Root, new(300, 300), new(-300, 0));
        Picture(overlay);
        var g = overlay.AddComponent<CanvasGroup>();
        var point = Canvas.CanvasToScreen(CanvasRect(under).Center);
        Assert.Equal(overlay, EventSystem.Raycast(point)?.Owner);
        g.BlocksRaycasts = false;
        Assert.Equal(under, EventSystem.Raycast(point)?.Owner);

        // An image with a minimum alpha is hit only where its sprite is opaque enough.
        var tex = new Texture(2, 1, [255, 255, 255, 255, 255, 255, 255, 0]);
        var shaped = Box("shaped", Root, new(200, 100), new(300, -500));
        var img = Picture(shaped);
        img.Sprite = new Sprite(tex);
        img.AlphaHitTestMinimumThreshold = 0.1f;
        var r = CanvasRect(shaped);
        Assert.Equal(shaped, EventSystem.Raycast(Canvas.CanvasToScreen(new Vector2(r.X + 50, r.Center.Y)))?.Owner);
        Assert.Null(EventSystem.Raycast(Canvas.CanvasToScreen(new Vector2(r.X + 150, r.Center.Y))));
    }

    [Fact]
    public void DragInAScrollViewTakesThePressFromAButtonAndGlides()
    {
        var (view, content, scroll) = MakeList(20);
        var firstRow = content.Children[0];
        var clicks = new List<int>();
        firstRow.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(0));
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The drag starts on a row that has a button: the scroll view must take the press over, or
        // the release would count as a click.
        Host.DragBy(firstRow, new Vector2(0, 400), frames: 8);
        Assert.Empty(clicks);
        var afterDrag = Rt(content).AnchoredPosition.Y;
        // The content follows the pointer nearly one to one, with 20 units of tolerance either
        // way.
        Assert.InRange(afterDrag, 380f, 420f);
        Host.StepSeconds(1);
        Assert.True(Rt(content).AnchoredPosition.Y > afterDrag + 50, "keeps gliding after release");
        // Long enough for the glide to die out: the velocity must be exactly zero, and the content
        // must not rest beyond either end.
        Host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void ElasticEdgeSpringsBackAndWheelScrolls()
    {
        var (view, content, scroll) = MakeList(20);
        Host.Step();
        Host.DragBy(view, new Vector2(0, -300)); // pull down past the top
        var pulled = Rt(content).AnchoredPosition.Y;
        // Past the edge the content moves less than the pointer does, so it ends somewhere between
        // 0 and -300.
        Assert.True(pulled < 0 && pulled > -300, $"rubber band holds back: {pulled}");
        Host.StepSeconds(1.5);
        Assert.Equal(0f, Rt(content).AnchoredPosition.Y, 1);

        Host.ScrollWheel(view, -2);
        // A negative wheel step scrolls towards the end, which moves the content up and makes its
        // Y grow.
        Assert.Equal(2 * scroll.ScrollSensitivity, Rt(content).AnchoredPosition.Y, 1);
        scroll.VerticalNormalizedPosition = 0;
        Host.Step();
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        // At the end the content has moved by its height less the viewport's: 2,000 - 500 = 1,500.
        Assert.Equal(20 * 100 - 500, Rt(content).AnchoredPosition.Y, 1);
    }

    /// <summary>A 400 x 500 viewport with a column of 100-unit rows, the content pinned to the top.</summary>
    private (SceneObject View, SceneObject Content, ScrollView Scroll) MakeList(int rows)
    {
        var view = Box("list", Root, new(400, 500));
        Picture(view, new Vector4(1, 1, 1, 0));
        view.AddComponent<RectMask>();
        // The anchors stretch the content across the width of the viewport and the pivot sits on
        // its top edge. AnchoredPosition.Y is therefore 0 at the top and equals the distance
        // scrolled, which the scroll tests rely on.
        var content = Box("content", view, new(0, 0), null, new(0, 1), new(1, 1), new(0.5f, 1));
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandHeight = false;
        // The content starts with no height; the fitter gives it that of its rows, 2,000 units for
        // 20 rows.
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < rows; i++)
        {
            // The width of 0 is replaced by the layout group, which controls it; the height of 100
            // is kept.
            var row = Box($"row{i}", content, new(0, 100));
            Picture(row);
            var label = row.AddComponent<Label>();
            label.Text = $"Row {i}";
        }
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = Rt(content);
        return (view, content, scroll);
    }

    [Fact]
    public void VisibleTextsListOnlyWhatAPlayerSees()
    {
        MakeList(20);
        // Placed well below the list's viewport, so its group's alpha alone keeps the text out of
        // the result.
        var hidden = Box("hidden", Root, new(100, 100), new(0, -700));
        hidden.AddComponent<Label>().Text = "secret";
        hidden.AddComponent<CanvasGroup>().Alpha = 0;
        var tagged = Box("tagged", Root, new(400, 100), new(0, -800));
        tagged.AddComponent<Label>().Text = "<b>Hello</b>";
        Host.Step();
        // Five rows of 100 units fill the 500-unit viewport, so Row 5 begins just at its lower
        // edge and is left out. Markup is stripped from the reported text.
        Assert.Equal(["Row 0", "Row 1", "Row 2", "Row 3", "Row 4", "Hello"], Host.VisibleTexts());
    }

    [Fact]
    public void TogglesAndSlidersFollowThePointer()
    {
        var t = Box("toggle", Root, new(120, 60), new(0, 400));
        Picture(t);
        var mark = Box("mark", t, new(40, 40));
        var toggle = t.AddComponent<Toggle>();
        toggle.Checkmark = Picture(mark);
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        Host.Click(t);
        Host.Click(t);
        Assert.Equal([true, false], values);
        Assert.False(toggle.Checkmark.Enabled);

        var s = Box("slider", Root, new(400, 40), new(0, -400));
        Picture(s);
        var fill = Box("fill", s, Vector2.Zero, null, Vector2.Zero, Vector2.One);
        Picture(fill);
        var slider = s.AddComponent<Slider>();
        slider.FillRect = Rt(fill);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var r = CanvasRect(s);
        // A click 30% along a range of 0 to 10 gives 3.
        Host.ClickAt(Canvas.CanvasToScreen(new Vector2(r.X + r.Width * 0.3f, r.Center.Y)));
        Assert.Equal(3f, slider.Value);
        // The drag ends 50 units beyond the right edge, so the value has to be held at the
        // maximum.
        Host.Drag(Canvas.CanvasToScreen(new Vector2(r.X + r.Width * 0.3f, r.Center.Y)), Canvas.CanvasToScreen(new Vector2(r.XMax + 50, r.Center.Y)));
        Assert.Equal(10f, slider.Value);
        // The fill's rectangle is read after a frame has passed, so that it reflects the new
        // value.
        Host.Step();
        Assert.Equal(r.Width, CanvasRect(fill).Width, 2);
    }

    private sealed class PointerProbe : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// A test puts its own list here and keeps the reference, so it can read the order of
        /// events directly.
        /// </summary>
        public List<string> Log = new();
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }
}
