using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>Lets a body go limp after a random delay of one to four seconds by switching its animator off.</summary>
public sealed class RagDoll : Component
{
    public float time;
    public float counter;

    private Animator? _animator;

    protected override void Start()
    {
        time = World.Random.Range(1f, 4f);
        _animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        counter += Time.DeltaTime;
        if (counter > time && Live.Is(_animator)) _animator.Enabled = false;
    }
}
