using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Tests.Missions;

/// <summary>
/// A level with what the story steps reach: the dispatcher, the player (input, a kinematic body, two props and a
/// "Hands/Meat" child), the HUD with its controls group, attack and drink buttons, quest rows (five levels of three
/// objectives, each a row with a label) and the quest panel (its holder at child 2 with one entry per level), the
/// reference manager and a quest checker. The stored level is set before the scene loads.
/// </summary>
internal sealed class QuestLevel : IDisposable
{
    public readonly World World = GameWorld.Create();
    public GameManager Game = null!;
    public ControllerInputManager Controller = null!;
    public Rigidbody Body = null!;
    public PlayerProps_Stuff Props = null!;
    public GameObject Meat = null!;
    public UIManager UI = null!;
    public CanvasGroup Controls = null!;
    public GameObject Punch = null!;
    public GameObject Drink = null!;
    public Transform Quests = null!;
    public Transform QuestPanel = null!;
    public RefrenceManager References = null!;
    public QuestChecker Checker = null!;

    public QuestLevel(int level, int panelEntries = 5)
    {
        World.Prefs.SetInt(PrefKeys.Activity, level);
        World.Scenes.Register("Controller", ctx =>
        {
            Game = ctx.CreateObject("GameManager").AddComponent<GameManager>();
            GameObject player = ctx.CreateObject("Gorilla");
            player.Tag = "Player";
            Game.Player = player.AddComponent<Animator>();
            Controller = player.AddComponent<ControllerInputManager>();
            Body = player.AddComponent<Rigidbody>();
            Body.IsKinematic = true;
            Body.UseGravity = false;
            Props = player.AddComponent<PlayerProps_Stuff>();
            Props.props = [Child(player, "Stick", false), Child(player, "Leaf", false)];
            Meat = Child(Child(player, "Hands", true), "Meat", false);

            GameObject canvas = ctx.CreateObject("HUD");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            UI = canvas.AddComponent<UIManager>();
            GameObject controls = Child(canvas, "Controls", true);
            Controls = controls.AddComponent<CanvasGroup>();
            UI.ControlsGroup = Controls;
            UI.ActionButton = Child(controls, "Action", false).AddComponent<Button>();
            Punch = Child(controls, "Punch", false);
            UI.punchBtn = Punch;
            Drink = Child(controls, "Drink", false);
            UI.drinkButton = Drink.Transform;
            GameObject quests = Child(canvas, "Quests", true);
            for (int i = 0; i < 5; i++)
            {
                GameObject rows = Child(quests, "Level " + i, false);
                for (int q = 1; q <= 3; q++) Child(Child(rows, "Quest " + q, true), "Count", true).AddComponent<TextLabel>();
            }
            Quests = quests.Transform;
            UI.quests = Quests;
            GameObject panel = Child(canvas, "Quest Panel", false);
            Child(panel, "Title", true);
            Child(panel, "Frame", true);
            GameObject holder = Child(panel, "Entries", true);
            for (int i = 0; i < panelEntries; i++) Child(holder, "Entry " + i, false);
            QuestPanel = panel.Transform;
            UI.questPanel = QuestPanel;

            References = ctx.CreateObject("References").AddComponent<RefrenceManager>();
            Checker = ctx.CreateObject("Quests Checker").AddComponent<QuestChecker>();
        });
        World.Scenes.LoadScene("Controller");
        World.Frames(1);
    }

    public TextLabel Label(int level, int objective) => Quests.GetChild(level).GetChild(objective - 1).GetChild(0).GetComponent<TextLabel>()!;

    public void Dispose() => World.Dispose();

    private static GameObject Child(GameObject parent, string name, bool active)
    {
        GameObject go = parent.World.CreateObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }
}
