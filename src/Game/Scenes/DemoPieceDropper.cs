using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>Drops a random piece onto the platform every second, so the demo scene shows the tower physics.</summary>
public class DemoPieceDropper : Component
{
    public ShapeGenerator? generator;
    public float interval = 1f;
    public float spawnHeight = 6.5f;
    public float spread = 2.2f;
    public float removeBelow = -14f;

    private float _next;
    private readonly List<SceneObject> _dropped = [];

    protected override void OnFrame()
    {
        if (generator is null) return;
        if (Time.ScaledTime >= _next)
        {
            _next = Time.ScaledTime + interval;
            Drop();
        }
        for (int i = _dropped.Count - 1; i >= 0; i--)
        {
            var piece = _dropped[i];
            if (!Alive(piece)) { _dropped.RemoveAt(i); continue; }
            if (piece.Transform.Position.Y < removeBelow)
            {
                Destroy(piece);
                _dropped.RemoveAt(i);
            }
        }
    }

    private void Drop()
    {
        var kind = (TetrominoType)Rng.Range(0, 7);
        var rot = (Rotation)Rng.Range(0, 4);
        var piece = generator!.CreatePiece(kind, rot, new Vector3(Rng.Range(-spread, spread), spawnHeight, 0));
        if (piece is null) return;
        // A new piece starts shrinking into its tray size; a dropped one is full size at once.
        Tweens.Kill(piece.Transform);
        piece.Transform.LocalScale = Vector3.One;
        piece.GetComponent<DraggableShape>()!.ShapeDropped();
        piece.GetComponent<RigidBody2D>()!.Simulated = true;
        _dropped.Add(piece);
    }
}
