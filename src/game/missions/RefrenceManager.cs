using Silverback.Platform;
using Silverback.Platform.Animation;
using Silverback.Platform.Physics;
using Silverback.Platform.SceneData;
using Silverback.Platform.Tweens;

namespace Silverback;

/// <summary>
/// The level's story steps reach the player and the HUD through this one component: props, placement, eating,
/// the attack and drink buttons, the task bar and the quest panel. A second after the level starts it hands the
/// player's body to the physics simulation. Scene-data mistakes (a prop index or name that does not exist, a level
/// without a quest-panel entry) are reported with this object's name and what is missing; the level goes on.
/// </summary>
public sealed class RefrenceManager : Component, ISceneWiringCheck
{
    public const float PhysicsStartDelay = 1f;
    public const float EatingLock = 2.5f;

    public GameObject? env;

    protected override void Awake()
    {
        if (Live.Is(env)) env.SetActive(true);
    }

    protected override void Start()
    {
        Invoke(nameof(PlayerKinematic), PhysicsStartDelay);
        UpdateQuest();
    }

    /// <summary>Scene events that ask for a prop index or name the scene's player does not have are refused at load.</summary>
    public void CheckSceneWiring(SceneWiringCheck check)
    {
        Animator? player = check.Find<GameManager>()?.Player;
        if (player is null) return;
        PlayerProps_Stuff? props = player.GetComponent<PlayerProps_Stuff>();
        foreach ((PersistentCall call, Component owner) in check.CallsTo(this))
        {
            string from = $"a scene event of \"{SceneWiringCheck.PathOf(owner.Transform)}\" ({owner.GetType().Name})";
            switch (call.Method.Name, call.Argument)
            {
                case (nameof(Player_Props_Activation) or nameof(Player_Props_DeActivation), int index):
                    int count = props?.props.Length ?? 0;
                    if ((uint)index >= (uint)count)
                        check.Report($"{from} asks for prop {index}, but the player \"{player.Name}\" has {count} props");
                    break;
                case (nameof(Player_PropsByName_Activation) or nameof(Player_PropsByName_DeActivation), string name):
                    if (string.IsNullOrEmpty(name) || player.Transform.Find(name) is null)
                        check.Report($"{from} asks for the prop \"{name}\", but the player \"{player.Name}\" has no such child");
                    break;
            }
        }
    }

    public void Player_Props_Activation(int index) => SetProp(index, true);

    public void Player_Props_DeActivation(int index) => SetProp(index, false);

    public void Player_PropsByName_Activation(string name) => SetPropByName(name, true);

    public void Player_PropsByName_DeActivation(string name) => SetPropByName(name, false);

    public void PunchActive(bool a)
    {
        GameObject? button = UIManager.Instance?.punchBtn;
        if (!Live.Is(button))
        {
            Log.Error($"RefrenceManager on \"{Name}\": the HUD has no punchBtn to {(a ? "show" : "hide")}");
            return;
        }
        button.SetActive(a);
    }

    public void DrinkBtnActivation(bool a)
    {
        Transform? button = UIManager.Instance?.drinkButton;
        if (!Live.Is(button))
        {
            Log.Error($"RefrenceManager on \"{Name}\": the HUD has no drinkButton to {(a ? "show" : "hide")}");
            return;
        }
        button.GameObject.SetActive(a);
    }

    public void Show_Task(string task)
    {
        if (UIManager.Instance is not { } ui)
        {
            Log.Error($"RefrenceManager on \"{Name}\": no HUD to show the task \"{task}\"");
            return;
        }
        ui.Show_Task(task);
    }

    public void SetPlayerPos(Transform t)
    {
        if (!Live.Is(t))
        {
            Log.Error($"RefrenceManager on \"{Name}\": SetPlayerPos without a transform");
            return;
        }
        GameManager.Instance?.SetPlayerPosition(t);
    }

