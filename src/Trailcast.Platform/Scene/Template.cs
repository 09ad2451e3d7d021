namespace Trailcast.Platform.Scene;

/// <summary>
/// A design-time template: builds a fresh copy of a subtree each time it is instantiated, and hands
/// back its root component.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<SceneObject, T> _build;

    /// <param name="build">Builds the subtree under the given parent and returns its root component.</param>
    public Template(Func<SceneObject, T> build) => _build = build;

    /// <summary>Builds a new instance under a parent.</summary>
    public T Instantiate(SceneObject parent) => _build(parent);
}
