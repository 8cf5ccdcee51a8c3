using System.Numerics;

namespace Silverback.Platform.Rendering;

/// <summary>What a camera shows behind everything else.</summary>
public enum CameraClear
{
    /// <summary>The environment's sky gradient.</summary>
    Sky,

    /// <summary>A plain <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A perspective camera at its object's transform, looking along the transform's forward (+z) with +x
/// to the right of the picture and +y up. A virtual-camera brain on the same object moves it and sets
/// its field of view; the host draws from it.
/// </summary>
public sealed class Camera : Component, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (used clamped to 1..179).</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    /// <summary>Among several enabled cameras the highest depth is drawn.</summary>
    public float Depth;

    public CameraClear Clear = CameraClear.Sky;

    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);

    int IRenderListItem.RenderSlot { get; set; } = -1;

    /// <summary>The camera that draws the world that is current (see <see cref="World.Current"/>), or null.</summary>
    public static Camera? Main => World.Current?.GetSystem<RenderRegistry>().ActiveCamera;

    /// <summary>World to view space: x right, y up, z forward (depth grows away from the camera).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out Matrix4x4 view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip space for a picture of the given aspect (OpenGL depth range -1..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) => Projection.Perspective(ViewFieldOfView * MathF.PI / 180f, aspect, SafeNear, SafeFar);

    /// <summary>Where a world point lands in a picture of <paramref name="screenSize"/> pixels (y down); z is the distance along the view, negative behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(screenSize.X / Math.Max(screenSize.Y, 1f)));
        float w = clip.W;
        if (MathF.Abs(w) < 1e-6f)
        {
            w = 1e-6f;
        }

        return new Vector3((clip.X / w * 0.5f + 0.5f) * screenSize.X, (0.5f - clip.Y / w * 0.5f) * screenSize.Y, clip.W);
    }

    /// <summary>The ray from the camera through a screen pixel (y down).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 screenSize)
    {
        float aspect = screenSize.X / Math.Max(screenSize.Y, 1f);
        float tan = MathF.Tan(ViewFieldOfView * MathF.PI / 360f);
        float x = (pixel.X / screenSize.X * 2f - 1f) * tan * aspect;
        float y = (1f - pixel.Y / screenSize.Y * 2f) * tan;
        Vector3 dir = Vector3.Normalize(Transform.Forward + Transform.Right * x + Transform.Up * y);
        return (Transform.Position, dir);
    }

    /// <summary>
    /// The field of view the picture is drawn with: the virtual-camera brain's output when a brain on this
    /// object has chosen a view, otherwise <see cref="SafeFieldOfView"/>.
    /// </summary>
    public float ViewFieldOfView =>
        GameObject.TryGetComponent(out Cameras.CameraBrain brain) && brain.IsActiveAndEnabled && brain.HasOutput && float.IsFinite(brain.OutputFieldOfView)
            ? Math.Clamp(brain.OutputFieldOfView, 1f, 179f)
            : SafeFieldOfView;

    /// <summary>The field of view as set: within 1..179 degrees, 60 when not a number.</summary>
    public float SafeFieldOfView => float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, 1f, 179f) : 60f;

    /// <summary>The near plane as drawn: positive.</summary>
    public float SafeNear => float.IsFinite(NearClip) && NearClip > 0f ? NearClip : 0.3f;

    /// <summary>The far plane as drawn: beyond the near plane.</summary>
    public float SafeFar => float.IsFinite(FarClip) && FarClip > SafeNear ? FarClip : SafeNear + 1000f;

    protected internal override void OnEnable() => World.GetSystem<RenderRegistry>().Cameras.Add(this);

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Cameras.Remove(this);
}
