using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Sdks.Analytics;

namespace StackTide.Sdks.Local;

/// <summary>
/// Analytics and crash reports kept on this machine: events go to analytics/events.jsonl once the dependency check has
/// said the service is available; with crash collection on, exceptions the game let escape go to analytics/crashes.jsonl.
/// </summary>
internal sealed class LocalAnalytics : IAnalytics, IDisposable
{
    public const string EventsFile = "analytics/events.jsonl";
    public const string CrashesFile = "analytics/crashes.jsonl";

    private readonly GameHost _host;
    private readonly ServiceRecords _records;
    private readonly StandInConfig.AnalyticsOptions _options;
    private bool _available;
    private bool _collecting = true;
    private bool _crashes;

    public LocalAnalytics(GameHost host, ServiceRecords records, StandInConfig.AnalyticsOptions options)
    {
        _host = host;
        _records = records;
        _options = options;
        _host.UnhandledException += OnGameException;
    }

    /// <summary>Where the stand-ins' records are written; tests flush it before they read a file.</summary>
    internal ServiceRecords Records => _records;

    public AnalyticsApp DefaultInstance { get; } = new("[DEFAULT]");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = Enum.Parse<DependencyStatus>(_options.DependencyStatus);
        var done = new TaskCompletionSource<DependencyStatus>();
        Log.Debug("Analytics: dependency check started");
        _host.MainThread.PostAfter(_options.Latency, () =>
        {
            if (_options.CheckFails)
            {
                done.SetException(new InvalidOperationException("the dependency check could not run"));
                return;
            }
            _available |= status == DependencyStatus.Available;
            done.SetResult(status);
        });
        return done.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public bool IsCrashlyticsCollectionEnabled
    {
        get => _crashes;
        set
        {
            // The process-wide hook holds this service, so it is only taken while crashes are collected.
            if (value && !_crashes) AppDomain.CurrentDomain.UnhandledException += OnProcessException;
            if (!value && _crashes) AppDomain.CurrentDomain.UnhandledException -= OnProcessException;
            _crashes = value;
        }
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params Parameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!_available || !_collecting) return;
        var values = new JsonObject();
        foreach (var p in parameters)
            values[p.Name] = p.Text is not null ? JsonValue.Create(p.Text) : JsonValue.Create(p.Number);
        _records.Append(EventsFile, new JsonObject { ["event"] = name, ["params"] = values });
    }

    private void OnGameException(Exception e) => RecordCrash(e, fatal: false);

    private void OnProcessException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception ex) RecordCrash(ex, fatal: e.IsTerminating);
    }

    private void RecordCrash(Exception e, bool fatal)
    {
        if (!_available || !_crashes) return;
        _records.Append(CrashesFile, new JsonObject
        {
            ["type"] = e.GetType().FullName,
            ["message"] = e.Message,
            ["fatal"] = fatal,
            ["stack"] = e.StackTrace ?? "",
        });
        // The process ends when this returns, and the writer thread with it.
        if (fatal) _records.Flush();
    }

    public void Dispose()
    {
        _host.UnhandledException -= OnGameException;
        IsCrashlyticsCollectionEnabled = false;
    }
}
