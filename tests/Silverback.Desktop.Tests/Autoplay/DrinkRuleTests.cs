using Silverback.Desktop.Autoplay;

namespace Silverback.Desktop.Tests.Autoplay;

public class DrinkRuleTests
{
    [Theory]
    // health, drink offered, nearest enemy (m, -1 for none), frames backed off already, choice
    [InlineData(0.9f, true, -1f, 0, DrinkChoice.Carry)]
    [InlineData(0.46f, true, -1f, 0, DrinkChoice.Carry)]
    [InlineData(0.45f, true, -1f, 0, DrinkChoice.Drink)] // at the threshold
    [InlineData(0.2f, false, -1f, 0, DrinkChoice.Carry)] // nothing to drink: fight on
    [InlineData(0.2f, true, 10f, 0, DrinkChoice.Drink)] // the enemy is far: drink at once
    [InlineData(0.2f, true, 1.5f, 0, DrinkChoice.BackOff)] // close: step away first
    [InlineData(0.2f, true, 1.5f, 74, DrinkChoice.BackOff)]
    [InlineData(0.2f, true, 1.5f, 75, DrinkChoice.Drink)] // it keeps following: drink anyway
    [InlineData(float.NaN, true, 1.5f, 0, DrinkChoice.Carry)] // no health bar read
    public void DrinksWhenLowAndStepsOutOfAFightFirst(float health, bool offered, float enemy, int backedOff, DrinkChoice expected)
    {
        float distance = enemy < 0f ? float.PositiveInfinity : enemy;
        Assert.Equal(expected, DrinkRule.Decide(health, offered, distance, backedOff));
    }
}
