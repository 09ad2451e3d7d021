namespace Trailcast.Platform.Scene;

/// <summary>
/// One process-wide value: a single one for the process, or one for each <see cref="StateScope"/>,
/// made from <c>initial</c> the first time a flow of that scope reads it. Reading allocates
/// nothing once the value exists, so it may sit on a per-frame path.
/// </summary>
public sealed class Scoped<T>
{
    private readonly Func<T> _initial;
    private readonly Holder _processWide;

    public Scoped(Func<T> initial)
    {
        _initial = initial;
        _processWide = new Holder(initial());
    }

    public T Value
    {
        get => Current.Value;
        set => Current.Value = value;
    }

    private Holder Current => StateScope.Current is { } scope
        ? (Holder)scope.GetOrAdd(this, static slot => new Holder(((Scoped<T>)slot)._initial()))
        : _processWide;

    private sealed class Holder(T value)
    {
        public T Value = value;
    }
}
