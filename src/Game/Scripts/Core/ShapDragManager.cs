/*
 * Carries a tray piece from finger down to finger up. OnFrame reads the touches and leads to
 * BeginDrag, DuringDrag or EndDrag; pieces come from ShapeGenerator, landing checks from
 * MoveSnapper, and scoring and tutorial calls go to GameManager. The press is held in dragging,
 * activeSlot, activeTouchId and currentShape, and stays open until the finger lifts or the game
 * ends. DuringDrag remembers the last good landing spot, so that EndDrag can still use it when the
 * final test fails.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Turns the first touch into piece moves: a press on a tray slot picks its piece, the piece follows the finger
/// lifted above it while the probe looks for a landing spot, and the release places it there or sends it back.
/// </summary>
public class ShapDragManager : Component
{
    private const string LogTag = "[ShapeDragManager] ";
    private const float FallbackDepth = 5f;
    private const float MissingCameraDepth = 10f;

    public Camera? trayCam;
    public Camera? mainCam;
    /// <summary>
    /// An index into this array is also passed to the generator, so the slots must be listed in the
    /// same order as in ShapeGenerator.shapeSlots.
    /// </summary>
    public SceneObject?[]? shapeSlots;
    public int slotMask = Layers.Everything;
    private Camera? cam;
    private readonly Dictionary<Collider2D, int> slotIndexByCollider = [];
    private int activeSlot = -1;
    /// <summary>
    /// Meaningful only while dragging is true: a drag cut short by game over leaves the old id here
    /// until the next press overwrites it.
    /// </summary>
    private int activeTouchId = -1;
    private bool dragging;
    public float ShapeMinDistanceToPhyLayer = 0.6f;
    private SceneObject? currentShape;
    public ShapeGenerator? shapeGenerator;
    /// <summary>
    /// The share of the finger's distance from the slot that the piece covers on this axis: 1 would
    /// match the finger, 0.1 moves it a tenth as far.
    /// </summary>
    public float dragSensitivityHorizontal = 0.1f;
    public float dragSensitivityVertical = 0.1f;
    public GameManager? gameManager;
    private MoveSnapper moveSnapper = null!;
    // The scene's references as the check at creation found them all set; without one (named then) presses do nothing.
    private ShapeGenerator tray = null!;
    private GameManager rules = null!;
    private SceneObject?[] slots = null!;
    private bool wired;
    private readonly float verticalShapeOffset = 2.0f;
    /// <summary>
    /// Starts infinitely far away, so the distance test in RememberedSpotApplies fails until a real
    /// spot has been stored.
    /// </summary>
    private Vector3 lastShapeSnapPos = new(float.NegativeInfinity);
    private SceneObject? lastPickedShape;
    public float LastShapeSnapPosDistLimit = 0.6f;

    /// <summary>Whether a press on a slot is in progress (with or without a piece).</summary>
    public bool IsDragging => dragging;
    public SceneObject? CurrentShape => currentShape;

    protected override void OnCreate()
    {
        cam = Camera.Main;
        // Runs before the wiring check and so copes with missing slots itself. The map is built
        // only here, so a collider put on a slot later is not recognised as one.
        BuildColliderMap();
        var snapper = GetComponent<MoveSnapper>();
        // The snapper must sit on this same object. If a reference is missing, wired stays false
        // and OnFrame returns before the null! fields below can be used.
        if (!Wiring.Check(this, (nameof(shapeGenerator), shapeGenerator), (nameof(gameManager), gameManager),
                (nameof(shapeSlots), shapeSlots), (nameof(moveSnapper), snapper))) return;
        tray = shapeGenerator!;
        rules = gameManager!;
        slots = shapeSlots!;
        moveSnapper = snapper!;
        wired = true;
    }

    private void BuildColliderMap()
    {
        slotIndexByCollider.Clear();
        if (shapeSlots is null) return;
        for (int i = 0; i < shapeSlots.Length; i++)
        {
            var slot = shapeSlots[i];
            if (slot is null) continue;
            var collider = slot.GetComponent<Collider2D>();
            if (collider is null)
            {
                // A trigger box is still found by the picking queries, which include triggers, but
                // does not push the pieces it touches.
                var box = slot.AddComponent<BoxCollider2D>();
                box.IsTrigger = true;
                collider = box;
            }
            slotIndexByCollider[collider] = i;
        }
    }

    protected override void OnFrame()
    {
        if (Input.TouchCount == 0 || !wired) return;
        var touch = Input.GetTouch(0);
        // If the pressing finger is not touch 0, touch is swapped for it and only its release goes
        // on to the checks below; its moves are passed over, so the piece waits where it is.
        if (dragging && touch.FingerId != activeTouchId)
        {
            // While a press is in progress another finger neither starts a second carry (the first piece would
            // float where it was for good) nor hides that press's release.
            if (!TryFindTouch(activeTouchId, out touch) || touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
        }
        if (touch.Phase == TouchPhase.Began)
        {
            if (TryPickSlot(touch.Position, out int slot, out var picked))
            {
                BeginDrag(slot, new Vector3(picked, 0));
                // Also set when BeginDrag refuses because the game is over; it has no effect then,
                // since dragging stays false.
                activeTouchId = touch.FingerId;
            }
            return;
        }
        // "is Moved or Stationary" is one pattern, so the finger and piece conditions apply to
        // both phases. A resting finger counts too, which repeats the landing test each frame
        // against a tower that may have moved.
        if (currentShape is not null && dragging && touch.FingerId == activeTouchId && touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            DuringDrag(new Vector3(ScreenToWorld(touch.Position), 0));
            return;
        }
        // Does not ask for a piece: a press on an empty slot also has to end here, where EndDrag
        // clears it through HeldShapeIsGone.
        if (dragging && touch.FingerId == activeTouchId && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            EndDrag(ScreenToWorld(touch.Position));
            activeTouchId = -1;
        }
    }

    private static bool TryFindTouch(int fingerId, out Touch touch)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touch = Input.GetTouch(i);
            if (touch.FingerId == fingerId) return true;
        }
        touch = default;
        return false;
    }

    // ---- picking ----

    private bool TryPickSlot(Vector2 screenPos, out int slotIndex, out Vector2 worldPos)
    {
        var p = ScreenToWorldOnTray(screenPos);
        worldPos = p;
        var hits = Physics2D.OverlapPointAll(p, slotMask, includeTriggers: true);
        if (hits.Length > 0)
        {
            var top = PickTopmostBySorting(hits);
            if (top is not null && Alive(top) && slotIndexByCollider.TryGetValue(top, out slotIndex)) return true;
            // The topmost hit may be something that is not a slot, such as a collider lying over
            // one, so any slot among the hits is accepted next.
            foreach (var hit in hits)
                if (Alive(hit) && slotIndexByCollider.TryGetValue(hit, out slotIndex)) return true;
        }
        if (mainCam is not null)
        {
            var q3 = mainCam.ScreenToWorldPoint(new Vector3(screenPos, 0));
            var q = new Vector2(q3.X, q3.Y);
            // This second try, through the main camera, ignores slotMask and accepts only the
            // topmost hit, so a slot covered by another collider is not picked here.
            var top = PickTopmostBySorting(Physics2D.OverlapPointAll(q, Layers.Everything, includeTriggers: true));
            if (top is not null && Alive(top) && slotIndexByCollider.TryGetValue(top, out slotIndex))
            {
                worldPos = q;
                return true;
            }
        }
        // A failed TryGetValue leaves 0, which is a real slot, so "none" has to be written
        // explicitly.
        slotIndex = -1;
        return false;
    }

    /// <summary>The hit drawn on top: highest sorting-layer identifier, then highest order; ties keep the earlier hit.</summary>
    public static Collider2D? PickTopmostBySorting(Collider2D[] hits)
    {
        Collider2D? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        foreach (var hit in hits)
        {
            var renderer = hit.GetComponentInParent<Renderer>();
            if (renderer is null)
            {
                // Taken only while nothing is, and it leaves the key alone: any hit with a renderer beats it.
                best ??= hit;
                continue;
            }
            int layerId = SortingLayers.IdOf(renderer.SortingLayerName);
            int order = renderer.SortingOrder;
            // The order counts only within the same layer: a hit with layer 2, order 0 replaces
            // one with layer 1, order 5, and a later 2, 0 does not replace the first.
            if (layerId > bestLayer || (layerId == bestLayer && order > bestOrder))
            {
                best = hit;
                bestLayer = layerId;
                bestOrder = order;
            }
        }
        return best;
    }

    // ---- screen to world ----

    private Vector2 ScreenToWorldOnTray(Vector2 screenPos)
    {
        if (trayCam is null) Log.Error(LogTag + "Tray camera not assigned!");
        var c = trayCam ?? mainCam ?? Camera.Main;
        if (c is null) return screenPos;
        // The depth is the camera's distance from the plane z = 0, where the pieces are: a camera
        // at z = -10 gives 10.
        var w = c.ScreenToWorldPoint(new Vector3(screenPos, MathF.Abs(c.Transform.Position.Z)));
        return new Vector2(w.X, w.Y);
    }

    private Vector2 ScreenToWorld(Vector2 screenPos)
    {
        Vector3 w;
        if (cam is not null && cam.Orthographic) w = cam.ScreenToWorldPoint(new Vector3(screenPos, 0));
        else
        {
            float depth = cam is not null ? MathF.Abs(cam.Transform.Position.Z) : MissingCameraDepth;
            var c = cam ?? Camera.Main;
            if (c is null) return screenPos;
            w = c.ScreenToWorldPoint(new Vector3(screenPos, depth));
        }
        return new Vector2(w.X, w.Y);
    }

    // ---- reprojection ----

    public static Vector3 ReprojectToWorldCam(Transform fromTransform, Camera? fromCam, Camera? toCam, float targetZ) =>
        ReprojectToWorldCam(fromTransform.Position, fromCam, toCam, targetZ);

    /// <summary>
    /// A Plane holds the points where normal · p + D = 0, so the plane z = targetZ needs D =
    /// -targetZ.
    /// </summary>
    public static Vector3 ReprojectToWorldCam(Vector3 fromWorldPos, Camera? fromCam, Camera? toCam, float targetZ) =>
        ReprojectToWorldCam(fromWorldPos, fromCam, toCam, new Plane(Vector3.UnitZ, -targetZ));

    /// <summary>The point of <paramref name="toCam"/>'s world on <paramref name="worldPlane"/> that lies on screen where <paramref name="fromWorldPos"/> shows through <paramref name="fromCam"/>.</summary>
    public static Vector3 ReprojectToWorldCam(Vector3 fromWorldPos, Camera? fromCam, Camera? toCam, Plane worldPlane)
    {
        fromCam ??= Camera.Main;
        toCam ??= Camera.Main;
        if (fromCam is null || toCam is null) return fromWorldPos;
        var s = fromCam.WorldToScreenPoint(fromWorldPos);
        var ray = toCam.ScreenPointToRay(s);
        float denom = Vector3.Dot(ray.Direction, worldPlane.Normal);
        if (!Mathx.Approximately(denom, 0f))
        {
            // Solves normal · (origin + direction * t) + D = 0 for t. With the origin at z = -10,
            // direction z = 1 and a plane at z = 2 (D = -2), t = (10 + 2) / 1 = 12.
            float t = (-Vector3.Dot(ray.Origin, worldPlane.Normal) - worldPlane.D) / denom;
            if (t > 0f) return ray.Origin + ray.Direction * t;
        }
        // Reached when the ray runs parallel to the plane or the plane is not in front of it; a
        // point at a fixed depth on the same screen position stands in.
        return toCam.ScreenToWorldPoint(new Vector3(s.X, s.Y, FallbackDepth));
    }

    // ---- the drag ----

    private bool LandingTest(SceneObject piece, out Vector3 landingSpot)
    {
        landingSpot = default;
        // An overlapping shadow fails at once and leaves landingSpot at zero, so callers may use
        // the spot as a landing place only when the result is true.
        if (moveSnapper.IsShadowOverlapping(out float minSignedDistance, 0f)) return false;
        if (!moveSnapper.TryShapeSnapToNearestValidPlace(piece, out landingSpot)) return false;
        // The snapped spot itself is then cleared of the tower: the probe looked where the piece is carried, and
        // with squares smaller than its blocks.
        return minSignedDistance < ShapeMinDistanceToPhyLayer && moveSnapper.TryClearOfTower(ref landingSpot);
    }

    /// <summary>Whether the remembered spot is near enough, and where it puts the piece: cleared of the tower as it stands now.</summary>
    private bool RememberedSpotApplies(SceneObject piece, out Vector3 spot)
    {
        // Works on a copy: TryClearOfTower may shift spot, while lastShapeSnapPos keeps the stored
        // value for the next test.
        spot = lastShapeSnapPos;
        return lastPickedShape == piece
            && Vector3.Distance(lastShapeSnapPos, piece.Transform.Position) < LastShapeSnapPosDistLimit
            && moveSnapper.TryClearOfTower(ref spot);
    }

    private void BeginDrag(int slot, Vector3 worldPos)
    {
        if (Globals.isGameOver) return;
        activeSlot = slot;
        // Set before the slot is known to hold a piece, so a press on an empty slot also keeps
        // other fingers out until it is released.
        dragging = true;
        currentShape = tray.GetShapeAtSlotIndex(slot);
        if (currentShape is null) return;
        var shape = currentShape.GetComponent<DraggableShape>()!;
        shape.ShapePicked();
        shape.MoveTo(worldPos);
        // The shadow lasts until DestroyShadowOnShapeDrop, which every ending of a carry must
        // call: placed, returned or cut off by game over.
        moveSnapper.GenerateShadowOfPickedShape(currentShape);
        tray.MakeShapeHoldersTransparent(slot);
        rules.DisableTutorial();
    }

    private void DuringDrag(Vector3 worldPos)
    {
        if (HeldShapeIsGone()) return;
        var shape = currentShape.GetComponent<DraggableShape>()!;
        if (Globals.isGameOver)
        {
            shape.MoveTo(worldPos);
            shape.ShapeReturned();
            moveSnapper.DestroyShadowOnShapeDrop();
            EndPress();
            return;
        }

        var slotTransform = slots[activeSlot]!.Transform;
        // The slot is seen through the tray camera but the piece is carried in the main camera's
        // world, so this finds where the slot appears there.
        var a = ReprojectToWorldCam(slotTransform, trayCam, mainCam, slotTransform.Position.Z);
        var f = worldPos;
        // With both sensitivities at 0.1, a slot at (0, -4) and the finger at (3, 1) put the piece
        // at x = 0 + 3 * 0.1 = 0.3 and y = -4 + 5 * 0.1 + 2 = -1.5.
        var piecePos = new Vector3(
            a.X + (f.X - a.X) * dragSensitivityHorizontal,
            a.Y + (f.Y - a.Y) * dragSensitivityVertical + verticalShapeOffset,
            0f);
        // Piece and shadow must move before the landing tests, which measure from where they now
        // stand.
        currentShape.Transform.Position = piecePos;
        moveSnapper.MoveShadowWithShape(new Vector2(piecePos.X, piecePos.Y));

        if (LandingTest(currentShape, out var spot))
        {
            // The piece is stored with the spot so that a spot found for one piece is never
            // offered to another.
            lastPickedShape = currentShape;
            lastShapeSnapPos = spot;
            moveSnapper.ToggleShadowOnFlag(true, spot);
        }
        else if (RememberedSpotApplies(currentShape, out var remembered)) moveSnapper.ToggleShadowOnFlag(true, remembered);
        else moveSnapper.ToggleShadowOnFlag(false, spot);
    }

    private void EndDrag(Vector2 worldPos)
    {
        if (HeldShapeIsGone()) return;
        var shape = currentShape.GetComponent<DraggableShape>()!;
        // Tests the piece where the last DuringDrag left it; the release point itself is used only
        // when the piece goes back.
        if (LandingTest(currentShape, out var spot)) Place(shape, spot);
        else if (RememberedSpotApplies(currentShape, out var remembered)) Place(shape, remembered);
        else
        {
            // Undoes the DisableTutorial call made in BeginDrag, as nothing was placed.
            rules.EnableTutorialIfNotPassed();
            shape.MoveTo(new Vector3(worldPos, 0));
            shape.ShapeReturned();
            moveSnapper.DestroyShadowOnShapeDrop();
        }
        // Has to follow Place, which still reads currentShape and activeSlot.
        EndPress();
    }

    /// <summary>True, with the drag let go, when the piece being carried is gone.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(false, nameof(currentShape))]
    private bool HeldShapeIsGone()
    {
        // The tray needs no brightening here: BeginDrag left an empty slot's press before dimming
        // anything.
        if (currentShape is not null) return false;
        dragging = false;
        activeSlot = -1;
        return true;
    }

    /// <summary>The carried piece is dealt with: back to idle, and the tray at full alpha again.</summary>
    private void EndPress()
    {
        currentShape = null;
        dragging = false;
        activeSlot = -1;
        // Comes after any refill made by Place, so new pieces are set to full alpha as well.
        tray.MakeShapeHoldersVisible();
    }

    private void Place(DraggableShape shape, Vector3 spot)
    {
        var piece = currentShape!;
        piece.Transform.Position = spot;
        shape.ShapeDropped();
        // CreatePiece switched the body's simulation off for the tray; from here on physics moves
        // the piece.
        if (piece.GetComponent<RigidBody2D>() is { } body) body.Simulated = true;
        // Empties the slot's entry, so a refill, which destroys what is still listed, spares the
        // placed piece. The refill comes when the count reaches 0, as on the third placement from
        // a full tray.
        tray.DeleteShapeFromSpawnedShapes(activeSlot);
        moveSnapper.ToggleShadowOnFlag(false, spot);
        moveSnapper.DestroyShadowOnShapeDrop();
        rules.IncrementStreak(new Vector2(spot.X, spot.Y));
        rules.ShapePlacedUpdateScore();
        rules.TutorialPassed();
    }
}
