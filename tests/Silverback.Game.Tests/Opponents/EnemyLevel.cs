using System.Numerics;
using Silverback.Game.Tests.Player;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Navigation;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Opponents;

/// <summary>
/// One enemy on flat navigation ground (100 x 100 from the origin, at height 0): agent, weightless rigid body,
/// health, the soldier's animator, enemy animator and voice, and the machine; a sword with a swing source and a
/// slash effect as its second child, an inactive attack point. The player is a bare object tagged "Player" that
/// tests put where they need it (<see cref="PlaceTargetAt"/>) before each frame.
/// </summary>
internal sealed class EnemyLevel : IDisposable
{
    public static readonly Vector3 Start = new(50f, 0f, 50f);

    public readonly World World;
    public readonly LogCapture Log;
    public readonly GameObject? Player;
    public readonly GameObject Enemy;
    public readonly EnemyController Controller;
    public readonly NavMeshAgent Agent;
    public readonly Animator Animator;
    public readonly HealthScript Health;
    public readonly EnemyAudio Voice;
    public readonly AudioSource VoiceSource;
    public readonly GameObject Sword;
    public readonly AudioSource SwordSource;
    public readonly GameObject Slash;
    public readonly GameObject AttackPoint;
    public readonly AudioClip DetectClip = Clip("detect");
    public readonly AudioClip AttackVoice = Clip("attack voice");

    public EnemyLevel(bool withPlayer = true, Vector3? enemyAt = null, bool onMesh = true)
    {
        World = GameWorld.Create();
        Log = World.Log.Capture();
        World.GetSystem<AnimationSystem>().Library = CharacterContentTests.Library;
        var ground = new NavBakeInput();
        ground.AddHeightField(Vector3.Zero, new Vector2(100f, 100f), 2, 2, new float[4]);
        var navigation = World.GetSystem<NavigationSystem>();
        navigation.SetNavMesh(navigation.Bake(ground, new NavBakeSettings()));

        if (withPlayer)
        {
            Player = World.CreateObject("Gorilla");
            Player.Tag = "Player";
            Player.Transform.Position = new Vector3(5f, 0f, 5f);
        }

        Enemy = World.CreateObject("Soldier");
        Enemy.Transform.Position = enemyAt ?? (onMesh ? Start : new Vector3(500f, 40f, 500f));
        Agent = Enemy.AddComponent<NavMeshAgent>();
        Rigidbody body = Enemy.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        Health = Enemy.AddComponent<HealthScript>();
        Animator = Enemy.AddComponent<Animator>();
        Animator.Controller = CharacterContentTests.Library.FindController("soldier");
        Enemy.AddComponent<EnemyAnimator>();
        VoiceSource = Enemy.AddComponent<AudioSource>();
        Voice = Enemy.AddComponent<EnemyAudio>();
        Voice.Detect_Clip = DetectClip;
        Voice.humanAttackVoice = AttackVoice;

        Sword = World.CreateObject("Sword");
        Sword.Transform.SetParent(Enemy.Transform, false);
        SwordSource = Sword.AddComponent<AudioSource>();
        SwordSource.PlayOnAwake = false;
        SwordSource.Clip = Clip("swing");
        World.CreateObject("Hilt").Transform.SetParent(Sword.Transform, false);
        Slash = World.CreateObject("Slash");
        Slash.Transform.SetParent(Sword.Transform, false);
        Slash.SetActive(false);

        AttackPoint = World.CreateObject("Attack Point");
        AttackPoint.Transform.SetParent(Enemy.Transform, false);
        AttackPoint.SetActive(false);

        Controller = Enemy.AddComponent<EnemyController>();
        Controller.sword_Enemy = Sword;
        Controller.attack_Point = AttackPoint;
    }

    public static AudioClip Clip(string name) => new(name, new float[4410]);

    public Vector3 Position => Enemy.Transform.Position;

    public EnemyState State => Controller.enemy_State;

    /// <summary>Puts the player <paramref name="distance"/> away from the enemy along +X.</summary>
    public void PlaceTargetAt(float distance) =>
        Player!.Transform.Position = Enemy.Transform.Position + new Vector3(distance, 0f, 0f);

    /// <summary>One frame with the player placed at <paramref name="distance"/> first.</summary>
    public void FrameAt(float distance, float dt = GameWorld.Frame)
    {
        PlaceTargetAt(distance);
        World.Step(dt);
    }

    public int Count(string line) => Log.Count(line);

    public void Dispose()
    {
        Log.Dispose();
        World.Dispose();
    }
}
