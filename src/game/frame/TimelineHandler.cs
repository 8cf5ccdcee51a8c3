using Silverback.Platform;
using Silverback.Platform.Animation;

namespace Silverback;

/// <summary>
/// Hands a character's body over to cutscenes and takes it back. Outside cutscenes the body
/// (<see cref="m_Character"/>) is a child of this object and this object's animator drives it; during one the
/// animator lets go, ground alignment is off, the body stands at the top of the scene for the cutscene to move,
/// and this object follows it late in every frame.
/// </summary>
public sealed class TimelineHandler : Component
{
    /// <summary>The body the cutscene animates.</summary>
    public Animator? m_Character;

    private AnimatorController? AnimatorController;
    private Animator? m_Animator;
    private GrounderIK? m_Grounder;
    private TimelineManager? m_TimelineManager;
    private bool isInit;

    /// <summary>Hands the body over to a cutscene (true) or takes it back (false).</summary>
    public void IsTimeLine(bool timeline)
    {
        if (!isInit)
        {
            m_Animator = GetComponent<Animator>();
            AnimatorController = m_Animator?.Controller;
            m_Grounder = GetComponent<GrounderIK>();
            m_TimelineManager = TimelineManager.Instance;
            isInit = true;
        }

        if (Live.Is(m_Animator)) m_Animator.Controller = timeline ? null : AnimatorController;

        // Looked up again each time: below this object, or on the body while it stands detached.
        m_Grounder = FindInCharacter<GrounderIK>();
        if (Live.Is(m_Grounder)) m_Grounder.Enabled = !timeline;

        if (!Live.Is(m_Character)) return;
        Transform body = m_Character.Transform;
        if (timeline && body.Parent is not null)
        {
            body.SetParent(null, true);
            return;
        }
        GameObject.SetActive(false);
        body.SetParent(Transform, true);
        GameObject.SetActive(true);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, else on the body or below it.</summary>
    public T? FindInCharacter<T>() where T : Component
    {
        T? found = GetComponentInChildren<T>(includeInactive: true);
        if (Live.Is(found)) return found;
        return Live.Is(m_Character) ? m_Character.GetComponentInChildren<T>(includeInactive: true) : null;
    }

    protected override void LateUpdate()
    {
        if (!isInit || !Live.Is(m_Character)) return;
        Transform body = m_Character.Transform;
        if (Live.Is(m_TimelineManager) && m_TimelineManager.IsTimelinePlaying)
        {
            ASMethods.Align(Transform, body);
        }
        else if (body.Parent != Transform)
        {
            body.LocalPosition = System.Numerics.Vector3.Zero;
            System.Numerics.Quaternion q = body.LocalRotation;
            body.LocalRotation = new System.Numerics.Quaternion(q.X, 0f, q.Z, q.W);
        }
    }
}
