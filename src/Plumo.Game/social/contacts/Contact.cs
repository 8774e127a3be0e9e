using Plumo.Engine;

/// <summary>The address book's access status; the values equal the address book's own one to one.</summary>
public enum ContactsPermissionStatus
{
    Unknown = 0,
    Restricted = 1,
    Denied = 2,
    Granted = 3,
}

/// <summary>One address-book entry, as the address book gives it: names may be empty or absent, numbers are not cleaned.</summary>
public sealed class Contact(string? firstName, string? middleName, string? lastName, IReadOnlyList<string> emailAddresses,
    IReadOnlyList<string> phoneNumbers, Action<Action<byte[]?, string?>>? loadImage)
{
    public readonly string? FirstName = firstName;
    public readonly string? MiddleName = middleName;
    public readonly string? LastName = lastName;
    public readonly IReadOnlyList<string> EmailAddresses = emailAddresses;
    public readonly IReadOnlyList<string> PhoneNumbers = phoneNumbers;
    public readonly Action<Action<byte[]?, string?>>? loadImageAction = loadImage;

    /// <summary>First, middle and last name with one blank between each, an absent part as empty: both blanks always stand.</summary>
    public string GetWholeName() => (FirstName ?? "") + " " + (MiddleName ?? "") + " " + (LastName ?? "");

    /// <summary>The entry's photo as a texture, none without a photo; fails with the address book's error text. Main thread.</summary>
    public Task<Texture?> LoadImageAsync()
    {
        if (loadImageAction == null) return Task.FromResult<Texture?>(null);
        var source = new TaskCompletionSource<Texture?>(TaskCreationOptions.RunContinuationsAsynchronously);
        loadImageAction((data, error) =>
        {
            if (error != null) source.TrySetException(new InvalidOperationException(error));
            else if (data == null) source.TrySetResult(null);
            else
            {
                try
                {
                    source.TrySetResult(Texture.Decode(data, "contact"));
                }
                catch (ImageDecodeException e)
                {
                    source.TrySetException(e);
                }
            }
        });
        return source.Task;
    }
}
