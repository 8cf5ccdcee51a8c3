using System.Numerics;
using Silverback.Platform;

namespace Silverback.Desktop.Autoplay;

/// <summary>
/// Plays a level while the player has control: drinks when health runs low (stepping out of a fight first), presses
/// the action button when it shows, fights the nearest enemy in sight, follows the guidance line, walks to what the
/// task names, and otherwise explores. Gets itself free with jumps and side-steps when walking gets nowhere.
/// </summary>
public sealed class LevelPilot
{
    /// <summary>An enemy in sight nearer than this is fought.</summary>
    public const float EngageDistance = 11f;

    /// <summary>Punches land from here (metres between the two roots).</summary>
    public const float PunchReach = 1.7f;

    /// <summary>Frames between punches: quick enough to chain the combo.</summary>
    public const int PunchEvery = 14;

    /// <summary>Frames between two run toggles (the lit button shows the change a frame later).</summary>
    public const int RunToggleEvery = 20;

    /// <summary>Tries at getting free after which a named thing is taken as out of reach.</summary>
    public const int GiveUpTries = 6;

    private readonly RouteMemory _route = new();
    private readonly StuckWatch _stuck = new();
    private readonly Wanderer _wander = new();
    private int _punchWait;
    private int _runWait;
    private int _backedOff;
    private int _drinkWait;
    private float _surveyed = float.NaN;
    private Vector3 _lastForward;
    private int _exploring;
    private int _surveyFrames;
    private string _task = string.Empty;
    private readonly ActionOffers _actions = new();

    /// <summary>Frames of exploring after which the bot stops to look round again.</summary>
    public const int SurveyEvery = 900;

    /// <summary>Rate of the orbit camera while looking round.</summary>
    public const float SurveyTurn = 0.4f;

    /// <summary>What the pilot is doing, for a watcher and for the tests ("route", "fight", ...).</summary>
    public string Doing { get; private set; } = "idle";

    public void NewLevel(Vector3 at)
    {
        _route.Forget();
        _stuck.Reset(at);
        _wander.Clear();
        _backedOff = 0;
        _surveyed = float.NaN;
        _exploring = 0;
        _actions.NewTask();
    }

    /// <summary>One frame of play with the controls in hand.</summary>
    public void Tick(World world, ScreenFacts screen, SceneReader scene, BotHands hands, long frame)
    {
        _punchWait--;
        _runWait--;
        _drinkWait--;
        if (!scene.HasPlayer)
        {
            hands.Release();
            return;
        }

        Vector3 me = scene.Player;
        if (!ReferenceEquals(screen.Task, _task) && screen.Task != _task)
        {
            // A new task: look round again for what it names.
            _task = screen.Task;
            _exploring = 0;
            _actions.NewTask();
        }

        _wander.Visit(me);
        if (scene.Line is { } line)
        {
            _route.See(line);
        }

        float health = float.IsNaN(screen.Health) ? 1f : screen.Health;
        switch (DrinkRule.Decide(health, screen.Drink is not null && _drinkWait <= 0, scene.NearestEnemyDistance, _backedOff))
        {
            case DrinkChoice.Drink:
                hands.Release();
                if (hands.Click(screen.Drink!.Value.Point))
                {
                    _drinkWait = 60;
                }

                _backedOff = 0;
                Doing = "drink";
                return;
            case DrinkChoice.BackOff:
                _backedOff++;
                Walk(scene, hands, me, me + (me - scene.NearestEnemy!.Transform.Position), run: true, screen);
                Doing = "back off";
                return;
            default:
                _backedOff = 0;
                break;
        }

        if (_actions.Take(screen.Action?.Label))
        {
            hands.Tap("Action");
        }

        if (scene.NearestEnemy is { } enemy && scene.NearestEnemyDistance < EngageDistance)
        {
            Fight(scene, hands, me, enemy.Transform.Position, screen);
            return;
        }

        if (_route.Next(me) is { } point)
        {
            Doing = "route";
            float left = _route.DistanceLeft(me);
            Walk(scene, hands, me, point, Steering.ShouldRun(left, screen.Countdown), screen);
            return;
        }

        if (frame % 20 == 0 || scene.NamedThing is null)
        {
            scene.LookForNamedThings(world, screen.Task);
        }

        if (scene.NamedThing is { } seen && scene.NamedObject is { } named
            && (Steering.Flat(seen, me) < SceneReader.ReachThing || _stuck.Tries >= GiveUpTries))
        {
            scene.Reached(named);
            scene.LookForNamedThings(world, screen.Task);
        }

        if (scene.NamedThing is { } thing)
        {
            Doing = "to named thing";
            Walk(scene, hands, me, thing, Steering.ShouldRun(Steering.Flat(thing, me), screen.Countdown), screen);
            return;
        }

        if (Survey(scene, hands))
        {
            return;
        }

        Doing = "explore";
        Vector3 heading = _wander.HeadingFrom(me, rethink: _stuck.Tries >= 3);
        Walk(scene, hands, me, me + (heading * 10f), run: true, screen);
    }

