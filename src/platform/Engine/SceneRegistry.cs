namespace Throng.Platform;

/// <summary>
/// The scenes of the build, in build order, each a name and a builder that creates its objects.
/// A load takes effect at the start of the next frame; the last request before it wins.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<(string Name, Action<World> Build)> _scenes = [];
    private int _pending = -1;

    public int Count => _scenes.Count;
    /// <summary>The name of the loaded scene; null before the first load.</summary>
    public string? ActiveName { get; private set; }
    /// <summary>The build index of the loaded scene; -1 before the first load.</summary>
    public int ActiveBuildIndex { get; private set; } = -1;

    public void Add(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named \"{name}\" is already registered.", nameof(name));
        _scenes.Add((name, build));
    }

    public string NameAt(int buildIndex) => _scenes[buildIndex].Name;

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public void Load(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Platform.Log.Error($"Scene \"{name}\" cannot be loaded: it is not in the build");
            return;
        }
        _pending = index;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            Platform.Log.Error($"Scene {buildIndex} cannot be loaded: the build has scenes 0 to {_scenes.Count - 1}");
            return;
        }
        _pending = buildIndex;
    }

    internal bool TakePending(out int buildIndex, out Action<World> build)
    {
        buildIndex = _pending;
        _pending = -1;
        if (buildIndex < 0)
        {
            build = null!;
            return false;
        }
        build = _scenes[buildIndex].Build;
        ActiveBuildIndex = buildIndex;
        ActiveName = _scenes[buildIndex].Name;
        return true;
    }
}
