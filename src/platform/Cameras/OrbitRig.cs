namespace Silverback.Platform.Cameras;

/// <summary>One ring of an orbit camera: how high above the target and how far out from it the camera circles.</summary>
[Serializable]
public struct OrbitRig
{
    public float Height;
    public float Radius;

    public OrbitRig(float height, float radius)
    {
        Height = height;
        Radius = radius;
    }

    public readonly bool IsFinite => float.IsFinite(Height) && float.IsFinite(Radius);
}
