/*
 * Turns a world's render components into one frame. Render resets the counters; Prepare fits the
 * shadow map, runs Collect, sends the frame's lighting to the lit shaders and draws the shadow
 * pass; DrawView then draws the sky, meshes, ribbons, particles and debug lines into the bound
 * target. When an image effect is found that target is _sceneTarget, and DrawThroughEffect draws
 * it back through the radial blur. The order matters, because DrawView relies on the batches and
 * uniforms that Prepare left behind.
 */
using System.Numerics;
using Raylib_cs;
using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Rendering;
using PCamera = Silverback.Platform.Rendering.Camera;
using PMaterial = Silverback.Platform.Rendering.Material;

namespace Silverback.Desktop.Rendering;

/// <summary>
/// Draws a world's 3D view: the sky, a shadow map from the sun, opaque meshes in instanced batches,
/// then transparent meshes back to front, line ribbons and particles; optionally through a
/// post-render image effect. Reads the platform's render components only.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly BatchTable _batches = new();
    private readonly EffectDrawer _effects = new();
    private readonly RibbonDrawer _ribbons = new();
    private readonly List<TransparentItem> _transparent = new(64);
    private readonly TransparentOrder _transparentOrder = new();
    private readonly LitShader _lit;
    private readonly LitShader _litInstanced;
    private readonly LitShader _water;
    private readonly DepthShader _depth;
    private readonly DepthShader _depthInstanced;
    private readonly Shader _blur;
    private readonly int _blurAmount;
    private readonly int _blurSamples;
    /// <summary>
    /// Null when shadows were not asked for or the map could not be made; the per-frame code then
    /// takes its path without shadows.
    /// </summary>
    private readonly ShadowMap? _shadow;
    private readonly BodyShapes _bodyShapes = new();
    /// <summary>
    /// Scratch space that CollectBodies refills for each character and replaces with a larger array
    /// when a body has more parts than fit.
    /// </summary>
    private PosedBodyPart[] _parts = new PosedBodyPart[32];
    /// <summary>
    /// An Id of 0 means no target exists, which Render, EnsureSceneTarget and Dispose all test
    /// before using it.
    /// </summary>
    private RenderTexture2D _sceneTarget;
    private RenderCounters _counters;

    public SceneRenderer(bool shadows, int shadowMapSize)
    {
        _textures.Load();
        _lit = new LitShader(instanced: false, water: false);
        _litInstanced = new LitShader(instanced: true, water: false);
        _water = new LitShader(instanced: false, water: true);
        _depth = new DepthShader(instanced: false);
        _depthInstanced = new DepthShader(instanced: true);
        _blur = LoadFragmentOnly(ShaderSources.RadialBlurFragment);
        _blurAmount = Raylib.GetShaderLocation(_blur, "effectAmount");
        _blurSamples = Raylib.GetShaderLocation(_blur, "samples");
        if (shadows)
        {
            // The requested size is held between 256 and 8192, so 100 becomes 256 and 10000
            // becomes 8192.
            var map = new ShadowMap(Math.Clamp(shadowMapSize, 256, 8192));
            if (map.IsValid)
            {
                _shadow = map;
            }
            else
            {
                // An invalid map is released at once and _shadow stays null, so a failure here
                // costs the shadows and not the renderer.
                map.Dispose();
            }
        }
    }

    public RenderCounters Counters => _counters;

    /// <summary>
    /// Tells whether a shadow map exists, not whether this frame uses it: Prepare also needs a sun
    /// with shadows enabled and a strength above zero.
    /// </summary>
    public bool ShadowsAvailable => _shadow is not null;

    /// <summary>Draws the world's view into the current frame (between BeginDrawing and the UI).</summary>
    public void Render(World world, int width, int height)
    {
        // Reset before the early returns, so a minimised window or a world without a camera
        // reports zeros and not the previous frame's counts.
        _counters = default;
        if (width < 1 || height < 1)
        {
            return; // minimised
        }

        RenderRegistry registry = world.GetSystem<RenderRegistry>();
        PCamera? camera = registry.ActiveCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(24, 24, 28, 255));
            return;
        }

        // The shadow map is drawn first: a render target cannot be filled while another one is bound.
        ViewSetup view = Prepare(world, registry, camera, width, height);
        ImageEffect? effect = FindEffect(registry);
        // Held from before the effect's own code runs. FindEffect only returns an effect with a
        // material, so this is the non-null fallback if OnRenderImage clears EffectMaterial.
        PMaterial? effectMaterial = effect?.EffectMaterial;
        if (effect is not null)
        {
            EnsureSceneTarget(width, height);
        }

        // If the target could not be created its Id is 0 and the view is drawn directly, without
        // the effect. The same test guards EndTextureMode below, which keeps begin and end paired.
        if (effect is not null && _sceneTarget.Id != 0)
        {
            Raylib.BeginTextureMode(_sceneTarget);
        }

        DrawView(world, registry, camera, view, width, height);
        if (effect is not null && _sceneTarget.Id != 0)
        {
            Raylib.EndTextureMode();
            // A throwing effect is reported to the world's faults and the frame goes on: the scene
            // is already in the target and still has to be drawn out of it.
            try
            {
                effect.OnRenderImage();
            }
            catch (Exception e)
            {
                world.Faults.Report(effect, "OnRenderImage", e, $"{effect.GetType().Name} on \"{effect.GameObject.Name}\" failed in OnRenderImage");
            }

            DrawThroughEffect(effect.EffectMaterial ?? effectMaterial!, width, height);
        }
    }

    /// <summary>Fits the shadow map, collects the frame's batches, sets the lighting and draws the shadow pass.</summary>
    private ViewSetup Prepare(World world, RenderRegistry registry, PCamera camera, int width, int height)
    {
        RenderEnvironment? env = registry.Environment;
        float aspect = width / (float)Math.Max(height, 1);
        Matrix4x4 view = camera.ViewMatrix;
        Matrix4x4 projection = camera.ProjectionMatrix(aspect);
        // System.Numerics multiplies row vectors, so view comes before projection. The
        // transposition for raylib happens later, in Begin3D.
        Frustum cameraFrustum = Frustum.FromViewProjection(view * projection);
        Vector3 cameraPosition = camera.Transform.Position;

        Light? sun = registry.MainLight;
        bool shadowsOn = _shadow is not null && sun is not null && sun.Shadows != LightShadows.None && sun.ShadowStrength > 0f;
        Frustum lightFrustum = default;
        if (shadowsOn)
        {
            float extent = sun!.ShadowDistance;
            // The shadowed area is centred ahead of the camera, where most of the view lies: a
            // shadow distance of 50 puts the focus 30 units forward. A distance that is not finite
            // uses 24 units.
            Vector3 focus = cameraPosition + camera.Transform.Forward * (float.IsFinite(extent) ? extent * 0.6f : 24f);
            _shadow!.Fit(sun.Transform.Rotation, focus, extent);
            lightFrustum = Frustum.FromViewProjection(_shadow.ViewProjection);
        }

        float shadowTexel = shadowsOn ? _shadow!.Texel : 0f;
        // Must follow Fit, whose matrix gives the light frustum and whose texel size decides which
        // casters are too small, and must precede DrawShadowPass, which draws the casters gathered
        // here.
        Collect(world, registry, cameraFrustum, lightFrustum, shadowsOn, cameraPosition, shadowTexel);
        FrameLighting lighting = Lighting(env, sun, cameraPosition, shadowsOn);
        // Without shadows the shader still needs something in these slots, so it gets the white
        // texture and an identity matrix, and Lighting does not set a shadow strength.
        Texture2D shadowTexture = shadowsOn ? _shadow!.DepthTexture : _textures.White;
        Matrix4x4 lightVp = shadowsOn ? _shadow!.ViewProjection : Matrix4x4.Identity;
        float time = world.Time.Time;
        // Uniforms belong to one shader program, so the frame's values go to all three lit
        // variants; one left out would keep drawing with the last frame's light and time.
        _lit.SetFrame(lighting, lightVp, shadowTexture, time);
        _litInstanced.SetFrame(lighting, lightVp, shadowTexture, time);
        _water.SetFrame(lighting, lightVp, shadowTexture, time);
        if (shadowsOn)
        {
            DrawShadowPass();
        }

        return new ViewSetup(view, projection, cameraPosition);
    }

    /// <summary>The sky, then opaque batches, transparent meshes, lines and particles, into whatever target is bound.</summary>
    private void DrawView(World world, RenderRegistry registry, PCamera camera, in ViewSetup setup, int width, int height)
    {
        SkyDrawer.Draw(camera, registry.Environment, width, height);
        Begin3D(setup.View, setup.Projection);
        Rlgl.SetCullFace(CullFront);
        DrawOpaque();
        DrawTransparent();
        // Ribbons and particles are flat and may be seen from either side, and they blend, so
        // culling and depth writes are both off while they draw.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        _counters.DrawCalls += _ribbons.Draw(registry, _textures.White.Id, setup.CameraPosition);
        _counters.DrawCalls += _effects.DrawParticles(registry, _textures.SoftDot.Id, camera.Transform.Right, camera.Transform.Up);
        DrawDebugLines(world);
        // rlgl only queues the ribbon vertices, so they are flushed while culling and depth writes
        // are still off; restoring the state first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>The frame's debug lines (probe rays), drawn over the scene without depth writes.</summary>
    private void DrawDebugLines(World world)
    {
        if (world.TryGetSystem<DebugLines>() is not { } debug)
        {
            return;
        }

        IReadOnlyList<DebugLine> lines = debug.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.SetTexture(_textures.White.Id);
        for (int i = 0; i < lines.Count; i++)
        {
            DebugLine l = lines[i];
            Raylib.DrawLine3D(l.From, l.To, RaylibMath.ToRaylib(l.Color));
        }

        // Counted as one draw call however many lines there are.
        _counters.DrawCalls++;
    }

    /// <summary>
    /// Carries the matrices used for culling on to DrawView, so what is drawn matches what was
    /// collected.
    /// </summary>
    private readonly record struct ViewSetup(Matrix4x4 View, Matrix4x4 Projection, Vector3 CameraPosition);

    private static Shader LoadFragmentOnly(string fragment)
    {
        // raylib reads the source as a C string, hence the added terminator. The null vertex
        // pointer below selects raylib's default vertex stage.
        byte[] code = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = code)
        {
            return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)fs);
        }
    }

    private FrameLighting Lighting(RenderEnvironment? env, Light? sun, Vector3 cameraPosition, bool shadowsOn)
    {
        // The colours fall back to fixed daylight values when the world has no environment, and
        // the light points straight down until a sun replaces it.
        var l = new FrameLighting
        {
            Ambient = RaylibMath.Rgb(env?.Ambient ?? new Platform.Rendering.Color(0.38f, 0.4f, 0.45f)),
            Sky = RaylibMath.Rgb(env?.SkyTop ?? new Platform.Rendering.Color(0.28f, 0.5f, 0.85f)),
            Ground = RaylibMath.Rgb(env?.Ground ?? new Platform.Rendering.Color(0.42f, 0.45f, 0.4f)),
            FogColor = RaylibMath.Rgb(env?.FogColor ?? new Platform.Rendering.Color(0.75f, 0.85f, 0.95f)),
            ViewPosition = cameraPosition,
            LightDirection = new Vector3(0f, -1f, 0f),
        };
        if (env is not null)
        {
            // Packs fog the way LitFragment unpacks it: x is the mode (0 none, 1 linear, 2
            // exponential), y the start or the density, z the end. Linear fog from 20 to 100
            // becomes (1, 20, 100). Start, density or end values that are not finite become 0.
            float mode = env.Fog switch { FogMode.Linear => 1f, FogMode.Exponential => 2f, _ => 0f };
            float a = env.Fog == FogMode.Linear ? env.FogStart : env.FogDensity;
            float b = env.FogEnd;
            l.FogParams = new Vector3(mode, float.IsFinite(a) ? a : 0f, float.IsFinite(b) ? b : 0f);
        }

        if (sun is not null)
        {
            l.LightDirection = Vector3.Normalize(sun.Transform.Forward);
            // An intensity of 12 is cut to 8 and a negative one to 0, while NaN or infinity counts
            // as 1.
            float intensity = float.IsFinite(sun.Intensity) ? Math.Clamp(sun.Intensity, 0f, 8f) : 1f;
            l.LightColor = RaylibMath.Rgb(sun.Color) * intensity;
            if (shadowsOn)
            {
                l.ShadowStrength = Math.Clamp(sun.ShadowStrength, 0f, 1f);
                l.ShadowSoft = sun.Shadows == LightShadows.Soft;
            }
        }

        // One texel in texture coordinates, about 0.00049 for a 2048 map, used as the step between
        // soft-shadow samples. It is not the _shadow.Texel that Collect compares with the diameter
        // of casters.
        l.ShadowTexel = 1f / (_shadow?.Size ?? 2048);
        return l;
    }

    /// <summary>
    /// The first radial-blur effect in registry order wins and later ones are not applied.
    /// </summary>
    private ImageEffect? FindEffect(RenderRegistry registry)
    {
        for (int i = 0; i < registry.ImageEffects.Count; i++)
        {
            ImageEffect e = registry.ImageEffects[i];
            if (e.EffectMaterial is { Shader: PMaterial.RadialBlurShader })
            {
                return e;
            }
        }

        return null;
    }

    private void EnsureSceneTarget(int width, int height)
    {
        // The target is kept while the size stays the same; after a resize the old one is unloaded
        // before its handle is overwritten, as nothing else could free it.
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
        {
            return;
        }

        if (_sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_sceneTarget);
        }

        _sceneTarget = Raylib.LoadRenderTexture(width, height);
    }

    private void DrawThroughEffect(PMaterial material, int width, int height)
    {
        float amount = material.GetFloat("_EffectAmount", 0.1f);
        float samples = material.GetFloat("_Samples", 6f);
        Raylib.SetShaderValue(_blur, _blurAmount, Math.Clamp(amount, 0f, 1f), ShaderUniformDataType.Float);
        // Matches the shader's own limit of 32 taps. With amount 0.1 and 6 samples, the taps lie
        // at 1.0, 0.983 and so on down to 0.917 of the distance from the centre.
        Raylib.SetShaderValue(_blur, _blurSamples, Math.Clamp(samples, 1f, 32f), ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_blur);
        // OpenGL stores render textures bottom row first, so the negative source height flips the
        // picture upright.
        var source = new Rectangle(0f, 0f, _sceneTarget.Texture.Width, -_sceneTarget.Texture.Height);
        Raylib.DrawTexturePro(_sceneTarget.Texture, source, new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        _counters.DrawCalls++;
    }

    public void Dispose()
    {
        // The unload calls below need raylib's GL context, so dispose the renderer before the
        // window is closed.
        _meshes.Dispose();
        _textures.Dispose();
        _ribbons.Dispose();
        _lit.Dispose();
        _litInstanced.Dispose();
        _water.Dispose();
        _depth.Dispose();
        _depthInstanced.Dispose();
        Raylib.UnloadShader(_blur);
        _shadow?.Dispose();
        if (_sceneTarget.Id != 0)
        {
            Raylib.UnloadRenderTexture(_sceneTarget);
        }
    }
}
