using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.Engine;

namespace Plumo.Platform;

/// <summary>One address-book entry as the address book gives it; nothing is cleaned or normalised.</summary>
public sealed record AddressBookEntry(
    string? FirstName,
    string? MiddleName,
    string? LastName,
    IReadOnlyList<string> EmailAddresses,
    IReadOnlyList<string> PhoneNumbers,
    Action<Action<byte[]?, string?>>? LoadImage);

/// <summary>
/// The device's address book and its access: the access status as a number (0 not asked, 1 restricted, 2 denied,
/// 3 granted), an interactive request, and the read of every entry. Each request answers once through its callback,
/// with a value or an error text. Main thread only; callbacks come on the main thread.
/// </summary>
public interface IAddressBook
{
    int AccessStatus { get; }

    void RequestAccess(Action<int, string?> callback);

    void ReadContacts(Action<IReadOnlyList<AddressBookEntry>?, string?> callback);
}

/// <summary>
/// The desktop's address book: "contacts.json" in the data folder, an array of {firstName, middleName, lastName,
/// emails, phones}; no file is an empty book. The access status is the stored setting "ContactsAccess"; a request
/// while it is 0 asks the player (<paramref name="ask"/>: true for allow) and stores 3 or 2. Entries are read only with
/// access granted.
/// </summary>
public sealed class FileAddressBook(Func<Task<bool>> ask) : IAddressBook
{
    public const string FileName = "contacts.json";
    public const string AccessKey = "ContactsAccess";
    public const int NotDetermined = 0;
    public const int Denied = 2;
    public const int Granted = 3;

    /// <summary>The file read: "contacts.json" in the data folder as it is at the read.</summary>
    public static string FilePath => System.IO.Path.Combine(AppFolders.PersistentDataPath, FileName);

    public int AccessStatus => StoredSettings.GetInt(AccessKey);

    public void RequestAccess(Action<int, string?> callback)
    {
        MainThread.Assert("Requesting the contacts access");
        var status = AccessStatus;
        if (status != NotDetermined)
        {
            MainThread.Post(() => callback(status, null));
            return;
        }
        ask().ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsFaulted || t.IsCanceled)
            {
                callback(NotDetermined, t.Exception?.GetBaseException().Message ?? "The contacts question was taken away.");
                return;
            }
            StoredSettings.SetInt(AccessKey, t.Result ? Granted : Denied);
            StoredSettings.Save();
            callback(AccessStatus, null);
        }), TaskScheduler.Default);
    }

    public void ReadContacts(Action<IReadOnlyList<AddressBookEntry>?, string?> callback)
    {
        MainThread.Assert("Reading the contacts");
        if (AccessStatus != Granted)
        {
            MainThread.Post(() => callback(null, "Contacts access is not granted."));
            return;
        }
        var path = FilePath;
        Task.Run(() => Read(path)).ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsFaulted) callback(null, t.Exception!.GetBaseException().Message);
            else callback(t.Result, null);
        }), TaskScheduler.Default);
    }

    private static IReadOnlyList<AddressBookEntry> Read(string path)
    {
        if (!File.Exists(path)) return [];
        try
        {
            if (JToken.Parse(File.ReadAllText(path)) is not JArray entries) throw new InvalidDataException("not a list of contacts");
            return entries.Select(Entry).ToList();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidCastException or FormatException or ArgumentException)
        {
            throw new InvalidOperationException($"The address book {path} cannot be read: {e.Message}", e);
        }
    }

    private static AddressBookEntry Entry(JToken token)
    {
        if (token is not JObject entry) throw new InvalidDataException("an entry is not an object");
        return new AddressBookEntry((string?)entry["firstName"], (string?)entry["middleName"], (string?)entry["lastName"],
            Texts(entry["emails"]), Texts(entry["phones"]), null);
    }

    private static List<string> Texts(JToken? value) => value switch
    {
        null or { Type: JTokenType.Null } => [],
        JArray list => list.Select(v => v.Type == JTokenType.String ? (string)v! : throw new InvalidDataException("a phone or e-mail is not text")).ToList(),
        _ => throw new InvalidDataException("phones and emails are lists"),
    };
}
