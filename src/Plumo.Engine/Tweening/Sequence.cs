namespace Plumo.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Build it in the call chain that creates it:
/// once it has started it can no longer be changed. Its own ease (linear by default) bends the whole timeline.
/// Main thread only.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> m_items = new();
    private float m_end;
    private float m_lastAppendStart;
    private float m_lastTime = -1f;

    internal Sequence() : base(Ease.Linear) { }

    public override float Duration => m_end;

    /// <summary>The tweens of the timeline, in the order they were added.</summary>
    public IEnumerable<Tween> Tweens => m_items.Where(i => i.Tween != null).Select(i => i.Tween!);

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Place(m_end, tween, setsJoinPoint: true);

    /// <summary>Adds a tween that starts together with the last appended (or joined, or prepended) one.</summary>
    public Sequence Join(Tween tween) => Place(m_lastAppendStart, tween, setsJoinPoint: false);

    /// <summary>Adds a tween at an absolute time of the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Place(Math.Max(0f, time), tween, setsJoinPoint: false);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        Shift(SpanOf(tween));
        Place(0f, tween, setsJoinPoint: true);
        return this;
    }

    /// <summary>Adds a pause after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckEditable();
        m_end += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a pause at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckEditable();
        Shift(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the end of what was added so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(m_end, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(callback);
        time = Math.Max(0f, time);
        m_items.Add(new Item { Start = time, Callback = callback });
        m_end = Math.Max(m_end, time);
        return this;
    }

    private Sequence Place(float start, Tween tween, bool setsJoinPoint)
    {
        CheckEditable();
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        var span = SpanOf(tween);
        tween.AdoptBy(this);
        m_items.Add(new Item { Start = start, Tween = tween });
        if (setsJoinPoint) m_lastAppendStart = start;
        m_end = Math.Max(m_end, start + span);
        return this;
    }

    private static float SpanOf(Tween tween) =>
        tween.Loops < 0 ? throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.") : tween.FullDuration;

    private void Shift(float by)
    {
        CheckEditable();
        foreach (var item in m_items) item.Start += by;
        m_end += by;
        m_lastAppendStart += by;
    }

    private void CheckEditable()
    {
        if (HasStarted || IsKilled) throw new InvalidOperationException("The sequence has started; it can no longer be changed.");
    }

    private protected override void OnFirstStart()
    {
        // Items play in time order; a stable sort keeps the order of adding among equal starts.
        var ordered = m_items.OrderBy(i => i.Start).ToList();
        m_items.Clear();
        m_items.AddRange(ordered);
    }

    private protected override void Evaluate(float x)
    {
        var time = m_end * EaseValue(x);
        if (time >= m_lastTime)
        {
            foreach (var item in m_items)
            {
                if (IsKilled) return;
                if (time < item.Start - TimeEpsilon) break;
                if (item.Callback != null)
                {
                    if (item.Fired) continue;
                    item.Fired = true;
                    Fire(item.Callback);
                    continue;
                }
                var span = item.Tween!.FullDuration;
                var local = Math.Max(0f, time - item.Start);
                if (local >= span - Tween.TimeEpsilon) local = span; // rounding must not keep a finished item open
                if (local == item.LastLocal) continue;
                item.LastLocal = local;
                item.Tween.GotoElapsed(local);
            }
        }
        else
        {
            for (var i = m_items.Count - 1; i >= 0 && !IsKilled; i--)
            {
                var item = m_items[i];
                if (item.Callback != null)
                {
                    if (time < item.Start) item.Fired = false;
                    continue;
                }
                if (item.LastLocal < 0f) continue; // never reached
                var local = Math.Clamp(time - item.Start, 0f, item.Tween!.FullDuration);
                if (local == item.LastLocal) continue;
                item.LastLocal = local;
                if (local <= 0f) item.Tween.Rewind();
                else item.Tween.GotoElapsed(local);
            }
        }
        m_lastTime = time;
    }

    private protected override void RewindChildren()
    {
        for (var i = m_items.Count - 1; i >= 0; i--)
        {
            var item = m_items[i];
            item.Fired = false;
            if (item.LastLocal >= 0f) item.Tween?.Rewind();
            item.LastLocal = -1f;
        }
        m_lastTime = -1f;
    }

    private protected override void RewindToStart() => RewindChildren();

    private protected override void OnKilled()
    {
        foreach (var item in m_items) item.Tween?.Kill();
    }

    internal bool Contains(Func<Tween, bool> match) =>
        m_items.Any(i => i.Tween != null && (match(i.Tween) || (i.Tween is Sequence s && s.Contains(match))));

    private sealed class Item
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public float LastLocal = -1f;
        public bool Fired;
    }
}
