/*
 * Drives an orthographic camera from OnLateFrame. During play each frame finds the tower's top,
 * eases the base height towards it, then eases the view size to the tower's width. The top comes
 * from heightSource if there is one, otherwise from a throttled collider scan whose results both
 * steps share. Once the game is over, following stops and a single coroutine frames the whole
 * tower. Moves change _basePos and then call SetPositionWithShake, which adds the shake offset, so
 * code that moves the camera should go through the base and not the transform.
 */
using System.Collections;
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Keeps the tower's top a headroom below the top of the view, widens the view to fit the tower, never shows
/// below a fixed world Y, frames the whole tower once when the run ends, and shakes on request.
/// Every move writes a base position; the camera stands at the base plus the shake offset.
/// </summary>
[RequiresComponent(typeof(Camera))]
public class CameraTowerFollow2D : Component
{
    private const string LogTag = "[CameraTowerFollow2D] ";

    public ITowerTopSource? heightSource;
    public int trackedLayers;
    public Transform? scanCenter;
    public float scanRadius = 50f;
    public float fallbackScanInterval = 0.25f;
    public float headroom = 0f;
    public float headroomPercent = 0.3f;
    public float upSmoothTime = 0.25f;
    public float downSmoothTime = 0.6f;
    public bool allowMoveDown = true;
    public float downDelay = 0.75f;
    public bool fitWidth = true;
    public float sidePadding = 0.5f;
    public float sidePaddingPercent = 0.05f;
    public float widthZoomOutSmoothTime = 0.35f;
    public float widthZoomInSmoothTime = 0.2f;
    public bool gameOverAutoZoom = true;
    public float gameOverDuration = 1f;
    public float gameOverExtraTop = 1.2f;
    public float gameOverExtraBottom = 2.5f;
    public float gameOverExtraSide = 0.6f;
    public bool gameOverCenterX = false;
    public float maxOrthoSize = 9f;
    public float bottomClipY = -5f;
    public float minCenterY = float.NegativeInfinity;
    public float minCenterYFloor = 0.5f;

    private Camera cam = null!;
    /// <summary>
    /// The position without shake. Smoothing and clamping work on this value, so the shake does not
    /// feed back into the follow.
    /// </summary>
    private Vector3 _basePos;
    /// <summary>
    /// The height being eased towards. It also serves as the lower limit for the next target while
    /// downward moves are held back.
    /// </summary>
    private float targetY;
    private float velY;
    /// <summary>
    /// The highest top seen so far. It only rises, and lastPeakTime restarts only when a new top
    /// beats it by more than 0.001.
    /// </summary>
    private float lastPeakTopY = float.NegativeInfinity;
    private float lastPeakTime;
    private float baseOrthoSize;
    private float velSize;
    /// <summary>
    /// Shared by the top lookup and the bounds lookup: a scan made by either one postpones the next
    /// for both.
    /// </summary>
    private float _nextScanTime;
    private float _fallbackTopY = float.NegativeInfinity;
    private ContactFilter2D _filter;
    private Bounds _fallbackBounds;
    private bool _hasFallbackBounds;
    private bool _didGameOverZoom;

    private float _shakeTimeRemaining;
    private float _shakeDuration;
    private float _shakeMagnitude;
    private float _shakeFrequency = 20f;
    private float _shakeDamping = 1f;
    private bool _shakeUseUnscaledTime = true;
    private Vector2 _shakeOffset;
    private float _shakeElapsed;
    private int _shakeSeedX;
    private int _shakeSeedY;
    private int _shakeLastFrameUpdated;

