namespace Silverback.Desktop.Rendering;

/// <summary>What one frame drew, for the frame-time overlay.</summary>
internal struct RenderCounters
{
    public int DrawCalls;
    public int Objects;
    public int Triangles;
    public int ShadowDrawCalls;
    public int ShadowTriangles;
}
