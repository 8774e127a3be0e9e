using System.Text.RegularExpressions;
using Plumo.Engine;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>The hub's development log lines while it lives, without their colour tags.</summary>
internal sealed partial class HubLog : IDisposable
{
    private readonly List<string> m_lines = new();

    public HubLog() => Log.AddSink(OnLine);

    public IReadOnlyList<string> Lines
    {
        get { lock (m_lines) return m_lines.ToArray(); }
    }

    /// <summary>The lines a route wrote for a page that has not landed.</summary>
    public int NotAvailable(string route, string page) => Lines.Count(l => l == $"[AppUI] {route}: {page} not available yet");

    public void Dispose() => Log.RemoveSink(OnLine);

    private void OnLine(LogLevel level, string line)
    {
        var plain = Tags().Replace(line, "");
        if (plain.StartsWith("[AppUI]", StringComparison.Ordinal)) lock (m_lines) m_lines.Add(plain);
    }

    [GeneratedRegex("<[^>]+>")]
    private static partial Regex Tags();
}
