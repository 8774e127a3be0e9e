/*
 * Checks the hub's routes by calling them on a running scene, stepping the host's time, and then
 * looking at which pages are open, what was logged and what was requested. Most of the box tests
 * put a PageProbe in the box page's place, so an opening is a plain count. The hub must be started
 * before its pages are replaced, because the start creates it. Static state that the tests change,
 * such as the tutorial flag and the current hub scene, is put back by the base class's Dispose.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>The hub's life across scene loads, the box opening, the ways back to the game and adding a dog.</summary>
public sealed class HubRoutesTests(LocalBackendFixture backend) : HubTest(backend)
{
    /// <summary>
    /// A static event outlives a scene, so a hub that did not detach would stay subscribed after a
    /// reload. Two reloads would then leave three handlers.
    /// </summary>
    [Fact]
    public void After_two_scene_loads_each_static_event_has_one_live_handler()
    {
        StartHub();
        ReloadScene();
        ReloadScene();

        // Other objects may listen too, so only handlers whose target is a hub are counted, and
        // the one left must be the current hub.
        var loaded = DataBaseRef.userDataLoaded!.GetInvocationList().Where(d => d.Target is AppUI).ToList();
        Assert.Same(Hub, Assert.Single(loaded).Target);
        AppUI.RaiseOpenMyDogToChooseDog();
        Assert.True(Hub.myDogsChooseDogPage!.Owner.ActiveSelf);
        Assert.Single(Scene.FindAll<MyDogsChooseDogPage>());
        Assert.Single(Scene.FindAll<AppUI>());
    }

    /// <summary>
    /// The event is raised by hand with nobody signed in. The mark limits the check to requests
    /// made after the start, and only shelter and pet requests are ruled out.
    /// </summary>
    [Fact]
    public void User_data_loaded_while_signed_out_starts_no_reload()
    {
        StartHubSignedOut();
        var mark = LogMark();

        DataBaseRef.userDataLoaded?.Invoke();
        Host.StepSeconds(1);

        Assert.DoesNotContain(RequestsSince(mark), r => r.Contains("/shelters", StringComparison.Ordinal) || r.Contains("/pets", StringComparison.Ordinal));
    }

    /// <summary>
    /// TransitionOut closes the page and runs its callback before it returns, hence "first closed"
    /// ahead of "returned". The delayed page is still closed after 1.4 seconds and open after 1.6,
    /// either side of its 1.5, and opening the first page in between does not cancel it.
    /// </summary>
    [Fact]
    public void The_transition_primitives_open_and_close_in_their_order()
    {
        StartHubSignedOut();
        var (first, second) = (PageProbe.Create("First"), PageProbe.Create("Second"));
        first.Owner.SetActive(true);
        var order = new List<string>();

        AppUI.TransitionOut(first, () => order.Add(first.Owner.ActiveSelf ? "first open" : "first closed"));
        order.Add("returned");
        Hub.TransitionInWithDelay(second, 1.5f);
        AppUI.TransitionIn(first);
        Host.StepSeconds(1.4);
        Assert.False(second.Owner.ActiveSelf);
        Host.StepSeconds(0.2);

        Assert.Equal(["first closed", "returned"], order);
        Assert.True(second.Owner.ActiveSelf && first.Owner.ActiveSelf);
    }

    /// <summary>
    /// A second request restarts the wait. The check at 1.0 second is only 0.5 after the second
    /// request, so nothing is open; at 1.35 it is 0.85 after it and the box has opened. The last
    /// second shows that the first request does not open it late.
    /// </summary>
    [Fact]
    public void Two_delayed_box_requests_within_the_delay_open_one_box_page_for_the_second()
    {
        var box = StartWithBoxPage();

        Hub.GameToBox(1, false, 0, 0, delayed: true);
        Host.StepSeconds(0.5);
        Hub.GameToBox(2, false, 0, 0, delayed: true);
        Host.StepSeconds(0.5);
        Assert.Equal(0, box.Opened); // the first would have opened by now

        Host.StepSeconds(0.35);
        Assert.Equal(1, box.Opened);
        Host.StepSeconds(1);
        Assert.Equal(1, box.Opened);
    }

    /// <summary>
    /// The 1.5 seconds are well past the delay, so a wait that outlived the disabling would have
    /// shown up as an opening.
    /// </summary>
    [Fact]
    public void Disabling_the_hub_while_the_box_waits_opens_nothing()
    {
        var box = StartWithBoxPage();

        Hub.GameToBox(1, false, 0, 0, delayed: true);
        Hub.Enabled = false;
        Host.StepSeconds(1.5);

        Assert.Equal(0, box.Opened);
    }

    /// <summary>
    /// Puts a probe where the hub would build its own box page, routes to that page and not the
    /// beta one, and marks the tutorial as seen so it cannot hold the box back.
    /// </summary>
    private PageProbe StartWithBoxPage()
    {
        StartHubSignedOut();
        var box = PageProbe.Create("BoxPage");
        Hub.boxPage = box;
        RemoteConfig.UseNewBoxPage = false;
        Hub.hasShownBoxTutorial = true;
        return box;
    }

    /// <summary>
    /// The tutorial is due on a device that has not shown it, at 10 rolls but not at 100. A delayed
    /// request needs the package tutorial setting as well, which is why rows four and five differ;
    /// an immediate one does not. The last row keeps the tutorial page, so there the tutorial
    /// really shows.
    /// </summary>
    [Theory]
    [InlineData(false, 10, false, false, true, false)]
    [InlineData(true, 10, false, false, false, false)]
    [InlineData(false, 100, false, false, false, false)]
    [InlineData(false, 10, true, false, false, false)]
    [InlineData(false, 10, true, true, true, false)]
    [InlineData(false, 10, false, false, true, true)]
    public void The_box_tutorial_comes_first_once_per_device_and_counts_as_seen_only_when_it_showed(bool shownBefore, int rollsSum, bool delayed,
        bool packageTutorial, bool tutorial, bool tutorialPage)
    {
        // Stored before the start, so the hub begins with it as its own flag.
        GameSettings.HasShownBoxTutorial = shownBefore;
        StartHubSignedOut();
        var box = PageProbe.Create("BoxPage");
        Hub.boxPage = box;
        var explainer = tutorialPage ? Hub.boxTutorialPage : null;
        // A page set to null counts as given, so the hub logs it as not available instead of
        // building it.
        if (!tutorialPage) Hub.boxTutorialPage = null;
        RemoteConfig.UseNewBoxPage = false;
        DataBaseRef.UserData = new UserData { rollsSum = rollsSum };
        RemoteConfig.ShowPackageTutorial = packageTutorial;

        Hub.GameToBox(1, false, 0, 0, delayed);
        Host.StepSeconds(1);

        // Without a tutorial page the box opens at once and the tutorial stays due; a shown one holds the box until it closes.
        Assert.Equal(tutorial && !tutorialPage ? 1 : 0, HubLog.NotAvailable(nameof(AppUI.ShowBoxTutorial), "HowItWorksPage"));
        // With no tutorial page the explainer is null, and the comparison with true turns that
        // into false.
        Assert.Equal(tutorial && tutorialPage, explainer?.Owner.ActiveSelf == true);
        Assert.Equal(tutorial && tutorialPage ? 0 : 1, box.Opened);
        Assert.Equal(shownBefore || (tutorial && tutorialPage), GameSettings.HasShownBoxTutorial);
        Assert.Equal(shownBefore || (tutorial && tutorialPage), Hub.hasShownBoxTutorial);
        if (!(tutorial && tutorialPage)) return;

        // Its OK, once it has come in, closes it and opens the box.
        Host.StepUntil(() => explainer!.okButton!.Alpha >= 1, what: "the explainer's OK");
        // The OK fades in, so the click waits until it is fully visible.
        Host.Click(explainer!.closeButton!);
        Host.StepUntil(() => box.Opened == 1 && !explainer.Owner.ActiveSelf, what: "the box after the explainer");
    }

    /// <summary>
    /// Four origins are tried. The two box pages ask for no check, the dog profile and null ask for
    /// one each, which gives 2.
    /// </summary>
    [Fact]
    public void Back_to_the_game_checks_the_box_except_from_a_box_page()
    {
        StartHubSignedOut();
        var box = PageProbe.Create("BoxPage");
        var beta = PageProbe.Create("BoxPageBeta");
        var profile = PageProbe.Create("DogProfileBook");
        (Hub.boxPage, Hub.boxBeta) = (box, beta);
        // The route alone: a recorder in the hub scene's place counts the checks it asks for.
        var scene = new CountingHubScene();
        // Replaces the scene after the hub has started, so only checks from the four calls below
        // are counted.
        HubScene.Current = scene;

        foreach (var from in new Component?[] { box, beta, profile, null }) Hub.BackToGame(from);

        Assert.Equal(2, scene.DeliveryChecks);
        Assert.True(Hub.mainGamePage!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_dog_that_cannot_be_added_clears_the_clouds_and_says_so()
    {
        StartHub();
        // Copied to a list, because comparing the live collection with itself later would prove
        // nothing.
        var before = DataBaseRef.pets!.petCollection.Keys.ToList();

        Hub.ChooseDogToGame("99999", "no-such-shelter", false);
        Host.StepUntil(() => Host.VisibleTexts().Contains(AppUI.AddDogFailedTitle), what: "the error dialog");
        // The dialog and the clearing of the clouds are awaited separately, so the test does not
        // depend on both ending in the same frame.
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");

        Assert.Contains(AppUI.AddDogFailedText, Host.VisibleTexts());
        Assert.Equal(before, DataBaseRef.pets!.petCollection.Keys.ToList());
        Assert.Equal(0, HubLog.NotAvailable(nameof(AppUI.ChooseDogToGame), "MainGamePage"));
    }

    [Fact]
    public void Choosing_a_dog_the_player_has_does_nothing()
    {
        // Adopted before the start, so the hub's load already contains the dog when it is chosen.
        Adopt(100002);
        StartHub();
        var mark = LogMark();

        Hub.ChooseDogToGame(Text(100002), OrgOf(100002), false);
        Host.StepSeconds(0.5);

        Assert.False(Hub.transitionPage!.Owner.ActiveSelf);
        // Only the hub's shelter reload after the load talks to the backend: nothing is added. The telemetry
        // sinks (analytics, crash reports) send their queues whenever they fill, and the device's push token is
        // registered after the load whenever the messaging service hands it over, so they are not counted.
        Assert.DoesNotContain(RequestsSince(mark), r => !r.StartsWith("GET ", StringComparison.Ordinal) &&
                                                        !r.Contains(" /emulator/", StringComparison.Ordinal) &&
                                                        !r.Contains("/set-token/", StringComparison.Ordinal));
    }

    /// <summary>
    /// Forwards everything except the delivery check to a real game scene, so the routes keep their
    /// other effects.
    /// </summary>
    private sealed class CountingHubScene : IHubScene
    {
        private readonly GameHubScene m_game = new();

        public int DeliveryChecks { get; private set; }

        /// <summary>
        /// Counts without forwarding, so no actual check runs and changes which page is open.
        /// </summary>
        public void DeliveryCheck() => DeliveryChecks++;
        public void SetDogTouchable(bool touchable) => m_game.SetDogTouchable(touchable);
        public void MakeDogClean(float time) => m_game.MakeDogClean(time);
        public void SetDogSceneEnabled(bool enabled) => m_game.SetDogSceneEnabled(enabled);
        public void ShowDog() => m_game.ShowDog();
        public void HideHealthBar() => m_game.HideHealthBar();
        public void SetRoadDesign(int design) => m_game.SetRoadDesign(design);
        public void CheckAndLoadBuild(BuildManager.BuildStruct build, string organizationID, Shelter shelter) =>
            m_game.CheckAndLoadBuild(build, organizationID, shelter);
        public void RotateDogToCam() => m_game.RotateDogToCam();
        public void TurnOffLights() => m_game.TurnOffLights();
        public void SetLightTimeOfDay() => m_game.SetLightTimeOfDay();

        /// <summary>
        /// Subscribers are attached to the inner scene itself, so its own raising of the event
        /// reaches them with no relay here.
        /// </summary>
        public event Action? MiniGameNoPrizeExit
        {
            add => m_game.MiniGameNoPrizeExit += value;
            remove => m_game.MiniGameNoPrizeExit -= value;
        }
    }
}
