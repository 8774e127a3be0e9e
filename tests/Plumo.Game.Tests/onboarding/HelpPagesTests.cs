/*
 * Drives the hub's explanation slides, FAQ page and how-it-works page on the composed game. A test
 * starts the hub, opens a page through the hub or the page itself, steps the host so the change
 * reaches the screen, then clicks and reads the page's fields. Page objects are kept and opened
 * again within a test, so the assertions after a second opening also prove that state from the
 * first was reset. Analytics are checked from what the backend received, which arrives later and
 * has to be waited for.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The explanation slides, the FAQ and the first-dog how-it-works page on the composed game.</summary>
public sealed class HelpPagesTests(LocalBackendFixture backend) : HelpTest(backend)
{
    /// <summary>
    /// Headers and texts pair up by index. OpenSlides takes the first entries of both, so it can
    /// fill at most three slides.
    /// </summary>
    private static readonly List<string> s_headers = ["Boxes travel", "Meals every month", "Cancel any time"];
    private static readonly List<string> s_texts = ["We ship the box.", "A plan adds meals.", "Plans renew monthly."];
    /// <summary>
    /// Two pictures serve three slides: the slide at index 1 shows picture 0 and the slide at index
    /// 2 shows picture 1. The first slide takes none of them, as its place is for the dog's photo.
    /// </summary>
    private readonly List<Sprite> m_pictures = [Icons.Get(IconKind.Truck), Icons.Get(IconKind.MealBowl)];

    /// <summary>
    /// Opens through one of the hub's two entry points and steps once before handing back the page.
    /// A null onFinish is allowed, and the list of pictures is passed whole whatever the number of
    /// pages.
    /// </summary>
    private ExplanationPage OpenSlides(int pages, Action? onFinish, bool fromDogPage = false, string? dogImage = null)
    {
        var headers = s_headers.Take(pages).ToList();
        var texts = s_texts.Take(pages).ToList();
        if (fromDogPage) Hub.InitExplanationPageFromDogPage(pages, m_pictures, dogImage, headers, texts, onFinish);
        else Hub.InitExplanationPage(pages, m_pictures, dogImage, headers, texts, onFinish);
        Host.Step();
        return Hub.explanationPage!;
    }

    /// <summary>
    /// Inactivity is tested before the fill, so an unused dot reads "off" even if it was left
    /// filled. With six dots and three slides, the first slide gives "on ring ring off off off".
    /// </summary>
    private static string Dots(ExplanationPage page) =>
        string.Join(" ", page.explanationPoints.Select(d => !d.Owner.ActiveSelf ? "off" : d.IsFilled ? "on" : "ring"));

    [Fact]
    public void Continue_steps_through_the_slides_and_only_the_last_one_finishes_once()
    {
        StartHubSignedOut();
        var finished = 0;
        var page = OpenSlides(3, () => finished++);
        Assert.Contains(s_headers[0], Host.VisibleTexts());
        Assert.Equal("on ring ring off off off", Dots(page));

        Host.ClickText(HelpTexts.Continue);
        Assert.Equal((s_headers[1], s_texts[1], m_pictures[0]), (page.headerTMP!.Text, page.mainTextTMP!.Text, page.mainImage!.Sprite));
        Assert.Equal("ring on ring off off off", Dots(page));
        Host.ClickText(HelpTexts.Continue);
        Assert.Equal((s_headers[2], m_pictures[1]), (page.headerTMP.Text, page.mainImage.Sprite));
        Assert.Equal("ring ring on off off off", Dots(page));
        // Reaching the last slide is not finishing: three slides take three continues, and only
        // the third runs the callback.
        Assert.Equal(0, finished);
        Host.ClickText(HelpTexts.Continue);
        Assert.False(page.Owner.ActiveSelf);
        Assert.Equal(1, finished);

        // A second opening starts on the first page; the X closes from any page without finishing.
        OpenSlides(3, () => finished++);
        Assert.Equal((s_headers[0], "on ring ring off off off"), (page.headerTMP.Text, Dots(page)));
        Host.ClickText(HelpTexts.Continue);
        Host.Click(page.exitButton!);
        Assert.False(page.Owner.ActiveSelf);
        OpenSlides(3, () => finished++);
        Host.ClickText(HelpTexts.Continue);
        Host.ClickText(HelpTexts.Continue);
        Host.Click(page.exitButton!);
        // Both reopenings were closed with the X, one on the second slide and one on the last, so
        // the count still stands at the first run's 1.
        Assert.Equal(1, finished);

        // A single slide finishes at its first continue.
        OpenSlides(1, () => finished++);
        Assert.Equal("on off off off off off", Dots(page));
        Host.ClickText(HelpTexts.Continue);
        Assert.Equal((false, 2), (page.Owner.ActiveSelf, finished));
    }

    [Fact]
    public void The_dogs_photo_shows_on_the_first_slide_except_for_the_home_screens_shared_plans()
    {
        StartHubSignedOut();
        var url = BaseUrl + "/media/dogs/100002/0-medium.png";
        var page = OpenSlides(2, null, dogImage: url);
        // Taken right after opening, as the photo loads over later steps; the wait ends when the
        // sprite is no longer this one.
        var before = page.mainImage!.Sprite;
        Host.StepUntil(() => page.mainImage.Sprite != before, what: "the dog's photo");
        page.Owner.SetActive(false);

        // A marker sprite: if the opening from the dog page wrote to the image, the reference
        // check below would fail.
        var kept = Icons.Get(IconKind.Heart);
        page.mainImage.Sprite = kept;
        OpenSlides(2, null, fromDogPage: true, dogImage: url);
        // The photo is cached by now: a load would have landed within this second.
        Host.StepSeconds(1);
        Assert.Same(kept, page.mainImage.Sprite);
    }

    [Fact]
    public void The_faq_opens_from_the_shop_and_the_menu_and_says_where_from()
    {
        StartHub();
        Hub.WelcomeToMyDogs();
        // Counted before the first opening, so that only events sent from here on are compared.
        var before = SinkCount(AnalyticsSink);
        Hub.ToFAQ("ShopPage");
        Host.Step();
        var faq = Hub.fAQPage!;
        Assert.Contains(HelpTexts.FaqTitle, Host.VisibleTexts());
        Assert.Contains(HelpTexts.Faq[0].Question, Host.VisibleTexts());
        Assert.Equal(HelpTexts.CancelSubAndroid, faq.cancelSubText!.Text);
        Host.Click(faq.backButton!);
        Assert.False(faq.Owner.ActiveSelf);

        Hub.MyDogsToMenu();
        // The menu scales in first; the extra 0.1 s puts the click after the end of that
        // animation.
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.ClickText(MenuTexts.Faq);
        Assert.True(faq.Owner.ActiveSelf);
        // The close button ends the list.
        faq.scroll!.VerticalNormalizedPosition = 0;
        Host.Step();
        Host.Click(faq.backBackgroundButton!);
        Assert.False(faq.Owner.ActiveSelf);
        Assert.True(Hub.menuPage!.Owner.ActiveSelf);

        var events = WaitForEvents(before, "faq_ShopPage", "faq_menu");
        // The wait only proves that both events arrived. This comparison also fixes their order
        // and rules out duplicates, after other events are filtered out.
        Assert.Equal(["faq_ShopPage", "faq_menu"], events.Where(e => e.StartsWith("faq_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_how_it_works_page_calls_back_at_the_press_and_hides_a_moment_later_even_when_the_callback_throws()
    {
        StartHubSignedOut();
        var page = Hub.howItWorksPage!;
        var calls = 0;
        // The callback counts before it throws, so the count shows that it ran while the exception
        // tests that the page still closes.
        page.Show(() =>
        {
            calls++;
            throw new InvalidOperationException("the first dog step failed");
        });
        Host.StepUntil(() => page.okButton!.Alpha > 0.99f && !Tweens.IsTweening(page.okButton.Transform), what: "the OK button");
        Assert.All(HelpTexts.HowItWorksSteps, s => Assert.Contains(s.Header, Host.VisibleTexts()));

        Host.Click(page.closeButton!);
        Assert.Equal(1, calls);
        // The callback has already run at this point, yet the page is still up: hiding comes after
        // a delay.
        Assert.True(page.Owner.ActiveSelf);
        Host.StepUntil(() => !page.Owner.ActiveSelf, what: "the delayed close");

        // Shown again, it starts from nothing.
        page.Show(() => { });
        Host.Step();
        // One step after showing, the alphas left at full by the first reveal must be back at
        // zero.
        Assert.Equal((0f, 0f, 0f), (page.part1!.Alpha, page.arrow2!.Alpha, page.okButton!.Alpha));
        Assert.Equal(1, calls);
    }
}
