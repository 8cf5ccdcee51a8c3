using System.Numerics;
using Raylib_cs;
using Silverback.Platform.Rendering;

namespace Silverback.Desktop.Rendering;

/// <summary>The sky behind everything: a gradient from the zenith colour to the horizon, and the ground colour below the horizon line.</summary>
internal static class SkyDrawer
{
    /// <summary>Draws in 2D before the 3D pass; the camera's pitch places the horizon.</summary>
    public static void Draw(Camera camera, RenderEnvironment? env, int width, int height)
    {
        Platform.Rendering.Color top = env?.SkyTop ?? new Platform.Rendering.Color(0.28f, 0.5f, 0.85f);
        Platform.Rendering.Color horizon = env?.SkyHorizon ?? new Platform.Rendering.Color(0.75f, 0.85f, 0.95f);
        Platform.Rendering.Color ground = env?.Ground ?? new Platform.Rendering.Color(0.42f, 0.45f, 0.4f);
        if (camera.Clear == CameraClear.SolidColor)
        {
            Raylib.ClearBackground(RaylibMath.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
            return;
        }

        // Where a level direction ahead of the camera lands on screen.
        Vector3 forward = camera.Transform.Forward;
        Vector3 level = new(forward.X, 0f, forward.Z);
        float horizonY;
        if (level.LengthSquared() < 1e-6f)
        {
            horizonY = forward.Y > 0f ? height * 2f : -height;
        }
        else
        {
            level = Vector3.Normalize(level);
            float z = Vector3.Dot(level, forward);
            float y = Vector3.Dot(level, camera.Transform.Up);
            float tan = MathF.Tan(camera.ViewFieldOfView * MathF.PI / 360f);
            horizonY = (0.5f - y / Math.Max(z, 1e-4f) / tan * 0.5f) * height;
        }

        int h = (int)Math.Clamp(horizonY, -height, height * 2f);
        Raylib.ClearBackground(RaylibMath.ToRaylib(ground.WithAlpha(1f)));
        if (h > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, Math.Min(h, height * 2), RaylibMath.ToRaylib(top.WithAlpha(1f)), RaylibMath.ToRaylib(horizon.WithAlpha(1f)));
        }

        if (h < height)
        {
            int band = Math.Max(height / 12, 1);
            Raylib.DrawRectangleGradientV(0, Math.Max(h, 0), width, band, RaylibMath.ToRaylib(horizon.WithAlpha(1f)), RaylibMath.ToRaylib(ground.WithAlpha(1f)));
        }
    }
}
