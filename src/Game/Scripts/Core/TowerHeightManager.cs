/*
 * Turns the highest collider top inside a circle into a tower height for GameManager. OnFrame
 * calls RecalculateNow at most once per ScanInterval of unscaled time, and that scans, subtracts
 * baselineY, smooths the result and passes it on as a whole number. HeightSmoothed and _vel carry
 * the smoothing from one call to the next.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>Measures the tower's top ten times a second of real time and reports the smoothed height in metres.</summary>
public class TowerHeightManager : Component, ITowerTopSource
{
    private const float ScanInterval = 0.1f;

    public GameManager? GameManager;
    public int shapesLayer;
    public float baselineY;
    public Transform? scanCenter;
    public float scanRadius = 50f;
    public bool autoUpdate = true;
    public float smoothTime = 0.2f;
    public float UnitDivsor = 0.4f;
    public float TopY { get; private set; } = float.NegativeInfinity;
    public float HeightRaw { get; private set; }
    public float HeightSmoothed { get; private set; }
    private float _vel;
    private float _nextScan;

    protected override void OnCreate() => Wiring.Check(this, (nameof(GameManager), GameManager));

    protected override void OnFrame()
    {
        if (!autoUpdate) return;
        if (Time.UnscaledTime < _nextScan) return;
        RecalculateNow();
        _nextScan = Time.UnscaledTime + ScanInterval;
    }

    public void RecalculateNow()
    {
        TopY = GetHighestTopY();
        // An empty scan gives negative infinity and counts as 0, as does a top below the baseline;
        // top 3 over baseline 1 gives 2.
        HeightRaw = float.IsNegativeInfinity(TopY) ? 0f : MathF.Max(0f, TopY - baselineY);
        HeightSmoothed = Mathx.SmoothDamp(HeightSmoothed, HeightRaw, ref _vel, MathF.Max(smoothTime, 0.0001f), float.PositiveInfinity, Time.DeltaTime);
        // The cast drops the fraction: 3.3 / 0.4 = 8.25 is passed on as 8.
        int display = (int)(HeightSmoothed / UnitDivsor);
        GameManager?.UpdateTowerHeight(display);
    }

    private float GetHighestTopY()
    {
        var center = scanCenter is not null && EngineObject.Alive(scanCenter.SceneObject) ? scanCenter.Position : Transform.Position;
        var filter = new ContactFilter2D { UseTriggers = true };
        filter.SetLayerMask(shapesLayer);
        // The top is that of a collider's whole box, so a piece that just reaches into the circle
        // counts even where it sticks out.
        TowerScan.Circle(new Vector2(center.X, center.Y), scanRadius, filter, out _, out _, out float top);
        return top;
    }
}
