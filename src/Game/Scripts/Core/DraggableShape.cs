/*
 * Carries a piece through its stages by switching physics layer, scale and draw order together,
 * with sound and vibration on pick-up, return and drop. The layer decides who notices the piece:
 * MoveSnapper's tower queries and LivesDeductor both look for the placed layer, so a piece in the
 * tray or in hand is not taken for tower. Scaling goes through one shared tween, and outline
 * changes go through one shared list that has to be filled before they show. Dropping is the last
 * stage, as it removes this component.
 */
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The looks and physics layer of one piece in each stage of its life: waiting small in the tray, carried,
/// put back, and placed on the tower (where this component goes away).
/// </summary>
public class DraggableShape : Component
{
    public const string TrayLayer = "ShapeTray";
    public const string CarriedLayer = "NoCollide";
    /// <summary>
    /// Must stay equal to LivesDeductor's piece layer and to a name in MoveSnapper's tower mask, or
    /// placed pieces stop costing lives and stop counting as tower.
    /// </summary>
    public const string PlacedLayer = "Shape";
    public const float TrayScale = 0.35f;

    public Vector2Int[]? blockOffsets;
    public List<LineRenderer>? outlineRenderers;
    public float growDuration = 0.18f;
    public float shrinkDuration = 0.14f;
    public Ease growEase = Ease.OutBack;
    public Ease shrinkEase = Ease.InOutSine;
    public bool useUnscaledTime = false;
    private Tween? _scaleTween;
    public float moveDuration = 0.1f;
    public bool snapping = false;
    private Tween? _moveTween = null;

    /// <summary>
    /// Sets how far the OutBack growth swings past full scale before it settles at 1.
    /// </summary>
    private const float GrowOvershoot = 1.2f;

    // ---- stages ----

    public void ShapeSpawned()
    {
        SetShapeSpritesToSpawnedLayer();
        SetLayerRecursively(SceneObject, TrayLayer);
        MakeSmaller();
    }

    public void ShapePicked()
    {
        SoundManager.Instance?.PlayShapePickUp();
        if (VibrationOn()) Haptics.Play(HapticPreset.LightImpact);
        SetLayerRecursively(SceneObject, CarriedLayer);
        MakeBigger();
        SetShapeSpritesToDragLayer();
    }

    public void ShapeReturned()
    {
        SoundManager.Instance?.PlayReturnShape();
        if (VibrationOn()) Haptics.Play(HapticPreset.SoftImpact);
        SetLayerRecursively(SceneObject, TrayLayer);
        MakeSmaller();
        SetShapeSpritesToSpawnedLayer();
    }

    /// <summary>
    /// Ends the carried stage: the placed layer turns the piece into part of the tower for later
    /// landing probes.
    /// </summary>
    public void ShapeDropped()
    {
        SoundManager.Instance?.PlayShapeDrop();
        if (VibrationOn()) Haptics.Play(HapticPreset.RigidImpact);
        SetShapeSpritesToDroppedLayer();
        SetLayerRecursively(SceneObject, PlacedLayer);
        // Without a holder the placed piece stays where it is, parented as it was.
        if (SceneObject.FindWithTag(ProjectTables.ShapesHolderTag) is { } holder)
            Transform.SetParent(holder.Transform, keepWorldValues: true);
        // Removes only this component; the piece itself stays in the scene.
        Destroy(this);
    }

    /// <summary>
    /// With nothing stored the default of 1 counts as on. The setting is read at each call, so a
    /// changed switch applies from the next stage.
    /// </summary>
    private static bool VibrationOn() => Settings.GetInt(Globals.vibrationToggleKey, 1) == 1;

    // ---- placement and scale ----

    /// <summary>Puts the piece on its parent's (its slot's) position at once; the arguments are not used.</summary>
    public void MoveTo(Vector3 targetWorldPos, bool returnToShapeHolder = false)
    {
        // Without a parent the piece stays where it is; rotation and scale are untouched either
        // way.
        if (Transform.Parent is { } parent) Transform.Position = parent.Position;
    }

