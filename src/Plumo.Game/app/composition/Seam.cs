using System.Diagnostics;

/// <summary>
/// The development log line of a seam still at its do-nothing default: "[Seam] {Type}.{Member} not bound", once per
/// member and run. The composition binds every seam whose owner exists, so in the running game only the seams it
/// lists as waiting for a later feature (<see cref="GameComposition.Waiting"/>) may write it. Any thread.
/// </summary>
public static class Seam
{
    public const string Tag = "[Seam]";

    private static readonly HashSet<string> s_logged = [];

    [Conditional("DEVELOPMENT_BUILD")]
    public static void NotBound(string type, string member)
    {
        var name = type + "." + member;
        lock (s_logged)
        {
            if (!s_logged.Add(name)) return;
        }
        Plumo.Engine.Log.Info($"{Tag} {name} not bound");
    }

    /// <summary>Logs as <see cref="NotBound"/> and returns <paramref name="value"/>, for defaults that answer something.</summary>
    public static T Waits<T>(string type, string member, T value)
    {
        NotBound(type, member);
        return value;
    }

    /// <summary>Forgets which lines were written, so a new run (a test) logs each member again.</summary>
    public static void ResetRun()
    {
        lock (s_logged) s_logged.Clear();
    }
}
