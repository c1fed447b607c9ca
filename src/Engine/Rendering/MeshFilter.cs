namespace StackTide.Engine;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    // Whether _shared is this filter's own copy, so writing through Mesh changes no one else's.
    [NotCloned] private bool _owned;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => _shared;
        set
        {
            _shared = value;
            _owned = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: a shared mesh is copied on first use (and an empty one made when there is none), so
    /// changes through it stay on this object. Setting it takes the mesh as this filter's own.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (_shared is null || _shared.IsDestroyed)
            {
                _shared = new Mesh();
                _owned = true;
            }
            else if (!_owned)
            {
                _shared = _shared.Copy();
                _owned = true;
            }
            return _shared;
        }
        set
        {
            _shared = value;
            _owned = true;
        }
    }
}
