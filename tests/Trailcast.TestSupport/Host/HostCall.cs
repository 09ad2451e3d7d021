namespace Trailcast.TestSupport.Host;

/// <summary>One call the module made on the fake host's bridge object: the method and its arguments as plain values.</summary>
public sealed record HostCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args)})";
}
