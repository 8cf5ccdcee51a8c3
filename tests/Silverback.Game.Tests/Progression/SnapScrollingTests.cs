/*
 * Checks the level selector strip: which panel counts as selected, how panels zoom, when the strip
 * snaps, and how locks and the Select button behave. Strip builds the whole hierarchy by hand and
 * runs one frame, so each test starts with the strip already laid out. Tests then move the strip's
 * anchored position or the scroll velocity, advance frames and read the result. A panel is centred
 * when the strip's X equals that panel's entry in PanelPositions.
 */
using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

public class SnapScrollingTests
{
    /// <summary>A strip of five 300-unit panels (each a button with a lock overlay as second child) in a scroll area.</summary>
    private static (World World, SnapScrolling Strip, RectTransform Rect) Strip(int unlocked = 0)
    {
        World world = GameWorld.Create();
        // Stored before the strip is activated, because the lock state of the panels is expected
        // to be in place after the first frame.
        world.Prefs.SetInt("Unlocked_Levels", unlocked);
        // Replaces the level scene with one marker object, so finding "Level Marker" later proves
        // that Select loaded the scene.
        world.Scenes.Register("Controller", scene => scene.CreateObject("Level Marker"));
        GameObject area = world.CreateObject("Area");
        ScrollRect scroll = area.AddComponent<ScrollRect>();
        GameObject strip = world.CreateObject("Strip");
        // Inactive while its fields are filled, so the component does not become active with
        // missing panels, dots or template.
        strip.SetActive(false);
        RectTransform rect = strip.AddComponent<RectTransform>();
        SnapScrolling snap = strip.AddComponent<SnapScrolling>();
        snap.scrollRect = scroll;
        snap.panPrefab = world.CreateObject("Template");
        snap.panPrefab.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 400f);
        snap.instPans = new GameObject[5];
        snap.dots = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            GameObject panel = world.CreateObject($"Panel {i}");
            panel.Transform.SetParent(strip.Transform, false);
            panel.AddComponent<RectTransform>();
            GameObject button = world.CreateObject("Play");
            button.Transform.SetParent(panel.Transform, false);
            // Starts switched off, so an interactable button later shows that the strip itself
            // opened the panel. It must be added before the lock, as tests reach the button as
            // child 0 and the lock as child 1.
            button.AddComponent<Button>().Interactable = false;
            GameObject padlock = world.CreateObject("Lock");
            padlock.Transform.SetParent(panel.Transform, false);
            snap.instPans[i] = panel;
            snap.dots[i] = world.CreateObject($"Dot {i}").AddComponent<Image>();
        }

        snap.dot_imgs = [new Sprite("Dot"), new Sprite("Selected Dot")];
        snap.dot_Colors = [Silverback.Platform.Rendering.Color.White, new Silverback.Platform.Rendering.Color(1f, 0.8f, 0.2f)];
        snap.Select_Btn = world.CreateObject("Select").AddComponent<Button>();
        strip.SetActive(true);
        world.Frames(1);
        return (world, snap, rect);
    }

    /// <summary>
    /// With the added 0.3 taken off, the rows run from 1 at the centre through 0.8 at 500 units
    /// down to 0.5. The last two rows agree because the floor is already reached at 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.3f)] // on centre: the largest zoom
    [InlineData(500f, 1.1f)]
    [InlineData(1000f, 0.8f)] // far away: the clamp's floor plus 0.3
    [InlineData(5000f, 0.8f)]
    public void Zoom_target_falls_with_the_distance_from_the_centre(float distance, float zoom)
    {
        Assert.Equal(zoom, SnapScrolling.TargetZoom(distance, 0.8f, 500), 4);
    }

    [Fact]
    public void Zoom_eases_from_each_panels_own_scale()
    {
        var (world, strip, _) = Strip();
        using (world)
        {
            // One frame in: the centred panel has grown a little past its scale of 1, the far one shrunk a little.
            Assert.InRange(strip.instPans[0].Transform.LocalScale.X, 1.0001f, 1.1f);
            // Panel 2 is 1600 units away and its target is 0.8, so a scale still above 0.9 shows
            // easing and not a jump.
            Assert.InRange(strip.instPans[2].Transform.LocalScale.X, 0.9f, 0.9999f);
        }
    }

    [Fact]
    public void Panels_are_spaced_by_the_template_width_plus_the_offset_and_the_centred_one_grows()
    {
        var (world, strip, _) = Strip();
        using (world)
        {
            // Each step is 800 units: 300 from the template's width and 500 from the offset. The
            // values are negative because the strip moves left to centre a later panel.
            Assert.Equal(new[] { 0f, -800f, -1600f, -2400f, -3200f }, strip.PanelPositions.Select(p => p.X));
            // Gives the easing time to settle to within the three decimals compared below.
            world.Frames(150);
            Assert.Equal(0, strip.SelectedPanID);
            Assert.Equal(1.3f, strip.instPans[0].Transform.LocalScale.X, 3);
            Assert.Equal(0.8f, strip.instPans[2].Transform.LocalScale.X, 3); // 1600 units away
            Assert.Equal(strip.dots[1].Transform.LocalScale, strip.instPans[1].Transform.LocalScale);
        }
    }

    [Theory]
    [InlineData(399f, true, false)] // slow: snapping, inertia switched off
    [InlineData(400f, true, true)] // exactly the limit: still snapping, inertia left as it was
    [InlineData(401f, false, true)] // fast: left to glide
    public void The_strip_snaps_onto_the_nearest_panel_unless_it_glides_faster_than_400(float speed, bool snaps, bool inertia)
    {
        var (world, strip, rect) = Strip();
        using (world)
        {
            // That is 100 units from panel 1 and 700 from panel 0.
            rect.AnchoredPosition = new Vector2(-700f, 0f); // nearest: panel 1 at -800
            strip.scrollRect!.Inertia = true;
            strip.scrollRect.Velocity = new Vector2(-speed, 0f);
            world.Frames(1);

            Assert.Equal(1, strip.SelectedPanID);
            Assert.Equal(inertia, strip.scrollRect.Inertia);
            // One frame of snapping must move at least 0.5 units toward -800 without passing it.
            // In the gliding case X stays exactly at -700, so the velocity alone does not move the
            // strip in this setup.
            if (snaps) Assert.InRange(rect.AnchoredPosition.X, -800f, -700.5f);
            else Assert.Equal(-700f, rect.AnchoredPosition.X);
        }
    }

    [Fact]
    public void While_dragged_the_strip_is_left_where_the_player_holds_it()
    {
        var (world, strip, rect) = Strip();
        using (world)
        {
            strip.Scrolling(true);
            Assert.True(strip.scrollRect!.Inertia);
            rect.AnchoredPosition = new Vector2(-300f, 0f);
            world.Frames(10);
            Assert.Equal(-300f, rect.AnchoredPosition.X);

            strip.Scrolling(false);
            world.Frames(60);
            // From -300 panel 0 is nearer (300 units against 500 to panel 1), so the released
            // strip eases back to 0.
            Assert.Equal(0f, rect.AnchoredPosition.X, 1);
        }
    }

    [Fact]
    public void Only_panels_up_to_the_stored_unlock_open_and_the_select_button_follows_the_lock()
    {
        var (world, strip, rect) = Strip(unlocked: 0);
        using (world)
        {
            // The stored number is the highest open index, so 0 still opens panel 0 and locks
            // panel 1.
            Assert.False(strip.instPans[0].Transform.GetChild(1).GameObject.ActiveSelf);
            Assert.True(strip.instPans[0].Transform.GetChild(0).GameObject.GetComponent<Button>()!.Interactable);
            Assert.True(strip.instPans[1].Transform.GetChild(1).GameObject.ActiveSelf);
            Assert.Same(strip.dot_imgs[1], strip.dots[0].Sprite);

            // The frame that follows lets the strip take panel 1 as selected before the lock is
            // checked.
            rect.AnchoredPosition = new Vector2(-800f, 0f);
            world.Frames(1);
            strip.Checked_Locked();
            Assert.False(strip.Select_Btn!.Interactable);

            strip.Select(); // the selector itself does not check the lock
            // Leaves ample frames for the scene load to finish before the marker is looked up.
            world.Frames(200);
            Assert.Equal(1, world.Prefs.GetInt("Activity"));
            Assert.NotNull(world.Find("Level Marker"));
        }
    }
}