    // Read-outs for the scene's own checks and tests.
    internal Vector3 BasePosition => _basePos;
    internal Vector2 ShakeOffset => _shakeOffset;
    internal float TargetY => targetY;
    internal float BaseOrthoSize => baseOrthoSize;
    internal float LastPeakTopY => lastPeakTopY;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>()!;
        if (!cam.Orthographic) Log.Warning(LogTag + "Designed for an orthographic camera.");
        SyncBaseToTransform();
        if (float.IsNegativeInfinity(minCenterY)) minCenterY = _basePos.Y;
        // The camera's starting height is also a lower limit. With a start at 2, a configured 1
        // and a floor of 0.5, the result is 2. The base must be synced before this line.
        minCenterY = MathF.Max(MathF.Max(minCenterY, minCenterYFloor), _basePos.Y);
        _filter = new ContactFilter2D { UseTriggers = true };
        _filter.SetLayerMask(trackedLayers);
        targetY = _basePos.Y;
        baseOrthoSize = cam.OrthographicSize;
        SetPositionWithShake(_basePos);
    }

    protected override void OnLateFrame()
    {
        if (!Globals.isGameOver)
        {
            // Re-arms the final framing for the next game over.
            _didGameOverZoom = false;
            MoveCameraFollow();
        }
        else if (gameOverAutoZoom && !_didGameOverZoom)
        {
            SyncBaseToTransform();
            SmoothZoomToFitTower(gameOverDuration, gameOverExtraTop, gameOverExtraSide, gameOverExtraBottom, gameOverCenterX);
            // Set even if the fit found no colliders, so the framing is tried once per game over.
            _didGameOverZoom = true;
        }
    }

    /// <summary>
    /// The lowest base height allowed at a given view size. The view's bottom edge is the height
    /// minus the size, so with bottomClipY -5 and size 7 the centre may not go below 2, or below
    /// minCenterY if that is higher.
    /// </summary>
    private float Floor(float size) => MathF.Max(minCenterY, bottomClipY + size);

    /// <summary>
    /// Keeps the divisions by the aspect finite when the view has no width.
    /// </summary>
    private static float SafeAspect(Camera c) => MathF.Max(c.Aspect, 0.0001f);

    private void MoveCameraFollow()
    {
        float top = GetHighestTopYSmart();
        // Negative infinity means that no tower was found; the camera then holds both its position
        // and its size.
        if (float.IsNegativeInfinity(top)) return;

        if (top > lastPeakTopY + 0.001f)
        {
            lastPeakTopY = top;
            lastPeakTime = Time.ScaledTime;
        }

        float s = cam.OrthographicSize;
        float room = MathF.Max(headroom, 2f * s * headroomPercent);
        // Solves for the centre that leaves the headroom free above the tower. With size 5, 30
        // percent headroom and a top at 4, the room is 3 and the centre 2, so the view ends at 7.
        float desired = top + room - s;
        // Until downDelay has passed since the last peak, or always when moving down is
        // disallowed, the target may rise but not sink.
        if (!allowMoveDown || Time.ScaledTime - lastPeakTime < downDelay) desired = MathF.Max(desired, targetY);
        targetY = MathF.Max(desired, Floor(s));

        float smooth = targetY < _basePos.Y ? downSmoothTime : upSmoothTime;
        float y = Mathx.SmoothDamp(_basePos.Y, targetY, ref velY, smooth, float.PositiveInfinity, Time.DeltaTime);
        _basePos.Y = MathF.Max(y, Floor(s));
        SetPositionWithShake(_basePos);

        if (fitWidth && TryGetTowerBoundsCached(out var bounds))
        {
            float w = bounds.Extents.X;
            float pad = MathF.Max(sidePadding, 2f * w * sidePaddingPercent);
            // Half the tower's width plus padding, converted to a vertical half-size. A half-width
            // of 6 gets 0.6 of padding, so an aspect of 1 wants 6.6, while an aspect of 0.5 wants
            // 13.2 and is cut to maxOrthoSize.
            float want = (w + pad) / SafeAspect(cam);
            // The starting size is the closest zoom aimed for, so a narrow tower brings the view
            // back to it.
            if (want < baseOrthoSize) want = baseOrthoSize;
            else if (want > maxOrthoSize) want = maxOrthoSize;
            float zoomTime = want > cam.OrthographicSize ? widthZoomOutSmoothTime : widthZoomInSmoothTime;
            cam.OrthographicSize = Mathx.SmoothDamp(cam.OrthographicSize, want, ref velSize, zoomTime, float.PositiveInfinity, Time.DeltaTime);

            float f = MathF.Max(MathF.Max(_basePos.Y, bottomClipY + cam.OrthographicSize), minCenterY);
            if (f > _basePos.Y)
            {
                // A zoom-out that would show below the floor lifts the camera at once.
                _basePos.Y = f;
                SetPositionWithShake(_basePos);
                // The target moves along, so the next frame does not aim below the new floor.
                targetY = f;
            }
        }

        // Runs even when width fitting is off or has no bounds, so the size cap and the floor hold
        // at the end of each completed follow step.
        cam.OrthographicSize = MathF.Min(cam.OrthographicSize, maxOrthoSize);
        float floor = Floor(cam.OrthographicSize);
        if (_basePos.Y < floor)
        {
            _basePos.Y = floor;
            SetPositionWithShake(_basePos);
            targetY = floor;
        }
    }

    private Vector2 GetScanCenter2D() =>
        scanCenter is not null && !scanCenter.SceneObject.IsDestroyed ? scanCenter.Position.XY() : _basePos.XY();

    /// <summary>Joins the boxes of the tracked colliders in the scan circle; false when none of them exists.</summary>
    private bool Scan(out int count, out Bounds union, out float highestTop) =>
        TowerScan.Circle(GetScanCenter2D(), scanRadius, _filter, out count, out union, out highestTop);

    /// <summary>
    /// A live heightSource is read on every call. Otherwise the last scan's answer is repeated
    /// until the interval, at least 0.05 seconds, has passed. Unscaled time keeps the scans going
    /// while the game's time is stopped.
    /// </summary>
    private float GetHighestTopYSmart()
    {
        if (heightSource is not null && SourceExists(heightSource)) return heightSource.TopY;
        if (Time.UnscaledTime < _nextScanTime) return _fallbackTopY;
        _nextScanTime = Time.UnscaledTime + MathF.Max(fallbackScanInterval, 0.05f);

        bool any = Scan(out int n, out var union, out float top);
        if (n < 1)
        {
            _hasFallbackBounds = false;
            _fallbackTopY = float.NegativeInfinity;
            return float.NegativeInfinity;
        }
        _fallbackTopY = top;
        _hasFallbackBounds = any;
        if (any) _fallbackBounds = union;
        return _fallbackTopY;
    }

    /// <summary>
    /// An engine object can be destroyed while this reference is still non-null. Sources that are
    /// not engine objects count as existing.
    /// </summary>
    private static bool SourceExists(ITowerTopSource source) => source is not EngineObject e || !e.IsDestroyed;

    /// <summary>
    /// Scans again when the interval is over, or at once when no bounds are cached. The bounds are
    /// meaningful only when this returns true.
    /// </summary>
    private bool TryGetTowerBoundsCached(out Bounds bounds)
    {
        if (Time.UnscaledTime >= _nextScanTime || !_hasFallbackBounds)
        {
            _nextScanTime = Time.UnscaledTime + MathF.Max(fallbackScanInterval, 0.05f);
            _hasFallbackBounds = false;
            if (Scan(out _, out var union, out _))
            {
                _fallbackBounds = union;
                _hasFallbackBounds = true;
                _fallbackTopY = union.Max.Y;
            }
        }
        bounds = _fallbackBounds;
        return _hasFallbackBounds;
    }

    /// <summary>
    /// Bypasses the cache, since the final framing is computed once and needs the tower as it
    /// stands now.
    /// </summary>
    private bool TryGetTowerBounds(out Bounds bounds)
    {
        bool any = Scan(out int n, out bounds, out _);
        return n >= 1 && any;
    }

    private void SyncBaseToTransform()
    {
        UpdateShakeIfNeeded();
        var p = Transform.Position;
        _basePos = new Vector3(p.X - _shakeOffset.X, p.Y - _shakeOffset.Y, p.Z);
    }

    /// <summary>Sets the base position and places the camera there (plus any shake).</summary>
    public void SetBasePosition(Vector3 baseWorldPos)
    {
        // Stored without clamping. targetY and velY are left alone, so the next follow step eases
        // on from here and lifts the base to the floor if it lies below.
        _basePos = baseWorldPos;
        SetPositionWithShake(_basePos);
    }

    /// <summary>Frames the whole tower with a timed zoom-and-move on unscaled time.</summary>
    public void SmoothZoomToFitTower(float duration, float extraTopPad, float extraSidePad, float extraBottomPad, bool centerX)
    {
        if (!TryGetTowerBounds(out var bounds))
        {
            Log.Warning(LogTag + "No tracked colliders found to fit.");
            return;
        }
        SyncBaseToTransform();

        var box = bounds;
        // Side padding widens both sides, whereas the top and bottom pads are added separately and
        // can shift the centre. A tower from 0 to 10 with pads of 1.2 above and 2.5 below gives a
        // box from -2.5 to 11.2, centred at 4.35.
        box.Extents = box.Extents with { X = box.Extents.X + extraSidePad };
        box.Encapsulate(new Vector3(box.Center.X, box.Max.Y + extraTopPad, box.Center.Z));
        box.Encapsulate(new Vector3(box.Center.X, box.Min.Y - extraBottomPad, box.Center.Z));

        // The larger need wins: a half-height of 6.85 against a half-width of 3.6 at aspect 0.5,
        // which needs 7.2, gives 7.2.
        float toSize = MathF.Min(MathF.Max(box.Extents.Y, box.Extents.X / SafeAspect(cam)), maxOrthoSize);
        float toX = centerX ? box.Center.X : _basePos.X;
        float toY = MathF.Max(MathF.Max(box.Center.Y, minCenterY), bottomClipY + toSize);
        var to = new Vector3(toX, toY, _basePos.Z);
        // During game over OnLateFrame skips the follow, which would otherwise write the same size
        // and base as this routine.
        StartRoutine(Co_SmoothZoomAndMove(cam.OrthographicSize, toSize, _basePos, to, duration));
    }

    /// <summary>
    /// Interpolates size and base together, one step per frame. A duration of zero or less skips
    /// the loop and jumps straight to the end state.
    /// </summary>
    private IEnumerator Co_SmoothZoomAndMove(float fromSize, float toSize, Vector3 fromBasePos, Vector3 toBasePos, float duration)
    {
        float t = 0f;
        toSize = MathF.Min(toSize, maxOrthoSize);
        toBasePos.Y = MathF.Max(MathF.Max(toBasePos.Y, minCenterY), bottomClipY + toSize);
        while (t < duration)
        {
            t += Time.UnscaledDeltaTime;
            float u = Math.Clamp(t / duration, 0f, 1f);
            // A quintic ease with zero speed at both ends: u of 0.25 gives about 0.10, and 0.5
            // gives 0.5.
            float e = Math.Clamp(u * u * u * (u * (6f * u - 15f) + 10f), 0f, 1f);
            cam.OrthographicSize = MathF.Min(fromSize + (toSize - fromSize) * e, maxOrthoSize);
            _basePos.X = fromBasePos.X + (toBasePos.X - fromBasePos.X) * e;
            _basePos.Z = fromBasePos.Z + (toBasePos.Z - fromBasePos.Z) * e;
            // Clamped against the size of this very step, because size and height change together
            // and the floor moves with them.
            _basePos.Y = MathF.Max(fromBasePos.Y + (toBasePos.Y - fromBasePos.Y) * e, Floor(cam.OrthographicSize));
            SetPositionWithShake(_basePos);
            yield return null;
        }
        cam.OrthographicSize = MathF.Min(toSize, maxOrthoSize);
        _basePos = new Vector3(toBasePos.X, MathF.Max(toBasePos.Y, Floor(cam.OrthographicSize)), toBasePos.Z);
        SetPositionWithShake(_basePos);
        // Leaves the follow at rest on the final height, with no old target or speed to resume.
        targetY = _basePos.Y;
        velY = 0f;
    }

    // ---- shake ----

    /// <summary>Starts (or restarts) a decaying noise shake of the camera around its base position.</summary>
    public void Shake(float duration, float magnitude, float frequency, float damping, bool useUnscaledTime)
    {
        SyncBaseToTransform();
        _shakeUseUnscaledTime = useUnscaledTime;
        _shakeDamping = MathF.Max(damping, 0.01f);
        _shakeFrequency = MathF.Max(frequency, 0.01f);
        _shakeMagnitude = MathF.Max(magnitude, 0f);
        // The minimum keeps the division by _shakeDuration valid.
        _shakeTimeRemaining = _shakeDuration = MathF.Max(duration, 0.0001f);
        // Random offsets into the noise make successive shakes take different paths.
        _shakeSeedX = Rng.Range(0, 100000);
        _shakeSeedY = Rng.Range(0, 100000);
        _shakeElapsed = 0f;
        // This frame's offset is already computed: the new shake shows from the next frame.
        SetPositionWithShake(_basePos);
    }

    private void UpdateShakeIfNeeded()
    {
        // Several position writes can happen in one frame. Without this guard each would use up
        // shake time and change the offset.
        if (_shakeLastFrameUpdated == Time.FrameCount) return;
        _shakeLastFrameUpdated = Time.FrameCount;
        if (_shakeTimeRemaining <= 0f || _shakeMagnitude <= 0f)
        {
            _shakeOffset = Vector2.Zero;
            return;
        }
        float dt = _shakeUseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _shakeTimeRemaining = MathF.Max(_shakeTimeRemaining - dt, 0f);
        float p = 1f - _shakeTimeRemaining / _shakeDuration;
        // Fades from 1 to 0 over the shake, and higher damping fades it sooner. With a quarter of
        // the time left, damping 1 gives 0.25 and damping 2 gives 0.0625.
        float envelope = MathF.Pow(1f - p, _shakeDamping);
        _shakeElapsed += dt;
        float nx = Noise.Perlin(_shakeElapsed * _shakeFrequency + _shakeSeedX, 0.123f);
        float ny = Noise.Perlin(0.456f, _shakeElapsed * _shakeFrequency + _shakeSeedY);
        // Maps a noise value of 0 to -1, 0.5 to 0 and 1 to 1, so the shake swings to both sides of
        // the base.
        _shakeOffset = new Vector2((2f * nx - 1f) * envelope * _shakeMagnitude, (2f * ny - 1f) * envelope * _shakeMagnitude);
    }

    /// <summary>
    /// The one place in this class that writes the transform's position. It leaves _basePos alone,
    /// so callers update that themselves.
    /// </summary>
    private void SetPositionWithShake(Vector3 baseWorldPos)
    {
        UpdateShakeIfNeeded();
        Transform.Position = new Vector3(baseWorldPos.X + _shakeOffset.X, baseWorldPos.Y + _shakeOffset.Y, baseWorldPos.Z);
    }
}
