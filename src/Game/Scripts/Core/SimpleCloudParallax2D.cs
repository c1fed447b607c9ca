/*
 * Keeps a field of sprite clouds around a camera by placing them in world space. OnEnable finds a
 * camera and calls Rebuild, which clears the old clouds and fills _clouds; OnFrame then drifts,
 * wraps, places and tops up that list, and disabling or destroying the component empties it. A
 * cloud's position is worked out from its anchor and the camera on every frame, so code that moves
 * a cloud must go through Anchor as well as PlaceCloud, or the cloud jumps back on the next frame.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// A field of sprite clouds kept around a camera's view. Each cloud follows the camera by a share of its movement
/// (its parallax), drifts sideways, wraps around the padded view and is topped up at the side edges.
/// </summary>
[RunsInEditor]
public class SimpleCloudParallax2D : Component
{
    /// <summary>One cloud of the field.</summary>
    [Serializable]
    public class Cloud
    {
        public Transform? tf;
        public SpriteRenderer? sr;
        /// <summary>World position = anchor + camera position × (1 − parallax): 1 stays in the world, 0 stays on screen.</summary>
        public float parallax;
        public float driftX;
        public Vector2 anchor;
        public float width;
        public float height;
    }

    /// <summary>Marks the cloud objects this field made, so clearing finds them all.</summary>
    public class SpawnedCloudTag : Component;

    // Camera
    public Camera? targetCamera;
    // Cloud Sprites (each sprite = one cloud)
    public List<Sprite> cloudSprites = [];
    // Counts & Placement
    public int targetCloudCount = 16;
    public float spawnPadding = 4.0f;
    // Look
    public Vector2 sizeRange = new(0.8f, 1.6f);
    public Color tint = new(1, 1, 1, 1);
    public string sortingLayerName = "Background";
    public int sortingOrder = -50;
    // Parallax & Motion
    public Vector2 parallaxRange = new(0.7f, 0.95f);
    public Vector2 driftSpeedRange = new(-0.05f, 0.05f);
    // Spawn/Wrap Y Limits: if enabled, the floor becomes max(0, spawnMinY); if disabled, the floor is 0.
    public bool useSpawnMinY = false;
    public float spawnMinY = 0f;
    // Clamp Y (Runtime)
    public bool clampY = false;
    public float minWorldY = -999f;
    public float maxWorldY = 999f;
    // Tools
    public bool rerollSpeedsOnValidate = true;

    [NotCloned] private readonly List<Cloud> _clouds = [];

    internal IReadOnlyList<Cloud> Clouds => _clouds;

    protected override void OnEnable()
    {
        if (targetCamera is null) targetCamera = Camera.Main;
        Rebuild();
    }

    protected override void OnDisable() => DestroyAllClouds();

    protected override void OnDestroyed() => DestroyAllClouds();

    /// <summary>
    /// The floor is never below 0: with the flag on, a spawnMinY of -3 gives 0 and one of 2 gives
    /// 2.
    /// </summary>
    public float EffectiveYMin() => useSpawnMinY ? MathF.Max(0f, spawnMinY) : 0f;

    private float ClampY(float y)
    {
        if (!clampY) return y;
        // The higher of the two lower bounds wins: floor 0 with minWorldY -999 gives 0, so a low
        // minWorldY can't let clouds under the floor.
        float lo = MathF.Max(EffectiveYMin(), minWorldY);
        if (y < lo) return lo;
        if (y > maxWorldY) return maxWorldY;
        return y;
    }

    private bool HasWork => targetCamera is not null && !targetCamera.IsDestroyed && cloudSprites.Count > 0;

    /// <summary>The camera's view widened by <paramref name="padding"/> on each side.</summary>
    public static (float xMin, float xMax, float yMin, float yMax) CameraWorldRect(Camera cam, float padding)
    {
        var p = cam.Transform.Position;
        if (cam.Orthographic)
        {
            // Orthographic size is half the view's height: size 5, aspect 1.6, padding 4 and a
            // camera at the origin give x -12 to 12 and y -9 to 9.
            float s = cam.OrthographicSize, a = cam.Aspect;
            return (p.X - s * a - padding, p.X + s * a + padding, p.Y - s - padding, p.Y + s + padding);
        }
        // The distance from the camera to the plane z = 0, so a perspective view is measured
        // there, whatever the field's own z.
        float depth = MathF.Abs(p.Z);
        var bl = cam.ScreenToWorldPoint(new Vector3(0f, 0f, depth));
        var tr = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, cam.PixelHeight, depth));
        return (bl.X - padding, tr.X + padding, bl.Y - padding, tr.Y + padding);
    }

    /// <summary>Clears the field and fills it anew inside the padded view.</summary>
    public void Rebuild()
    {
        // Comes before the HasWork test, so a field that lost its camera or sprites ends up empty.
        DestroyAllClouds();
        if (!HasWork) return;
        var (xMin, xMax, yMin, yMax) = CameraWorldRect(targetCamera!, spawnPadding);
        float floor = EffectiveYMin();
        for (int i = 0; i < targetCloudCount; i++)
        {
            var c = CreateCloud();
            RandomizeCloudVisual(c);
            float x = Rng.Range(xMin, xMax);
            float y = ClampY(Rng.Range(MathF.Max(yMin, floor), yMax));
            // Needs the parallax that RandomizeCloudVisual has just chosen; anchoring earlier
            // would use a camera share of 1.
            Anchor(c, x, y);
            PlaceCloud(c, new Vector2(x, y));
            _clouds.Add(c);
        }
    }

    protected override void OnFrame()
    {
        if (!HasWork) return;
        var cam = targetCamera!;
        var (xMin, xMax, yMin, yMax) = CameraWorldRect(cam, spawnPadding);
        var cp = cam.Transform.Position;
        float dt = Time.DeltaTime;
        float floor = EffectiveYMin();
        float minY = MathF.Max(yMin, floor);
        float maxY = yMax;

        foreach (var c in _clouds)
        {
            if (c is null || c.tf is null || c.tf.SceneObject.IsDestroyed) continue;
            float share = 1f - c.parallax;
            // Drift goes into the anchor, not the shown position, so it adds up from frame to
            // frame while the camera's share is worked out afresh.
            c.anchor.X += dt * c.driftX;
            float x = c.anchor.X + cp.X * share;
            float y = c.anchor.Y + cp.Y * share;
            if (y < floor)
            {
                y = floor;
                // Moves the anchor up too, so the cloud rises with the camera at once instead of
                // first making up the depth it had sunk.
                Anchor(c, x, y);
            }
            // Only the shown height is clamped; the anchor keeps the real one.
            y = ClampY(y);

            float w = c.width / 2f;
            if (x < xMin - w)
            {
                // Past the left edge the cloud comes back on the right at a new random height.
                // With xMin -12, xMax 12 and width 2 it leaves below -13 and returns at 13, its
                // centre half a width outside the padded view.
                y = ClampY(Rng.Range(minY, maxY));
                x = xMax + w;
                Anchor(c, x, y);
            }
            else if (x > xMax + w)
            {
                y = ClampY(Rng.Range(minY, maxY));
                x = xMin - w;
                Anchor(c, x, y);
            }

            float h = c.height / 2f;
            if (y < minY - h)
            {
                y = maxY + h;
                Anchor(c, x, y);
            }
            else if (y > maxY + h)
            {
                y = minY - h;
                Anchor(c, x, y);
            }
            PlaceCloud(c, new Vector2(x, y));
        }

        // Runs when the list is short, for instance after targetCloudCount was raised; lowering it
        // removes nothing until the next Rebuild.
        while (_clouds.Count < targetCloudCount)
        {
            var c = CreateCloud();
            RandomizeCloudVisual(c);
            float x = Rng.Range(0f, 1f) < 0.5f ? xMin : xMax;
            float y = ClampY(Rng.Range(MathF.Max(yMin, floor), yMax));
            Anchor(c, x, y);
            PlaceCloud(c, new Vector2(x, y));
            _clouds.Add(c);
        }
    }

    /// <summary>What the scene editor runs when a field is edited: fixes reversed ranges and restyles the clouds.</summary>
    public void OnValidate()
    {
        if (parallaxRange.X > parallaxRange.Y) parallaxRange = new Vector2(parallaxRange.Y, parallaxRange.X);
        if (sizeRange.X > sizeRange.Y) sizeRange = new Vector2(sizeRange.Y, sizeRange.X);
        if (driftSpeedRange.X > driftSpeedRange.Y) driftSpeedRange = new Vector2(driftSpeedRange.Y, driftSpeedRange.X);
        if (targetCloudCount <= 0) targetCloudCount = 1;
        // Size and parallax aren't rolled again here; new values of those ranges show on clouds
        // made later or by Rebuild.
        foreach (var c in _clouds)
        {
            if (c?.sr is null || c.sr.IsDestroyed) continue;
            c.sr.SortingLayerName = sortingLayerName;
            c.sr.SortingOrder = sortingOrder;
            c.sr.Color = tint;
        }
        if (rerollSpeedsOnValidate)
            foreach (var c in _clouds)
                if (c is not null) c.driftX = Rng.Range(driftSpeedRange.X, driftSpeedRange.Y);
    }

    private void Anchor(Cloud c, float x, float y)
    {
        var cp = targetCamera!.Transform.Position;
        float share = 1f - c.parallax;
        // Inverse of the position formula in OnFrame: x 6, camera x 10 and parallax 0.75 give 6 -
        // 10 × 0.25 = 3.5, and once the camera is at 14 the cloud shows at 3.5 + 3.5 = 7.
        c.anchor = new Vector2(x - cp.X * share, y - cp.Y * share);
    }

    private Cloud CreateCloud()
    {
        var obj = new SceneObject("Cloud");
        obj.Transform.SetParent(Transform, keepWorldValues: false);
        var sr = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<SpawnedCloudTag>();
        return new Cloud { tf = obj.Transform, sr = sr };
    }

    private void RandomizeCloudVisual(Cloud c)
    {
        if (cloudSprites.Count == 0) return;
        var sr = c.sr!;
        sr.Sprite = cloudSprites[Rng.Range(0, cloudSprites.Count)];
        sr.Color = tint;
        sr.SortingLayerName = sortingLayerName;
        sr.SortingOrder = sortingOrder;
        float s = Rng.Range(sizeRange.X, sizeRange.Y);
        c.tf!.LocalScale = new Vector3(s, s, s);
        c.parallax = Rng.Range(parallaxRange.X, parallaxRange.Y);
        c.driftX = Rng.Range(driftSpeedRange.X, driftSpeedRange.Y);
        if (sr.Sprite is not null)
        {
            // Extents are half sizes, hence the doubling: an extent of 1.5 at scale 1.2 gives a
            // width of 3.6.
            var size = sr.Sprite.LocalBounds.Extents * 2f;
            c.width = s * MathF.Abs(size.X);
            c.height = s * MathF.Abs(size.Y);
        }
        else
        {
            c.width = s;
            c.height = s;
        }
    }

    private void PlaceCloud(Cloud c, Vector2 worldPos)
    {
        if (c?.tf is null || c.tf.SceneObject.IsDestroyed) return;
        c.tf.Position = new Vector3(worldPos.X, worldPos.Y, Transform.Position.Z);
    }

    private void DestroyAllClouds()
    {
        // Two passes: the tags reach clouds under this object that the list doesn't hold, and the
        // list reaches clouds that were moved out from under it.
        foreach (var tag in SceneObject.GetComponentsInChildren<SpawnedCloudTag>(includeInactive: true))
            EngineObject.Destroy(tag.SceneObject);
        foreach (var c in _clouds)
            if (c?.tf is not null && !c.tf.SceneObject.IsDestroyed) EngineObject.Destroy(c.tf.SceneObject);
        _clouds.Clear();
    }
}
