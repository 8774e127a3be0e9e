/*
 * Covers the share sheet with a picture and with text alone, and the share-progress popup's dog
 * counter. The sharing tests start the hub, share through ShareManager and then work on
 * ShareSheet.Open, the sheet now showing. That sheet is shared by the whole process, so a test
 * closes one before it examines the next. The popup test puts its own pets in place of the
 * player's before opening the popup.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>Sharing on the composed game: the invite link as text alone, and the share sheet's two ways to keep what is shared.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class SharingTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    /// <summary>
    /// Finds a button by its label's text, inactive ones included; First throws when none matches.
    /// </summary>
    private static Button ButtonOf(Component sheet, string text) => sheet.Owner.GetComponentsInChildren<Button>(true)
        .First(b => b.Owner.GetComponentInChildren<Label>(true)?.Text == text);

    [Fact]
    public void A_picture_share_copies_its_text_and_saves_the_picture_under_its_time()
    {
        StartTeams();
        var picture = Path.Combine(AppFolders.TemporaryCachePath, "test picture.png");
        // Real PNG bytes, from 2 x 2 pixels at 4 bytes each, so the saved copies can be compared
        // byte for byte with the source.
        var png = new Texture(2, 2, new byte[16], "test").EncodeToPng();
        File.WriteAllBytes(picture, png);
        ShareManager.Sheet.ShareFile(picture, "Subject line", "Join me!");
        var sheet = ShareSheet.Open!;
        Host.Step();
        Assert.Contains("Subject line", Host.VisibleTexts());

        Host.Click(ButtonOf(sheet, ShareSheet.CopyText));
        Assert.Equal("Join me!", Clipboard.GetText());
        Assert.Contains(ShareSheet.TextCopied, Host.VisibleTexts());
        // Pressed twice in a row: the second save must get a file name of its own and not replace
        // the first, though their times are almost the same.
        Host.Click(ButtonOf(sheet, ShareSheet.SavePicture));
        Host.Click(ButtonOf(sheet, ShareSheet.SavePicture));
        var saved = Directory.GetFiles(Path.Combine(AppFolders.PersistentDataPath, ShareSheet.SavedFolder), "plumo *.png");
        Assert.Equal(2, saved.Length);
        // Each save says where the picture went.
        Assert.Contains(ShareSheet.SavedTo + ShareSheet.LastSaved, Host.VisibleTexts());
        Assert.All(saved, s => Assert.Equal(File.ReadAllBytes(picture), File.ReadAllBytes(s)));
        Host.Click(ButtonOf(sheet, ShareSheet.CloseText));
        Host.Step();
        Assert.False(Component.IsAlive(sheet));
    }

    [Fact]
    public void A_headless_share_captures_nothing_and_the_invite_link_is_shared_as_text_alone()
    {
        StartTeams();
        // Leaves an older picture in place. With nothing captured, it must be gone, or the sheet
        // could offer it as the new share's picture.
        File.WriteAllText(ShareManager.SharedImagePath, "old");
        ShareManager.InitAction!("Subject", "Text");
        Host.StepUntil(() => ShareSheet.Open != null && Component.IsAlive(ShareSheet.Open), what: "the share sheet");
        Assert.False(File.Exists(ShareManager.SharedImagePath));
        Assert.DoesNotContain(ShareSheet.SavePicture, Host.VisibleTexts());
        // Closed first, so the texts checked below belong to the link's sheet.
        ShareSheet.Open!.Close();

        ShareManager.ShareTextAction!("https://plumo.example/links/invite?x=1");
        Host.Step();
        Assert.Contains("https://plumo.example/links/invite?x=1", Host.VisibleTexts());
        // A text share has no subject, so the sheet must not show the caption for one.
        Assert.DoesNotContain(ShareSheet.SubjectCaption, Host.VisibleTexts());
    }
}

/// <summary>The share-progress popup's counts and dogs.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class ShareProgressPopupTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    /// <summary>
    /// Four dogs fit the frames: six give 6 - 4 = "+2", and two leave the badge hidden.
    /// </summary>
    [Theory]
    [InlineData(6, true, "+2")]
    [InlineData(2, false, "")]
    public void Dogs_past_the_frames_show_as_a_count(int pets, bool badge, string text)
    {
        StartTeams();
        var popup = Hub.shareProgressPopup!;
        // Replaces the collection that holds the player's adopted dog, so the count is exactly the
        // case's number.
        DataBaseRef.pets = new Pets();
        for (var i = 0; i < pets; i++) DataBaseRef.pets.petCollection[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = new MyPets();
        // The counts come as strings, and the markup in one must reach the label unchanged.
        popup.OpenShareProgressPopup(new EndPointManager.ShareProgress { unlockedSheltersCount = "3", adoptedCount = "<b>2</b>" });
        Host.Step();
        Assert.Equal(badge, popup.iconMoreDogs!.ActiveSelf);
        if (badge) Assert.Equal(text, popup.dogCountTMP!.Text);
        // Pets without photos count, but get no picture.
        Assert.Equal(0, popup.indexCount);
        Assert.Contains("<b>2</b>", Host.VisibleTexts());
    }
}
