using System.ComponentModel;
using System.Reflection;
using System.Text;

namespace Plumo.Platform.DebugPanel;

/// <summary>One entry of an option object: a button for a method, a read-only row for a property.</summary>
public sealed record DebugOption(object Owner, MemberInfo Member, string Category, string Label, int Sort)
{
    public bool IsAction => Member is MethodInfo;

    /// <summary>The property's name: the change notifications name it.</summary>
    public string Name => Member.Name;

    /// <summary>Runs the method. Main thread only.</summary>
    public void Invoke() => ((MethodInfo)Member).Invoke(Owner, null);

    /// <summary>The property's value as the panel shows it ("(null)" for none). Main thread only.</summary>
    public string ReadValue() => ((PropertyInfo)Member).GetValue(Owner)?.ToString() ?? "(null)";
}

/// <summary>
/// The debug panel's registry of option objects and what it lists of them: every public instance method without
/// parameters as a button and every public readable instance property as a value, declared on the option's own
/// type, grouped by <see cref="CategoryAttribute"/> and labelled by <see cref="DebugDisplayNameAttribute"/> or the
/// member's name in words. Main thread only.
/// </summary>
public static class DebugOptions
{
    public const string DefaultCategory = "Default";

    private static readonly List<object> s_registered = [];

    public static IReadOnlyList<object> Registered => s_registered;

    /// <summary>Raised with an option's result line ("Copied user id") for the panel to show.</summary>
    public static event Action<string>? ResultReported;

    public static void Add(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!s_registered.Contains(options)) s_registered.Add(options);
    }

    public static void Remove(object options) => s_registered.Remove(options);

    public static void Report(string result) => ResultReported?.Invoke(result);

    /// <summary>The entries of every registered object, by category in order of first appearance, then by sort order.</summary>
    public static IReadOnlyList<DebugOption> Entries() =>
        s_registered.SelectMany(Of)
            .Select((option, index) => (option, index))
            .GroupBy(e => e.option.Category)
            .SelectMany(g => g.OrderBy(e => e.option.Sort).ThenBy(e => e.index))
            .Select(e => e.option)
            .ToList();

    public static IEnumerable<DebugOption> Of(object owner)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var type = owner.GetType();
        // Metadata order is the declaration order.
        var members = type.GetMembers(flags)
            .Where(m => m is MethodInfo { IsSpecialName: false, ContainsGenericParameters: false } method && method.GetParameters().Length == 0
                        || m is PropertyInfo { CanRead: true } property && property.GetIndexParameters().Length == 0)
            .OrderBy(m => m.MetadataToken);
        foreach (var member in members)
        {
            yield return new DebugOption(owner, member,
                member.GetCustomAttribute<CategoryAttribute>()?.Category ?? DefaultCategory,
                member.GetCustomAttribute<DebugDisplayNameAttribute>()?.Name ?? Words(member.Name),
                member.GetCustomAttribute<DebugSortAttribute>()?.Order ?? 0);
        }
    }

    /// <summary>"ContactsPermissionStatus" as "Contacts Permission Status".</summary>
    public static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 8);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (i > 0 && char.IsUpper(c) && (char.IsLower(name[i - 1]) || i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1])))
            {
                text.Append(' ');
            }
            text.Append(c);
        }
        return text.ToString();
    }
}
