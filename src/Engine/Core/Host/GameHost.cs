namespace StackTide.Engine;

/// <summary>
/// One running engine: the scene graph, clocks, routines, physics, settings and input, stepped one frame at a time.
/// The window and the headless test host both drive it through <see cref="RunFrame"/>.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    [ThreadStatic] private static GameHost? _threadCurrent;
    private static GameHost? _current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _behaviours = [];
    private readonly List<Component> _iteration = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _deferred = [];
    private readonly List<EngineObject> _destroyAtEnd = [];
    private readonly List<(EngineObject obj, double due)> _destroyLater = [];
    private readonly bool _rethrow;
    private int _deferDepth;
    private long _sequence;
    private bool _behavioursDirty;
    private double _fixedAccumulator;
    private bool _disposed;
    private bool _savedAtClose;

    /// <summary>Fixed steps one frame runs at most; the rest of a long frame's time is stepped in the frames after it.</summary>
    public const int MaxFixedStepsPerFrame = 3;

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        DataDir = options.DataDir;
        _rethrow = options.RethrowComponentErrors;
        Clock = new Clock(options.RealTime);
        Random = new RandomSource(options.Seed);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        if (DataDir is not null) Log.OpenFile(DataDir);
        Settings = DataDir is null ? new SettingsStore() : new SettingsStore(DataDir);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(Clock);
        MainThread = new MainThreadQueue(() => Clock.UnscaledTime);
        _current = this;
        _threadCurrent = this;
    }

    /// <summary>The running host.</summary>
    public static GameHost Current => _threadCurrent ?? _current ?? throw new InvalidOperationException("no game host is running");
    public static GameHost? CurrentOrNull => _threadCurrent ?? _current;

    public string? DataDir { get; }
    internal bool RethrowComponentErrors => _rethrow;
    public Clock Clock { get; }
    public RandomSource Random { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public SettingsStore Settings { get; }
    internal PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Rendering { get; } = new();
    public TweenManager Tweens { get; } = new();
    /// <summary>Callbacks of the outside services, run once a frame on the main thread.</summary>
    public MainThreadQueue MainThread { get; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Live objects, roots and children, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Called by the window when it is resized.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>
    /// Saves the settings and closes the log; the host stops being current. False when the settings changed and
    /// could not be saved, which the log reports in one line. Later calls answer the first call's result.
    /// </summary>
    public bool Close()
    {
        if (_disposed) return _savedAtClose;
        _disposed = true;
        _savedAtClose = Settings.Save();
        if (!_savedAtClose && Settings.UnreadableReason is not null)
            Log.Error($"The settings changed in this session were not saved: {Settings.FilePath} could not be read when the game started, and it was left as it was.");
        if (DataDir is not null) Log.CloseFile();
        if (_current == this) _current = null;
        if (_threadCurrent == this) _threadCurrent = null;
        return _savedAtClose;
    }

    public void Dispose() => Close();
}
