using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Engine.Testing;
using StackTide.Game.Scenes;
using StackTide.Sdks;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

/// <summary>
/// One launch of the game on the local stand-ins, in a data folder of its own with services.json staging the outcomes.
/// A later launch can reuse the folder, as the next start of the app on the same device.
/// </summary>
public sealed class ServiceRun : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly string DataDir;
    public readonly GameHost Host;
    public readonly AppServices Services;
    public readonly LogCapture Log;
    private readonly bool _ownsFolder;

    /// <param name="config">services.json's text; none: the defaults</param>
    /// <param name="settings">stored settings of the device before the launch</param>
    /// <param name="rethrow">false: a failing component call is only logged and reported, as in the game</param>
    public ServiceRun(string? config = null, Action<SettingsStore>? settings = null, string? dataDir = null, bool rethrow = true)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("stacktide-services-").FullName;
        if (config is not null) File.WriteAllText(Path.Combine(DataDir, StandInConfig.FileName), config);
        Globals.ResetForNewProcess();
        Log = Engine.Log.Capture();
        Host = new GameHost(new HostOptions { DataDir = DataDir, RethrowComponentErrors = rethrow, Seed = 1 });
        Host.Audio.Backend = new RecordingAudioBackend();
        Services = LocalServices.Install(Host);
        GameSetup.Configure(Host);
        if (settings is not null)
        {
            settings(Host.Settings);
            Host.Settings.Save();
        }
    }

    /// <summary>The next launch on the same device; this one ends first.</summary>
    public ServiceRun Relaunch(string? config = null)
    {
        EndHost();
        return new ServiceRun(config, dataDir: DataDir);
    }

    public void StartSplash() => Host.Scenes.LoadNow(SplashScene.Name);

    public void Frames(int n = 1) => Host.RunFrames(n, Frame);
    public void Seconds(float s, float frame = Frame) => Host.RunSeconds(s, frame);

    /// <summary>Runs frames until <paramref name="done"/> holds, for work that arrives from another thread (bounded by wall time).</summary>
    public void FramesUntil(Func<bool> done, double wallSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("it did not happen in time");
            Frames();
            Thread.Sleep(5);
        }
    }

    public IEnumerable<string> Info => Log.Messages(LogLevel.Info);
    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public string PathOf(string relative) => Path.Combine(DataDir, relative);

    /// <summary>Waits until every record so far is on disk.</summary>
    public void FlushRecords() => Assert.True(((LocalAnalytics)Services.Analytics).Records.Flush(), "the records were not written in time");

    /// <summary>The records of a JSON-lines file, or none when it does not exist.</summary>
    public List<JsonObject> Records(string relative)
    {
        FlushRecords();
        string path = PathOf(relative);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
    }

    public List<string> EventNames() => Records("analytics/events.jsonl").Select(r => (string)r["event"]!).ToList();

    internal LocalAdMediation Ads => (LocalAdMediation)Services.Ads;
    internal HouseAdViews AdViews => Ads.Views;

    /// <summary>Clicks a button of the house ads where a player would: at its centre on the screen.</summary>
    public void Click(Button button)
    {
        var r = button.Rect.WorldRect;
        Assert.True(UIInput.Click(Host, r.Center), $"the click at {r.Center} did not reach '{button.Name}'");
        Frames();
    }

    /// <summary>The ad manager with the social manager it pays revenue through, on a host without scenes.</summary>
    public AdsManager BareAdsManager()
    {
        new SceneObject("FacebookManager").AddComponent<FacebookManager>();
        var ads = new SceneObject("AdsManager").AddComponent<AdsManager>();
        return ads;
    }

    private void EndHost()
    {
        Host.Dispose();
        Services.Dispose();
        Log.Dispose();
        Physics2D.ResetLayerCollisions();
        AdCooldownManager.Clock = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Globals.ResetForNewProcess();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EndHost();
        if (_ownsFolder)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
