/*
 * Exercises the contacts provider over a JSON file in the data folder, with the access status kept
 * as a stored integer. Tests write both inputs directly, call ContactsDataProvider and wait on its
 * tasks through the host, so a failed read surfaces as an exception that Record.Exception catches.
 * Only the access question needs frames stepped and a button clicked. Card parsing is tested alone
 * on strings, and the import test joins both halves by merging a card file into the JSON book.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform;

namespace Plumo.Game.Tests.Social;

/// <summary>The address book through the desktop's stand-in: the data folder's file and the access question.</summary>
public sealed class ContactsTests : GameStateTest
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The host goes down first, while the state managed by the base class is still in place.
    /// </summary>
    public override void Dispose()
    {
        m_host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Takes a plain integer rather than the status enum, so that a value outside the enum, such as
    /// 4, can be stored too.
    /// </summary>
    private static void Access(int status)
    {
        StoredSettings.SetInt(FileAddressBook.AccessKey, status);
        StoredSettings.Save();
    }

    /// <summary>
    /// An empty array means a read that succeeds with no entries, which is also the result when the
    /// file does not exist. Whole names join first, middle and last name with single spaces even
    /// when a part is missing, hence the two spaces in "Ann  Lee" and the two trailing ones in "Bo
    /// ". A null phone list is accepted, but cut-off JSON, an object at the root, a number as a
    /// phone or a bare string as an entry fails the whole read.
    /// </summary>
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
            // Each kind of bad content has to end in the same exception type, with the path in its
            // message to say which file to look at.
            var error = Assert.IsType<InvalidOperationException>(Record.Exception(() => m_host.Await(read)));
            Assert.Contains(FileAddressBook.FilePath, error.Message);
            return;
        }
        var contacts = m_host.Await(read);
        Assert.Equal(names, contacts.Select(c => c.GetWholeName()));
        // Only the row with Ann and Bo has two names, so the length selects the case whose
        // numbers, addresses and missing picture are checked.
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
        // One past the last known value. Reading the status and requesting access must both refuse
        // it, the first by throwing directly and the second through its task.
        Access(4);
        Assert.Equal("status", Assert.Throws<ArgumentOutOfRangeException>(() => ContactsDataProvider.PermissionStatus).ParamName);
        Assert.Equal("status", Assert.IsType<ArgumentOutOfRangeException>(Record.Exception(() => m_host.Await(ContactsDataProvider.RequestPermissionAsync()))).ParamName);
        // A readable book is in place before access is denied, so the failure comes from the
        // status and not from the content.
        File.WriteAllText(FileAddressBook.FilePath, "[{\"firstName\":\"Ann\",\"phones\":[\"1\"]}]");
        Access(FileAddressBook.Denied);
        Assert.IsType<InvalidOperationException>(Record.Exception(() => m_host.Await(ContactsDataProvider.GetContactsAsync())));
    }

    /// <summary>
    /// No status is stored here first, so the test depends on starting without an answer; with one
    /// stored, the question would not appear.
    /// </summary>
    [Theory]
    [InlineData(ContactsAccessPrompt.AllowText, ContactsPermissionStatus.Granted)]
    [InlineData(ContactsAccessPrompt.DenyText, ContactsPermissionStatus.Denied)]
    public void A_first_request_asks_the_player_and_the_answer_stands(string button, ContactsPermissionStatus answer)
    {
        ContactsPermissionStatus? got = null;
        // The request cannot finish until a button is clicked, so it is not awaited. The
        // continuation puts the answer in got, which stays null until then and serves as the
        // condition of the second wait.
        m_host.Build(() => ContactsDataProvider.RequestPermissionAsync().ContinueWith(t => got = t.Result, TaskScheduler.Current));
        m_host.StepUntil(() => m_host.VisibleTexts().Contains(ContactsAccessPrompt.Question), what: "the access question");

        m_host.ClickText(button);
        m_host.StepUntil(() => got != null, what: "the answer");

        Assert.Equal(answer, got);
        Assert.Equal(answer, ContactsDataProvider.PermissionStatus);
        // Gives the prompt two frames to leave the screen before its absence is checked.
        m_host.Step(2);
        Assert.DoesNotContain(ContactsAccessPrompt.Question, m_host.VisibleTexts());
        // Asked again, the stored answer comes back without a question.
        var again = ContactsDataProvider.RequestPermissionAsync();
        m_host.Step();
        Assert.DoesNotContain(ContactsAccessPrompt.Question, m_host.VisibleTexts());
        Assert.Equal(answer, m_host.Await(again));
    }

    /// <summary>
    /// A card's N property lists the last name first, so "Lee;Ann;Marie" reads back as "Ann Marie
    /// Lee". A card with only FN keeps the full text as its first name, leaving two trailing spaces
    /// after "Cy Park". Unfolding drops the line break and the one space after it, so "+49 30"
    /// followed by " 1234" becomes "+49 301234". In the quoted-printable row, =C3=BC is the two
    /// UTF-8 bytes of one "ü". A card with neither name nor number gives no entry.
    /// </summary>
    public static TheoryData<string, string[]> Cards => new()
    {
        // a contacts file, then each entry as whole name | numbers | e-mails
        { "BEGIN:VCARD\r\nVERSION:3.0\r\nN:Lee;Ann;Marie;;\r\nTEL;TYPE=CELL:+1 555 0100\r\nTEL;TYPE=HOME:555-0101\r\nEMAIL:ann@lee.test\r\nEND:VCARD\r\n",
            ["Ann Marie Lee|+1 555 0100,555-0101|ann@lee.test"] },
        // two cards, the second one only a display name (version 4, a "tel:" number, a grouped property)
        { "BEGIN:VCARD\nVERSION:4.0\nN:Ray;Bo;;;\nitem1.TEL;VALUE=uri:tel:+15550200\nEND:VCARD\nBEGIN:VCARD\nVERSION:4.0\nFN:Cy Park\nTEL:5550300\nEND:VCARD\n",
            ["Bo  Ray|+15550200|", "Cy Park  |5550300|"] },
        // a folded line, escapes, quoted-printable UTF-8 (an old phone's export)
        { "BEGIN:VCARD\r\nVERSION:2.1\r\nN;CHARSET=UTF-8;ENCODING=QUOTED-PRINTABLE:M=C3=BCller;J=C3=BCrgen;;;\r\nTEL;CELL:+49 30\r\n 1234\r\nEND:VCARD\r\n",
            ["Jürgen  Müller|+49 301234|"] },
        { "BEGIN:VCARD\r\nN:O\\;Neil\\, Jr;Pat;;;\r\nEND:VCARD\r\n", ["Pat  O;Neil, Jr||"] },
        // no card at all, or an empty one
        { "firstName,lastName\nAnn,Lee\n", [] },
        { "BEGIN:VCARD\r\nVERSION:3.0\r\nEND:VCARD\r\n", [] },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_contacts_file_gives_one_entry_per_card_with_its_names_numbers_and_addresses(string file, string[] entries)
    {
        // Parsed entries are turned into contacts so that the names are joined by the same
        // GetWholeName that the book's contacts use.
        var read = VCard.Parse(file).Select(e => new Contact(e.FirstName, e.MiddleName, e.LastName, e.EmailAddresses, e.PhoneNumbers, null))
            .Select(c => $"{c.GetWholeName()}|{string.Join(',', c.PhoneNumbers)}|{string.Join(',', c.EmailAddresses)}");
        Assert.Equal(entries, read);
    }

    [Fact]
    public void An_imported_file_adds_its_new_cards_to_the_book_and_a_file_that_is_none_changes_nothing()
    {
        File.WriteAllText(FileAddressBook.FilePath, "[{\"firstName\":\"Ann\",\"lastName\":\"Lee\",\"phones\":[\"+1 555 0100\"]}]");
        Access(FileAddressBook.Granted);
        var file = Path.Combine(AppFolders.TemporaryCachePath, "export.vcf");
        File.WriteAllText(file, "BEGIN:VCARD\nN:Lee;Ann;;;\nTEL:+1 555 0100\nEND:VCARD\nBEGIN:VCARD\nN:Ray;Bo;;;\nTEL:5550200\nEND:VCARD\n");

        // The return value counts the cards added. Ann is already in the book with the same name
        // and number, so the first import adds only Bo, and repeating it adds nothing. New entries
        // go after the existing ones.
        Assert.Equal(1, m_host.Await(ContactsDataProvider.ImportContactsFileAsync(file)));
        Assert.Equal(0, m_host.Await(ContactsDataProvider.ImportContactsFileAsync(file)));
        Assert.Equal(["Ann  Lee", "Bo  Ray"], m_host.Await(ContactsDataProvider.GetContactsAsync()).Select(c => c.GetWholeName()));

        // Keeps the book's exact text, so that the last assertion also catches a failed import
        // that rewrites the file. One wrong file exists but holds no cards, the other does not
        // exist.
        var book = File.ReadAllText(FileAddressBook.FilePath);
        var picture = Path.Combine(AppFolders.TemporaryCachePath, "dog.png");
        File.WriteAllBytes(picture, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        foreach (var wrong in new[] { picture, Path.Combine(AppFolders.TemporaryCachePath, "missing.vcf") })
        {
            var error = Assert.IsType<InvalidOperationException>(Record.Exception(() => m_host.Await(ContactsDataProvider.ImportContactsFileAsync(wrong))));
            Assert.Contains(Path.GetFileName(wrong), error.Message);
        }
        Assert.Equal(book, File.ReadAllText(FileAddressBook.FilePath));
    }
}
