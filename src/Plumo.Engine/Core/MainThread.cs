namespace Plumo.Engine;

/// <summary>
/// Knows which thread runs the frame loop. Scene objects, textures and the UI may only be touched there.
/// </summary>
public static class MainThread
{
    private static int s_threadId = -1;

    /// <summary>The synchronisation context pumped once per frame; null before the loop is set up.</summary>
    public static MainThreadContext? Context { get; private set; }

    /// <summary>True on the frame loop's thread (or before any loop exists, so plain unit code works).</summary>
    public static bool IsCurrent => s_threadId < 0 || System.Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>Binds the calling thread as the main thread and installs its synchronisation context.</summary>
    public static void Bind(MainThreadContext context)
    {
        s_threadId = System.Environment.CurrentManagedThreadId;
        Context = context;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>Throws when called off the main thread, naming what was attempted.</summary>
    public static void Assert(string attempted)
    {
        if (!IsCurrent) throw OffMainThread(attempted);
    }

    /// <summary>
    /// As <see cref="Assert(string)"/>, for a message with values in it: the message is only built when it is thrown,
    /// since the checks run on every scene change of every frame.
    /// </summary>
    public static void Assert(ref AttemptedHandler attempted)
    {
        if (!IsCurrent) throw OffMainThread(attempted.Build());
    }

    private static InvalidOperationException OffMainThread(string attempted) =>
        new($"{attempted} must run on the main thread (called from thread {System.Environment.CurrentManagedThreadId}).");

    /// <summary>Builds an <see cref="Assert(ref AttemptedHandler)"/> message only off the main thread.</summary>
    [System.Runtime.CompilerServices.InterpolatedStringHandler]
    public ref struct AttemptedHandler
    {
        private System.Runtime.CompilerServices.DefaultInterpolatedStringHandler m_text;
        private readonly bool m_building;

        public AttemptedHandler(int literalLength, int formattedCount, out bool building)
        {
            building = m_building = !IsCurrent;
            m_text = building ? new(literalLength, formattedCount) : default;
        }

        public void AppendLiteral(string value) => m_text.AppendLiteral(value);

        public void AppendFormatted<T>(T value) => m_text.AppendFormatted(value);

        internal string Build() => m_building ? m_text.ToStringAndClear() : "A main-thread call";
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the frame loop whose context was current when the work began (null: the
    /// current loop). Work that outlives its loop (a reply that lands after the loop was replaced) never runs in the
    /// next one.
    /// </summary>
    public static void PostTo(MainThreadContext? context, Action action)
    {
        if (context == null || context == Context)
        {
            Post(action);
            return;
        }
        context.Post(_ => action(), null);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread: at once when already there, else at the next pump.</summary>
    public static void Post(Action action)
    {
        if (IsCurrent || Context == null)
        {
            action();
        }
        else
        {
            Context.Post(_ => action(), null);
        }
    }
}
