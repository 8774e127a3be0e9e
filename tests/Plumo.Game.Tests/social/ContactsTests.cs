using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform;

namespace Plumo.Game.Tests.Social;

/// <summary>The address book through the desktop's stand-in: the data folder's file and the access question.</summary>
public sealed class ContactsTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();

    public override void Dispose()
    {
        m_host.Dispose();
        base.Dispose();
    }

    private static void Access(int status)
    {
        StoredSettings.SetInt(FileAddressBook.AccessKey, status);
        StoredSettings.Save();
    }

    public static TheoryData<string?, string[]?> Books => new()
    {
        // the file, then the whole names read (none: the read fails)
        { null, [] },
        { "[]", [] },
        { "[{\"firstName\":\"Ann\",\"lastName\":\"Lee\",\"phones\":[\"+1 (555) 0100\"]},{\"firstName\":\"Bo\",\"emails\":[\"bo@x\"]}]", ["Ann  Lee", "Bo  "] },
        { "[{\"firstName\":\"Ann\",\"middleName\":\"M\",\"lastName\":\"Lee\",\"phones\":null}]", ["Ann M Lee"] },
        { "[{\"firstName\":\"Ann\"", null },
        { "{\"firstName\":\"Ann\"}", null },
        { "[{\"firstName\":\"Ann\",\"phones\":[5550100]}]", null },
        { "[\"Ann\"]", null },
    };

    [Theory]
    [MemberData(nameof(Books))]
    public void The_book_is_the_data_folders_file_in_its_order_and_an_unreadable_one_fails_naming_it(string? file, string[]? names)
    {
        if (file != null) File.WriteAllText(FileAddressBook.FilePath, file);
        Access(FileAddressBook.Granted);

        var read = ContactsDataProvider.GetContactsAsync();
        if (names == null)
        {
            var error = Assert.IsType<InvalidOperationException>(Record.Exception(() => m_host.Await(read)));
            Assert.Contains(FileAddressBook.FilePath, error.Message);
            return;
        }
        var contacts = m_host.Await(read);
        Assert.Equal(names, contacts.Select(c => c.GetWholeName()));
        if (names.Length == 2)
        {
            // Numbers as the book holds them; an entry without any is kept.
            Assert.Equal(["+1 (555) 0100"], contacts[0].PhoneNumbers);
            Assert.Empty(contacts[1].PhoneNumbers);
            Assert.Equal(["bo@x"], contacts[1].EmailAddresses);
            Assert.Null(m_host.Await(contacts[0].LoadImageAsync()));
        }
    }

    [Fact]
    public void The_status_is_the_stored_setting_a_value_past_3_is_refused_and_without_access_nothing_is_read()
    {
        foreach (var (stored, status) in new[] { (0, ContactsPermissionStatus.Unknown), (1, ContactsPermissionStatus.Restricted), (2, ContactsPermissionStatus.Denied), (3, ContactsPermissionStatus.Granted) })
        {
            Access(stored);
            Assert.Equal(status, ContactsDataProvider.PermissionStatus);
        }
        Access(4);
        Assert.Equal("status", Assert.Throws<ArgumentOutOfRangeException>(() => ContactsDataProvider.PermissionStatus).ParamName);
        Assert.Equal("status", Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => m_host.Await(ContactsDataProvider.RequestPermissionAsync()))).ParamName);
        File.WriteAllText(FileAddressBook.FilePath, "[{\"firstName\":\"Ann\",\"phones\":[\"1\"]}]");
        Access(FileAddressBook.Denied);
        Assert.IsType<InvalidOperationException>(Record.Exception(() => m_host.Await(ContactsDataProvider.GetContactsAsync())));
    }

    [Theory]
    [InlineData(ContactsAccessPrompt.AllowText, ContactsPermissionStatus.Granted)]
    [InlineData(ContactsAccessPrompt.DenyText, ContactsPermissionStatus.Denied)]
    public void A_first_request_asks_the_player_and_the_answer_stands(string button, ContactsPermissionStatus answer)
    {
        ContactsPermissionStatus? got = null;
        m_host.Build(() => ContactsDataProvider.RequestPermissionAsync().ContinueWith(t => got = t.Result, TaskScheduler.Current));
        m_host.StepUntil(() => m_host.VisibleTexts().Contains(ContactsAccessPrompt.Question), what: "the access question");

        m_host.ClickText(button);
        m_host.StepUntil(() => got != null, what: "the answer");

        Assert.Equal(answer, got);
        Assert.Equal(answer, ContactsDataProvider.PermissionStatus);
        m_host.Step(2);
        Assert.DoesNotContain(ContactsAccessPrompt.Question, m_host.VisibleTexts());
        // Asked again, the stored answer comes back without a question.
        var again = ContactsDataProvider.RequestPermissionAsync();
        m_host.Step();
        Assert.DoesNotContain(ContactsAccessPrompt.Question, m_host.VisibleTexts());
        Assert.Equal(answer, m_host.Await(again));
    }
}
