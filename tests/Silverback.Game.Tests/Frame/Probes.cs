/*
 * Gives the tests two components that write what happens to them into a shared journal. TickProbe
 * is on the dispatcher's list exactly while enabled, unless a test adds or removes it by hand, and
 * can change the list or throw from inside its own tick. InitProbe runs its Init either from the
 * dispatcher's pass or from its own Start.
 */
namespace Silverback.Game.Tests.Frame;

/// <summary>An enable-bound ticked component that writes its label into a journal each tick.</summary>
internal sealed class TickProbe : Component, IUpdateOptimizer
{
    public List<string>? Journal;
    public string Label = "";
    public bool RemoveSelfOnNextTick;
    public TickProbe? AddOnTick;

    public void AddUpdate() => UpdateRegistration.Add(this);
    public void RemoveUpdate() => UpdateRegistration.Remove(this);

    public bool Throws;

    public void TickUpdate()
    {
        // Written before anything can throw, so a failing tick still leaves its mark.
        Journal?.Add(Label);
        if (Throws) throw new InvalidOperationException($"{Label} is broken");
        if (RemoveSelfOnNextTick)
        {
            // Both requests are cleared once used, so each changes the list a single time.
            RemoveSelfOnNextTick = false;
            RemoveUpdate();
        }
        if (AddOnTick is not null)
        {
            AddOnTick.AddUpdate();
            AddOnTick = null;
        }
    }

    protected override void OnEnable() => AddUpdate();
    protected override void OnDisable() => RemoveUpdate();
}

/// <summary>A manager that takes part in the start-up pass the way the scene managers do.</summary>
internal sealed class InitProbe : Component
{
    public bool InitFromGameManager = true;
    public List<string>? Journal;
    public string Label = "";
    public int Inits;

    protected override void Awake()
    {
        // The flag is read here and again in Start, so it must be set before Awake and left alone;
        // then Init runs by one path only.
        if (InitFromGameManager) UpdateRegistration.AddInit(Init, this);
    }

    protected override void Start()
    {
        if (!InitFromGameManager) Init();
    }

    public void Init()
    {
        Inits++;
        // Shows whether the controller was found before the managers were initialised. With no
        // dispatcher this is false.
        bool controllerKnown = GameManager.Instance?.PlayerController is not null;
        Journal?.Add($"init {Label} controller={controllerKnown}");
    }
}
