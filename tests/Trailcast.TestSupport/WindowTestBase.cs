namespace Trailcast.TestSupport;

/// <summary>
/// The base of a test class that runs the player, or the toolkit, in a real window: a temporary
/// folder of the class's own for data, screenshots and interface dumps, and the X display the
/// window goes to (the current one, or a virtual screen of its own when there is none), opened
/// at the first use. Both go when the class does.
/// </summary>
public abstract class WindowTestBase : IDisposable
{
    private VirtualScreen? _screen;

    /// <param name="name">A word for the folder's name, so that a folder left by a killed run tells whose it was.</param>
    protected WindowTestBase(string name) => Folder = Directory.CreateTempSubdirectory("trailcast-" + name + "-").FullName;

    /// <summary>The class's temporary folder.</summary>
    public string Folder { get; }

    /// <summary>The display of the class's windows.</summary>
    protected VirtualScreen Screen => _screen ??= VirtualScreen.Open();

    /// <summary>A path in the class's folder.</summary>
    protected string InFolder(string name) => Path.Combine(Folder, name);

    public void Dispose()
    {
        DisposeWindows();
        _screen?.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>What the class itself opened beside the screen, closed before the screen and folder go.</summary>
    protected virtual void DisposeWindows() { }
}
