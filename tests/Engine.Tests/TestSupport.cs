namespace StackTide.Engine.Tests;

/// <summary>A fresh headless host per test, stepped with a frame time that is exact in binary.</summary>
public abstract class HostTest : IDisposable
{
    protected const float Dt = 0.0625f;
    protected readonly GameHost Host;

    protected HostTest()
    {
        Journal.Clear();
        Host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    }

    protected void Frame(float dt = Dt) => Host.RunFrame(dt);

    protected void Frames(int count, float dt = Dt)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(dt);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>What the test components saw, in order.</summary>
public static class Journal
{
    private static readonly List<string> _entries = [];

    public static void Add(string entry) => _entries.Add(entry);
    public static void Clear() => _entries.Clear();

    /// <summary>Everything since the last take.</summary>
    public static string[] Take()
    {
        var all = _entries.ToArray();
        _entries.Clear();
        return all;
    }
}

/// <summary>Writes every call it gets into the journal as "label.call".</summary>
public class Recorder : Component
{
    public string Label = "";
    private string L => Label.Length > 0 ? Label : Name;

    protected internal override void OnCreate() => Journal.Add(L + ".create");
    protected internal override void OnEnable() => Journal.Add(L + ".enable");
    protected internal override void OnDisable() => Journal.Add(L + ".disable");
    protected internal override void OnFirstFrame() => Journal.Add(L + ".first");
    protected internal override void OnFrame() => Journal.Add(L + ".frame");
    protected internal override void OnLateFrame() => Journal.Add(L + ".late");
    protected internal override void OnDestroyed() => Journal.Add(L + ".destroyed");
}
