namespace Engine;

/// <summary>
/// The mutable state of one subsystem, owned by the host now running: a fresh <typeparamref name="T"/>
/// is made the first time it is asked for after a host started, so a subsystem's reset is the
/// construction of its state object (its field initialisers), with no reset step to register.
/// A subsystem keeps its statics in one such class and reads them through <see cref="Current"/>.
/// A state object that holds something to stop or close (open files, sockets, a running service)
/// implements <see cref="IDisposable"/>: the host owns it and disposes it when the next host starts,
/// before any new state is made.
/// </summary>
public static class HostState<T> where T : class, new()
{
    private static readonly object Gate = new();
    private static T? _value;
    private static int _generation = -1;

    public static T Current
    {
        get
        {
            var value = Volatile.Read(ref _value);
            if (value is not null && Volatile.Read(ref _generation) == EngineRuntime.Generation) return value;
            lock (Gate)
            {
                int generation = EngineRuntime.Generation;
                if (_value is null || _generation != generation)
                {
                    var made = new T();
                    if (made is IDisposable owned) EngineRuntime.Own(owned);
                    _value = made;
                    Volatile.Write(ref _generation, generation);
                }
                return _value;
            }
        }
    }

    /// <summary>The state object of the running host if one was made, without making it.</summary>
    public static T? IfMade
    {
        get
        {
            lock (Gate) return _generation == EngineRuntime.Generation ? _value : null;
        }
    }
}
