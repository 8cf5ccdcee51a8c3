using System.Numerics;
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// A depth-only render target seen from the sun. Each frame it is fitted around the camera's focus,
/// with its centre snapped to whole texels so shadows do not shimmer as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (_target.Id == 0)
        {
            return;
        }

        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(size, size, false),
            Width = size,
            Height = size,
            Mipmaps = 1,
            Format = (PixelFormat)19, // a depth format; raylib only keeps it as a label for depth textures
        };
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
        _target.Texture.Width = size;
        _target.Texture.Height = size;
    }

    public int Size { get; }

    public bool IsValid { get; }

    public Texture2D DepthTexture => _target.Depth;

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>World size of one texel of the map as last fitted.</summary>
    public float Texel { get; private set; }

    /// <summary>Places the light's view box (half size <paramref name="extent"/>) around <paramref name="focus"/>.</summary>
    public void Fit(Quaternion lightRotation, Vector3 focus, float extent)
    {
        extent = float.IsFinite(extent) && extent > 1f ? extent : 40f;
        Matrix4x4 rotation = Matrix4x4.CreateFromQuaternion(lightRotation);
        Matrix4x4.Invert(rotation, out Matrix4x4 inverseRotation);

        // Snap the focus to the texel grid in light space.
        Vector3 inLight = Vector3.Transform(focus, inverseRotation);
        float texel = extent * 2f / Size;
        Texel = texel;
        inLight.X = MathF.Floor(inLight.X / texel) * texel;
        inLight.Y = MathF.Floor(inLight.Y / texel) * texel;
        Vector3 snapped = Vector3.Transform(inLight, rotation);
        float depth = extent * 4f;
        Vector3 eye = snapped - Vector3.Transform(Vector3.UnitZ, lightRotation) * depth * 0.5f;
        Matrix4x4 world = rotation * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        View = view;
        Projection = Platform.Rendering.Projection.Orthographic(extent * 2f, extent * 2f, 0.5f, depth);
    }

    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(RaylibMath.ToRaylib(Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(RaylibMath.ToRaylib(View));
        Rlgl.EnableDepthTest();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_target.Id);
        }

        if (_target.Depth.Id != 0)
        {
            Rlgl.UnloadTexture(_target.Depth.Id);
        }
    }
}
