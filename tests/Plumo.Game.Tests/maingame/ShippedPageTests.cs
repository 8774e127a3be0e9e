/*
 * Drives one ShippedPage through a headless host and checks the shown texts, the pager, the
 * entrance, the milestones and the closing. The constructor builds the page on a canvas, and Open
 * then sets the shelter's watch count, activates the page, calls Init and steps frames so the
 * animations can run. A test may call Open several times on the same page, so closing has to leave
 * it ready for another opening. Configuration, user data and message hooks are static, so tests
 * set them before Open and remove the hooks afterwards. Explanation requests land in a list
 * through the callback handed to Init.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Utils.Media;

namespace Plumo.Game.Tests;

/// <summary>
/// The shipped page drawn headless: what went out as the player reads it, the pager, the claim, and the shelter's
/// map fetched from the local backend's storage over loopback.
/// </summary>
public sealed class ShippedPageTests : DogOpsTest
{
    private readonly ShippedPage m_page;
    /// <summary>
    /// Filled by the callback that Open passes to Init, one entry for each request. Headers and
    /// texts are copied into new arrays, so a later change to the page's own collections can't
    /// alter what was recorded.
    /// </summary>
    private readonly List<(int Count, string? Image, string[] Headers, string[] Texts)> m_explained = [];

    public ShippedPageTests(LocalBackendFixture backend) : base(backend)
    {
        ShippedPage? page = null;
        // The page is created inside the host's build callback and carried out through a local,
        // which the constructor needs filled by the time Build returns.
        Host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Pages");
            canvas.AddComponent<Canvas>();
            page = ShippedPage.Build(canvas);
        });
        m_page = page!;
    }

    public override void Dispose()
    {
        // The hook is static and would outlive this test, still counting into its closure, so it
        // is cleared before the base class tears down.
        ShippedPage.setJustFinishedSendingDeliveries = null;
        base.Dispose();
    }

    /// <summary>
    /// Defaults give a single delivery to the dog and an empty shelter id. Tests raise perDog to
    /// choose between the milestones page and the plain close button, and pass org when the video
    /// count or the map matters.
    /// </summary>
    private static ShippedData Record(float plumos, float meals, int toys, float medical = 0, int perDog = 1, string org = "") => new()
    {
        dogName = "Maple", plumoCount = plumos, mealCount = meals, toysCount = toys, medSuppliesCount = medical, deliveriesPerDog = perDog,
        shelterName = "Happy Tails", shelterAddress = new ShelterAddress { city = "Portland", state = "OR" }, orgID = org,
    };

    // The shelter's video has been watched twice unless a test says otherwise, so the entrance plays at once.
    private void Open(ShippedData data, bool multiplied = false, ShippedPage.ShippedPageType type = ShippedPage.ShippedPageType.Normal,
        IReadOnlyCollection<DeliveryAnimalDTO>? packages = null, int watched = 2, NonRewardedAdPopUp? ad = null, double settle = 6)
    {
        // The count has to be stored before Init, because it decides whether the shelter's video
        // opens first. It is overwritten on every call, so a test that opens the page repeatedly
        // must pass the count it wants each time.
        GameSettings.SetShelterVideoWatchCount(data.orgID ?? "", watched);
        // The photos the page loads resume on the frame loop. Started before a frame of this test ran, they would
        // resume through the test framework's context, which waits for them after the test and may wait forever
        // when a photo answers after the last frame.
        Host.Step();
        m_page.Owner.SetActive(true);
        m_page.Init(data, false, true, null, null, null, type, packages, multiplied, null, ad,
            (count, _, image, headers, texts, _) => m_explained.Add((count, image, [.. headers], [.. texts])));
        // The default six seconds let the entrance finish before the texts are read. Tests that
        // look at an earlier moment pass a shorter settle.
        Host.StepSeconds(settle);
    }

    /// <summary>
    /// Amounts are doubled before they are cut to whole numbers: 1.5 plumos multiplied give 3, not
    /// 2, while 2.7 unmultiplied give 2. The total adds the whole amounts and includes medical
    /// supplies: 3 plumos and 2 x 2 supplies make the 7 items. A kind with a zero amount has no
    /// line, yet a total of zero is still shown.
    /// </summary>
    public static TheoryData<float, float, int, float, bool, string[], string[]> Contents => new()
    {
        // plumos, meals, toys, medical, multiplied, shown, hidden
        { 3, 1, 0, 0, false, ["3 Plumos", "1 Meal", "4 items ordered"], ["0 Toys"] },
        { 3, 1, 4, 0, true, ["6 Plumos", "2 Meals", "8 Toys", "16 items ordered"], [] },
        { 2.7f, 0, 1, 0, false, ["2 Plumos", "1 Toy", "3 items ordered"], ["0 Meals"] },
        { 1.5f, 0, 0, 2, true, ["3 Plumos", "7 items ordered"], [] },
        { 0, 0, 0, 0, false, ["0 items ordered"], ["0 Plumos"] },
        { 1, 0, 0, 0, false, ["1 Plumo", "1 item ordered"], [] },
    };

    /// <summary>
    /// The header and the address are checked for every row, so they must appear even when nothing
    /// was ordered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contents))]
    public void The_page_tells_what_went_out(float plumos, float meals, int toys, float medical, bool multiplied, string[] shown, string[] hidden)
    {
        Open(Record(plumos, meals, toys, medical), multiplied);
        var texts = Host.VisibleTexts();
        foreach (var s in shown) Assert.Contains(s, texts);
        foreach (var h in hidden) Assert.DoesNotContain(h, texts);
        Assert.Contains("Ordered!", texts);
        Assert.Contains("Happy Tails, Portland, OR", texts);
    }

    [Fact]
    public void Arrived_deliveries_count_every_package_and_their_medical_supplies()
    {
        // Plumos are 2 + 1 = 3, and with 1 meal and 5 medical supplies the total is 9. The
        // record's own 50s must not show up, since for the Delivered type the packages are the
        // source of the amounts.
        var packages = new[] { new DeliveryAnimalDTO { plumos = 2, meals = 1, medicals = 5 }, new DeliveryAnimalDTO { plumos = 1 } };
        Open(Record(50, 50, 50), type: ShippedPage.ShippedPageType.Delivered, packages: packages);
        var texts = Host.VisibleTexts();
        Assert.Contains("3 Plumos", texts);
        Assert.Contains("1 Meal", texts);
        Assert.Contains("9 items ordered", texts);
        Assert.Contains("2 Deliveries Arrived!", texts);
    }

    [Fact]
    public void The_pager_turns_on_a_swipe_of_more_than_100_pixels_and_starts_the_milestones_once()
    {
        Open(Record(3, 1, 0, perDog: 2));
        var pager = m_page.Parts.pager;
        // With two deliveries the way on is the milestones page, so the first page offers no close
        // button.
        Assert.False(m_page.Parts.closeButton.Owner.ActiveInHierarchy);
        // From 500 to 400 is exactly 100 pixels and must not turn the page. The next swipe, to
        // 399, is 101 and does.
        pager.Swiped(500, 400);
        Host.StepSeconds(1);
        Assert.Equal(0, pager.currentPage);
        var unlock = m_page.Parts.unlock;
        Assert.False(unlock.isAnimationStarted);
        pager.Swiped(500, 399);
        Host.StepSeconds(1);
        Assert.Equal(1, pager.currentPage);
        Assert.True(unlock.isAnimationStarted);
        // A further swipe forward on the last page stays there instead of running past the end.
        pager.Swiped(500, 300);
        Host.StepSeconds(1);
        Assert.Equal(1, pager.currentPage);
        pager.Swiped(300, 500);
        Host.StepSeconds(1);
        Assert.Equal(0, pager.currentPage);
        Host.ClickText("Next");
        Host.StepSeconds(1);
        Assert.Equal(1, pager.currentPage);
        Assert.Contains("Maple's Milestones", Host.VisibleTexts());
        // Back and on again: the animation does not restart.
        unlock.Parts.barFill.FillAmount = 0.5f;
        pager.SwipePage(0);
        Host.StepSeconds(1);
        pager.SwipePage(1);
        Host.StepSeconds(1);
        // 0.5 serves as a marker. A replay for two deliveries would move the fill towards 2/7,
        // about 0.29, so finding exactly 0.5 shows that nothing wrote to it.
        Assert.Equal(0.5f, unlock.Parts.barFill.FillAmount);
    }

    [Fact]
    public void With_eight_deliveries_the_page_closes_from_its_close_button_and_only_the_claim_sets_the_home_flag()
    {
        // The counter runs across all three openings below, so the final 1 can come only from the
        // claim.
        var flagged = 0;
        ShippedPage.setJustFinishedSendingDeliveries = () => flagged++;
        // Eight deliveries are past the seven places of the milestones bar. The pager is off then,
        // and the close button on the first page is the way out.
        Open(Record(3, 1, 0, perDog: 8));
        Assert.True(m_page.Parts.closeButton.Owner.ActiveInHierarchy);
        Assert.False(m_page.Parts.pager.isEnabled);
        Host.Click(m_page.Parts.closeButton);
        Assert.False(m_page.Owner.ActiveSelf);
        Assert.Equal(0, flagged);

        // The same page object is opened again after closing. This time it is left through the
        // milestones page's close button, which must not set the flag either.
        Open(Record(3, 1, 0, perDog: 2));
        Host.ClickText("Next");
        Host.StepSeconds(1);
        Host.Click(m_page.Parts.unlock.Parts.closeButton);
        Assert.False(m_page.Owner.ActiveSelf);
        Assert.Equal(0, flagged);

        Open(Record(3, 1, 0, perDog: 2));
        Host.ClickText("Next");
        Host.StepSeconds(1);
        Host.ClickText("Claim");
        Assert.False(m_page.Owner.ActiveSelf);
        Assert.Equal(1, flagged);
    }

    /// <summary>
    /// The id becomes a file name under the maps folder. Separators and ".." could point to another
    /// folder, and "?" or "#" would end the path in a URL, so such ids yield null rather than a
    /// cleaned-up path.
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("a?b")]
    [InlineData("a#b")]
    [InlineData("")]
    public void An_org_id_that_would_leave_the_maps_folder_loads_no_map(string org) => Assert.Null(ShippedPage.ShelterMapPath(org));

    [Fact]
    public void The_shelters_map_comes_from_storage_and_an_unknown_shelter_has_none()
    {
        StartHostedServices();
        // Signing in comes before the storage calls, so the map is requested as a signed-in user.
        Host.Await(FirebaseInitializer.firebaseAuth!.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(Uid)));
        var org = OrgOf(100002);
        Assert.Equal("/shelter maps/" + org + ".png", ShippedPage.ShelterMapPath(org));
        var map = Host.Await(MediaLoader.LoadSpriteFromStorageAsync(ShippedPage.ShelterMapPath(org)!, default));
        Assert.NotNull(map);
        // An unknown but well-formed id still gets a path, hence the "!". That the map is missing
        // shows only when storage is asked.
        Assert.False(Host.Await(MediaLoader.GetIfFileExistsOnStorageAsync(ShippedPage.ShelterMapPath("no-such-shelter")!, default)));

        Open(Record(3, 1, 0, org: org));
        // The pin icon stands in until the map has loaded, so the wait ends once the image holds
        // any other sprite.
        Host.StepUntil(() => m_page.Parts.shelterAddressImage.Sprite != Icons.Get(IconKind.MapPin), what: "the map");
    }

    /// <summary>
    /// With stages 3, 5 and 8, the third, fifth and eighth delivery bring the red, silver and gold
    /// medal. The targets 1, 2 and 3 add up to 1, 3 and 6 boxes, so a slot card comes at 1 and 6
    /// delivered boxes but not at 2, 4 or 5. The completed icons are those before this delivery:
    /// for 5 they are 1 and 3, as its own icon completes during the animation.
    /// </summary>
    public static TheoryData<int, int, string[], int[]> Milestones => new()
    {
        // deliveries to the dog, the player's delivered boxes, cards, completed icons; icons stand at 1, 3, 5 and 7 (stage 8 is off the bar)
        { 1, 1, ["Red Heart", "New Dog Slot"], [] },
        { 3, 2, ["Gold Heart", "Red Medal"], [1] },
        { 5, 4, ["Silver Medal"], [1, 3] },
        { 8, 6, ["Gold Medal", "New Dog Slot"], [1, 3, 5, 7] },
        { 9, 6, ["New Dog Slot"], [1, 3, 5, 7] },
        { 9, 5, [], [1, 3, 5, 7] },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void The_milestones_page_shows_what_this_box_unlocked(int n, int delivered, string[] cards, int[] completed)
    {
        // Stages, targets and the player's box count are static inputs to the cards and icons, so
        // they must be in place before Open.
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements { boxesStage = [3, 5, 8] };
        RemoteConfig.BoxesTargetConfig = new BoxesTargetConfig { arrayTarget = [1, 2, 3] };
        DataBaseRef.UserData = new UserData { deliveredBoxes = delivered };
        Open(Record(3, 1, 0, perDog: n));
        var unlock = m_page.Parts.unlock;
        var v = unlock.Parts;
        Assert.Equal(cards, unlock.milestones.Select(m => m.titleText.Text));
        Assert.Equal([1, 3, 5, 7], unlock.barMilestones.Keys.Order());
        Assert.Equal(completed, unlock.barMilestones.Where(p => p.Value.IsCompleted).Select(p => p.Key).Order());
        // The gold heart's cell carries the first stage's medal too.
        Assert.Equal([Icons.Get(IconKind.MedalRed), Icons.Get(IconKind.HeartGold)], unlock.barMilestones[3].Sprites);
        Assert.Equal([Icons.Get(IconKind.MedalSilver)], unlock.barMilestones[5].Sprites);
        Assert.Equal(n <= 7, v.textContainer.ActiveSelf);
        // The pager and the first page's close button are alternatives: one is on exactly when the
        // other is off, so the player has a way onward in either case.
        Assert.Equal(unlock.ShouldShow(), m_page.Parts.pager.isEnabled);
        Assert.Equal(!unlock.ShouldShow(), m_page.Parts.closeButton.Owner.ActiveSelf);
        // Before the animation only earlier boxes are in place. For n = 3 these are indexes 0 and
        // 1, and index 2 is still to fall. For 8 and 9 all seven already stand.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i + 1 < n), v.fallingBoxes.Select(b => b.IsInPlace));

        // Started directly rather than through the pager, so the rows whose pager is disabled run
        // through the same checks.
        unlock.StartAnimation();
        Host.StepSeconds(4);
        // The newest box has fallen into place; none of the later ones.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i < n), v.fallingBoxes.Select(b => b.IsInPlace));
        if (n <= 7)
        {
            // The bar has seven steps, so three deliveries fill 3/7, about 0.429. Counts above
            // seven are left out, as they have no place on it.
            Assert.Equal(n / 7f, v.barFill.FillAmount, 3);
            // A delivery number without an icon, such as 2, would pass through the fallback. Where
            // there is an icon, it must be completed by now.
            Assert.True(unlock.barMilestones.GetValueOrDefault(n)?.IsCompleted ?? true);
        }
        Assert.All(unlock.milestones, m => Assert.Equal(1f, m.Owner.Transform.LocalScale.X, 3));
        Assert.Equal(0, v.claimButtonRect.AnchoredPosition.X, 1);

        // Closing removes this opening's icons and cards.
        m_page.PlayCloseAnimation();
        Assert.Empty(unlock.barMilestones);
        Assert.Empty(unlock.milestones);
        // The holders are checked besides the collections, because leftover children would appear
        // next to the new cards when this page is opened again.
        Assert.All(v.milestoneHolders, h => Assert.Empty(h.Children));
    }

    /// <summary>
    /// With the stage and target lists of the table above, a third delivery also earns the red
    /// medal. Null lists must add neither a medal nor a slot, and must not throw.
    /// </summary>
    [Fact]
    public void Missing_stage_and_target_lists_unlock_only_hearts() =>
        Assert.Equal([MilestoneType.GoldHeart], UnlockExperiencesPage.NewMilestones(3, null, null, 3));

    /// <summary>
    /// The two rows sit on either side of the boundary: a total equal to the target counts as
    /// reached, one below does not.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    public void Closing_tells_of_a_new_dog_once_the_target_is_reached(int total, int target, bool told)
    {
        var messages = new List<PetMessageManager.PetMessages>();
        void Said(PetMessageManager.PetMessages m, float _) => messages.Add(m);
        PetMessageManager.messageRequested += Said;
        try
        {
            // Nine deliveries to the dog make the first page's close button available, which the
            // click below needs.
            var data = Record(3, 1, 0, perDog: 9);
            (data.deliveriesTotal, data.deliveriesTarget) = (total, target);
            Open(data);
            Host.Click(m_page.Parts.closeButton);
            Assert.Equal(told ? [PetMessageManager.PetMessages.NewDogUnlocked] : [], messages);
        }
        finally
        {
            // The event is static, so the handler is removed even when an assertion fails.
            // Otherwise later tests would keep calling into this list.
            PetMessageManager.messageRequested -= Said;
        }
    }

    [Fact]
    public void The_first_two_shipments_to_a_shelter_open_its_video_and_the_third_plays_the_entrance_and_asks_for_the_ad()
    {
        // Ads for sending a package are switched off here, so the third shipment's request is
        // expected to end as false.
        RemoteConfig.AdsConfigV2 = new AdsConfigV2 { isSendingPackageAdsEnabled = false };
        var enter = m_page.Parts.enter;
        var v = enter.Parts;
        NonRewardedAdPopUp? ad = null;
        Host.Build(() => ad = NonRewardedAdPopUp.Build(m_page.Owner));
        const string org = "shelter-7";
        GameSettings.SetShelterVideoWatchCount(org, 0);
        for (var shipment = 1; shipment <= 2; shipment++)
        {
            // Open stores shipment - 1 as the count and showing the video raises it by one, which
            // gives 1 and then 2. The short settle stops while the video popup is still in its
            // opening seconds.
            Open(Record(3, 1, 0, perDog: 2, org: org), watched: shipment - 1, ad: ad, settle: 0.5);
            Assert.Equal(shipment, GameSettings.GetShelterVideoWatchCount(org));
            Assert.True(v.shelterVideoPopup.ActiveInHierarchy);
            // This shelter has no video: the load ended with the error and the (still) surface shows.
            Assert.True(v.videoObject.ActiveSelf);
            Assert.False(v.videoLoadingObject.ActiveSelf);
            // No swiping on to the milestones while the video plays.
            Assert.False(m_page.Parts.pager.isEnabled);
            // Together with the settle this reaches 5 seconds, when the close and share buttons
            // must still be hidden. The next step reaches 6.5, when both must be there.
            Host.StepSeconds(4.5);
            Assert.False(v.closeShelterVideo.Owner.ActiveSelf);
            Assert.False(v.shareShelterVideo.Owner.ActiveSelf);
            Assert.DoesNotContain("Ordered!", Host.VisibleTexts());
            Host.StepSeconds(1.5);
            Assert.True(v.closeShelterVideo.Owner.ActiveInHierarchy);
            Assert.True(v.shareShelterVideo.Owner.ActiveInHierarchy);
            // Closing the video is what lets the entrance begin and gives the pager back, so the
            // header is looked for only after further stepping.
            Host.Click(v.closeShelterVideo);
            Assert.False(v.shelterVideoPopup.ActiveSelf);
            Assert.True(m_page.Parts.pager.isEnabled);
            Host.StepSeconds(8);
            Assert.Equal("Ordered!", enter.HeaderText);
            Assert.Contains("Ordered!", Host.VisibleTexts());
            Assert.Equal(1f, v.exitButton.Alpha, 3);
            // The flag is nullable: null means that no ad was asked for, which is expected after a
            // video opening. The third shipment leaves false instead, so the two cases can be told
            // apart.
            Assert.Null(ad!.LastShowRequest);
            m_page.PlayCloseAnimation();
        }

        // A count of 2 is the limit: the entrance plays at once and the count stays as it was.
        Open(Record(3, 1, 0, perDog: 2, org: org), watched: 2, ad: ad);
        Assert.False(v.shelterVideoPopup.ActiveSelf);
        Assert.Equal(2, GameSettings.GetShelterVideoWatchCount(org));
        Assert.Equal(v.positions['E'], v.truck.AnchoredPosition);
        Assert.Equal(1f, v.collectedCheckMark.Alpha, 3);
        Assert.Equal(Vector4.One, v.ordered.Color);
        Assert.False(ad!.LastShowRequest);

        // Opened from its button, the video closes into the entrance again, from its start.
        Host.Click(v.openShelterVideo);
        Assert.True(v.videoObject.ActiveSelf);
        Host.Click(v.closeShelterVideo);
        // Read without stepping a frame, so closing the video must reset the check mark at once.
        // The following 8 seconds then bring it back to full.
        Assert.Equal(0f, v.collectedCheckMark.Alpha, 3);
        Host.StepSeconds(8);
        Assert.Equal(1f, v.collectedCheckMark.Alpha, 3);
    }

    /// <summary>
    /// A single delivery drops the number from the header, while zero keeps it and takes the
    /// plural.
    /// </summary>
    [Theory]
    [InlineData(1, "Delivery Arrived!")]
    [InlineData(3, "3 Deliveries Arrived!")]
    [InlineData(0, "0 Deliveries Arrived!")]
    public void Arrived_deliveries_play_the_whole_road_without_the_video(int count, string header)
    {
        var packages = Enumerable.Range(0, count).Select(_ => new DeliveryAnimalDTO { plumos = 1 }).ToArray();
        // A watch count of 0 would open the video for a normal shipment to this shelter. The
        // Delivered type must skip it and leave the count at 0.
        Open(Record(0, 0, 0, org: "shelter-9"), type: ShippedPage.ShippedPageType.Delivered, packages: packages, watched: 0);
        var v = m_page.Parts.enter.Parts;
        Assert.False(v.shelterVideoPopup.ActiveSelf);
        Assert.Equal(0, GameSettings.GetShelterVideoWatchCount("shelter-9"));
        Host.StepSeconds(8);
        Assert.Equal(header, m_page.Parts.enter.HeaderText);
        // Arrived deliveries drive on to 'K', whereas a normal shipment leaves the truck at 'E'.
        Assert.Equal(v.positions['K'], v.truck.AnchoredPosition);
        Assert.Equal(v.DogImageFinalPos, v.DogImage.AnchoredPosition);
        Assert.Equal(Vector4.One, v.arrived.Color);
        Assert.True(v.headerPartical.ActiveSelf);
    }

    /// <summary>
    /// Remote text that yields no slides still lets the button work: the explanation opens with a
    /// count of 0 and empty lists instead of failing.
    /// </summary>
    [Theory]
    [InlineData("[{\"header\":\"On its way\",\"text\":\"The truck leaves today.\"},{\"header\":\"Arrived\",\"text\":\"The shelter says thanks.\"}]", 2)]
    [InlineData("null", 0)]
    [InlineData("", 0)]
    [InlineData("{not json", 0)]
    public void The_info_button_opens_the_remote_explanation_slides(string remote, int slides)
    {
        var config = new FakeRemoteConfigBackend();
        config.Server["Shipped_explanation"] = remote;
        RemoteConfig.Backend = config;
        Host.Await(RemoteConfig.FetchAsync());
        // The page was built in the constructor, before this configuration was fetched, so it has
        // to read the explanation again.
        m_page.ReadExplanation();
        var data = Record(3, 1, 0);
        data.image = "https://example.org/maple.png";
        Open(data);
        Host.Click(m_page.Parts.toExplanation);
        // Single also checks that one click makes exactly one request.
        var (count, image, headers, texts) = Assert.Single(m_explained);
        Assert.Equal((slides, "https://example.org/maple.png"), (count, image));
        Assert.Equal(slides == 2 ? ["On its way", "Arrived"] : [], headers);
        Assert.Equal(slides == 2 ? ["The truck leaves today.", "The shelter says thanks."] : [], texts);
        // Only the malformed object may log a JSON error. The valid list and the JSON null must
        // pass without one.
        Assert.Equal(remote.StartsWith('{'), Errors.Lines.Any(l => l.Contains("Json", StringComparison.Ordinal)));
    }
}
