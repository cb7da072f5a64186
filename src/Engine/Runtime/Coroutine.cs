using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait : byte { NextFrame, ScaledTime, RealTime, Custom, Async, Routine, EndOfFrame }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Root;
    /// <summary>The innermost running enumerator; kept here rather than in the stack so the common
    /// case (no nesting) touches one object per resumption.</summary>
    internal IEnumerator? Top;
    /// <summary>Enumerators waiting for a nested one to finish, outermost first (null until needed).</summary>
    internal IEnumerator[]? Parents;
    internal int Depth;
    internal Wait WaitKind;
    internal int ResumeFrame;
    internal double ResumeAt;
    internal CustomYieldInstruction? Custom;
    internal AsyncOperation? Async;
    internal Coroutine? Awaited;
    internal bool InEndOfFrameList;

    internal Coroutine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Top = root;
        Depth = 1;
    }

    public bool IsRunning => Depth > 0;

    internal void Push(IEnumerator e)
    {
        Parents ??= new IEnumerator[4];
        if (Depth - 1 == Parents.Length) Array.Resize(ref Parents, Parents.Length * 2);
        Parents[Depth - 1] = Top!;
        Top = e;
        Depth++;
    }

    /// <summary>Drops the finished innermost enumerator; returns false when the routine is done.</summary>
    internal bool Pop()
    {
        Depth--;
        if (Depth == 0)
        {
            Top = null;
            return false;
        }
        Top = Parents![Depth - 1];
        Parents[Depth - 1] = null!;
        return true;
    }

    internal void Clear()
    {
        if (Parents is not null) Array.Clear(Parents);
        Top = null;
        Depth = 0;
        Custom = null;
        Async = null;
        Awaited = null;
    }
}

/// <summary>Runs the routines of all behaviours. One per engine run.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _endOfFrameWork = new();
    private int _removed;

    public int Count => _running.Count - _removed;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        (owner.Routines ??= new List<Coroutine>()).Add(co);
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.Depth == 0) return;
        co.Clear();
        co.Owner.Routines?.Remove(co);
        _removed++;
    }

    public void StopAllOf(Behaviour b)
    {
        if (b.Routines is null) return;
        for (int i = b.Routines.Count - 1; i >= 0; i--) Stop(b.Routines[i]);
    }

    /// <summary>Resumes every routine whose wait is over (the routines phase of a frame).</summary>
    public void ResumeFrame()
    {
        int frame = Time.FrameCount;
        double scaled = Time.ScaledTime;
        double real = Time.RealtimeSinceStartup;
        int count = _running.Count;
        int from = 0;
        while (from < count)
        {
            // The guard sits outside the loop, which runs in a method of its own so that its
            // index stays in a register; a routine that throws is stopped and the loop goes on
            // with the next one.
            try
            {
                ResumeRange(from, count, frame, scaled, real);
                break;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                Stop(_running[_cursor]);
                from = _cursor + 1;
            }
        }
        Compact();
    }

    /// <summary>Index of the routine being resumed; read only after one of them threw.</summary>
    private int _cursor;

    private void ResumeRange(int from, int count, int frame, double scaled, double real)
    {
        var running = _running;
        for (int i = from; i < count; i++)
        {
            var co = running[i];
            if (co.Depth == 0 || co.InEndOfFrameList) continue;
            bool ready = co.WaitKind switch
            {
                Coroutine.Wait.NextFrame => co.ResumeFrame <= frame,
                Coroutine.Wait.ScaledTime => co.ResumeFrame <= frame && scaled >= co.ResumeAt,
                Coroutine.Wait.RealTime => co.ResumeFrame <= frame && real >= co.ResumeAt,
                Coroutine.Wait.Custom => co.ResumeFrame <= frame && !KeepWaiting(co),
                Coroutine.Wait.Async => co.ResumeFrame <= frame && co.Async!.IsDone,
                Coroutine.Wait.Routine => co.Awaited!.Depth == 0,
                _ => false,
            };
            if (!ready) continue;
            _cursor = i;
            StepUnguarded(co);
        }
    }

    /// <summary>Resumes the routines that waited for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        _endOfFrameWork.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var co in _endOfFrameWork)
        {
            co.InEndOfFrameList = false;
            if (co.Depth > 0) Step(co);
        }
        _endOfFrameWork.Clear();
        Compact();
    }

    private static bool KeepWaiting(Coroutine co)
    {
        try { return co.Custom!.KeepWaiting; }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        try
        {
            StepUnguarded(co);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            Stop(co);
        }
    }

    /// <summary>Advances a routine to its next wait; what its code throws reaches the caller.</summary>
    private void StepUnguarded(Coroutine co)
    {
        while (co.Depth > 0)
        {
            var top = co.Top!;
            bool more = top.MoveNext();
            if (co.Depth == 0) return; // stopped from inside
            if (!more)
            {
                if (!co.Pop())
                {
                    co.Owner.Routines?.Remove(co);
                    _removed++;
                    return;
                }
                continue;
            }
            int next = Time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    co.WaitKind = Coroutine.Wait.NextFrame;
                    co.ResumeFrame = next;
                    return;
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.Depth == 0) continue;
                    co.WaitKind = Coroutine.Wait.Routine;
                    co.Awaited = other;
                    return;
                case WaitForSeconds w:
                    co.WaitKind = Coroutine.Wait.ScaledTime;
                    co.ResumeFrame = next;
                    co.ResumeAt = Time.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.WaitKind = Coroutine.Wait.RealTime;
                    co.ResumeFrame = next;
                    co.ResumeAt = Time.RealtimeSinceStartup + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.WaitKind = Coroutine.Wait.EndOfFrame;
                    co.InEndOfFrameList = true;
                    _endOfFrame.Add(co);
                    return;
                case CustomYieldInstruction c:
                    co.WaitKind = Coroutine.Wait.Custom;
                    co.Custom = c;
                    co.ResumeFrame = next;
                    return;
                case AsyncOperation op:
                    co.WaitKind = Coroutine.Wait.Async;
                    co.Async = op;
                    co.ResumeFrame = next;
                    return;
                default:
                    // Any other value waits one frame, like null.
                    co.WaitKind = Coroutine.Wait.NextFrame;
                    co.ResumeFrame = next;
                    return;
            }
        }
    }

    private void Compact()
    {
        if (_removed == 0) return;
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (co.Depth > 0) _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
        _removed = 0;
    }
}
