/// <summary>
/// The one talking bubble of the main game scene, as far as the board uses it: a request waits until no bubble is
/// on screen, so bubbles show one after another. The bubble's look and typing come with the scene. Main thread.
/// </summary>
public sealed class BubleManager : Plumo.Engine.Component
{
    public enum EventType
    {
        none = 0,
        addPlans = 1,
    }

    /// <summary>One bubble request, as the board makes it.</summary>
    public sealed record Request(string? Name, string? Text, float OpenAfter, Action<int>? Cta, int CtaId, string? CtaText, EventType Type);

    private readonly Queue<Request> m_waiting = new();

    /// <summary>The bubble on screen, if any.</summary>
    public Request? Showing { get; private set; }

    /// <summary>Every request made, in order (what the scene shows from).</summary>
    public event Action<Request>? Requested;

    /// <summary>A bubble shows or waits for one.</summary>
    public bool Busy() => Showing != null;

    public void Init(string? name, string? text, float openAfter, Action<int>? cta = null, int ctaId = 0, string? ctaText = null,
        EventType type = EventType.none)
    {
        var request = new Request(name, text, openAfter, cta, ctaId, ctaText, type);
        Requested?.Invoke(request);
        if (Showing == null) Showing = request;
        else m_waiting.Enqueue(request);
    }

    /// <summary>Closes the bubble on screen; the next waiting one shows.</summary>
    public void CloseMessage() => Showing = m_waiting.Count > 0 ? m_waiting.Dequeue() : null;

    /// <summary>Closes the tutorial camera the bubble may have opened.</summary>
    public void CloseFTUECamera() { }
}
