using Plumo.Platform;
using Plumo.Platform.Promises;

/// <summary>
/// The game's side of the device's address book: its access status, the interactive request for access, and every
/// entry. An address-book error fails the request with its text; nothing is logged or reported here. Main thread.
/// </summary>
public static class ContactsDataProvider
{
    /// <summary>The device's address book; on the desktop the data folder's file, asked for with the game's own prompt.</summary>
    public static IAddressBook AddressBook { get; set; } = new FileAddressBook(ContactsAccessPrompt.AskAsync);

    /// <summary>The current status; reading it never shows anything.</summary>
    public static ContactsPermissionStatus PermissionStatus => Convert(AddressBook.AccessStatus);

    public static Task<ContactsPermissionStatus> RequestPermissionAsync()
    {
        var source = new TaskCompletionSource<ContactsPermissionStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        AddressBook.RequestAccess((status, error) =>
        {
            if (error != null) source.TrySetException(new InvalidOperationException(error));
            else Settle(source, () => Convert(status));
        });
        return source.Task;
    }

    public static Task<IReadOnlyList<Contact>> GetContactsAsync()
    {
        var source = new TaskCompletionSource<IReadOnlyList<Contact>>(TaskCreationOptions.RunContinuationsAsynchronously);
        AddressBook.ReadContacts((entries, error) =>
        {
            if (error != null) source.TrySetException(new InvalidOperationException(error));
            else source.TrySetResult((entries ?? []).Select(e =>
                new Contact(e.FirstName, e.MiddleName, e.LastName, e.EmailAddresses, e.PhoneNumbers, e.LoadImage)).ToArray());
        });
        return source.Task;
    }

    /// <summary>Adds the cards of a contacts file (.vcf) to the address book; gives how many were new. Fails with the book's error text.</summary>
    public static Task<int> ImportContactsFileAsync(string path)
    {
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (AddressBook is not IAddressBookImport book)
        {
            source.SetException(new InvalidOperationException("This address book takes no contacts files."));
            return source.Task;
        }
        book.Import(path, (added, error) =>
        {
            if (error != null) source.TrySetException(new InvalidOperationException(error));
            else source.TrySetResult(added);
        });
        return source.Task;
    }

    public static Promise<ContactsPermissionStatus> RequestPermissionPromise() => Promise<ContactsPermissionStatus>.FromTask(RequestPermissionAsync());

    public static Promise<IReadOnlyList<Contact>> GetContactsPromise() => Promise<IReadOnlyList<Contact>>.FromTask(GetContactsAsync());

    /// <summary>The address book's number as a status; anything outside 0 to 3 is refused.</summary>
    public static ContactsPermissionStatus Convert(int status) => status is >= 0 and <= 3
        ? (ContactsPermissionStatus)status
        : throw new ArgumentOutOfRangeException(nameof(status), status, "No contacts access status " + status + ".");

    private static void Settle<T>(TaskCompletionSource<T> source, Func<T> value)
    {
        try
        {
            source.TrySetResult(value());
        }
        catch (ArgumentOutOfRangeException e)
        {
            source.TrySetException(e);
        }
    }
}
