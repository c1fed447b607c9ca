using System.Diagnostics.CodeAnalysis;

namespace StackTide.Engine;

/// <summary>Anything the engine can destroy: scene objects, components and shared assets such as materials.</summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref _nextId);

    internal int InstanceId { get; private set; }
    public virtual string Name { get; set; } = "";

    /// <summary>Set once destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction was asked for (it takes effect at the end of the frame).</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f)
    {
        if (o is null || o.IsDestroyed) return;
        if (GameHost.CurrentOrNull is { } host) host.ScheduleDestroy(o, delay);
        else o.DestroyNow();
    }

    /// <summary>Destroys at once.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        o.DestroyNow();
    }

    internal abstract void DestroyNow();

    internal void AssignFreshId() => InstanceId = Interlocked.Increment(ref _nextId);

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
