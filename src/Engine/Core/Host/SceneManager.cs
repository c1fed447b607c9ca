namespace StackTide.Engine;

/// <summary>
/// Scenes are built in code; loading one destroys every object that does not survive loads, at the end of the frame,
/// and with them their routines, delayed calls and tweens.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost _host;
    private readonly List<(string name, Action build)> _scenes = [];
    private int? _pending;

    internal SceneManager(GameHost host) => _host = host;

    public string ActiveSceneName { get; private set; } = "";
    internal int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene has been built and its creation calls have run.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene; its build index is its position in the order of registration.</summary>
    public void Register(string name, Action build)
    {
        if (_scenes.Exists(s => s.name == name)) throw new ArgumentException($"scene '{name}' is registered twice");
        _scenes.Add((name, build));
    }

    internal int IndexOf(string name) => _scenes.FindIndex(s => s.name == name);

    /// <summary>Loads the scene at the end of the current frame.</summary>
    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { Log.Error($"Scene '{name}' couldn't be loaded because it is not one of the game's scenes"); return; }
        _pending = i;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) { Log.Error($"Scene with build index {buildIndex} couldn't be loaded: there are {_scenes.Count} scenes"); return; }
        _pending = buildIndex;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"no scene named '{name}'");
        LoadIndexNow(i);
    }

    internal void RunPendingLoad()
    {
        if (_pending is not { } i) return;
        _pending = null;
        LoadIndexNow(i);
    }

    private void LoadIndexNow(int index)
    {
        _host.MakeCurrent();
        _host.DestroyScene();
        // A scene load is a moment when nothing is half changed: keep what the last scene stored, so a crash loses
        // at most what one scene changed.
        _host.Settings.Save();
        _host.Tweens.EndSceneTweens();
        var (name, build) = _scenes[index];
        ActiveSceneName = name;
        ActiveSceneIndex = index;
        using (_host.DeferCreationCalls()) build();
        SceneLoaded?.Invoke(name);
    }
}
