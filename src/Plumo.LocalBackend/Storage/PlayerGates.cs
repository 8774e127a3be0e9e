using System.Collections.Concurrent;

namespace Plumo.LocalBackend.Storage;

/// <summary>Which of a player's gates a change needs.</summary>
[Flags]
public enum PlayerGate
{
    /// <summary>The player's economy record (turns, credits, claims).</summary>
    Economy = 1,

    /// <summary>The player's stored pets.</summary>
    Pets = 2,

    Both = Economy | Pets,
}

/// <summary>
/// The per-player gates held around each read-change-write of a player's records. A change takes the gates it
/// needs with <see cref="Take"/>, which always takes them in the same order (economy, then pets; the document's own
/// lock comes inside both), so two changes never wait for each other in a circle; different players never wait
/// for each other at all. One for the process, registered with every backend host: the static entries of the
/// economy and the pets table reach the same gates. Any thread.
/// </summary>
public sealed class PlayerGates
{
    /// <summary>The process's gates.</summary>
    public static PlayerGates Shared { get; } = new();

    private readonly ConcurrentDictionary<string, object> m_economy = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, object> m_pets = new(StringComparer.Ordinal);

    private PlayerGates()
    {
    }

    /// <summary>The lock object of the player's economy record (for code that locks it by itself).</summary>
    public object EconomyOf(string uid) => m_economy.GetOrAdd(uid, _ => new object());

    /// <summary>The lock object of the player's stored pets (for code that locks it by itself).</summary>
    public object PetsOf(string uid) => m_pets.GetOrAdd(uid, _ => new object());

    /// <summary>Takes the player's <paramref name="gates"/> in their fixed order; disposing the hold lets them go.</summary>
    public Hold Take(string uid, PlayerGate gates = PlayerGate.Both) =>
        new(gates.HasFlag(PlayerGate.Economy) ? EconomyOf(uid) : null, gates.HasFlag(PlayerGate.Pets) ? PetsOf(uid) : null);

    /// <summary>The gates one change holds; released in the reverse order on the thread that took them.</summary>
    public readonly struct Hold : IDisposable
    {
        private readonly object? m_first;
        private readonly object? m_second;

        internal Hold(object? first, object? second)
        {
            m_first = first;
            m_second = second;
            if (first != null) Monitor.Enter(first);
            try
            {
                if (second != null) Monitor.Enter(second);
            }
            catch
            {
                if (first != null) Monitor.Exit(first);
                throw;
            }
        }

        public void Dispose()
        {
            if (m_second != null) Monitor.Exit(m_second);
            if (m_first != null) Monitor.Exit(m_first);
        }
    }
}
