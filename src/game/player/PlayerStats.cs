using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>The HUD's health bar of the player.</summary>
public sealed class PlayerStats : Component
{
    public static PlayerStats? instance;

    /// <summary>The fill image of the HUD's health bar.</summary>
    public Image? health_Stats;

    protected override void Start() => instance = this;

    /// <summary>Shows <paramref name="healthValue"/> out of 100 as the bar's fill (below zero reads as empty).</summary>
    public void Display_HealthStats(float healthValue)
    {
        if (Live.Is(health_Stats)) health_Stats.FillAmount = healthValue / HealthScript.FullHealth;
    }
}
