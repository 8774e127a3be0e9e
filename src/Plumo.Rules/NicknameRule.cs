namespace Plumo.Rules;

/// <summary>
/// What a player's nickname may be: the backend judges a name by it, and the profile's hint spells it out, so the
/// two cannot drift. The backend's own default names (an adjective, a noun, "#" and four digits) pass it. Pure; any thread.
/// </summary>
public static class NicknameRule
{
    public const int MinLength = 2;
    public const int MaxLength = 20;

    /// <summary>The marks a name may hold besides letters, digits and spaces. No markup character is among them.</summary>
    public const string Marks = "-_.#";

    /// <summary>Whether the already trimmed <paramref name="name"/> is a nickname.</summary>
    public static bool Allows(string name) =>
        name.Length is >= MinLength and <= MaxLength && name.All(c => char.IsLetter(c) || char.IsDigit(c) || c == ' ' || Marks.Contains(c));
}
