/*
 * Opens the adopt-in-real-life page on a running hub and checks the texts it builds from dog,
 * gender and shelter, and the addresses its two buttons produce. Each test goes through Open,
 * which starts the hub, shows the page and fills it. The constructor swaps the process-wide
 * Application.UrlOpener for a list, so a pressed button leaves its address in m_opened, and
 * Dispose puts the earlier opener back.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.MyDogs.Adoption;

/// <summary>The adopt-in-real-life page on the composed game: its texts and the addresses its buttons hand the system.</summary>
public sealed class AdoptInRealLifePageTests : HubTest
{
    /// <summary>
    /// Read by the field initializer, so it holds the opener from before the constructor body
    /// replaces it.
    /// </summary>
    private readonly Action<string>? m_previousOpener = Application.UrlOpener;
    private readonly List<string> m_opened = [];

    public AdoptInRealLifePageTests(LocalBackendFixture backend) : base(backend)
    {
        Application.UrlOpener = m_opened.Add;
    }

    public override void Dispose()
    {
        // The opener is static: left in place, it would keep feeding this finished test's list
        // from later tests.
        Application.UrlOpener = m_previousOpener;
        base.Dispose();
    }

    private static Shelter Sunny(string phone = "555 0100", string mail = "hello@sunnypaws.org") =>
        new() { name = "Sunny Paws", orgId = "sunny-paws", phone = phone, mail = mail, shelterAddress = new ShelterAddress { state = "CA" } };

    private AdoptInRealLifePage Open(string name, string? gender, Shelter shelter, string orgId = "sunny-paws")
    {
        StartHub();
        var page = Hub.adoptInRealLife!;
        AppUI.TransitionIn(page);
        page.Init(null, orgId, shelter, name, new PlumoBodyColors(), gender, null, AnimalUnit.AnimalType.SHEPHERD);
        // The texts and buttons are looked at only after two frames have run on the filled page.
        Host.Step(2);
        return page;
    }

    /// <summary>
    /// Only the exact spelling "Male" gives "him"; lower-case "male", empty and null all fall to
    /// "her".
    /// </summary>
    [Theory]
    [InlineData("Male", "him")]
    [InlineData("male", "her")]
    [InlineData("Female", "her")]
    [InlineData("", "her")]
    [InlineData(null, "her")]
    public void The_description_names_the_dog_the_shelter_and_the_pronoun(string? gender, string pronoun)
    {
        var page = Open("Bella", gender, Sunny());
        Assert.Equal("To meet Bella!", page.toMeetText!.Text);
        Assert.Equal($"Bella waits for a family at Sunny Paws, CA. Take {pronoun} home: call or write to adopt {pronoun} in real life!",
            page.descriptionText!.Text);
        Assert.Equal("hello@sunnypaws.org\n555 0100", page.mailAndPhone!.Text);
        Assert.Equal("Sunny Paws, CA", page.shelterAddressText!.Text);
    }

    [Fact]
    public void A_name_holding_a_placeholder_is_shown_as_it_is_and_a_template_without_any_unchanged()
    {
        // The name itself contains "temp1", so this fails if an inserted name is searched for
        // placeholders again.
        var page = Open("temp1 shelter", "Male", Sunny());
        Assert.StartsWith("temp1 shelter waits for a family at Sunny Paws, CA. Take him", page.descriptionText!.Text);
        Assert.Equal("No words to fill here.", AdoptInRealLifePage.Describe("No words to fill here.", "Bella", "Male", "Sunny Paws, CA"));
    }

    [Fact]
    public void Call_and_mail_hand_the_system_one_escaped_address_each()
    {
        var page = Open("Bella", "Female", Sunny(phone: "1 & calc", mail: "a@b.org"));
        Host.ClickText(AdoptInRealLifePage.Call);
        Host.ClickText(AdoptInRealLifePage.EMail);
        // The space becomes %20 and the ampersand %26, so the number stays one address, while the
        // @ of the mail is kept. The order is that of the clicks.
        Assert.Equal(["tel:1%20%26%20calc", "mailto:a@b.org"], m_opened);

        Host.Click(page.exit!);
        Assert.False(page.Owner.ActiveSelf);
    }
}