    /// <summary>
    /// Looking round before exploring, and again every so often: stand still and turn the camera one full turn, so
    /// that whatever the task names comes into view. True while the look lasts.
    /// </summary>
    private bool Survey(SceneReader scene, BotHands hands)
    {
        if (float.IsNaN(_surveyed) && ++_exploring % SurveyEvery != 1)
        {
            return false;
        }

        if (float.IsNaN(_surveyed))
        {
            _surveyed = 0f;
            _surveyFrames = 0;
            _lastForward = scene.CameraForward;
        }

        _surveyed += MathF.Abs(Steering.SignedAngleDegrees(_lastForward, scene.CameraForward));
        _lastForward = scene.CameraForward;
        // A camera that does not turn (held by the level) ends the look after a while all the same.
        if (_surveyed >= 360f || ++_surveyFrames > 480)
        {
            _surveyed = float.NaN;
            hands.TurnCamera(0f);
            return false;
        }

        Doing = "look round";
        hands.Release();
        hands.TurnCamera(SurveyTurn);
        return true;
    }

    private void Fight(SceneReader scene, BotHands hands, Vector3 me, Vector3 foe, ScreenFacts screen)
    {
        float d = Steering.Flat(me, foe);
        if (d > PunchReach)
        {
            Doing = "close in";
            Walk(scene, hands, me, foe, run: d > 5f, screen);
            return;
        }

        Doing = "fight";
        _stuck.Reset(me);
        // Face the foe with a light touch of the stick (the body turns to the request), then punch.
        hands.TurnCamera(0f);
        Vector2 stick = Steering.StickTowards(scene.CameraForward, me, foe);
        hands.Stick(stick * 0.2f);
        if (_punchWait <= 0)
        {
            hands.Tap("Fire1");
            _punchWait = PunchEvery;
        }
    }

    private void Walk(SceneReader scene, BotHands hands, Vector3 me, Vector3 to, bool run, ScreenFacts screen)
    {
        float goal = Steering.SignedAngleDegrees(scene.CameraForward, to - me);
        float angle = goal;
        switch (_stuck.Observe(me, walking: true))
        {
            case Unstick.Jump:
                hands.Tap("Jump");
                break;
            case Unstick.StepLeft:
                angle -= 90f;
                break;
            case Unstick.StepRight:
                angle += 90f;
                break;
            case Unstick.Back:
                angle += 180f;
                break;
        }

        hands.Stick(Steering.Stick(angle));
        hands.TurnCamera(Steering.CameraTurn(goal));
        if (screen.ControlsShown && run != screen.RunOn && _runWait <= 0)
        {
            hands.Tap("Run");
            _runWait = RunToggleEvery;
        }
    }
}
