/*
 * Measures how far the bodies sink below or float above the ground at height 0 while a clip plays.
 * Each data row names a character, what to play and the allowed range. The test builds all four
 * characters, turns the play text into animator commands for the chosen one, lets it settle, and
 * then samples its posed parts. Bottom turns each part into its lowest world height, from which
 * two extremes are kept and compared with the range.
 */
using System.Numerics;
using Silverback.Platform.Animation;

namespace Silverback.Game.Tests.Player;

/// <summary>The four characters stand in one fixture scene and play their main clips; their bodies must
/// stay on the ground (something touches it, nothing sinks into it) and never produce broken numbers.</summary>
public class CharacterPosingTests
{
    /// <summary>
    /// Commands are separated by commas and come in three forms: "Walk=1" sets a float, "b:Walk"
    /// sets a bool and a bare name such as "Punch1" cross-fades to that state. The gorilla's
    /// locomotion is driven by floats, that of the others by bools.
    /// </summary>
    public static TheoryData<string, string, float, float> Clips => new()
    {
        // character, what to play ("state" or "param=value"), lowest point range while it plays
        { "gorilla", "Idle", -0.08f, 0.08f },
        { "gorilla", "Walk=1", -0.08f, 0.1f },
        { "gorilla", "Walk=1,Run=100", -0.12f, 0.2f },
        { "gorilla", "Punch1", -0.08f, 0.12f },
        { "gorilla", "Hit", -0.1f, 0.12f },
        { "gorilla", "Dead", -0.12f, 0.12f },
        { "soldier", "Idle", -0.08f, 0.08f },
        { "soldier", "b:Walk", -0.08f, 0.1f },
        { "soldier", "b:Run", -0.12f, 0.2f },
        { "soldier", "Attack", -0.1f, 0.1f },
        { "soldier", "Hit3", -0.12f, 0.1f },
        { "soldier", "Dead", -0.12f, 0.12f },
        { "bear", "Idle", -0.08f, 0.08f },
        { "bear", "b:Walk", -0.08f, 0.1f },
        { "bear", "b:Run", -0.12f, 0.25f },
        { "bear", "Attack", -0.12f, 0.12f },
        { "bear", "Dead", -0.12f, 0.12f },
        { "goat", "Idle", -0.08f, 0.08f },
        { "goat", "b:Run", -0.12f, 0.25f },
        { "goat", "Dead", -0.12f, 0.12f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Characters_keep_to_the_ground_while_they_play(string character, string play, float lowest, float highest)
    {
        World world = StateBehaviourFixture.EmptyWorld();
        using (world)
        {
            AnimationLibrary library = CharacterContentTests.Library;
            world.GetSystem<AnimationSystem>().Library = library;
            float x = 0f;
            Animator? subject = null;
            foreach (string name in new[] { "gorilla", "soldier", "bear", "goat" })
            {
                GameObject go = world.CreateObject(name);
                go.Transform.Position = new Vector3(x, 0f, 0f);
                x += 2f;
                go.AddComponent<CharacterBody>().Rig = library.FindRig(name);
                Animator a = go.AddComponent<Animator>();
                a.Controller = library.FindController(name);
                // All four share the scene, 2 apart, but only the one under test receives commands
                // and is measured.
                if (name == character)
                {
                    subject = a;
                }
            }

            world.Step(StateBehaviourFixture.Frame);
            foreach (string command in play.Split(','))
            {
                string[] kv = command.Split('=');
                if (command.StartsWith("b:"))
                {
                    subject!.SetBool(command[2..], true);
                }
                else if (kv.Length == 2)
                {
                    // The invariant culture keeps a decimal point readable whatever the machine's
                    // regional settings.
                    subject!.SetFloat(kv[0], float.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    subject!.CrossFadeInFixedTime(command, 0.1f);
                }
            }

            // Let the cross-fade and damped blends settle, then watch two seconds.
            world.Frames(40);
            var parts = new PosedBodyPart[64];
            // The smallest value seen shows sinking, and the largest of the per-sample minima
            // shows floating. If the samples' lowest points were -0.02, 0.05 and 0.01, min would
            // be -0.02 and maxOfMin 0.05, which passes for a range of -0.08 to 0.08.
            float min = float.MaxValue;
            float maxOfMin = float.MinValue;
            string lowestPart = string.Empty;
            for (int sample = 0; sample < 24; sample++)
            {
                world.Frames(5);
                int n = subject!.Body!.CopyWorldBodyParts(parts);
                float frameMin = float.MaxValue;
                for (int i = 0; i < n; i++)
                {
                    Assert.True(float.IsFinite(parts[i].Placement.M44) && float.IsFinite(parts[i].Placement.Translation.Y));
                    float bottom = Bottom(parts[i]);
                    // The part is noted before min is updated below, since afterwards this
                    // comparison could no longer hold.
                    if (bottom < min)
                    {
                        lowestPart = $"{subject.Body.Rig!.BodyParts[i].Name} at sample {sample}";
                    }

                    frameMin = MathF.Min(frameMin, bottom);
                    min = MathF.Min(min, bottom);
                }

                maxOfMin = MathF.Max(maxOfMin, frameMin);
            }

            Assert.True(min >= lowest, $"{character} {play}: sinks to {min:F3} ({lowestPart})");
            Assert.True(maxOfMin <= highest, $"{character} {play}: floats {maxOfMin:F3} above the ground");
        }
    }

    /// <summary>Lowest world height of a posed primitive.</summary>
    private static float Bottom(in PosedBodyPart p)
    {
        Matrix4x4 m = p.Placement;
        // Rows 1-3 are the part's local axes in world space; their Y components project the extents.
        float ax = MathF.Abs(m.M12), ay = MathF.Abs(m.M22), az = MathF.Abs(m.M32);
        float cy = m.M42;
        switch (p.Kind)
        {
            case PrimitiveKind.Box:
                // Half of each extent counts by how far its axis points up or down. An upright box
                // 2 high with its centre at 1 gives 1 - 2 x 0.5 = 0.
                return cy - (ax * p.Size.X + ay * p.Size.Y + az * p.Size.Z) * 0.5f;
            case PrimitiveKind.Sphere:
                // An ellipsoid of the three diameters: its lowest point lies the length of the axes' y parts below.
                float ex = m.M12 * p.Size.X, ey = m.M22 * p.Size.Y, ez = m.M32 * p.Size.Z;
                return cy - MathF.Sqrt(ex * ex + ey * ey + ez * ez) * 0.5f;
            default:
                // Other kinds are measured as a capsule, with X as diameter and Y as full height.
                // For 0.4 by 1, r is 0.2 and half is 0.3, so the lowest point is 0.5 below the
                // centre when upright and 0.2 when lying. Max turns a capsule shorter than its
                // diameter into a sphere.
                float r = p.Size.X * 0.5f;
                float half = MathF.Max(0f, p.Size.Y * 0.5f - r);
                return cy - ay * half - r;
        }
    }
}
