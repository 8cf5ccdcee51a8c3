using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

#pragma warning disable CS8981 // the game's content names this component in lower case
/// <summary>Gives a posed character one of its animator's numbered poses when it starts: 1 to 12 as set in
/// the scene, anything outside that a random pose from 1 to 11.</summary>
public sealed class poses : Component
#pragma warning restore CS8981
{
    public int pose;

    protected override void Start()
    {
        if (pose <= 0)
        {
            pose = World.Random.Range(1, 12);
        }

        if (pose >= 13)
        {
            pose = World.Random.Range(1, 12);
        }

        Animator? animator = GetComponent<Animator>();
        if (animator is null)
        {
            Log.Warning($"poses on \"{Name}\": no animator on the object; pose {pose} not shown.");
            return;
        }

        animator.SetInteger("pose", pose);
    }
}
