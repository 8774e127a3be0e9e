/*
 * Drives a paged list with drags, the wheel and direct calls, and checks which page it rests on
 * and which events it raises. The constructor builds the pager and runs one frame so that the
 * pages are laid out before a test starts. Both page events write into m_events, so a test can
 * compare their exact order. After an animated move a test calls Settle before it looks at the
 * position.
 */
using System.Numerics;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class ScrollSnapTests : UiTestScene
{
    private readonly List<string> m_events = new();
    private readonly SceneObject m_view;
    private readonly SceneObject m_content;
    private readonly ScrollSnap m_snap;

    /// <summary>A vertical list of five 600 x 800 pages in a viewport of the same size.</summary>
    public ScrollSnapTests()
    {
        m_view = Box("pager", Root, new(600, 800));
        Picture(m_view, new Vector4(1, 1, 1, 0));
        m_view.AddComponent<RectMask>();
        // Anchored to the viewport's top edge with the pivot on top, the content grows downwards,
        // and page n is shown when its anchored y is n * 800.
        m_content = Box("content", m_view, Vector2.Zero, null, new(0, 1), new(1, 1), new(0.5f, 1));
        var group = m_content.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildForceExpandHeight = false;
        m_content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 5; i++) AddPage(i);
        var scroll = m_view.AddComponent<ScrollView>();
        scroll.Content = Rt(m_content);
        m_snap = m_view.AddComponent<ScrollSnap>();
        m_snap.OnPageChanged.AddListener(p => m_events.Add($"page {p}"));
        m_snap.OnSelectionChangeEnded.AddListener(p => m_events.Add($"ended {p}"));
        Host.Step();
    }

    private void AddPage(int i)
    {
        var page = Box($"page{i}", m_content, new(0, 800));
        Picture(page);
        page.AddComponent<Label>().Text = $"Shelter {i}";
    }

    /// <summary>
    /// Waits for the movement itself to end, so the tests don't depend on how long the animation
    /// takes.
    /// </summary>
    private void Settle() => Host.StepUntil(() => !m_snap.IsMoving, 600, what: "list to settle");

    [Fact]
    public void SwipesTurnOnePageAndShortDragsSettleBack()
    {
        Assert.Equal(["Shelter 0"], Host.VisibleTexts());
        Host.DragBy(m_view, new Vector2(0, 250), frames: 6);
        Settle();
        Assert.Equal(1, m_snap.CurrentPage);
        Assert.Equal(["Shelter 1"], Host.VisibleTexts());
        Assert.Equal(800f, Rt(m_content).AnchoredPosition.Y, 1);

        Host.DragBy(m_view, new Vector2(0, 60), frames: 30); // slow and short
        Settle();
        Assert.Equal(1, m_snap.CurrentPage);
        Host.DragBy(m_view, new Vector2(0, -250), frames: 6);
        Settle();
        Assert.Equal(0, m_snap.CurrentPage);
        // The short drag adds only the second "ended 1": coming to rest is reported even when the
        // page stays the same, while a page event needs a real change.
        Assert.Equal(["page 1", "ended 1", "ended 1", "page 0", "ended 0"], m_events);
    }

    [Fact]
    public void NextPreviousAndGoToClampToTheList()
    {
        m_snap.NextPage();
        m_snap.NextPage();
        Settle();
        Assert.Equal(2, m_snap.CurrentPage);
        // Without animation the jump is complete on return, so no Settle is needed. 40 clamps to
        // the last page, 4, at 4 * 800 = 3200.
        m_snap.GoToPage(40, animate: false);
        Assert.Equal(4, m_snap.CurrentPage);
        Assert.Equal(3200f, Rt(m_content).AnchoredPosition.Y, 1);
        m_snap.GoToPage(-3);
        Settle();
        Assert.Equal(0, m_snap.CurrentPage);
        m_snap.PreviousPage();
        Settle();
        Assert.Equal(0, m_snap.CurrentPage);
        // The second NextPage interrupts the first move, so page 1 is announced but never ends.
        // PreviousPage on page 0 only adds another "ended 0".
        Assert.Equal(["page 1", "page 2", "ended 2", "page 4", "ended 4", "page 0", "ended 0", "ended 0"], m_events);
    }

    [Fact]
    public void WheelTurnsPagesAndRefreshFollowsRemovedChildren()
    {
        Host.ScrollWheel(m_view, -1);
        Settle();
        Assert.Equal(1, m_snap.CurrentPage);
        m_snap.GoToPage(4, animate: false);
        // Removing from the end keeps index 3 valid for the next line. The current page 4 is then
        // gone, and Refresh falls back to the last of the three left, page 2.
        m_content.Children[4].Destroy();
        m_content.Children[3].Destroy();
        Host.Step();
        m_snap.Refresh();
        Assert.Equal(2, m_snap.CurrentPage);
        Assert.Equal(["Shelter 2"], Host.VisibleTexts());
    }
}
