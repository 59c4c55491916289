using System.Collections;

namespace Trenchfire.Engine;

/// <summary>Yield this from a sequence to wait that many seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>A running sequence. Yield <c>null</c> to wait a tick, a <see cref="WaitForSeconds"/> to wait game time,
/// another <see cref="IEnumerator"/> to run it to its end first.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    // When the wait began: a wait never ends before the next tick.
    internal double waitedAt;
    internal long waitedInTick;
    internal Behaviour owner = null!;
    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;
}

internal sealed class CoroutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();

    public CoroutineRunner(World world) { _world = world; }

    public int Count => _running.Count + _added.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { owner = owner };
        c.stack.Push(routine);
        Advance(c);
        if (!c.IsDone) _added.Add(c);
        return c;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in _running) if (c.owner == owner) c.IsDone = true;
        foreach (var c in _added) if (c.owner == owner) c.IsDone = true;
    }

    public void Clear() { _running.Clear(); _added.Clear(); }

    /// <summary>Drops sequences whose object is gone, without advancing the others.</summary>
    public void Prune()
    {
        _running.RemoveAll(static c => c.IsDone || c.owner.destroyed);
        _added.RemoveAll(static c => c.IsDone || c.owner.destroyed);
    }

    /// <summary>Resumes every sequence whose wait is over; sequences started now wait for the next tick.</summary>
    public void Tick()
    {
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        var now = _world.Time.Elapsed;
        var tick = _world.Time.TickCount;
        for (var i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (c.IsDone) continue;
            if (c.owner.destroyed || !c.owner.GameObject.ActiveInHierarchy) { c.IsDone = true; continue; }
            var nextTick = tick > c.waitedInTick || now > c.waitedAt;
            // Tick lengths are floats: fifty 0.02 s ticks add up to just under 1 s, and that wait must still end.
            if (nextTick && now + 1e-5 >= c.resumeAt) Advance(c);
        }
        _running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine c)
    {
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportFault(c.owner, "sequence", e);
                c.IsDone = true;
                return;
            }
            if (!more) { c.stack.Pop(); continue; }
            if (top.Current is IEnumerator nested)
            {
                c.stack.Push(nested);
                continue;
            }
            c.waitedAt = _world.Time.Elapsed;
            c.waitedInTick = _world.Time.TickCount;
            c.resumeAt = c.waitedAt + (top.Current is WaitForSeconds w ? w.Seconds : 0);
            return;
        }
        c.IsDone = true;
    }
}
