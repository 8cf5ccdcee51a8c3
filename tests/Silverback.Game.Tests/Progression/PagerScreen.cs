using System.Numerics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Progression;

/// <summary>
/// A level-selection screen built by code: a 1280x720 canvas, a scroll area of the given width holding one page
/// per level (each page a level button whose first child is its lock overlay), page-turn buttons, a label, an
/// optional row of page icons, and a loading panel; "Controller" and "Main_Menu" exist as marked scenes.
/// </summary>
internal sealed class PagerScreen : IDisposable
{
    public const string Scene = "Level Selection";

    public readonly World World;
    public readonly LogCapture Log;

    public PagerScreen(float width = 640.6f, int pages = 5, int icons = 5, int unlockLevel = 0, int startingPage = 0,
        bool horizontal = true, bool vertical = false)
    {
        World = GameWorld.Create();
        Log = World.Log.Capture();
        World.Prefs.SetInt("UnlockLevel", unlockLevel);
        World.Scenes.Register("Controller", scene => scene.CreateObject("Level Marker"));
        World.Scenes.Register("Main_Menu", scene => scene.CreateObject("Menu Marker"));
        World.Scenes.Register(Scene, scene =>
        {
            GameObject canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            GameObject view = Child(canvas, "Pager");
            view.SetActive(false);
            view.AddComponent<RectTransform>().SizeDelta = new Vector2(width, 400f);
            view.AddComponent<Image>();
            ScrollRect scroll = view.AddComponent<ScrollRect>();
            scroll.Horizontal = horizontal;
            scroll.Vertical = vertical;
            scroll.Inertia = false; // the pager glides by itself
            GameObject content = Child(view, "Content");
            RectTransform contentRect = content.AddComponent<RectTransform>();
            contentRect.AnchorMin = new Vector2(0.5f, 0f);
            contentRect.AnchorMax = new Vector2(0.5f, 1f);
            scroll.Content = contentRect;
            ScrollSnapRect pager = view.AddComponent<ScrollSnapRect>();
            pager.startingPage = startingPage;
            pager.Levels = new GameObject[pages];
            for (int i = 0; i < pages; i++)
            {
                GameObject level = Child(content, $"Level {i}");
                level.AddComponent<RectTransform>().SizeDelta = new Vector2(300f, 300f);
                level.AddComponent<Image>();
                level.AddComponent<Button>().Interactable = false;
                Child(level, "Lock");
                pager.Levels[i] = level;
            }

            pager.prevButton = Child(canvas, "Previous");
            pager.prevButton.AddComponent<Button>();
            pager.nextButton = Child(canvas, "Next");
            pager.nextButton.AddComponent<Button>();
            pager.Level_txt = Child(canvas, "Level Text").AddComponent<TextLabel>();
            pager.selectedPage = new Sprite("Selected", SpriteShape.Circle);
            pager.unselectedPage = new Sprite("Unselected", SpriteShape.Ring);
            GameObject iconRow = Child(canvas, "Icons");
            for (int i = 0; i < icons; i++) Child(iconRow, $"Icon {i}").AddComponent<Image>().RaycastTarget = false;
            pager.pageSelectionIcons = iconRow.Transform;
            pager.Loading_Panel = Child(canvas, "Loading");
            pager.Loading_Panel.SetActive(false);
            view.SetActive(true);
        });
        World.Scenes.LoadScene(Scene);
        World.Frames(1);
    }

    public ScrollSnapRect Pager => World.Find("Canvas/Pager")!.GetComponent<ScrollSnapRect>()!;

    public RectTransform Content => World.Find("Canvas/Pager/Content")!.GetComponent<RectTransform>()!;

    public Button LevelButton(int i) => Pager.Levels[i].GetComponent<Button>()!;

    public bool Unlocked(int i) => LevelButton(i).Interactable && !Pager.Levels[i].Transform.GetChild(0).GameObject.ActiveSelf;

    public Sprite? Icon(int i) => World.Find($"Canvas/Icons/Icon {i}")!.GetComponent<Image>()!.Sprite;

    /// <summary>A drag as the screen reports it: begin, first move, then after <paramref name="seconds"/> the content is <paramref name="travel"/> units further along x and the drag ends.</summary>
    public void Drag(float travel, float seconds)
    {
        ScrollSnapRect pager = Pager;
        pager.OnBeginDrag();
        pager.OnDrag();
        World.Frames((int)MathF.Round(seconds * 60f));
        Content.AnchoredPosition += new Vector2(travel, 0f);
        pager.OnDrag();
        pager.OnEndDrag();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        GameObject go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
