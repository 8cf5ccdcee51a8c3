namespace Silverback.Platform.UI;

/// <summary>The shapes an image can draw; every sprite is procedural.</summary>
public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
}

/// <summary>A named procedural picture for images (a dot, a panel, a ring); shared by reference like an asset.</summary>
[Serializable]
public sealed class Sprite
{
    public string Name = "Sprite";

    public SpriteShape Shape = SpriteShape.Rectangle;

    /// <summary>A decoded picture drawn in place of the shape (downloaded icons); never part of scene data.</summary>
    [NonSerialized]
    public DecodedImage? Picture;

    public Sprite()
    {
    }

    public Sprite(string name, SpriteShape shape = SpriteShape.Rectangle)
    {
        Name = name;
        Shape = shape;
    }
}
