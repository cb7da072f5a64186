namespace Engine;

/// <summary>
/// The mutable state of one subsystem, owned by the host now running: a fresh <typeparamref name="T"/>
/// is made the first time it is asked for after a host started, so a subsystem's reset is the
/// construction of its state object (its field initialisers), with no reset step to register.
/// A subsystem keeps its statics in one such class and reads them through <see cref="Current"/>.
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
                    _value = new T();
                    Volatile.Write(ref _generation, generation);
                }
                return _value;
            }
        }
    }
}
