using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points, drawn with a material whose colour (times its "_Alpha" property)
/// and the start/end colours tint it. Points are in world space by default, else in the object's space.
/// </summary>
public sealed class LineRenderer : Component, IRenderListItem
{
    [SerializeField]
    private Vector3[] m_Positions = new Vector3[8];

    [SerializeField]
    private int m_PositionCount;

    public Material? Material;

    public float StartWidth = 0.1f;

    public float EndWidth = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = Color.White;

    /// <summary>Colours along the line; when set it replaces <see cref="StartColor"/> and <see cref="EndColor"/>.</summary>
    public Gradient? ColorGradient;

    /// <summary>The colour at a fraction of the line's length: the gradient's when there is one, else start to end.</summary>
    public Color ColorAt(float t) => ColorGradient is { } g ? g.Evaluate(t) : Color.Lerp(StartColor, EndColor, t);

    public bool UseWorldSpace = true;

    public LineAlignment Alignment = LineAlignment.View;

    public LineTextureMode TextureMode = LineTextureMode.Stretch;

    public bool CastShadows;

    public bool ReceiveShadows;

    public int PositionCount
    {
        get => Count;
        set
        {
            int n = Math.Max(value, 0);
            EnsureCapacity(n);
            for (int i = Count; i < n; i++)
            {
                m_Positions[i] = Vector3.Zero;
            }

            Count = n;
        }
    }

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>The points as set, in the space <see cref="UseWorldSpace"/> says.</summary>
    public ReadOnlySpan<Vector3> Positions => m_Positions.AsSpan(0, Count);

    private int Count
    {
        get => Math.Clamp(m_PositionCount, 0, m_Positions.Length);
        set => m_PositionCount = value;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"line has {Count} points, asked for {index}");
        }

        return m_Positions[index];
    }

    /// <summary>Sets one point; a point that is not finite is ignored with a warning so the line keeps its shape.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"line has {Count} points, asked for {index}");
        }

        if (!MathX.IsFinite(position))
        {
            Log.Warning($"LineRenderer on \"{GameObject.Name}\": point {index} is not finite ({position}); ignored");
            return;
        }

        m_Positions[index] = position;
    }

    /// <summary>Replaces every point (and the count) with <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        Count = positions.Length;
        for (int i = 0; i < positions.Length; i++)
        {
            m_Positions[i] = MathX.IsFinite(positions[i]) ? positions[i] : (i > 0 ? m_Positions[i - 1] : Vector3.Zero);
        }
    }

    /// <summary>Copies the points into <paramref name="destination"/> in world space; returns how many.</summary>
    public int GetWorldPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, Count);
        if (UseWorldSpace)
        {
            m_Positions.AsSpan(0, n).CopyTo(destination);
            return n;
        }

        Matrix4x4 m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            destination[i] = Vector3.Transform(m_Positions[i], m);
        }

        return n;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().LineRenderers.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().LineRenderers.Remove(this);


    private void EnsureCapacity(int n)
    {
        if (n > m_Positions.Length)
        {
            Array.Resize(ref m_Positions, Math.Max(n, m_Positions.Length * 2));
        }
    }
}
