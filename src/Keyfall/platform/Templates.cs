namespace Keyfall.Platform;

/// <summary>
/// Packaged templates by resource path: each path names a builder that makes a new scene
/// object in code. The game registers its builders at start.
/// </summary>
public static class Templates
{
    public static void Register(string path, Func<GameObject> build) => Engine.Current.templates[path] = build;

    /// <summary>A new instance named after its path, or none when the path has no template.</summary>
    public static GameObject? Create(string path)
    {
        if (!Engine.Current.templates.TryGetValue(path, out var build)) return null;
        var instance = build();
        instance.name = path;
        return instance;
    }
}
