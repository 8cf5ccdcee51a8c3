namespace Silverback.Platform.Rendering;

/// <summary>Draws a procedural <see cref="Rendering.Mesh"/> at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    public Mesh? Mesh;

    /// <summary>The material; renderers sharing one instance are drawn together (instanced).</summary>
    public Material? Material;

    public bool CastShadows = true;

    public bool ReceiveShadows = true;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().MeshRenderers.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().MeshRenderers.Remove(this);
}
