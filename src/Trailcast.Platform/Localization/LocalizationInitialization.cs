namespace Trailcast.Platform.Localization;

/// <summary>
/// The string-table service's initialization: the table files are read once, off the main thread.
/// Routines wait for <see cref="IsDone"/> frame by frame; lookups that come earlier wait for it.
/// </summary>
public sealed class LocalizationInitialization
{
    private readonly Task _loading;

    internal LocalizationInitialization(Task loading) => _loading = loading;

    /// <summary>True once every table file has been read (or found unreadable and logged).</summary>
    public bool IsDone => _loading.IsCompleted;

    /// <summary>Blocks until the tables are read.</summary>
    public void WaitForCompletion() => _loading.GetAwaiter().GetResult();
}