    public void MakeBigger()
    {
        // Stops a shrink still in progress without jumping to its end, so two tweens never drive
        // the scale at once and a quick pick-up grows from the current size.
        _scaleTween?.Kill(complete: false);
        _scaleTween = Tweens.Scale(Transform, 1f, growDuration)
            .SetEase(growEase, GrowOvershoot)
            .SetUnscaledTime(useUnscaledTime)
            .BindTo(SceneObject);
    }

    public void MakeSmaller()
    {
        _scaleTween?.Kill(complete: false);
        _scaleTween = Tweens.Scale(Transform, TrayScale, shrinkDuration)
            .SetEase(shrinkEase)
            .SetUnscaledTime(useUnscaledTime)
            .BindTo(SceneObject);
    }

    // ---- draw order ----

    public void SetShapeSpritesToSpawnedLayer() => SetStageOrders(cellOrder: 6, outlineOrder: 6);
    private void SetShapeSpritesToDragLayer() => SetStageOrders(cellOrder: 6, outlineOrder: 7);
    private void SetShapeSpritesToDroppedLayer() => SetStageOrders(cellOrder: 2, outlineOrder: 3);

    /// <summary>
    /// Higher orders draw in front: a carried piece uses 6 for cells and 7 for outlines, above a
    /// placed one at 2 and 3, so it passes in front of the tower.
    /// </summary>
    private void SetStageOrders(int cellOrder, int outlineOrder)
    {
        foreach (var sr in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (sr.Sprite is not null) sr.SortingOrder = cellOrder;
        SetOutlineSortingLayer(outlineOrder);
    }

    /// <summary>
    /// Sets the order within the sorting layer, not the layer itself. Does nothing until the
    /// outline list exists.
    /// </summary>
    public void SetOutlineSortingLayer(int order)
    {
        if (outlineRenderers is null) return;
        // The list can outlive its lines, so destroyed entries are skipped here and in the other
        // outline loops.
        foreach (var line in outlineRenderers)
            if (Alive(line)) line.SortingOrder = order;
    }

    // ---- transparency ----

    public void SetTransparency(float alpha)
    {
        SetBlockTransparency(alpha);
        SetOutlineTransparency(alpha);
    }

    private void SetBlockTransparency(float alpha)
    {
        foreach (var sr in SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (sr.Sprite is not null) sr.Color = sr.Color.WithAlpha(alpha);
    }

    private void SetOutlineTransparency(float alpha)
    {
        if (outlineRenderers is null) return;
        foreach (var line in outlineRenderers)
        {
            if (!Alive(line)) continue;
            // Both ends get the start colour with the new alpha, so a line with two different end
            // colours becomes uniform.
            var c = line.StartColor.WithAlpha(alpha);
            line.StartColor = c;
            line.EndColor = c;
        }
    }

    // ---- layers ----

    public static void SetLayerRecursively(SceneObject? root, string layerName)
    {
        int layer = Layers.NameToLayer(layerName);
        // An unknown name gives a negative index; the error is logged and every object keeps its
        // previous layer.
        if (layer < 0)
        {
            Log.Error("LayerTools: Layer '" + layerName + "' not found. Did you add it in Project Settings > Tags and Layers?");
            return;
        }
        SetLayerRecursively(root, layer);
    }

    public static void SetLayerRecursively(SceneObject? root, int layer)
    {
        if (root is null) return;
        // Walks the hierarchy with an explicit stack instead of recursion, root included; the
        // visiting order does not matter because each object gets the same layer.
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            t.SceneObject.Layer = layer;
            foreach (var child in t.Children) stack.Push(child);
        }
    }

    // ---- outline list ----

    public void SetOutlineRenderers(List<LineRenderer>? outlineRenderers) => this.outlineRenderers = outlineRenderers;

    /// <summary>
    /// Refills the list in place, so a list handed in through SetOutlineRenderers is itself emptied
    /// and refilled.
    /// </summary>
    public void CacheOutlineRenderers(bool includeInactive)
    {
        outlineRenderers ??= [];
        outlineRenderers.Clear();
        outlineRenderers.AddRange(SceneObject.GetComponentsInChildren<LineRenderer>(includeInactive));
    }

    public void ToggleOutlineRenderers(bool active)
    {
        if (outlineRenderers is null) return;
        foreach (var line in outlineRenderers)
            if (Alive(line)) line.Enabled = active;
    }

    protected override void OnDisable() => _moveTween?.Kill();
}
