namespace Silverback.Platform.Animation;

/// <summary>Base of the IK components: each attaches itself to the character body on its object (or
/// below, or above it) while it is enabled; the animation system runs it after the frame's animation.</summary>
public abstract class BodyIkComponent : Component
{
    private CharacterBody? _body;

    /// <summary>The body this solver works on; found automatically when left empty.</summary>
    public CharacterBody? Body
    {
        get => Live.OrNull(_body);
        set
        {
            if (IsActiveAndEnabled && Live.Is(_body))
            {
                Detach(_body);
            }

            _body = value;
            if (IsActiveAndEnabled && Live.Is(_body))
            {
                Attach(_body);
            }
        }
    }

    protected internal override void OnEnable()
    {
        _body = Live.OrNull(_body) ?? CharacterBody.FindFor(this);
        if (_body is not null)
        {
            Attach(_body);
        }
    }

    protected internal override void OnDisable()
    {
        if (Live.Is(_body))
        {
            Detach(_body);
        }
    }

    private protected abstract void Attach(CharacterBody body);

    private protected abstract void Detach(CharacterBody body);
}
