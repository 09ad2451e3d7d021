namespace Trailcast.TestSupport.Host;

/// <summary>
/// One call the module made on the fake host's bridge object: the method and its arguments as plain
/// values. Two calls are equal when their methods and argument values are.
/// </summary>
public sealed record HostCall(string Method, IReadOnlyList<object?> Args)
{
    public bool Equals(HostCall? other) =>
        other is not null && Method == other.Method && Args.SequenceEqual(other.Args);

    public override int GetHashCode() => HashCode.Combine(Method, Args.Count);

    public override string ToString() => $"{Method}({string.Join(", ", Args)})";
}
