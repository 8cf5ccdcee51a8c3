namespace Silverback.Platform.Physics;

/// <summary>
/// Which pairs of the 32 layers collide and meet as trigger pairs. Every pair collides until told otherwise;
/// the matrix is symmetric. Queries are not affected: they filter by their own layer mask.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] _masks = new int[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(_masks, -1);

    public bool CanCollide(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (_masks[layerA] & (1 << layerB)) != 0;
    }

    /// <summary>Switches collision between two layers on or off (both directions).</summary>
    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            _masks[layerA] |= 1 << layerB;
            _masks[layerB] |= 1 << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1 << layerB);
            _masks[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>Same as <see cref="SetCollision(int,int,bool)"/> with layers named in the layer table.</summary>
    public void SetCollision(string layerA, string layerB, bool collide) =>
        SetCollision(Resolve(layerA), Resolve(layerB), collide);

    /// <summary>The layers that objects on <paramref name="layer"/> collide with.</summary>
    public LayerMask CollisionMask(int layer)
    {
        Check(layer);
        return new LayerMask(_masks[layer]);
    }

    public void Reset() => Array.Fill(_masks, -1);

    private static int Resolve(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0) throw new ArgumentException($"No layer is named \"{name}\" in the layer table.", nameof(name));
        return layer;
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
    }
}
