/*
 * Turns a YAML controller description into an AnimatorController in which names have become
 * indices or object references. Load works in a fixed order: parameters first, then state names,
 * then full states, and last the default state and transitions, since each step looks up what
 * earlier ones collected. ReadMotion, ReadBehaviour and ReadCondition handle the nested parts, and
 * the local functions FindParameter and FindState turn names into list positions or raise an
 * error. Clips and rigs come from the caller's delegates, so those must be able to answer while
 * Load runs.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Silverback.Platform.Animation;

/// <summary>Reads a controller document. Parameters map names to a type (float, int, bool, trigger) or to
/// {type, default}. A state has a name, a motion (a clip name, or {blend: Param, children: [{at, motion}]}
/// for 1D, or {blend: [X, Y], ...} with "at: [x, y]" for 2D), a speed and behaviours ({type, fields...}).
/// Transitions: from (a state or "Any"), to, when (conditions such as "Hit", "!OnGround", "Walk > 0.5",
/// "pose == 3"), exitTime, duration (seconds unless "fixed: false"), selfTransition. Every name must
/// resolve: missing states, parameters, clips and behaviour types are errors with their position.</summary>
internal static class ControllerLoader
{
    /// <summary>
    /// The findRig delegate receives the YAML node along with the name, so it can report a position
    /// itself; findClip returns null for an unknown clip and ReadMotion raises the error.
    /// </summary>
    public static AnimatorController Load(YamlNodeReader r, YamlMappingNode doc, Func<string, YamlNode, Rig> findRig,
        Func<Rig, string, AnimationClip?> findClip)
    {
        r.OnlyKeys(doc, "controller", "kind", "name", "rig", "parameters", "states", "default", "transitions");
        string name = r.String(r.Required(doc, "name"), "name");
        YamlNode rigNode = r.Required(doc, "rig");
        Rig rig = findRig(r.String(rigNode, "rig"), rigNode);

        var parameters = new List<AnimatorParameter>();
        if (r.Optional(doc, "parameters") is { } paramsNode)
        {
            foreach (KeyValuePair<YamlNode, YamlNode> pair in r.Mapping(paramsNode, "parameters").Children)
            {
                // The position in this list is the parameter's index, which conditions and blend
                // trees store, so the order must match the array given to the controller.
                parameters.Add(ReadParameter(r, r.String(pair.Key, "parameter name"), pair.Value));
            }
        }

        // Captures the parameters list, so it may be called only once that list is filled. The
        // node passed in serves only to place the error message.
        int FindParameter(string p, YamlNode where)
        {
            int i = parameters.FindIndex(x => x.Name == p);
            return i >= 0 ? i : throw r.Error(where, $"controller '{name}' uses parameter '{p}', which is not declared");
        }

        YamlSequenceNode statesNode = r.Sequence(r.Required(doc, "states"), "states");
        var stateNames = new List<string>();
        // This pass collects names and rejects duplicates before any motion is read. Names are
        // compared with case, so "Run" and "run" are two states.
        foreach (YamlNode node in statesNode)
        {
            YamlMappingNode m = r.Mapping(node, "state");
            string s = r.String(r.Required(m, "name"), "state name");
            if (stateNames.Contains(s))
            {
                throw r.Error(node, $"controller '{name}': state '{s}' is declared twice");
            }

            stateNames.Add(s);
        }

        if (stateNames.Count == 0)
        {
            throw r.Error(statesNode, $"controller '{name}' has no states");
        }

        int FindState(string s, YamlNode where)
        {
            int i = stateNames.IndexOf(s);
            return i >= 0 ? i : throw r.Error(where, $"controller '{name}' names state '{s}', which is not declared");
        }

        var states = new List<AnimatorStateDefinition>();
        // Walks the same sequence in the same order as the name pass, so a position in stateNames
        // is also the position in states. Skipping or reordering entries in only one of the loops
        // would make transitions point at the wrong state.
        foreach (YamlNode node in statesNode)
        {
            YamlMappingNode m = r.Mapping(node, "state");
            r.OnlyKeys(m, "state", "name", "motion", "speed", "behaviours");
            string stateName = r.String(r.Required(m, "name"), "state name");
            Motion motion = ReadMotion(r, r.Required(m, "motion"), rig, name, FindParameter, findClip);
            float speed = r.OptionalFloat(m, "speed", 1f);
            var behaviours = new List<StateBehaviourDefinition>();
            if (r.Optional(m, "behaviours") is { } bNode)
            {
                foreach (YamlNode b in r.Sequence(bNode, "behaviours"))
                {
                    behaviours.Add(ReadBehaviour(r, r.Mapping(b, "behaviour")));
                }
            }

            states.Add(new AnimatorStateDefinition(stateName, motion, speed, behaviours.ToArray()));
        }

        // Without a "default" key the first declared state, index 0, is used.
        int defaultState = r.Optional(doc, "default") is { } d ? FindState(r.String(d, "default"), d) : 0;

        var transitions = new List<StateTransition>();
        if (r.Optional(doc, "transitions") is { } tNode)
        {
            foreach (YamlNode node in r.Sequence(tNode, "transitions"))
            {
                YamlMappingNode m = r.Mapping(node, "transition");
                r.OnlyKeys(m, "transition", "from", "to", "when", "exitTime", "duration", "fixed", "selfTransition");
                YamlNode fromNode = r.Required(m, "from");
                string fromName = r.String(fromNode, "from");
                // An index of -1 marks a transition that may start from any state. The word is
                // special only here: "to" goes straight to FindState and needs a declared state.
                int from = fromName == "Any" ? -1 : FindState(fromName, fromNode);
                YamlNode toNode = r.Required(m, "to");
                int to = FindState(r.String(toNode, "to"), toNode);
                var conditions = new List<TransitionCondition>();
                if (r.Optional(m, "when") is { } whenNode)
                {
                    foreach (YamlNode c in r.Sequence(whenNode, "when"))
                    {
                        conditions.Add(ReadCondition(r, c, parameters, FindParameter));
                    }
                }

                YamlNode? exitNode = r.Optional(m, "exitTime");
                float exitTime = exitNode is null ? 0f : r.Float(exitNode, "exitTime");
                // Without this check a transition could have nothing at all to decide when it
                // fires. An empty "when" list counts as no conditions.
                if (exitNode is null && conditions.Count == 0)
                {
                    throw r.Error(node, $"controller '{name}': a transition from '{fromName}' needs conditions or an exit time");
                }

                float duration = r.OptionalFloat(m, "duration", 0.1f);
                if (duration < 0f)
                {
                    throw r.Error(m, "duration must not be negative");
                }

                // Whether an exit time was given travels as its own flag, because 0 is also a
                // legal value: "exitTime: 0" gives true and 0, while leaving the key out gives
                // false and 0.
                transitions.Add(new StateTransition(from, to, conditions.ToArray(), exitNode is not null, exitTime, duration,
                    r.OptionalBool(m, "fixed", true), r.OptionalBool(m, "selfTransition", false)));
            }
        }

        return new AnimatorController(name, rig, parameters.ToArray(), states.ToArray(), transitions.ToArray(), defaultState);
    }

    /// <summary>
    /// Accepts the short form "Walk: float" and the long form "Walk: {type: float, default: 1}".
    /// Both meet in the switch; the short form simply has no default node.
    /// </summary>
    private static AnimatorParameter ReadParameter(YamlNodeReader r, string name, YamlNode node)
    {
        YamlNode typeNode = node;
        YamlNode? defaultNode = null;
        if (node is YamlMappingNode m)
        {
            r.OnlyKeys(m, "parameter", "type", "default");
            typeNode = r.Required(m, "type");
            defaultNode = r.Optional(m, "default");
        }

        string type = r.String(typeNode, "parameter type");
        switch (type)
        {
            case "float":
                // The default is parsed by the reader method for the declared type, so a value
                // that does not fit is reported at its own node. A missing default means 0, or
                // false for a bool.
                return new AnimatorParameter(name, AnimatorParameterType.Float, DefaultFloat: defaultNode is null ? 0f : r.Float(defaultNode, "default"));
            case "int":
                return new AnimatorParameter(name, AnimatorParameterType.Int, DefaultInt: defaultNode is null ? 0 : r.Int(defaultNode, "default"));
            case "bool":
                return new AnimatorParameter(name, AnimatorParameterType.Bool, DefaultBool: defaultNode is not null && r.Bool(defaultNode, "default"));
            case "trigger":
                if (defaultNode is not null)
                {
                    throw r.Error(defaultNode, $"trigger '{name}' cannot have a default");
                }

                return new AnimatorParameter(name, AnimatorParameterType.Trigger);
            default:
                throw r.Error(typeNode, $"parameter '{name}': type must be float, int, bool or trigger, not '{type}'");
        }
    }

    /// <summary>
    /// Builds a motion tree by recursion: a scalar is a leaf that names a clip, and a mapping is a
    /// blend whose children may be clips or further blends. The same rig is passed all the way
    /// down, so each clip in the tree is looked up for that rig.
    /// </summary>
    private static Motion ReadMotion(YamlNodeReader r, YamlNode node, Rig rig, string controller,
        Func<string, YamlNode, int> findParameter, Func<Rig, string, AnimationClip?> findClip)
    {
        if (node is YamlScalarNode)
        {
            string clipName = r.String(node, "motion");
            AnimationClip clip = findClip(rig, clipName)
                ?? throw r.Error(node, $"controller '{controller}' plays clip '{clipName}', which rig '{rig.Name}' has no clip of that name for");
            return new ClipMotion(clip);
        }

        YamlMappingNode m = r.Mapping(node, "motion");
        r.OnlyKeys(m, "blend tree", "blend", "children");
        YamlNode blendNode = r.Required(m, "blend");
        YamlSequenceNode children = r.Sequence(r.Required(m, "children"), "children");
        if (children.Children.Count == 0)
        {
            throw r.Error(children, "a blend tree needs at least one child");
        }

        var motions = new Motion[children.Children.Count];
        // The shape of "blend" picks the kind of tree: a sequence of two names makes a 2D blend, a
        // single name a 1D blend.
        if (blendNode is YamlSequenceNode axes)
        {
            if (axes.Children.Count != 2)
            {
                throw r.Error(blendNode, "a 2D blend names two parameters");
            }

            int px = findParameter(r.String(axes.Children[0], "blend parameter"), axes.Children[0]);
            int py = findParameter(r.String(axes.Children[1], "blend parameter"), axes.Children[1]);
            var positions = new Vector2[motions.Length];
            for (int i = 0; i < motions.Length; i++)
            {
                YamlMappingNode c = r.Mapping(children.Children[i], "blend child");
                r.OnlyKeys(c, "blend child", "at", "motion");
                float[] at = r.Floats(r.Required(c, "at"), "at [x, y]", 2);
                positions[i] = new Vector2(at[0], at[1]);
                // Compares with the children already read, so the error points at the second of
                // the pair. Only exactly equal positions clash; (0, 1) and (0, 1.001) are both
                // accepted.
                for (int j = 0; j < i; j++)
                {
                    if (positions[j] == positions[i])
                    {
                        throw r.Error(c, "two children of a 2D blend share a position");
                    }
                }

                motions[i] = ReadMotion(r, r.Required(c, "motion"), rig, controller, findParameter, findClip);
            }

            return new BlendTree2D(px, py, motions, positions);
        }

        int parameter = findParameter(r.String(blendNode, "blend parameter"), blendNode);
        var thresholds = new float[motions.Length];
        for (int i = 0; i < motions.Length; i++)
        {
            YamlMappingNode c = r.Mapping(children.Children[i], "blend child");
            r.OnlyKeys(c, "blend child", "at", "motion");
            YamlNode atNode = r.Required(c, "at");
            thresholds[i] = r.Float(atNode, "at");
            // Thresholds must strictly increase in document order and are not sorted here: 0, 0.5,
            // 1 passes, while 0, 0.5, 0.5 fails at the third child. The negated comparison makes
            // NaN fail as well.
            if (i > 0 && !(thresholds[i] > thresholds[i - 1]))
            {
                throw r.Error(atNode, "1D blend thresholds must increase");
            }

            motions[i] = ReadMotion(r, r.Required(c, "motion"), rig, controller, findParameter, findClip);
        }

        return new BlendTree1D(parameter, motions, thresholds);
    }

    /// <summary>
    /// Pairs a behaviour type with a list of setters, one for each field in the YAML. No behaviour
    /// object is created here; the setters take the instance as their argument and are stored for
    /// later use.
    /// </summary>
    private static StateBehaviourDefinition ReadBehaviour(YamlNodeReader r, YamlMappingNode m)
    {
        YamlNode typeNode = r.Required(m, "type");
        string typeName = r.String(typeNode, "behaviour type");
        Type type = StateBehaviourTypes.Find(typeName)
            ?? throw r.Error(typeNode, $"unknown state behaviour type '{typeName}'");
        var setters = new List<Action<StateMachineBehaviour>>();
        // There is no fixed list of allowed keys, because the fields depend on the behaviour type.
        // MakeSetter judges each key and value instead.
        foreach (KeyValuePair<YamlNode, YamlNode> pair in m.Children)
        {
            string key = r.Scalar(pair.Key, "field");
            if (key == "type")
            {
                continue;
            }

            // A null setter signals failure, and the message in problem then becomes the error, so
            // MakeSetter must fill it whenever it returns null.
            Action<StateMachineBehaviour> set = StateBehaviourTypes.MakeSetter(type, key, r.Scalar(pair.Value, key), out string? problem)
                ?? throw r.Error(pair.Key, problem!);
            setters.Add(set);
        }

        return new StateBehaviourDefinition(type, setters.ToArray());
    }

    /// <summary>
    /// Parses one condition by counting its space-separated words: one is a bool or trigger test,
    /// three are a comparison, and other counts are errors. Spaces around the operator therefore
    /// matter: "Walk &gt; 0.5" has three words, but "Walk&gt;0.5" is taken as one parameter name
    /// and fails the lookup. Parameter names containing spaces cannot be used in conditions.
    /// </summary>
    private static TransitionCondition ReadCondition(YamlNodeReader r, YamlNode node, List<AnimatorParameter> parameters,
        Func<string, YamlNode, int> findParameter)
    {
        string text = r.String(node, "condition").Trim();
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1)
        {
            bool negate = text.StartsWith('!');
            int p = findParameter(negate ? text[1..] : text, node);
            AnimatorParameterType type = parameters[p].Type;
            // A bare name suits a bool or a trigger, and "!" only a bool: "!OnGround" is valid for
            // a bool, "!Hit" is refused for a trigger, and "Walk" alone is refused for a float.
            if (type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger) || negate && type == AnimatorParameterType.Trigger)
            {
                throw r.Error(node, $"condition '{text}': '{parameters[p].Name}' is a {type}; use a comparison such as '{parameters[p].Name} > 0.5'");
            }

            // These two modes carry no comparison value, so the threshold is just 0.
            return new TransitionCondition(p, negate ? ConditionMode.IfNot : ConditionMode.If, 0f);
        }

        if (parts.Length != 3)
        {
            throw r.Error(node, $"condition '{text}' must be 'Name', '!Name' or 'Name op value' (op one of > < == !=)");
        }

        int index = findParameter(parts[0], node);
        AnimatorParameterType kind = parameters[index].Type;
        ConditionMode mode = parts[1] switch
        {
            ">" => ConditionMode.Greater,
            "<" => ConditionMode.Less,
            "==" => ConditionMode.Equals,
            "!=" => ConditionMode.NotEqual,
            _ => throw r.Error(node, $"condition '{text}': unknown operator '{parts[1]}'"),
        };
        // The invariant culture makes "0.5" mean the same on every machine. The finite check is
        // needed because TryParse also accepts "NaN" and "Infinity".
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold) || !float.IsFinite(threshold))
        {
            throw r.Error(node, $"condition '{text}': '{parts[2]}' is not a number");
        }

        // The && binds tighter than ||, so an int takes all four operators and a float only > and
        // <. With "Walk == 1" on a float, or "OnGround == 1" on a bool, the result is false and
        // the error follows.
        bool fits = kind == AnimatorParameterType.Int
            || kind == AnimatorParameterType.Float && mode is ConditionMode.Greater or ConditionMode.Less;
        if (!fits)
        {
            throw r.Error(node, $"condition '{text}': {kind} parameters cannot be compared with '{parts[1]}'");
        }

        return new TransitionCondition(index, mode, threshold);
    }
}
