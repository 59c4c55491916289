namespace Trenchfire.Engine;

/// <summary>One scene of the build list: its name and the builder that assembles it.</summary>
public sealed record SceneEntry(string Name, Action<World> Build);

/// <summary>The build list of scenes, by index and by name. Loads are applied at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneEntry> _build = new();
    private int? _pending;

    internal SceneManager(World world) { _world = world; }

    public int SceneCount => _build.Count;
    public int BuildIndex { get; private set; } = -1;
    public string Name => BuildIndex >= 0 ? _build[BuildIndex].Name : "";
    /// <summary>Raised after a scene has been built and born.</summary>
    public event Action<int>? SceneLoaded;

    public void Register(string sceneName, Action<World> build) => _build.Add(new SceneEntry(sceneName, build));

    public string NameOf(int index) => _build[index].Name;

    public int IndexOf(string sceneName)
    {
        for (var i = 0; i < _build.Count; i++) if (_build[i].Name == sceneName) return i;
        return -1;
    }

    /// <summary>Asks for a scene by build index; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= _build.Count) throw new ArgumentOutOfRangeException(nameof(index), $"No scene with build index {index} (the build has {_build.Count}).");
        _pending = index;
    }

    public void LoadScene(string sceneName)
    {
        var i = IndexOf(sceneName);
        if (i < 0) throw new ArgumentException($"No scene named '{sceneName}' in the build.", nameof(sceneName));
        _pending = i;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadSceneNow(int index)
    {
        LoadScene(index);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } index) return;
        _pending = null;
        _world.ClearScene();
        BuildIndex = index;
        _world.Build(_build[index].Build);
        SceneLoaded?.Invoke(index);
    }
}
