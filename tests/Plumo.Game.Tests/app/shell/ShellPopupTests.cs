/*
 * Checks on a headless host that the shell makes its popups on demand, once each, and puts them at
 * the right place among their siblings, whether they are reached through AppShell or through their
 * own statics. Each test starts from BuildShell, which builds a new shell and steps one frame. It
 * then reads the scene tree, the active flags and the visible texts, and one test destroys the
 * scene to see what the statics still give.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.App.Shell;

/// <summary>The shell's popups are built when first asked for, in their drawing order, through the shell or their statics.</summary>
public sealed class ShellPopupTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private AppShell BuildShell()
    {
        AppShell shell = null!;
        m_host.Build(() => shell = AppShell.Build(new SceneObject("App")));
        m_host.Step();
        return shell;
    }

    [Fact]
    public void PopupsAreBuiltOnFirstUseUnderTheErrorPopupInTheirOrder()
    {
        var shell = BuildShell();
        // The transition page exists from the start, so its parent leads to the overlay that the
        // popups are added to.
        var overlay = shell.TransitionPage.Owner.Parent!;
        // Inactive objects are searched too, so a popup that was built but hidden would be found.
        Assert.Null(overlay.GetComponentInChildren<AlertDialog>(includeInactive: true));
        Assert.Null(overlay.GetComponentInChildren<AttentionPopUp>(includeInactive: true));

        // Asked for out of their drawing order: each still lands between its neighbours.
        var attention = AttentionPopUp.Instance!;
        var alert = shell.AlertDialog;
        var text = shell.TextPopUp;
        Assert.Same(attention, shell.AttentionPopUp);
        Assert.Same(alert, shell.AlertDialog);
        // A higher sibling index is drawn later and so lies on top; the error popup has to be
        // last.
        int At(Component c) => c.Owner.SiblingIndex;
        Assert.All(new[] { attention.Owner, alert.Owner, text.Owner }, o => Assert.Same(overlay, o.Parent));
        Assert.True(At(shell.TransitionPage) < At(text));
        Assert.True(At(text) < At(alert));
        Assert.True(At(alert) < At(attention));
        Assert.True(At(attention) < At(shell.InternetConnection));
        Assert.Equal(overlay.Children.Count - 1, At(shell.FirebaseErrorPopUp));
    }

    [Fact]
    public void StaticsBuildTheShellsPopupAndALoadingShownAtOnceStaysShown()
    {
        BuildShell();
        LoadingPopup.HideLoading(); // hiding one never built builds nothing
        LoadingPopup.ShowLoading(new Vector3(300, 700, 0));
        // The call above also builds the popup. Two frames let its own start-up run, which must
        // not hide it again.
        m_host.Step();
        m_host.Step();
        Assert.True(LoadingPopup.loading!.ActiveInHierarchy);
        LoadingPopup.HideLoading();
        Assert.False(LoadingPopup.loading.ActiveSelf);

        ToolTipManager.ShowToolTip("Tap to pet", 1f);
        // The text appears only once the tooltip has grown, hence the wait just beyond that time.
        m_host.StepSeconds(ToolTipManager.GrowSeconds + 0.1f);
        Assert.Contains("Tap to pet", m_host.VisibleTexts());
        Assert.NotNull(ToolTipManager.ToolTipMessages);
    }

    [Fact]
    public void AShellWhoseSceneIsGoneBuildsNothing()
    {
        var shell = BuildShell();
        shell.TransitionPage.Owner.Parent!.Parent!.Destroy();
        m_host.Step();
        Assert.Null(AttentionPopUp.Instance);
        Assert.Null(LoadingPopup.loading);
        // Nothing is asserted here: the test passes if the call does not throw without a scene.
        LoadingPopup.ShowLoading(Vector3.Zero);
    }
}
