using System.Numerics;
using Silverback.Platform;

namespace Silverback;

/// <summary>
/// One scripted action: which animator state a character plays (or the player's gorilla), where it is put for it,
/// which hand set-up is switched on, and which scene events fire when it starts and stops. While it places its
/// character on <see cref="TeleportPosition"/> it is ticked by the scene's dispatcher, and only then.
/// </summary>
public sealed class ActionTrigger : Component, IUpdateOptimizer
{
    /// <summary>Act on the player's gorilla when <see cref="Behavior"/> is empty.</summary>
    public bool IsPlayer;

    /// <summary>Animator state to cross-fade to.</summary>
    public string ActionToPerform = "None";

    /// <summary>The acting character (filled with the player's when <see cref="IsPlayer"/>).</summary>
    public HumanoidBehavior? Behavior;

    /// <summary>Handed to the character as its current animation-event table.</summary>
    public AnimationEventTriggers? AnimationEvents;

    /// <summary>Spot the character is moved to for the action; when empty the character stays where it is.</summary>
    public Transform? TeleportPosition;

    /// <summary>Glide to the spot instead of snapping.</summary>
    public bool Lerp;

    /// <summary>Glide rate (fraction per second).</summary>
    public float LerpSpeed = 2f;

    /// <summary>Hand set-up switched on for the action.</summary>
    public StateIK? Ik;

    public SceneEvent OnActionStart = new();
    public SceneEvent OnActionStop = new();

    /// <summary>Seconds for which a snapping character is held on the spot.</summary>
    public float PositionSetTimer = 0.5f;

    /// <summary>Seconds for which a gliding character is moved toward the spot.</summary>
    public float PositionLerpTimer = 2.0f;

    /// <summary>Placement finished.</summary>
    public bool PositionSet;

    /// <summary>Seconds of placement so far.</summary>
    public float timer;

    private bool _registered;

    /// <summary>Whether this trigger is on the dispatcher's per-frame list (it is only while placing).</summary>
    public bool IsPlacing => _registered;

    /// <summary>Starts the action on the character, switches its hands on and begins placement when there is a spot.</summary>
    public void SetAction()
    {
        PositionSet = false;
        timer = 0f;
        if (IsPlayer && !Live.Is(Behavior)) Behavior = PlayerBehavior();
        if (!Live.Is(Behavior))
        {
            Log.Error($"{this}: no HumanoidBehavior to act on; action \"{ActionToPerform}\" not started");
            return;
        }

        Behavior.SetAction(ActionToPerform, this);
        if (Live.Is(AnimationEvents)) Behavior.AnimationTriggers = AnimationEvents;
        if (Live.Is(Ik)) Ik.SetIk(true);
        if (Live.Is(TeleportPosition)) AddUpdate();
        OnActionStart.Invoke();
    }

    /// <summary>Ends the action: the character back to "None", the hands off, the stop events.</summary>
    public void StopAction()
    {
        if (Live.Is(Behavior)) Behavior.StopAction();
        else Log.Warning($"{this}: no HumanoidBehavior to stop");
        if (Live.Is(Ik)) Ik.SetIk(false);
        OnActionStop.Invoke();
    }

    public void AddUpdate()
    {
        // A second start while still placing restarts the placement; it must not tick twice per frame.
        if (_registered) return;
        _registered = true;
        UpdateRegistration.Add(this);
    }

    public void RemoveUpdate()
    {
        if (!_registered) return;
        _registered = false;
        UpdateRegistration.Remove(this);
    }

    /// <summary>Placement: snap and hold, or glide, until its time is up.</summary>
    public void TickUpdate()
    {
        if (PositionSet) return;
        if (!Live.Is(Behavior) || !Live.Is(TeleportPosition))
        {
            // The character or the spot went away mid-placement: nothing left to place.
            PositionSet = true;
            RemoveUpdate();
            return;
        }

        Transform character = Behavior.Transform;
        float dt = Time.DeltaTime;
        float limit;
        if (!Lerp)
        {
            character.SetPositionAndRotation(TeleportPosition.Position, TeleportPosition.Rotation);
            limit = PositionSetTimer;
        }
        else
        {
            float f = Math.Clamp(dt * LerpSpeed, 0f, 1f);
            Vector3 position = Vector3.Lerp(character.Position, TeleportPosition.Position, f);
            Quaternion rotation = Quaternion.Slerp(character.Rotation, TeleportPosition.Rotation, f);
            character.SetPositionAndRotation(position, rotation);
            limit = PositionLerpTimer;
        }

        timer += dt;
        if (timer >= limit)
        {
            PositionSet = true;
            RemoveUpdate();
        }
    }

    /// <summary>A trigger switched off mid-placement leaves the dispatcher's list.</summary>
    protected override void OnDisable() => RemoveUpdate();

    private static HumanoidBehavior? PlayerBehavior()
    {
        Component? player = GameManager.Instance?.Player;
        if (!Live.Is(player)) return null;
        return player.GetComponent<HumanoidBehavior>() ?? player.GetComponentInParent<HumanoidBehavior>();
    }
}
