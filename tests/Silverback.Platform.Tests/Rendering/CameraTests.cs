/*
 * Checks the camera's conversions between world and screen, its projection matrices, its fallbacks
 * for bad settings and the choice of the main camera. Points are projected with a fixed screen
 * size, or multiplied by a projection matrix as row vectors, and compared with positions that
 * follow from the geometry. Pixels count from the top left, and an unrotated camera looks along
 * +Z.
 */
using System.Numerics;
using Silverback.Platform.Rendering;

namespace Silverback.Platform.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Fact]
    public void ThePictureHasPlusXOnTheRightAndPlusYUp()
    {
        using World world = TestWorld.Create();
        Camera camera = world.CreateObject("Cam").AddComponent<Camera>();

        // The centre of a 1280 by 720 screen is (640, 360). Pixel rows grow downwards, so a point
        // higher in the world must get a smaller Y; a negative Z marks a point behind the camera.
        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f), Screen);
        Vector3 right = camera.WorldToScreenPoint(new Vector3(2f, 0f, 10f), Screen);
        Vector3 up = camera.WorldToScreenPoint(new Vector3(0f, 2f, 10f), Screen);
        Vector3 behind = camera.WorldToScreenPoint(new Vector3(0f, 0f, -10f), Screen);

        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.True(right.X > 640f);
        Assert.True(up.Y < 360f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void ScreenRaysGoBackThroughTheSamePixel()
    {
        using World world = TestWorld.Create();
        GameObject go = world.CreateObject("Cam");
        go.Transform.Position = new Vector3(3f, 4f, -5f);
        // With the camera moved and turned, a mistake in undoing either its position or its
        // rotation would shift the pixel.
        go.Transform.Rotation = MathX.Euler(20f, -35f, 0f);
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;

        foreach (Vector2 pixel in new[] { new Vector2(100f, 80f), new Vector2(640f, 360f), new Vector2(1200f, 700f) })
        {
            (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(pixel, Screen);
            // Every point along the ray projects to the same pixel, so the distance of 25 has no
            // special meaning beyond lying in front of the camera.
            Vector3 back = camera.WorldToScreenPoint(origin + direction * 25f, Screen);
            Assert.Equal(pixel.X, back.X, 1);
            Assert.Equal(pixel.Y, back.Y, 1);
        }
    }

    [Fact]
    public void ProjectionMapsNearAndFarToTheDepthRange()
    {
        Matrix4x4 p = Projection.Perspective(MathF.PI / 3f, 16f / 9f, 0.5f, 100f);
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, 0.5f, 1f), p);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), p);
        // Clip coordinates become depth only after division by W. The near plane maps to -1 and
        // the far plane to 1.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);

        Matrix4x4 o = Projection.Orthographic(10f, 10f, 1f, 21f);
        // An orthographic projection leaves W at 1, so no division is needed. With a width of 10,
        // x = 5 is the right edge and maps to 1.
        Assert.Equal(-1f, Vector4.Transform(new Vector4(5f, 0f, 1f, 1f), o).Z, 4);
        Assert.Equal(1f, Vector4.Transform(new Vector4(5f, 0f, 1f, 1f), o).X, 4);
    }

    [Fact]
    public void ABrainOnTheCameraSetsTheViewAndItsFieldOfView()
    {
        using World world = TestWorld.Create();
        GameObject cam = world.CreateObject("Cam");
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        Assert.Equal(60f, camera.ViewFieldOfView);
        cam.AddComponent<Platform.Cameras.CameraBrain>();
        GameObject shot = world.CreateObject("Shot");
        shot.Transform.Position = new Vector3(5f, 2f, -3f);
        shot.AddComponent<Platform.Cameras.VirtualCamera>().FieldOfView = 35f;
        // The brain applies the shot while frames run, so the view is read only after stepping.
        world.StepFrames(2);

        Assert.Equal(35f, camera.ViewFieldOfView, 3);
        Assert.Equal(new Vector3(5f, 2f, -3f), camera.Transform.Position);
        // Half of 35 degrees is 17.5, so at distance 1 this point lies exactly on the edge of a
        // square picture. X / W equals 1 only if the matrix uses the shot's angle and not the
        // camera's own 60.
        Vector4 edge = Vector4.Transform(new Vector4(MathF.Tan(17.5f * MathF.PI / 180f), 0f, 1f, 1f), camera.ProjectionMatrix(1f));
        Assert.Equal(1f, edge.X / edge.W, 3);
    }

    [Fact]
    public void BadSettingsAreDrawnWithSafeValues()
    {
        using World world = TestWorld.Create();
        Camera camera = world.CreateObject("Cam").AddComponent<Camera>();
        camera.FieldOfView = float.NaN;
        camera.NearClip = -1f;
        camera.FarClip = 0f;
        Assert.Equal(60f, camera.SafeFieldOfView);
        Assert.True(camera.SafeNear > 0f);
        Assert.True(camera.SafeFar > camera.SafeNear);
        // An aspect ratio of 0 is bad input as well, and the matrix must still hold finite
        // numbers.
        Matrix4x4 p = camera.ProjectionMatrix(0f);
        Assert.True(float.IsFinite(p.M11) && float.IsFinite(p.M33));
    }

    [Fact]
    public void TheMainCameraIsTheTaggedOneThenTheDeepest()
    {
        using World world = TestWorld.Create();
        Camera a = world.CreateObject("A").AddComponent<Camera>();
        a.Depth = 5f;
        Camera b = world.CreateObject("B").AddComponent<Camera>();
        b.Depth = 9f;
        Assert.Same(b, Camera.Main);

        GameObject tagged = world.CreateObject("C");
        tagged.Tag = Camera.MainCameraTag;
        // This camera is given no depth, so it can only win against the depth of 9 through its
        // tag.
        Camera c = tagged.AddComponent<Camera>();
        Assert.Same(c, Camera.Main);

        tagged.SetActive(false);
        Assert.Same(b, Camera.Main);
        // Immediate destruction lets the next line see the change without a step in between.
        GameObject.DestroyImmediate(b.GameObject);
        Assert.Same(a, Camera.Main);
    }
}
