using System.Collections;

namespace Menagerie.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float ResumeAt;
    internal bool Finished;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public bool IsRunning => !Finished;
}

/// <summary>Waits the given seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate;

/// <summary>
/// Runs routines once per frame after Update, in the order they were started. A routine yields null (next frame),
/// a wait object, another routine or a <see cref="Coroutine"/> (waits for it), an <see cref="AsyncOperation"/> or a
/// <see cref="Task"/> (waits for completion).
/// </summary>
public sealed class CoroutineRunner
{
    readonly List<Coroutine> _running = new();
    readonly List<Coroutine> _snapshot = new();

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"Cannot start a routine on destroyed '{owner.GetType().Name}'.");
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.GameObject.Name}': the object is inactive.");
        var co = new Coroutine(owner, routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.Finished = true;
        _running.Remove(co);
    }

    internal void StopAll(Component owner)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Owner == (object)owner) { _running[i].Finished = true; _running.RemoveAt(i); }
    }

    internal void StopAllOn(GameObject go)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            var co = _running[i];
            if ((object)co.Owner.GameObject == go) { co.Finished = true; _running.RemoveAt(i); }
        }
    }

    internal void StepFrame() => Step(fixedPhase: false);

    internal void StepFixed() => Step(fixedPhase: true);

    void Step(bool fixedPhase)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var co in _snapshot)
        {
            if (co.Finished) continue;
            var isFixedWait = co.Waiting is WaitForFixedUpdate;
            if (isFixedWait != fixedPhase) continue;
            if (!Ready(co)) continue;
            co.Waiting = null;
            Advance(co);
        }
    }

    static bool Ready(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null: return true;
            case WaitForSeconds: return Time.time >= co.ResumeAt;
            case WaitForSecondsRealtime: return Time.unscaledTime >= co.ResumeAt;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case WaitForFixedUpdate: return true;
            case Coroutine other: return other.Finished;
            case AsyncOperation op: return op.IsDone;
            case Task t: return t.IsCompleted;
            default: return true;
        }
    }

    void Advance(Coroutine co)
    {
        while (!co.Finished)
        {
            if (co.Stack.Count == 0) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Finish(co);
                Log.Error($"Routine on '{SafeName(co.Owner)}' failed: {e}");
                return;
            }
            if (co.Finished) return;
            if (!moved) { co.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.ResumeAt = Time.time + w.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.ResumeAt = Time.unscaledTime + r.Seconds;
                    break;
            }
            co.Waiting = y;
            return;
        }
    }

    void Finish(Coroutine co)
    {
        co.Finished = true;
        _running.Remove(co);
    }

    static string SafeName(Component c) => c.IsDestroyed ? c.GetType().Name : c.GameObject.Name;
}
