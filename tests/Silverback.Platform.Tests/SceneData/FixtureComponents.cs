/*
 * Gives scene and prefab data something to write into and the tests something to read back.
 * KindsProbe and LinkProbe only hold values, HealthProbe carries the events, and WeaponProbe and
 * CallProbe record the calls those events make. Several fields start at neither zero nor null, so
 * a test can tell a field that was left alone from one that was reset.
 */
using System.Numerics;

namespace Silverback.Platform.Tests.SceneData;

// Components that the scene-data fixtures configure: one field of every supported kind, references, event lists
// and event targets.

public enum Mood { Calm, Angry, Asleep }

/// <summary>
/// Each value is one bit, so Sight and Smell combine to 1 | 4 = 5.
/// </summary>
[Flags]
public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

[Serializable]
public class Stats
{
    public int Level = 1;
    public float Speed;
    public List<string> Perks = new();
    public GameObject? Home;
}

public struct Span
{
    public float Min;
    public float Max;
}

/// <summary>Built like a colour: from r, g, b and a.</summary>
public readonly record struct Tint(float R, float G, float B, float A = 1f);

public class KindsProbe : Component
{
    public int Count;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string Label = "unset";
    public long Big;
    public byte Small;
    public Mood Mood;
    public Senses Senses;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Turn = Quaternion.Identity;
    public LayerMask Mask;
    public Tint Tint;
    public int[] Numbers = Array.Empty<int>();
    public List<float> Weights = new();
    public Stats Stats = new();
    public Span Range;
    public List<Stats> Squad = new();
    /// <summary>
    /// Starts at 5 so that a null after loading can only have come from the data.
    /// </summary>
    public int? Maybe = 5;
    public int LeftAlone = 42;
    /// <summary>
    /// Private, so data reaches it only through the attribute; the Secret property lets tests read
    /// it back.
    /// </summary>
    [SerializeField] private int _secret = -1;
    [NonSerialized] public int NotData;

    public int Secret => _secret;
}

public class LinkProbe : Component
{
    public GameObject? Target;
    public Transform? Anchor;
    public HealthProbe? Health;
    public Component? AnyComponent;
    public List<GameObject> Spawns = new();
    public WeaponProbe[] Weapons = Array.Empty<WeaponProbe>();
    public GameObject? PrefabAsset;
    public GameObject? Nothing;
}

public class HealthProbe : Component
{
    public int Health = 100;
    public SceneEvent OnDead = new();
    public SceneEvent<int> OnHit = new();
    /// <summary>
    /// Stays 0 on a stored prefab or a never activated object, and tells a test whether Awake ran
    /// more than once.
    /// </summary>
    [NonSerialized] public int Awakes;

    protected internal override void Awake() => Awakes++;
}

public class WeaponProbe : Component
{
    public int Damage = 1;
    public HealthProbe? Owner;
    [NonSerialized] public int Drops;

    public void Drop() => Drops++;
}

public class CallProbe : Component
{
    [NonSerialized] public List<string> Calls = new();

    public void Ping() => Calls.Add("Ping");
    public void Count(int n) => Calls.Add($"Count:{n}");
    public void Scale(float f) => Calls.Add($"Scale:{f}");
    public void Say(string s) => Calls.Add($"Say:{s}");
    public void Toggle(bool b) => Calls.Add($"Toggle:{b}");
    public void Feel(Mood m) => Calls.Add($"Feel:{m}");
    public void Aim(GameObject go) => Calls.Add($"Aim:{go.Name}");
    public void Heal(HealthProbe h) => Calls.Add($"Heal:{h.GameObject.Name}:{h.Health}");
    /// <summary>
    /// Shares its name with the string overload, so a configured call has to be matched by argument
    /// type; the recorded text shows which of the two ran.
    /// </summary>
    public void Set(int n) => Calls.Add($"Set(int):{n}");
    public void Set(string s) => Calls.Add($"Set(string):{s}");
    public int Add(int a, int b) => a + b;
}
