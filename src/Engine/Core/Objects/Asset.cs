namespace StackTide.Engine;

/// <summary>A plain asset that only needs to be destroyable (materials, textures...).</summary>
public abstract class Asset : EngineObject
{
    internal override void DestroyNow() => IsDestroyed = true;
}
