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

/// <summary>An address book that takes in a contacts file the player picked.</summary>
public interface IAddressBookImport
{
    /// <summary>
    /// Adds the cards of the vCard file at <paramref name="path"/> that the book lacks; the callback gets how many were
    /// added, or an error text (the book is then unchanged). Main thread; the callback comes on the main thread.
    /// </summary>
    void Import(string path, Action<int, string?> callback);
}

/// <summary>
/// The desktop's address book: "contacts.json" in the data folder, an array of {firstName, middleName, lastName,
/// emails, phones}; no file is an empty book. The access status is the stored setting "ContactsAccess"; a request
/// while it is 0 asks the player (<paramref name="ask"/>: true for allow) and stores 3 or 2. Entries are read only with
/// access granted. A vCard file (.vcf) picked by the player adds its cards to the file.
/// </summary>
public sealed class FileAddressBook(Func<Task<bool>> ask) : IAddressBook, IAddressBookImport
{
    /// <summary>A contacts file larger than this is refused unread.</summary>
    public const long MaxImportBytes = 8 * 1024 * 1024;

    private static readonly object s_writeGate = new();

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

    public void Import(string path, Action<int, string?> callback)
    {
        MainThread.Assert("Importing contacts");
        var book = FilePath;
        Task.Run(() => ImportFile(path, book)).ContinueWith(t => MainThread.Post(() =>
        {
            if (t.IsFaulted) callback(0, t.Exception!.GetBaseException().Message);
            else callback(t.Result, null);
        }), TaskScheduler.Default);
    }

    // The book is read whole first: an unreadable book or file leaves the book as it was.
    private static int ImportFile(string path, string book)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InvalidOperationException($"There is no file at {path}.");
        if (info.Length > MaxImportBytes) throw new InvalidOperationException($"{info.Name} is too large to be a contacts file.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"{info.Name} cannot be read: {e.Message}", e);
        }
        var cards = VCard.Parse(text);
        if (cards.Count == 0) throw new InvalidOperationException($"{info.Name} holds no contacts. Choose a contacts file (.vcf).");
        lock (s_writeGate)
        {
            var entries = Read(book).ToList();
            var known = entries.Select(Key).ToHashSet(StringComparer.Ordinal);
            var added = cards.Where(c => known.Add(Key(c))).ToList();
            if (added.Count == 0) return 0;
            entries.AddRange(added);
            var json = new JArray(entries.Select(e => new JObject
            {
                ["firstName"] = e.FirstName, ["middleName"] = e.MiddleName, ["lastName"] = e.LastName,
                ["emails"] = new JArray(e.EmailAddresses), ["phones"] = new JArray(e.PhoneNumbers),
            }));
            AtomicFile.Write(book, System.Text.Encoding.UTF8.GetBytes(json.ToString(Formatting.Indented)));
            return added.Count;
        }
    }

    // The same names and numbers are the same contact.
    private static string Key(AddressBookEntry e) =>
        string.Join('\u001f', new[] { e.FirstName, e.MiddleName, e.LastName }.Select(n => n ?? "").Concat(e.PhoneNumbers).Concat(e.EmailAddresses));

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
