namespace Silverback.Desktop.Autoplay;

/// <summary>What to do about low health this frame.</summary>
public enum DrinkChoice
{
    /// <summary>Health is fine, or nothing to drink is offered: go on.</summary>
    Carry,

    /// <summary>Health is low and an enemy is close: back off before drinking (drinking holds the gorilla still).</summary>
    BackOff,

    /// <summary>Press the drink button now.</summary>
    Drink,
}

/// <summary>When the bot drinks: a player drinks when the bar runs low, and steps away from a fight first.</summary>
public static class DrinkRule
{
    /// <summary>Health fraction at or below which the bot wants to drink.</summary>
    public const float LowHealth = 0.45f;

    /// <summary>An enemy nearer than this (metres) is backed away from first.</summary>
    public const float SafeDistance = 4f;

    /// <summary>The longest the bot backs off (frames) before it drinks anyway.</summary>
    public const int MostBackOffFrames = 75;

    /// <param name="health">The health bar's fill, 0 to 1.</param>
    /// <param name="offered">Whether the drink button shows and can be pressed.</param>
    /// <param name="nearestEnemy">Distance to the nearest enemy in sight (metres), or infinity.</param>
    /// <param name="backedOffFrames">How long the bot has been backing off already.</param>
    public static DrinkChoice Decide(float health, bool offered, float nearestEnemy, int backedOffFrames)
    {
        if (!offered || !(health <= LowHealth))
        {
            return DrinkChoice.Carry;
        }

        return nearestEnemy < SafeDistance && backedOffFrames < MostBackOffFrames ? DrinkChoice.BackOff : DrinkChoice.Drink;
    }
}