    /// <summary>Opens the quest panel on the current level's entry; level 0 has none.</summary>
    public void UpdateQuest()
    {
        int level = World.Prefs.GetInt(PrefKeys.Activity);
        if (level <= 0) return;
        Transform? panel = UIManager.Instance?.questPanel;
        if (!Live.Is(panel))
        {
            Log.Error($"RefrenceManager on \"{Name}\": the HUD has no questPanel for level {level}");
            return;
        }
        panel.GameObject.SetActive(true);
        // The panel opens with its animator's "Open" state, or with its tween of that id where it has no animator.
        Animator? animator = panel.GetComponent<Animator>();
        if (Live.Is(animator)) animator.Play("Open");
        else World.GetSystem<TweenSystem>().Restart(panel.GameObject, "Open");
        if (panel.ChildCount < 3)
        {
            Log.Error($"RefrenceManager on \"{Name}\": questPanel \"{panel.Name}\" has no holder at child 2 (it has {panel.ChildCount} children)");
            return;
        }
        Transform holder = panel.GetChild(2);
        if (level >= holder.ChildCount)
        {
            Log.Error($"RefrenceManager on \"{Name}\": quest panel holder \"{holder.Name}\" has no entry for level {level} (it has {holder.ChildCount})");
            return;
        }
        holder.GetChild(level).GameObject.SetActive(true);
    }

    /// <summary>
    /// The eating step: the player eats, the HUD controls vanish and control is locked for 2.5 s of game time (a
    /// pause stretches it); the HUD's own fade brings the controls back over the first second meanwhile.
    /// </summary>
    public void EatMeat()
    {
        Animator? player = GameManager.Instance?.Player;
        if (Live.Is(player)) player.SetTrigger("eating");
        CanvasGroupAlpha(0f);
        SetControl(false);
        Invoke(nameof(ControlsAlpha), EatingLock);
    }

    /// <summary>Gravity and collisions act on the player's body from now on.</summary>
    internal void PlayerKinematic()
    {
        Animator? player = GameManager.Instance?.Player;
        Rigidbody? body = Live.Is(player) ? player.GetComponent<Rigidbody>() : null;
        if (Live.Is(body)) body.IsKinematic = false;
    }

    /// <summary>The controls show again and the player has control back.</summary>
    internal void ControlsAlpha()
    {
        CanvasGroupAlpha(1f);
        SetControl(true);
    }

    private static void CanvasGroupAlpha(float alpha)
    {
        if (UIManager.Instance?.ControlsGroup is { } group && Live.Is(group)) group.Alpha = alpha;
    }

    private static void SetControl(bool value)
    {
        ControllerInputManager? controller = GameManager.Instance?.PlayerController;
        if (!Live.Is(controller))
        {
            Animator? player = GameManager.Instance?.Player;
            controller = Live.Is(player) ? player.GetComponent<ControllerInputManager>() : null;
        }
        if (Live.Is(controller)) controller.CanControl = value;
    }

    private void SetProp(int index, bool active)
    {
        PlayerProps_Stuff? props = PlayerProps();
        if (props is null) return;
        if ((uint)index >= (uint)props.props.Length || !Live.Is(props.props[index]))
        {
            Log.Error($"RefrenceManager on \"{Name}\": the player has no prop {index} (props: {props.props.Length})");
            return;
        }
        props.props[index].SetActive(active);
    }

    private void SetPropByName(string name, bool active)
    {
        Animator? player = GameManager.Instance?.Player;
        if (!Live.Is(player))
        {
            Log.Error($"RefrenceManager on \"{Name}\": no player for the prop \"{name}\"");
            return;
        }
        Transform? prop = string.IsNullOrEmpty(name) ? null : player.Transform.Find(name);
        if (prop is null)
        {
            Log.Error($"RefrenceManager on \"{Name}\": the player \"{player.Name}\" has no child \"{name}\"");
            return;
        }
        prop.GameObject.SetActive(active);
    }

    private PlayerProps_Stuff? PlayerProps()
    {
        Animator? player = GameManager.Instance?.Player;
        PlayerProps_Stuff? props = Live.Is(player) ? player.GetComponent<PlayerProps_Stuff>() : null;
        if (!Live.Is(props))
        {
            Log.Error($"RefrenceManager on \"{Name}\": the player has no PlayerProps_Stuff");
            return null;
        }
        return props;
    }
}
