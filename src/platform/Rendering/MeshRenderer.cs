namespace Silverback.Platform.Rendering;

/// <summary>Draws a procedural <see cref="Rendering.Mesh"/> at its object's transform with a material.</summary>
public sealed class MeshRenderer : Component, IRenderListItem
{
    public Mesh? Mesh { get; set; }

    /// <summary>The material; renderers sharing one instance are drawn together (instanced).</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    int IRenderListItem.RenderSlot { get; set; } = -1;

    protected override void OnEnable() => World.GetSystem<RenderRegistry>().MeshRenderers.Add(this);

    protected override void OnDisable() => World.GetSystem<RenderRegistry>().MeshRenderers.Remove(this);
}
