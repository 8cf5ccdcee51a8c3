namespace Silverback.Platform.UI;

/// <summary>The shapes an image can draw; every sprite is procedural.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}

/// <summary>A named procedural picture for images (a dot, a panel, a ring).</summary>
public sealed record Sprite(string Name, SpriteShape Shape = SpriteShape.Rectangle);
