using Silverback.Game.Tests.Missions;

namespace Silverback.Game.Tests.Player;

/// <summary>The soldiers, the bear and the goat of the Arena's level 2 leave prints as they walk.</summary>
public class CharacterFootstepTests
{
    [Fact]
    public void Soldiers_the_bear_and_the_companion_leave_prints_when_they_move()
    {
        using var arena = new ArenaLevel(2);
        var managers = new List<StepsManager>();
        arena.World.FindObjectsOfType(managers, includeInactive: true);
        // The gorilla walks up the ring so the enemies come on and its goat follows.
        arena.World.Input.SetAxis("Vertical", 1f);
        arena.Frames(60 * 6);
        arena.World.Input.SetAxis("Vertical", 0f);
        arena.Frames(60 * 2);

        var byKind = managers.GroupBy(m => m.Name.Split(' ')[0]).ToDictionary(g => g.Key, g => g.Sum(m => m.Tracks!.ParticleCount));
        string report = string.Join(", ", byKind.Select(kv => $"{kv.Key} {kv.Value}"));
        foreach (string kind in new[] { "Gorilla", "Soldier", "Bear", "Goat" })
        {
            Assert.True(byKind.ContainsKey(kind), $"no footsteps on {kind}: {report}");
            Assert.True(byKind[kind] > 0, $"no prints from {kind}: {report}");
        }
        Assert.DoesNotContain(arena.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
