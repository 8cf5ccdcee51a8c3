using System.Numerics;
using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>
/// Draws an enemy's overhead health bar in the world: the bar turns to face the camera each frame and its fill
/// bar is stretched from the left edge by the fill amount that the enemy's health writes into <see cref="Fill"/>.
/// </summary>
public sealed class EnemyHealthBar : Component
{
    /// <summary>The fill image the enemy's health writes (its parent is the bar object).</summary>
    public Image? Fill;

    /// <summary>The fill bar's pivot at the left edge; its x scale is the fill amount.</summary>
    public Transform? FillPivot;

    /// <summary>Smallest x scale, so an empty bar keeps a valid transform.</summary>
    private const float MinScale = 0.0001f;

    protected override void LateUpdate()
    {
        Camera? camera = Camera.Main;
        if (Live.Is(camera)) Transform.Rotation = camera!.Transform.Rotation;
        if (!Live.Is(FillPivot)) return;
        float amount = Live.Is(Fill) ? Fill!.SafeFillAmount : 1f;
        var scale = new Vector3(MathF.Max(amount, MinScale), 1f, 1f);
        if (FillPivot!.LocalScale != scale) FillPivot.LocalScale = scale;
    }
}
