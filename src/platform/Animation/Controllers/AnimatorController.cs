/*
 * Checks a state machine's definition once, in the constructor, and turns it into lookup tables
 * that are only read afterwards. Names become array indices: Animator calls FindParameter and
 * FindState, then works with the returned index in its playback. Transitions and clips are
 * regrouped into arrays indexed by state. No playback progress is held here, so several animators
 * can share one instance.
 */
namespace Silverback.Platform.Animation;

/// <summary>A state machine for one rig: parameters, states, transitions and the state it starts in.
/// Immutable once built; each animator keeps its own running state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterByName;
    private readonly Dictionary<string, int> _stateByName;

    public AnimatorController(string name, Rig rig, AnimatorParameter[] parameters, AnimatorStateDefinition[] states,
        StateTransition[] transitions, int defaultState)
    {
        if (states.Length == 0)
        {
            throw new ArgumentException($"Controller '{name}' has no states.");
        }

        // The unsigned cast lets one comparison reject both ends of the range: -1 becomes
        // 4294967295, which is above any array length.
        if ((uint)defaultState >= (uint)states.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(defaultState));
        }

        Name = name;
        Rig = rig;
        // The arrays are kept by reference, and the name tables below store positions in them, so
        // reordering an array later would make lookups return the wrong entry.
        Parameters = parameters;
        States = states;
        DefaultState = defaultState;
        // Ordinal comparison makes names case-sensitive: "Speed" and "speed" are two parameters.
        _parameterByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!_parameterByName.TryAdd(parameters[i].Name, i))
            {
                throw new ArgumentException($"Controller '{name}': parameter '{parameters[i].Name}' is declared twice.");
            }
        }

        _stateByName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++)
        {
            if (!_stateByName.TryAdd(states[i].Name, i))
            {
                throw new ArgumentException($"Controller '{name}': state '{states[i].Name}' is declared twice.");
            }
        }

        // Transitions are grouped: "any state" ones first (they are checked first), then per source state.
        AnyStateTransitions = transitions.Where(t => t.From < 0).ToArray();
        TransitionsFrom = new StateTransition[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            int from = s;
            // Where keeps the declaration order within each group, and a state with no outgoing
            // transitions gets an empty array, not null.
            TransitionsFrom[s] = transitions.Where(t => t.From == from).ToArray();
        }

        // Max throws on an empty sequence; the check for no states above rules that out.
        MaxLeafCount = states.Max(st => st.Motion.LeafCount);
        StateLeaves = new AnimationClip[states.Length][];
        for (int s = 0; s < states.Length; s++)
        {
            var leaves = new List<AnimationClip>();
            CollectLeaves(states[s].Motion, leaves);
            StateLeaves[s] = leaves.ToArray();
        }
    }

    /// <summary>Per state, its clips in the depth-first order the blend weights are computed in.</summary>
    public AnimationClip[][] StateLeaves { get; }

    private static void CollectLeaves(Motion motion, List<AnimationClip> leaves)
    {
        switch (motion)
        {
            case ClipMotion c:
                leaves.Add(c.Clip);
                break;
            case BlendTree1D t:
                // Children are visited in array order, so a tree of A, (B, C), D yields A, B, C,
                // D. A clip used twice is listed twice.
                foreach (Motion m in t.Children)
                {
                    CollectLeaves(m, leaves);
                }

                break;
            case BlendTree2D t:
                foreach (Motion m in t.Children)
                {
                    CollectLeaves(m, leaves);
                }

                break;
        }
    }

    public string Name { get; }
    public Rig Rig { get; }
    public AnimatorParameter[] Parameters { get; }
    public AnimatorStateDefinition[] States { get; }
    public int DefaultState { get; }
    public StateTransition[] AnyStateTransitions { get; }
    public StateTransition[][] TransitionsFrom { get; }

    /// <summary>The most clips any one state blends; sizes the animators' scratch buffers.</summary>
    public int MaxLeafCount { get; }

    /// <summary>
    /// An unknown name gives -1, which Animator tests for before it indexes Parameters.
    /// </summary>
    public int FindParameter(string name) => _parameterByName.TryGetValue(name, out int i) ? i : -1;

    public int FindState(string name) => _stateByName.TryGetValue(name, out int i) ? i : -1;
}
